namespace Lanekeep.Game.Data;

/// <summary>The wave mode's talent bonus names, also the bonus keys of unit definitions.</summary>
public static class WaveBonusNames
{
    public const string Gold = "BonusGold";
    public const string XP = "BonusXP";
    public const string ManaRegen = "BonusManaRegen";
    public const string HeroCooldown = "BonusHeroCooldown";
    public const string ArcherDamage = "BonusArcherDamage";
    public const string ArcherRateOfFire = "BonusArcherRateOfFire";
    public const string HeroDamage = "BonusHeroDamage";
    public const string TowerDamage = "BonusTowerDamage";
    public const string ArcherRange = "BonusArcherRange";

    /// <summary>Every bonus name, for validating the bonus keys of unit definitions.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Gold, XP, ManaRegen, HeroCooldown, ArcherDamage, ArcherRateOfFire, HeroDamage, TowerDamage, ArcherRange,
    };
}
