/*
 * Maps case-sensitive (category, label) pairs to sprites: Add fills the table, and GetSprite and
 * Has read it.
 */
namespace Lanekeep.Engine.Rendering;

/// <summary>Authored artwork picked by (category, label), e.g. ("Body", "T2").</summary>
public sealed class SpriteLibraryAsset
{
    private readonly Dictionary<(string Category, string Label), Sprite> sprites = new();
    /// <summary>
    /// Holds each category once, in the order first added.
    /// </summary>
    private readonly List<string> categories = new();

    public SpriteLibraryAsset(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<string> Categories => categories;

    public SpriteLibraryAsset Add(string category, string label, Sprite sprite)
    {
        if (!categories.Contains(category)) categories.Add(category);
        // Adding the same pair again replaces its sprite instead of throwing.
        sprites[(category, label)] = sprite;
        return this;
    }

    /// <summary>
    /// A null category or label is a miss, like an unknown pair.
    /// </summary>
    public Sprite? GetSprite(string? category, string? label) =>
        category is not null && label is not null && sprites.TryGetValue((category, label), out var s) ? s : null;

    public bool Has(string? category, string? label) => GetSprite(category, label) is not null;
}
