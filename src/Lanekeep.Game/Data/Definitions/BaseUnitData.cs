using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>One kind of combat character: base stats and the formulas that scale them with its level.</summary>
public sealed class BaseUnitData : DataAsset
{
    public BaseUnitData()
    {
    }

    /// <summary>The same unit; change fields of the copy in its initializer.</summary>
    public BaseUnitData(BaseUnitData source)
    {
        AssetName = source.AssetName;
        AllyPrefab = source.AllyPrefab;
        EnemyPrefab = source.EnemyPrefab;
        ArtRole = source.ArtRole;
        IsTowerFocused = source.IsTowerFocused;
        SpriteLevelChanges = source.SpriteLevelChanges;
        Damage = source.Damage;
        SplashDamagePercent = source.SplashDamagePercent;
        SplashDamageAOE = source.SplashDamageAOE;
        AttackRange = source.AttackRange;
        AttackRangeSafeMultiplier = source.AttackRangeSafeMultiplier;
        ViewRange = source.ViewRange;
        AttackSpeed = source.AttackSpeed;
        TimeBetweenAttacks = source.TimeBetweenAttacks;
        PossibleProjectiles = source.PossibleProjectiles;
        MaxHealth = source.MaxHealth;
        MovementSpeed = source.MovementSpeed;
        SelfDPS = source.SelfDPS;
        GoldOnDeath = source.GoldOnDeath;
        XPOnDeath = source.XPOnDeath;
        CanBeStunned = source.CanBeStunned;
        CanBeSlowed = source.CanBeSlowed;
        CanBeKnockedback = source.CanBeKnockedback;
        DamageFormula = source.DamageFormula;
        AttackRangeFormula = source.AttackRangeFormula;
        AttackSpeedFormula = source.AttackSpeedFormula;
        TimeBetweenAttackFormula = source.TimeBetweenAttackFormula;
        HPFormula = source.HPFormula;
        MoveSpeedFormula = source.MoveSpeedFormula;
        GoldOnDeathFormula = source.GoldOnDeathFormula;
        XPOnDeathFormula = source.XPOnDeathFormula;
        ManaOnDeathFormula = source.ManaOnDeathFormula;
        BonusDamageKey = source.BonusDamageKey;
        BonusAttackRangeKey = source.BonusAttackRangeKey;
        BonusAttackROF = source.BonusAttackROF;
        AttackAudios = source.AttackAudios;
    }

    /// <summary>Template key of the character on the player's side.</summary>
    public string AllyPrefab { get; set; } = "";

    /// <summary>Template key on the opponent's side; null shows the ally template on both sides.</summary>
    public string? EnemyPrefab { get; set; }

    /// <summary>The role the unit's art shows ("sword", "bow", "leaf" …); cards and portraits of its hero use it too.</summary>
    public string? ArtRole { get; set; }

    public bool IsTowerFocused { get; set; }
    public int[] SpriteLevelChanges { get; set; } = Array.Empty<int>();
    public float Damage { get; set; }
    public float SplashDamagePercent { get; set; }
    public float SplashDamageAOE { get; set; }
    public float AttackRange { get; set; }
    public float AttackRangeSafeMultiplier { get; set; } = 4f;
    public float ViewRange { get; set; }
    public float AttackSpeed { get; set; }
    public float TimeBetweenAttacks { get; set; }
    public ProjectileData[] PossibleProjectiles { get; set; } = Array.Empty<ProjectileData>();
    public float MaxHealth { get; set; }
    public float MovementSpeed { get; set; }
    public float SelfDPS { get; set; }
    public int GoldOnDeath { get; set; }
    public int XPOnDeath { get; set; }
    public bool CanBeStunned { get; set; } = true;
    public bool CanBeSlowed { get; set; } = true;
    public bool CanBeKnockedback { get; set; } = true;

    /// <summary>By look level, 0-based.</summary>
    public BaseFormulaData[] DamageFormula { get; set; } = Array.Empty<BaseFormulaData>();

    public BaseFormulaData? AttackRangeFormula { get; set; }

    /// <summary>Carried and synchronised only; no stat comes from it.</summary>
    public BaseFormulaData? AttackSpeedFormula { get; set; }

    public BaseFormulaData? TimeBetweenAttackFormula { get; set; }
    public BaseFormulaData? HPFormula { get; set; }
    public BaseFormulaData? MoveSpeedFormula { get; set; }
    public BaseFormulaData? GoldOnDeathFormula { get; set; }
    public BaseFormulaData? XPOnDeathFormula { get; set; }

    /// <summary>Carried only.</summary>
    public BaseFormulaData? ManaOnDeathFormula { get; set; }

    public string BonusDamageKey { get; set; } = "";
    public string BonusAttackRangeKey { get; set; } = "";
    public string BonusAttackROF { get; set; } = "";
    public string[] AttackAudios { get; set; } = Array.Empty<string>();

    public string GetPrefab(bool isAlly) => isAlly || EnemyPrefab is null ? AllyPrefab : EnemyPrefab;

    public float GetDamageAtLevel(int level, int promotionLevel)
    {
        float x = Damage;
        if (DamageFormula.Length > 0)
        {
            int p = Math.Clamp(promotionLevel, 0, DamageFormula.Length - 1);
            x = DamageFormula[p].Evaluate(level, Damage);
        }
        if (!WaveBonuses.IsActive) return x;
        return x + x * WaveBonuses.Get(BonusDamageKey);
    }

    public float GetAttackRange(int heroLevel)
    {
        float x = Eval(AttackRangeFormula, heroLevel, AttackRange);
        if (!WaveBonuses.IsActive) return x;
        return x + x * WaveBonuses.Get(BonusAttackRangeKey);
    }

    public float GetTimeBetweenAttacks(int heroLevel)
    {
        float x = Eval(TimeBetweenAttackFormula, heroLevel, TimeBetweenAttacks);
        if (!WaveBonuses.IsActive) return x;
        return x - x * WaveBonuses.Get(BonusAttackROF);
    }

    public float GetMaxHealth(int level) => Eval(HPFormula, level, MaxHealth);

    public float GetMoveSpeed(int level) => Eval(MoveSpeedFormula, level, MovementSpeed);

    public float GetGoldOnDeath(int level) => Eval(GoldOnDeathFormula, level, GoldOnDeath);

    public float GetXPOnDeath(int level) => Eval(XPOnDeathFormula, level, XPOnDeath);

    private static float Eval(BaseFormulaData? f, int level, float baseValue) => f is null ? baseValue : f.Evaluate(level, baseValue);

    public FirebaseUnitData GetUnitData() => new()
    {
        Damage = Damage,
        SplashDamagePercent = SplashDamagePercent,
        SplashDamageRange = SplashDamageAOE,
        ViewRange = ViewRange,
        AttackRange = AttackRange,
        AttackSpeed = AttackSpeed,
        RateOfFire = TimeBetweenAttacks,
        DamageFormula = DamageFormula.Length > 0 ? DamageFormula[0].GetData() : null,
        AttackRangeFormula = AttackRangeFormula?.GetData(),
        AttackSpeedFormula = AttackSpeedFormula?.GetData(),
        RateOfFireFormula = TimeBetweenAttackFormula?.GetData(),
        HPFormula = HPFormula?.GetData(),
        MoveSpeedFormula = MoveSpeedFormula?.GetData(),
    };

    /// <summary>
    /// A new unit with a downloaded record's values; this one, perhaps in use, stays as it is. Only the first damage
    /// formula is synchronised; the later ones keep their authored values.
    /// </summary>
    public BaseUnitData UpdateUnitData(FirebaseUnitData data)
    {
        var damage = DamageFormula;
        if (damage.Length > 0 && data.DamageFormula is not null)
        {
            damage = (BaseFormulaData[])damage.Clone();
            damage[0] = damage[0].UpdateFormulaData(data.DamageFormula);
        }
        return new BaseUnitData(this)
        {
            Damage = data.Damage,
            SplashDamagePercent = data.SplashDamagePercent,
            SplashDamageAOE = data.SplashDamageRange,
            ViewRange = data.ViewRange,
            AttackRange = data.AttackRange,
            AttackSpeed = data.AttackSpeed,
            TimeBetweenAttacks = data.RateOfFire,
            DamageFormula = damage,
            AttackRangeFormula = Update(AttackRangeFormula, data.AttackRangeFormula),
            AttackSpeedFormula = Update(AttackSpeedFormula, data.AttackSpeedFormula),
            TimeBetweenAttackFormula = Update(TimeBetweenAttackFormula, data.RateOfFireFormula),
            HPFormula = Update(HPFormula, data.HPFormula),
            MoveSpeedFormula = Update(MoveSpeedFormula, data.MoveSpeedFormula),
        };
    }

    private static BaseFormulaData? Update(BaseFormulaData? f, FirebaseFormulaData? r) =>
        f is not null && r is not null ? f.UpdateFormulaData(r) : f;
}
