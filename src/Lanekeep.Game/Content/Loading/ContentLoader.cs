/*
 * Turns the JSON files of a content set into a GameContent. LoadDefault and LoadFromFolder gather
 * the texts and end in LoadFromStrings, which parses each file, wraps its root in a ContentNode
 * and lets ContentReader build and check the records. Only a completely read set is registered
 * with the current host, so a failed load registers nothing.
 */
using System.Text.Json;
using Lanekeep.Engine.Data;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Content.Loading;

/// <summary>
/// Loads and validates the authored content set. Every load builds fresh objects, and with a running host they
/// are registered in its <see cref="DataAssetRegistry"/>, so each host owns its own copies.
/// </summary>
public static class ContentLoader
{
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    /// <summary>The content shipped next to the game.</summary>
    public static GameContent LoadDefault() => LoadFromFolder(DefaultFolder);

    public static GameContent LoadFromFolder(string folder)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in ContentFiles.All)
        {
            string path = Path.Combine(folder, file);
            // A missing file is left out here without an error; LoadFromStrings then reports it by
            // name, the same way for folders and for texts.
            if (File.Exists(path)) texts[file] = File.ReadAllText(path);
        }
        return LoadFromStrings(texts);
    }

    /// <summary>File name → JSON text.</summary>
    public static GameContent LoadFromStrings(IReadOnlyDictionary<string, string> files)
    {
        var roots = new Dictionary<string, ContentNode>(StringComparer.Ordinal);
        var docs = new List<JsonDocument>();
        try
        {
            foreach (var file in ContentFiles.All)
            {
                if (!files.TryGetValue(file, out var text)) throw new ContentException(file, "$", "file is missing");
                JsonDocument doc;
                try
                {
                    doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                }
                catch (JsonException e)
                {
                    // The parser counts lines from 0, so 1 is added to match what an editor shows.
                    throw new ContentException(file, e.Path ?? "$", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
                }
                // Added before the ContentNode is built, because that constructor can throw and
                // the finally block must still dispose this document.
                docs.Add(doc);
                roots[file] = new ContentNode(file, "$", doc.RootElement);
            }
            var content = new ContentReader(roots).Read();
            Register(content);
            return content;
        }
        finally
        {
            // The nodes read straight from these documents, so they can be released only after
            // Read has finished. Sections kept as raw JSON are clones and outlive them.
            foreach (var d in docs) d.Dispose();
        }
    }

    private static void Register(GameContent content)
    {
        var host = GameHost.CurrentOrNull;
        // Without a running host the content is still returned to the caller, just not registered.
        if (host is null) return;
        var registry = host.Module<DataAssetRegistry>();
        foreach (var f in content.Formulas.Values) registry.Add(f);
        foreach (var e in content.StatusEffects.Values) registry.Add(e);
        foreach (var p in content.Projectiles.Values) registry.Add(p);
        foreach (var u in content.Units.Values) registry.Add(u);
        var dm = content.DataManager;
        foreach (var list in new[] { dm.V1HeroDatas, dm.V2HeroDatas, dm.V3HeroDatas, dm.V1TowerDatas, dm.V2TowerDatas })
            foreach (var h in list)
            {
                registry.Add(h);
                foreach (var a in h.Attacks) registry.Add(a);
            }
        registry.Add(dm.TutorialAI);
        foreach (var r in dm.AILevels) registry.Add(r.AI);
        registry.Add(dm);
        host.Services.Provide(content);
    }
}
