namespace Lanekeep.Game.Data;

/// <summary>How many archers, heroes, towers, presets and lanes a side has.</summary>
public static class RosterLimits
{
    public const int MaximumArchers = 10;
    public const int WaveMaxHeroes = 3;
    public const int WaveMaxTowers = 3;
    public const int PVPMaxHeroes = 4;
    public const int PVPMaxPresets = 3;
    public const int PVPMaxTowers = 2;
    public const int PVPLaneCount = 3;
}
