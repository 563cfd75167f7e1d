using System.Numerics;
using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// One hero or tower card as content defines it. Shared by every placed copy and every screen, so it never
/// changes once loaded: downloaded tuning makes a new definition (<see cref="WithTuning"/>).
/// </summary>
public sealed class HeroData : DataAsset
{
    private readonly string? storageName;
    private readonly IReadOnlyList<SpecialAttackDefinition> attacks = Array.Empty<SpecialAttackDefinition>();
    private readonly IReadOnlyList<int> passiveUnitsToSpawn = Array.Empty<int>();
    private readonly IReadOnlyList<PromotionData> promotionValues = Array.Empty<PromotionData>();
    private readonly IReadOnlyList<float> goldBonus = Array.Empty<float>();
    private readonly IReadOnlyList<float> xpBonus = Array.Empty<float>();

    public HeroData()
    {
    }

    private HeroData(HeroData source)
    {
        AssetName = source.AssetName;
        DisplayName = source.DisplayName;
        UnlockCost = source.UnlockCost;
        Description = source.Description;
        attacks = source.attacks;
        UnitData = source.UnitData;
        PassiveSpawnData = source.PassiveSpawnData;
        PassiveSpawnScale = source.PassiveSpawnScale;
        InitialPassiveSpawnDelay = source.InitialPassiveSpawnDelay;
        TimeBetweenPassiveSpawn = source.TimeBetweenPassiveSpawn;
        passiveUnitsToSpawn = source.passiveUnitsToSpawn;
        SpawnDelayInSeconds = source.SpawnDelayInSeconds;
        promotionValues = source.promotionValues;
        NextLevelGoldFormula = source.NextLevelGoldFormula;
        SpawnCD = source.SpawnCD;
        IsTower = source.IsTower;
        goldBonus = source.goldBonus;
        xpBonus = source.xpBonus;
        storageName = source.StorageName;
    }

    public string DisplayName { get; init; } = "";
    public int UnlockCost { get; init; } = 1000;
    public string Description { get; init; } = "";

    /// <summary>The special per promotion level.</summary>
    public IReadOnlyList<SpecialAttackDefinition> Attacks
    {
        get => attacks;
        init => attacks = ReadOnlyCopy.Of(value);
    }

    public BaseUnitData UnitData { get; init; } = null!;
    public BaseUnitData? PassiveSpawnData { get; init; }
    public Vector3 PassiveSpawnScale { get; init; } = Vector3.One;
    public float InitialPassiveSpawnDelay { get; init; }
    public float TimeBetweenPassiveSpawn { get; init; }

    /// <summary>Walking units per spawn, by promotion level − 1.</summary>
    public IReadOnlyList<int> PassiveUnitsToSpawn
    {
        get => passiveUnitsToSpawn;
        init => passiveUnitsToSpawn = ReadOnlyCopy.Of(value);
    }

    /// <summary>(min, max) random delay of each unit of a spawn group the computer sends.</summary>
    public Vector2 SpawnDelayInSeconds { get; init; }

    /// <summary>Promotion level k is element k − 1.</summary>
    public IReadOnlyList<PromotionData> PromotionValues
    {
        get => promotionValues;
        init => promotionValues = ReadOnlyCopy.Of(value);
    }

    public BaseFormulaData NextLevelGoldFormula { get; init; } = null!;
    public float SpawnCD { get; init; } = 5f;
    public bool IsTower { get; init; }
    public IReadOnlyList<float> GoldBonus
    {
        get => goldBonus;
        init => goldBonus = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<float> XPBonus
    {
        get => xpBonus;
        init => xpBonus = ReadOnlyCopy.Of(value);
    }

    /// <summary>
    /// The name the saved progression is keyed by: the authored display name. A downloaded record may rename the
    /// hero on screen, but the player's progress stays under the name it was saved with.
    /// </summary>
    public string StorageName
    {
        get => storageName ?? DisplayName;
        init => storageName = value;
    }

    public int MaxPromotionLevel => Math.Max(PromotionValues.Count, 1);

    public int ClampPromotion(int level) => Math.Clamp(level, 1, MaxPromotionLevel);

    public int PassiveUnitsToSpawnAtLevel(int level) => PassiveUnitsToSpawn[level];

    public PromotionData GetPromotion(int level) => PromotionValues[level - 1];

    /// <summary>The special of <paramref name="promotionLevel"/> (clamped to the tiers authored).</summary>
    public SpecialAttackDefinition? AttackAt(int promotionLevel) =>
        Attacks.Count == 0 ? null : Attacks[Math.Clamp(promotionLevel - 1, 0, Attacks.Count - 1)];

    /// <summary>A per-promotion bonus; a short list repeats its last element, an empty one is 0.</summary>
    public static float BonusAt(IReadOnlyList<float> bonus, int promotionLevel)
    {
        if (bonus.Count == 0) return 0f;
        return bonus[Math.Clamp(promotionLevel - 1, 0, bonus.Count - 1)];
    }

    // Tuning record.

    public FirebaseHeroData GetHeroData()
    {
        var r = new FirebaseHeroData
        {
            DisplayName = DisplayName,
            Description = Description,
            UnlockCost = UnlockCost,
            HeroSpawnCooldown = SpawnCD,
            LevelUpCost = NextLevelGoldFormula.GetData(),
            SummonInitialDelay = InitialPassiveSpawnDelay,
            TimeBetweenSummons = TimeBetweenPassiveSpawn,
        };
        if (UnitData is not null) r.UnitDatas[UnitData.AssetName] = UnitData.GetUnitData();
        if (PassiveSpawnData is not null) r.UnitDatas[PassiveSpawnData.AssetName] = PassiveSpawnData.GetUnitData();
        // An ability without a tuning record exports an empty entry instead of failing the whole upload.
        for (int i = 0; i < Attacks.Count; i++)
            r.SpecialAttacks.Add(Attacks[i].ClassInfo.Tuning == TuningMode.Unsupported ? null : Attacks[i].GetData());
        return r;
    }

    /// <summary>
    /// This definition with a downloaded record's values: a new definition, so a placed copy of this one keeps the
    /// numbers it was placed with. The display name may change; the storage name does not.
    /// </summary>
    public HeroData WithTuning(FirebaseHeroData heroData)
    {
        // Formulas, unit and special definitions are shared by placed copies too: the record makes new ones.
        var unit = UnitData;
        var passive = PassiveSpawnData;
        foreach (var entry in heroData.UnitDatas)
        {
            if (unit is not null && entry.Key == unit.AssetName) unit = unit.UpdateUnitData(entry.Value);
            else if (passive is not null && entry.Key == passive.AssetName) passive = passive.UpdateUnitData(entry.Value);
        }
        var tuned = new SpecialAttackDefinition[Attacks.Count];
        for (int i = 0; i < tuned.Length; i++)
        {
            tuned[i] = Attacks[i];
            if (i >= heroData.SpecialAttacks.Count || Attacks[i].ClassInfo.Tuning == TuningMode.Unsupported) continue;
            tuned[i] = Attacks[i].UpdateValues(heroData.SpecialAttacks[i]);
        }
        return new HeroData(this)
        {
            DisplayName = heroData.DisplayName,
            Description = heroData.Description,
            UnlockCost = heroData.UnlockCost,
            SpawnCD = heroData.HeroSpawnCooldown,
            InitialPassiveSpawnDelay = heroData.SummonInitialDelay,
            TimeBetweenPassiveSpawn = heroData.TimeBetweenSummons,
            NextLevelGoldFormula = heroData.LevelUpCost is not null ? NextLevelGoldFormula.UpdateFormulaData(heroData.LevelUpCost) : NextLevelGoldFormula,
            UnitData = unit!,
            PassiveSpawnData = passive,
            Attacks = tuned,
        };
    }
}
