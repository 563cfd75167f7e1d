using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>All painted sprites by key, in the order they were painted, with nine-slice borders for stretchable ones.</summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NineSlice> borders = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    public IReadOnlyList<string> Keys => order;

    public int Count => order.Count;

    public Sprite Get(string key) =>
        sprites.TryGetValue(key, out var s) ? s : throw new KeyNotFoundException($"No art for '{key}'.");

    public bool TryGet(string key, out Sprite sprite) => sprites.TryGetValue(key, out sprite!);

    public bool Contains(string key) => sprites.ContainsKey(key);

    /// <summary>Nine-slice borders of a stretchable sprite (panels, buttons, cards, bars); none for the rest.</summary>
    public NineSlice GetBorder(string key) => borders.TryGetValue(key, out var b) ? b : NineSlice.None;

    internal void Add(string key, Sprite sprite, NineSlice? border = null)
    {
        if (!sprites.TryAdd(key, sprite)) throw new InvalidOperationException($"Art '{key}' was painted twice.");
        order.Add(key);
        if (border is { } b) borders[key] = b;
    }
}
