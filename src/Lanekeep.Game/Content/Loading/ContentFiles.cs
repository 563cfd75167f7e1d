/*
 * Names the JSON files that make up a content set; ContentLoader walks All to find and parse them.
 */
namespace Lanekeep.Game.Content.Loading;

/// <summary>The data files of a content set.</summary>
public static class ContentFiles
{
    public const string Game = "game.json";
    public const string Formulas = "formulas.json";
    public const string Effects = "effects.json";
    public const string Projectiles = "projectiles.json";
    public const string Units = "units.json";
    public const string Heroes = "heroes.json";
    public const string Opponents = "opponents.json";

    /// <summary>
    /// Loading stops at the first problem, so this order decides which missing file is reported.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { Game, Formulas, Effects, Projectiles, Units, Heroes, Opponents };
}
