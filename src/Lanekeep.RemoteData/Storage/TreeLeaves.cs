using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Services.Database;

namespace Lanekeep.RemoteData.Storage;

/// <summary>Ordering classes of a stored value; higher sorts later.</summary>
internal enum LeafKind { False = 1, True = 2, Number = 3, String = 4, Array = 5 }

/// <summary>One stored value: a scalar or a whole array, with its ordering columns.</summary>
internal sealed record Leaf(string Path, int Depth, string Name, LeafKind Kind, double? Number, string? Text, string Json);

/// <summary>
/// How the tree is kept in rows: every scalar or array is one row keyed by its path, with segments joined by
/// U+0001. Segments cannot hold control characters, so a node's subtree is the key range [P + U+0001, P + U+0002)
/// and byte order of keys equals the order of their segments.
/// </summary>
internal static class TreeLeaves
{
    public const char Separator = '\u0001';
    public const char AfterSeparator = '\u0002';
    public const int MaxDepth = 32;

    public static string[] Segments(string path)
    {
        if (!DatabasePath.TryParse(path, out var segments, out string problem))
            throw new StoreException("invalid path: " + problem, isRefusal: true);
        return segments;
    }

    public static string Encode(IEnumerable<string> segments) => string.Join(Separator, segments);

    /// <summary>The encoded paths of the proper ancestors (not the root), nearest last.</summary>
    public static List<string> Ancestors(string[] segments)
    {
        var list = new List<string>();
        for (int i = 1; i < segments.Length; i++) list.Add(Encode(segments.Take(i)));
        return list;
    }

    public static JsonNode? Parse(string json)
    {
        try { return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth + 2 }); }
        catch (JsonException e) { throw new StoreException("not valid JSON: " + e.Message, isRefusal: true); }
    }

    /// <summary>The rows that hold <paramref name="node"/> at the path; none for null or an empty object.</summary>
    public static List<Leaf> Flatten(string[] segments, JsonNode? node)
    {
        var leaves = new List<Leaf>();
        Walk(segments.ToList(), node, leaves);
        return leaves;
    }

    private static void Walk(List<string> segments, JsonNode? node, List<Leaf> leaves)
    {
        if (segments.Count > MaxDepth) throw new StoreException("the tree is too deep", isRefusal: true);
        switch (node)
        {
            case null:
                return;
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    if (!DatabasePath.TryParse(key, out var keySegments, out string problem) || keySegments.Length != 1)
                        throw new StoreException("key not allowed: " + (problem.Length > 0 ? problem : "must be one segment"), isRefusal: true);
                    segments.Add(key);
                    Walk(segments, child, leaves);
                    segments.RemoveAt(segments.Count - 1);
                }
                return;
            default:
                if (segments.Count == 0) throw new StoreException("the root holds only objects", isRefusal: true);
                leaves.Add(MakeLeaf(segments, node));
                return;
        }
    }

    private static Leaf MakeLeaf(List<string> segments, JsonNode node)
    {
        string path = Encode(segments);
        int depth = segments.Count;
        string name = segments[^1];
        if (node is JsonArray array)
        {
            string text = array.ToJsonString();
            // PostgreSQL's jsonb cannot hold U+0000; refuse it on every engine alike.
            if (text.Contains("\\u0000", StringComparison.Ordinal)) throw NulRefused();
            return new Leaf(path, depth, name, LeafKind.Array, null, null, text);
        }
        var value = (JsonValue)node;
        switch (value.GetValueKind())
        {
            case JsonValueKind.True: return new Leaf(path, depth, name, LeafKind.True, null, null, "true");
            case JsonValueKind.False: return new Leaf(path, depth, name, LeafKind.False, null, null, "false");
            case JsonValueKind.Number:
                string raw = value.ToJsonString();
                double number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                if (!double.IsFinite(number)) throw new StoreException("number out of range", isRefusal: true);
                return new Leaf(path, depth, name, LeafKind.Number, number, null, raw);
            case JsonValueKind.String:
                string s = value.GetValue<string>();
                if (s.Contains('\0')) throw NulRefused();
                return new Leaf(path, depth, name, LeafKind.String, null, s, value.ToJsonString());
            default:
                throw new StoreException("unsupported JSON value", isRefusal: true);
        }
    }

    private static StoreException NulRefused() => new("strings may not contain U+0000", isRefusal: true);

    /// <summary>
    /// Rebuilds the node at <paramref name="path"/> from rows at or below it, or from an array row above it.
    /// </summary>
    public static string? Assemble(string[] segments, IReadOnlyList<(string Path, string Json)> rows)
    {
        string self = Encode(segments);
        // A value stored at an ancestor that is an array may hold the node by index.
        for (int i = segments.Length - 1; i >= 1; i--)
        {
            string ancestor = Encode(segments.Take(i));
            var hit = rows.FirstOrDefault(r => r.Path == ancestor);
            if (hit.Path is null) continue;
            JsonNode? node = JsonNode.Parse(hit.Json);
            foreach (var s in segments.Skip(i))
            {
                node = node is JsonArray a && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < a.Count ? a[index] : null;
                if (node is null) return null;
            }
            return node?.ToJsonString();
        }
        var exact = rows.FirstOrDefault(r => r.Path == self);
        if (exact.Path is not null) return exact.Json;
        var root = new JsonObject();
        bool any = false;
        int skip = segments.Length;
        foreach (var (rowPath, json) in rows)
        {
            if (segments.Length > 0 && !rowPath.StartsWith(self + Separator, StringComparison.Ordinal)) continue;
            var parts = rowPath.Split(Separator);
            JsonObject parent = root;
            for (int i = skip; i < parts.Length - 1; i++)
            {
                if (parent[parts[i]] is not JsonObject next) { next = new JsonObject(); parent[parts[i]] = next; }
                parent = next;
            }
            parent[parts[^1]] = JsonNode.Parse(json);
            any = true;
        }
        return any ? root.ToJsonString() : null;
    }

    public static void CheckEvent(AnalyticsEvent e)
    {
        if (string.IsNullOrEmpty(e.Name) || e.Name.Contains('\0')) throw new StoreException("event name missing", isRefusal: true);
        if (e.PseudonymousId.Contains('\0')) throw NulRefused();
        if (e.PayloadJson is null) return;
        var node = Parse(e.PayloadJson);
        if (node is not JsonObject) throw new StoreException("event payload must be a JSON object", isRefusal: true);
        if (e.PayloadJson.Contains("\\u0000", StringComparison.Ordinal) || e.PayloadJson.Contains('\0')) throw NulRefused();
    }
}
