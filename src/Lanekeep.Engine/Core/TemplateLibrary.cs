/*
 * Keeps one template per name, matched by ordinal comparison, so "Door" and "door" are separate
 * entries.
 */
namespace Lanekeep.Engine.Core;

/// <summary>Templates by name, filled by the game's content builders when the host starts.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public Template Register(Template template)
    {
        // The indexer overwrites, so registering a name again replaces the earlier template
        // without an error.
        templates[template.Name] = template;
        return template;
    }

    public Template Register(string name, Action<GameObject> build) => Register(new Template(name, build));

    /// <summary>
    /// An unknown name throws here; TryGet reports it by returning false.
    /// </summary>
    public Template Get(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Template? template) => templates.TryGetValue(name, out template);

    public IEnumerable<string> Names => templates.Keys;
}
