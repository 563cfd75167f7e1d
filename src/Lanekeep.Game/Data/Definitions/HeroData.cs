using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Data;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.StatusEffects;

namespace Lanekeep.Game.Data;

/// <summary>
/// One hero or tower card: its definition, the player's saved progression of it, and (on a placed copy) the
/// run-time state of that copy on the field.
/// </summary>
public sealed class HeroData : DataAsset
{
    public const float NeverCast = -200f;

    private string? storageName;
    private readonly string?[] keyCache = new string?[3 * 2 + 3 * 4];
    private readonly List<FillBar> barScratch = new();

    public HeroData()
    {
    }

    /// <summary>A placed copy: shares the definition's arrays and referenced definitions, with fresh run-time state.</summary>
    public HeroData(HeroData hero)
    {
        AssetName = hero.AssetName;
        UnitData = hero.UnitData;
        SpawnCD = hero.SpawnCD;
        Attacks = hero.Attacks;
        GoldBonus = hero.GoldBonus;
        IsTower = hero.IsTower;
        XPBonus = hero.XPBonus;
        NextLevelGoldFormula = hero.NextLevelGoldFormula;
        DisplayName = hero.DisplayName;
        storageName = hero.StorageName;
        PromotionValues = hero.PromotionValues;
        PassiveSpawnData = hero.PassiveSpawnData;
        TimeBetweenPassiveSpawn = hero.TimeBetweenPassiveSpawn;
        PassiveUnitsToSpawn = hero.PassiveUnitsToSpawn;
        PassiveSpawnScale = hero.PassiveSpawnScale;
        SpawnDelayInSeconds = hero.SpawnDelayInSeconds;
        InitialPassiveSpawnDelay = hero.InitialPassiveSpawnDelay;
        LastPassiveSpawn = Time.GameTime - TimeBetweenPassiveSpawn + InitialPassiveSpawnDelay;
    }

    public string DisplayName { get; set; } = "";
    public int UnlockCost { get; set; } = 1000;
    public string Description { get; set; } = "";

    /// <summary>The special per promotion level.</summary>
    public SpecialAttackDefinition[] Attacks { get; set; } = Array.Empty<SpecialAttackDefinition>();

    public BaseUnitData UnitData { get; set; } = null!;
    public BaseUnitData? PassiveSpawnData { get; set; }
    public Vector3 PassiveSpawnScale { get; set; } = Vector3.One;
    public float InitialPassiveSpawnDelay { get; set; }
    public float TimeBetweenPassiveSpawn { get; set; }

    /// <summary>Walking units per spawn, by promotion level − 1.</summary>
    public int[] PassiveUnitsToSpawn { get; set; } = Array.Empty<int>();

    /// <summary>(min, max) random delay of each unit of a spawn group the computer sends.</summary>
    public Vector2 SpawnDelayInSeconds { get; set; }

    /// <summary>Promotion level k is element k − 1.</summary>
    public PromotionData[] PromotionValues { get; set; } = Array.Empty<PromotionData>();

    public BaseFormulaData NextLevelGoldFormula { get; set; } = null!;
    public float SpawnCD { get; set; } = 5f;
    public bool IsTower { get; set; }
    public float[] GoldBonus { get; set; } = Array.Empty<float>();
    public float[] XPBonus { get; set; } = Array.Empty<float>();

    /// <summary>
    /// The name the saved progression is keyed by: the authored display name. A downloaded record may rename the
    /// hero on screen, but the player's progress stays under the name it was saved with.
    /// </summary>
    public string StorageName
    {
        get => storageName ?? DisplayName;
        set
        {
            storageName = value;
            Array.Clear(keyCache);
        }
    }

    // Run-time state of one placed copy.
    public float LastPassiveSpawn { get; set; }
    public AttackingUnitCharacter? SpawnedCharacter { get; set; }
    public float TimeCast { get; set; } = NeverCast;
    public FillBar? FillBar { get; set; }

    /// <summary>Battle-clock time the deployment cooldown counts from.</summary>
    public float LastSpawnTime { get; set; }

    public List<MovingCharacterUnit> ChildSpawns { get; } = new();
    public Dictionary<StatusEffectBase, string?> CurrentBuffs { get; } = new();

    // Persisted progression.

    /// <summary>−1 while locked.</summary>
    public int HeroLevel
    {
        get => ProfileLimits.ClampLevel(Preferences.GetInt(Key(0), -1));
        set
        {
            int v = ProfileLimits.ClampLevel(value);
            Preferences.SetInt(Key(0), v);
            ProfileSync.Hero(AssetName, "HeroLevel", v);
        }
    }

    /// <summary>1 when nothing was stored; clamped to the tiers that exist.</summary>
    public int PromotionLevel
    {
        get => ClampPromotion(Preferences.GetInt(Key(1), 1));
        set
        {
            int v = ClampPromotion(value);
            Preferences.SetInt(Key(1), v);
            ProfileSync.Hero(AssetName, "PromotionLevel", v);
        }
    }

    /// <summary>The deck slot in <paramref name="preset"/>; −1 when not in it.</summary>
    public int this[int preset]
    {
        get => Preferences.GetInt(SlotKey(preset), -1);
        set
        {
            Preferences.SetInt(SlotKey(preset), value);
            ProfileSync.HeroData(AssetName, GetPlayerHeroData());
        }
    }

    public int MaxPromotionLevel => Math.Max(PromotionValues.Length, 1);

    public int ClampPromotion(int level) => Math.Clamp(level, 1, MaxPromotionLevel);

    /// <summary>Level, promotion and the slots of presets 0 to 3, as the remote record holds them.</summary>
    public FirebasePlayerHeroData GetPlayerHeroData()
    {
        var r = new FirebasePlayerHeroData { HeroLevel = HeroLevel, PromotionLevel = PromotionLevel };
        for (int p = 0; p < 4; p++) r.PresetSaved.Add(this[p]);
        return r;
    }

    public bool IsUnlocked => HeroLevel >= 0;

    public int PassiveUnitCountAtPromotion => PassiveUnitsToSpawnAtLevel(PromotionLevel - 1);

    public int PassiveUnitsToSpawnAtLevel(int level) => PassiveUnitsToSpawn[level];

    public SpecialAttackDefinition? CurrentAttack =>
        Attacks.Length == 0 ? null : Attacks[Math.Clamp(PromotionLevel - 1, 0, Attacks.Length - 1)];

    public PromotionData GetPromotion(int level) => PromotionValues[level - 1];

    public PromotionData CurrentPromotion => GetPromotion(PromotionLevel);

    public int GoldForNextLevel
    {
        get
        {
            int level = HeroLevel;
            return level < 0 ? UnlockCost : Rounding.HalfEven(NextLevelGoldFormula.Evaluate(level));
        }
    }

    public float CurrentManaCost => CurrentAttack?.GetManaCostAtLevel(HeroLevel) ?? 0f;

    public float CurrentCooldown
    {
        get
        {
            float c = CurrentAttack?.Cooldown ?? 0f;
            return c + c * WaveBonuses.Get(WaveBonusNames.HeroCooldown);
        }
    }

    public float CDRemaining => MathF.Max(TimeCast + CurrentCooldown - Time.GameTime, 0f);

    /// <summary>0 = ready. A zero cooldown is always ready.</summary>
    public float CDRemainingPercent
    {
        get
        {
            float cd = CurrentCooldown;
            return cd > 0f ? CDRemaining / cd : 0f;
        }
    }

    public bool IsSpellOffCD => CDRemainingPercent == 0f;

    public float SpawnCDRemaining => MathF.Max(SpawnCD + LastSpawnTime - MatchClock.Now, 0f);

    /// <summary>1 = ready to deploy. A zero cooldown is always ready.</summary>
    public float SpawnCDRemainingPercent => SpawnCD > 0f ? 1f - SpawnCDRemaining / SpawnCD : 1f;

    public float GoldBonusPercent => BonusAt(GoldBonus);

    public float XPBonusPercent => BonusAt(XPBonus);

    private float BonusAt(float[] bonus)
    {
        if (bonus.Length == 0) return 0f;
        int i = Math.Clamp(PromotionLevel - 1, 0, bonus.Length - 1);
        return bonus[i];
    }

    /// <summary>The promotion level itself is the damage-formula index (clamped), so promotion 1 uses formula 1.</summary>
    public float Damage => UnitData.GetDamageAtLevel(HeroLevel, PromotionLevel);

    // Placed-copy operations.

    public void Initialize(AttackingUnitCharacter acu) =>
        Initialize(acu, acu.GameObject.GetComponentInChildren<FillBar>(includeInactive: true));

    public void Initialize(AttackingUnitCharacter acu, FillBar? fill)
    {
        barScratch.Clear();
        acu.GameObject.GetComponentsInChildren(barScratch, includeInactive: true);
        for (int i = 0; i < barScratch.Count; i++) barScratch[i].Hide();
        barScratch.Clear();
        SpawnedCharacter = acu;
        UpdateFillBar(fill);
        ResetCD();
        LastSpawnTime = MatchClock.Now + SpawnCD;
        LastPassiveSpawn = Time.GameTime - TimeBetweenPassiveSpawn + InitialPassiveSpawnDelay;
    }

    public void UpdateFillBar(FillBar? fill)
    {
        FillBar = fill;
        if (SceneMode.Current != SceneTypeEnum.PVPUpgrade) DeactivateFillBar(FillBar);
        UpdateCDFillBar();
    }

    public void UpdateCDFillBar()
    {
        if (FillBar is null || FillBar == null || Attacks.Length == 0 || CurrentAttack is null) return;
        FillBar.FillPercent = 1f - CDRemainingPercent;
    }

    public void ResetCD()
    {
        TimeCast = NeverCast;
        if (SceneMode.Current != SceneTypeEnum.PVPUpgrade) DeactivateFillBar(FillBar);
        UpdateCDFillBar();
    }

    public void ResetFillBar()
    {
        ResetCD();
        if (FillBar != null) FillBar!.Show();
    }

    public static void DeactivateFillBar(FillBar? bar)
    {
        if (bar != null) bar!.Hide();
    }

    /// <summary>True when a timed spawn is due; the caller then sends it.</summary>
    public bool UpdatePassiveSpawn()
    {
        if (PassiveSpawnData is null) return false;
        float now = Time.GameTime;
        if (MathF.Max(LastPassiveSpawn + TimeBetweenPassiveSpawn - now, 0f) != 0f) return false;
        LastPassiveSpawn = now;
        return true;
    }

    public bool TryCastSpell() => TryCastSpell(-1, -1);

    /// <summary>False only while the cooldown runs; a mana refusal is true (the controller showed its text).</summary>
    public bool TryCastSpell(int id, int promotionLevel)
    {
        if (CDRemaining > 0f) return false;
        // A tap, not a frame: the mana port is looked up here rather than kept by a definition that outlives scenes.
        if (GameHost.CurrentOrNull is not { } host || !host.Services.TryGet<ICastleMana>(out var mana) || !mana.ModifyCastleMP(CurrentManaCost)) return true;
        if (FillBar != null) FillBar!.Show();
        CastSpell(id, promotionLevel);
        return true;
    }

    /// <summary>A free cast (merges, towers, the computer): no mana is tested or spent.</summary>
    public SpecialAttackData? CastSpell() => CastSpell(-1, -1);

    public SpecialAttackData? CastSpell(int id, int promotionLevel)
    {
        TimeCast = Time.GameTime;
        var host = GameHost.Current;
        return host.Services.TryGet<ISpecialSpawner>(out var spawner) ? spawner.SpawnProjectile(this, id, promotionLevel) : null;
    }

    public void DestroySpawn()
    {
        ResetFillBar();
        if (SpawnedCharacter != null) EngineObject.Destroy(SpawnedCharacter!.GameObject);
        FillBar = null;
        SpawnedCharacter = null;
    }

    public void AddChild(MovingCharacterUnit mcu)
    {
        ChildSpawns.Add(mcu);
        foreach (var buff in CurrentBuffs) mcu.ActivateBuff(buff.Key, buff.Value);
    }

    public void UpdateChildSpawns() => ChildSpawns.RemoveAll(static c => c == null || c.IsDead);

    public void ActivateBuff(StatusEffectBase statusEffect, string? buffImage)
    {
        if (CurrentBuffs.ContainsKey(statusEffect)) return;
        for (int i = 0; i < ChildSpawns.Count; i++)
        {
            var c = ChildSpawns[i];
            if (c != null && !c.IsDead) c.ActivateBuff(statusEffect, buffImage);
        }
        if (SpawnedCharacter != null) SpawnedCharacter!.ActivateBuff(statusEffect, buffImage);
        CurrentBuffs[statusEffect] = buffImage;
    }

    public void DeactivateBuff(StatusEffectBase statusEffect)
    {
        for (int i = 0; i < ChildSpawns.Count; i++)
        {
            var c = ChildSpawns[i];
            if (c != null && !c.IsDead) c.RemoveBuff(statusEffect);
        }
        if (SpawnedCharacter != null) SpawnedCharacter!.RemoveBuff(statusEffect);
        CurrentBuffs.Remove(statusEffect);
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
        for (int i = 0; i < Attacks.Length; i++)
            r.SpecialAttacks.Add(Attacks[i].ClassInfo.Tuning == TuningMode.Unsupported ? null : Attacks[i].GetData());
        return r;
    }

    /// <summary>Takes a downloaded record. The display name may change; the storage name does not.</summary>
    public void UpdateHeroData(FirebaseHeroData heroData)
    {
        DisplayName = heroData.DisplayName;
        Description = heroData.Description;
        UnlockCost = heroData.UnlockCost;
        SpawnCD = heroData.HeroSpawnCooldown;
        if (heroData.LevelUpCost is not null) NextLevelGoldFormula.UpdateFormulaData(heroData.LevelUpCost);
        InitialPassiveSpawnDelay = heroData.SummonInitialDelay;
        TimeBetweenPassiveSpawn = heroData.TimeBetweenSummons;
        foreach (var entry in heroData.UnitDatas)
        {
            if (UnitData is not null && entry.Key == UnitData.AssetName) UnitData.UpdateUnitData(entry.Value);
            else if (PassiveSpawnData is not null && entry.Key == PassiveSpawnData.AssetName) PassiveSpawnData.UpdateUnitData(entry.Value);
        }
        for (int i = 0; i < Attacks.Length && i < heroData.SpecialAttacks.Count; i++)
        {
            if (Attacks[i].ClassInfo.Tuning == TuningMode.Unsupported) continue;
            Attacks[i].UpdateValues(heroData.SpecialAttacks[i]);
        }
    }

    // Keys, built once per mode: profile reads happen every frame in places.
    private string Key(int which)
    {
        int mode = ModeIndex();
        int i = mode * 2 + which;
        return keyCache[i] ??= SceneMode.Current.GetName() + "_" + StorageName + (which == 0 ? "_HeroLevel" : "_PromotionLevel");
    }

    private string SlotKey(int preset)
    {
        if (preset < 0 || preset > 3)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_SpawnIndex", SceneMode.Current.GetName(), StorageName, preset);
        int i = 6 + ModeIndex() * 4 + preset;
        return keyCache[i] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_SpawnIndex", SceneMode.Current.GetName(), StorageName, preset);
    }

    private static int ModeIndex() => SceneMode.Current switch
    {
        SceneTypeEnum.Wave => 0,
        SceneTypeEnum.PVZ => 2,
        _ => 1,
    };
}
