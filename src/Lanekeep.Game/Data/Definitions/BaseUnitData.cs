using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// One kind of combat character: base stats and the formulas that scale them with its level. Shared by every unit
/// of its kind, so it never changes once loaded: downloaded tuning makes a new one (<see cref="UpdateUnitData"/>).
/// </summary>
public sealed class BaseUnitData : DataAsset
{
    private readonly IReadOnlyList<string> attackAudios = Array.Empty<string>();
    // The array itself stays private; damage is read on every hit, so it skips the view.
    private readonly BaseFormulaData[] damageFormula = Array.Empty<BaseFormulaData>();
    private readonly IReadOnlyList<BaseFormulaData> damageFormulaView = Array.Empty<BaseFormulaData>();
    private readonly IReadOnlyList<ProjectileData> possibleProjectiles = Array.Empty<ProjectileData>();
    private readonly IReadOnlyList<int> spriteLevelChanges = Array.Empty<int>();

    public BaseUnitData()
    {
    }

    /// <summary>The same unit; change fields of the copy in its initializer. Its lists are shared: neither can change.</summary>
    public BaseUnitData(BaseUnitData source)
    {
        AssetName = source.AssetName;
        AllyPrefab = source.AllyPrefab;
        EnemyPrefab = source.EnemyPrefab;
        ArtRole = source.ArtRole;
        IsTowerFocused = source.IsTowerFocused;
        spriteLevelChanges = source.spriteLevelChanges;
        Damage = source.Damage;
        SplashDamagePercent = source.SplashDamagePercent;
        SplashDamageAOE = source.SplashDamageAOE;
        AttackRange = source.AttackRange;
        AttackRangeSafeMultiplier = source.AttackRangeSafeMultiplier;
        ViewRange = source.ViewRange;
        AttackSpeed = source.AttackSpeed;
        TimeBetweenAttacks = source.TimeBetweenAttacks;
        possibleProjectiles = source.possibleProjectiles;
        MaxHealth = source.MaxHealth;
        MovementSpeed = source.MovementSpeed;
        SelfDPS = source.SelfDPS;
        GoldOnDeath = source.GoldOnDeath;
        XPOnDeath = source.XPOnDeath;
        CanBeStunned = source.CanBeStunned;
        CanBeSlowed = source.CanBeSlowed;
        CanBeKnockedback = source.CanBeKnockedback;
        damageFormula = source.damageFormula;
        damageFormulaView = source.damageFormulaView;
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
        attackAudios = source.attackAudios;
    }

    /// <summary>Template key of the character on the player's side.</summary>
    public string AllyPrefab { get; init; } = "";

    /// <summary>Template key on the opponent's side; null shows the ally template on both sides.</summary>
    public string? EnemyPrefab { get; init; }

    /// <summary>The role the unit's art shows ("sword", "bow", "leaf" …); cards and portraits of its hero use it too.</summary>
    public string? ArtRole { get; init; }

    public bool IsTowerFocused { get; init; }

    public IReadOnlyList<int> SpriteLevelChanges
    {
        get => spriteLevelChanges;
        init => spriteLevelChanges = ReadOnlyCopy.Of(value);
    }

    /// <summary>Authored; a summoning special may give the kind another for the run (<see cref="SummonDamage"/>).</summary>
    public float Damage { get; init; }
    public float SplashDamagePercent { get; init; }
    public float SplashDamageAOE { get; init; }
    public float AttackRange { get; init; }
    public float AttackRangeSafeMultiplier { get; init; } = 4f;
    public float ViewRange { get; init; }
    public float AttackSpeed { get; init; }
    public float TimeBetweenAttacks { get; init; }

    public IReadOnlyList<ProjectileData> PossibleProjectiles
    {
        get => possibleProjectiles;
        init => possibleProjectiles = ReadOnlyCopy.Of(value);
    }

    public float MaxHealth { get; init; }
    public float MovementSpeed { get; init; }
    public float SelfDPS { get; init; }
    public int GoldOnDeath { get; init; }
    public int XPOnDeath { get; init; }
    public bool CanBeStunned { get; init; } = true;
    public bool CanBeSlowed { get; init; } = true;
    public bool CanBeKnockedback { get; init; } = true;

    /// <summary>By look level, 0-based.</summary>
    public IReadOnlyList<BaseFormulaData> DamageFormula
    {
        get => damageFormulaView;
        init
        {
            damageFormula = value.ToArray();
            damageFormulaView = Array.AsReadOnly(damageFormula);
        }
    }

    public BaseFormulaData? AttackRangeFormula { get; init; }

    /// <summary>Carried and synchronised only; no stat comes from it.</summary>
    public BaseFormulaData? AttackSpeedFormula { get; init; }

    public BaseFormulaData? TimeBetweenAttackFormula { get; init; }
    public BaseFormulaData? HPFormula { get; init; }
    public BaseFormulaData? MoveSpeedFormula { get; init; }
    public BaseFormulaData? GoldOnDeathFormula { get; init; }
    public BaseFormulaData? XPOnDeathFormula { get; init; }

    /// <summary>Carried only.</summary>
    public BaseFormulaData? ManaOnDeathFormula { get; init; }

    public string BonusDamageKey { get; init; } = "";
    public string BonusAttackRangeKey { get; init; } = "";
    public string BonusAttackROF { get; init; } = "";

    public IReadOnlyList<string> AttackAudios
    {
        get => attackAudios;
        init => attackAudios = ReadOnlyCopy.Of(value);
    }

    public string GetPrefab(bool isAlly) => isAlly || EnemyPrefab is null ? AllyPrefab : EnemyPrefab;

    public float GetDamageAtLevel(int level, int promotionLevel)
    {
        float x = SummonDamage.Of(this);
        if (damageFormula.Length > 0)
        {
            int p = Math.Clamp(promotionLevel, 0, damageFormula.Length - 1);
            x = damageFormula[p].Evaluate(level, x);
        }
        if (!WaveBonuses.IsActive) return x;
        return x + x * WaveBonuses.Get(BonusDamageKey);
    }

    public float GetAttackRange(int heroLevel) => GetAttackRange(heroLevel, WaveBonuses.IsActive);

    /// <summary>The same, told whether wave bonuses apply (a pass over many units asks the services once).</summary>
    public float GetAttackRange(int heroLevel, bool bonuses)
    {
        float x = Eval(AttackRangeFormula, heroLevel, AttackRange);
        if (!bonuses) return x;
        return x + x * WaveBonuses.Get(BonusAttackRangeKey);
    }

    public float GetTimeBetweenAttacks(int heroLevel) => GetTimeBetweenAttacks(heroLevel, WaveBonuses.IsActive);

    public float GetTimeBetweenAttacks(int heroLevel, bool bonuses)
    {
        float x = Eval(TimeBetweenAttackFormula, heroLevel, TimeBetweenAttacks);
        if (!bonuses) return x;
        return x - x * WaveBonuses.Get(BonusAttackROF);
    }

    public float GetMaxHealth(int level) => Eval(HPFormula, level, MaxHealth);

    public float GetMoveSpeed(int level) => Eval(MoveSpeedFormula, level, MovementSpeed);

    public float GetGoldOnDeath(int level) => Eval(GoldOnDeathFormula, level, GoldOnDeath);

    public float GetXPOnDeath(int level) => Eval(XPOnDeathFormula, level, XPOnDeath);

    private static float Eval(BaseFormulaData? f, int level, float baseValue) => f is null ? baseValue : f.Evaluate(level, baseValue);

    public FirebaseUnitData GetUnitData() => new()
    {
        Damage = SummonDamage.Of(this),
        SplashDamagePercent = SplashDamagePercent,
        SplashDamageRange = SplashDamageAOE,
        ViewRange = ViewRange,
        AttackRange = AttackRange,
        AttackSpeed = AttackSpeed,
        RateOfFire = TimeBetweenAttacks,
        DamageFormula = damageFormula.Length > 0 ? damageFormula[0].GetData() : null,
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
        var damage = damageFormula;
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
