namespace Lanekeep.Game.Data;

/// <summary>The sorting layers the game draws on.</summary>
public static class SortingLayerNames
{
    public const string Archers = "Archers";
    public const string Castle = "Castle";
    public const string Characters = "Characters";
    public const string Overlay = "Overlay";
}
