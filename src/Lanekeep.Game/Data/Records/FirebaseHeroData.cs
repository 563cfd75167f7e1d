namespace Lanekeep.Game.Data.Records;

/// <summary>A hero definition's tuning as the remote record carries it.</summary>
public sealed class FirebaseHeroData
{
    public string DisplayName { get; set; } = "";
    public string Description { get; set; } = "";
    public int UnlockCost { get; set; }
    public FirebaseFormulaData? LevelUpCost { get; set; }
    public float HeroSpawnCooldown { get; set; }
    public float SummonInitialDelay { get; set; }
    public float TimeBetweenSummons { get; set; }

    /// <summary>Unit definition asset name → its tuning.</summary>
    public Dictionary<string, FirebaseUnitData> UnitDatas { get; set; } = new(StringComparer.Ordinal);

    /// <summary>One per special of the hero; an ability without a record leaves its entry null.</summary>
    public List<FirebaseSpecialAttack?> SpecialAttacks { get; set; } = new();
}
