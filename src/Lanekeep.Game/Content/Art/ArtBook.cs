using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>All painted sprites by key, in the order they were painted, with nine-slice borders for stretchable ones.</summary>
public sealed class ArtBook
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NineSlice> borders = new(StringComparer.Ordinal);
    private readonly List<string> order = [];
    private readonly Func<float>? progress;

    public ArtBook() { }

    /// <param name="progress">How far the pictures' pixels are, 0 to 1, while they are still being painted.</param>
    internal ArtBook(Func<float> progress) => this.progress = progress;

    /// <summary>Done when every picture is painted (and, where the book is cached, the cache file written).</summary>
    public Task Completion { get; internal set; } = Task.CompletedTask;

    /// <summary>
    /// How far the pictures' pixels are, 0 to 1: 1 for a book read or painted whole. Every key is there from the
    /// start either way; a picture asked for before it is painted is painted there and then.
    /// </summary>
    public float Progress => progress is null ? 1f : Math.Clamp(progress(), 0f, 1f);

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
