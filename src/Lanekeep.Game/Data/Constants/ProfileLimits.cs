namespace Lanekeep.Game.Data;

/// <summary>Bounds applied where levels enter the game (profile, peers, records), so a corrupt value stays playable.</summary>
public static class ProfileLimits
{
    /// <summary>Far above any reachable level; keeps formulas and loops bounded.</summary>
    public const int MaxLevel = 1000;

    /// <summary>−1 is the "locked / none" value several levels use.</summary>
    public static int ClampLevel(int level) => level < -1 ? -1 : level > MaxLevel ? MaxLevel : level;
}
