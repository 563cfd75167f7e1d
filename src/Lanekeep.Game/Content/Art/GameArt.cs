namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Paints every picture of the game once, at load. Sprites are 100 pixels per world unit at the 1080×1920
/// reference (the field is painted at half that) and pivot at their centre.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<ArtBook> shared = new(() => Build(CachePath));
    private static ArtKit? painting;

    /// <summary>
    /// Where the shared book is cached between starts (set by the host before first use); null paints every time.
    /// </summary>
    public static string? CachePath { get; set; }

    /// <summary>
    /// How far the shared book is, 0 to 1: a plain value a loading bar may read from any thread while it paints.
    /// </summary>
    public static float Progress => shared.IsValueCreated ? shared.Value.Progress : painting?.Progress ?? 0f;

    /// <summary>The cache file's usual place in a user data folder.</summary>
    public static string DefaultCachePath(string dataDir) => Path.Combine(dataDir, "Lanekeep", "cache", "art.bin");

    /// <summary>The game's one art book, painted on first use.</summary>
    public static ArtBook Shared => shared.Value;

    /// <summary>Paints a fresh book (about a third of a second warm, in parallel).</summary>
    public static ArtBook Build() => Build(null);

    /// <summary>Reads the book from <paramref name="cachePath"/> if it holds exactly what these painters make, else paints it (and caches it there).</summary>
    public static ArtBook Build(string? cachePath)
    {
        var kit = new ArtKit();
        painting = kit;
        FieldArt.AddAll(kit);
        CastleArt.AddAll(kit);
        DecorationArt.AddAll(kit);
        UnitArt.AddAll(kit);
        EffectArt.AddAll(kit);
        UiArt.AddAll(kit);
        MenuArt.AddAll(kit);
        IconArt.AddAll(kit);
        MergeBadgeArt.AddAll(kit);
        LoadingArt.AddAll(kit);
        return kit.Paint(cachePath);
    }
}
