namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Paints every picture of the game once, at load. Sprites are 100 pixels per world unit at the 1080×1920
/// reference (the field is painted at half that) and pivot at their centre.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<ArtBook> shared = new(Build);

    /// <summary>The game's one art book, painted on first use.</summary>
    public static ArtBook Shared => shared.Value;

    /// <summary>Paints a fresh book (about a third of a second warm, in parallel).</summary>
    public static ArtBook Build()
    {
        var kit = new ArtKit();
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
        return kit.Paint();
    }
}
