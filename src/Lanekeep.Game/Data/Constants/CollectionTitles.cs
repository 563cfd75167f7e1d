namespace Lanekeep.Game.Data;

/// <summary>Titles of the collection's two pages.</summary>
public static class CollectionTitles
{
    public const string Heroes = "Heroes";
    public const string Towers = "Towers";
}
