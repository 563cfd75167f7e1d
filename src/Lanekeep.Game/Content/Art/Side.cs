using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Content.Art;

/// <summary>Whose piece a picture shows: the own side (blue, bottom) or the opponent (red, top).</summary>
public enum Side { Ally, Enemy }

/// <summary>Base, dark and light shade of a side's colour.</summary>
public readonly record struct TeamColors(Color Base, Color Dark, Color Light)
{
    public static TeamColors For(Side side) => side == Side.Ally
        ? new TeamColors(Palette.Ally, Palette.AllyDark, Palette.AllyLight)
        : new TeamColors(Palette.Enemy, Palette.EnemyDark, Palette.EnemyLight);

    public static string KeyOf(Side side) => side == Side.Ally ? "ally" : "enemy";
}
