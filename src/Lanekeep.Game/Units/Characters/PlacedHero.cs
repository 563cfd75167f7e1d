using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>
/// One hero or tower standing on the field: its character, special and deployment cooldowns, timed spawns,
/// children and buffs. Reads its card's definition and the player's progress of it and writes neither.
/// </summary>
public sealed class PlacedHero
{
    public const float NeverCast = -200f;

    // Room for a standing unit's bars from the start: a placement made ahead of use grows nothing when placed.
    private readonly List<FillBar> barScratch = new(4);

    public PlacedHero(HeroData hero, HeroProgress progress)
    {
        Hero = hero;
        Progress = progress;
        RestartPassiveClock();
    }

    /// <summary>The first timed wave comes the hero's initial delay from now.</summary>
    public void RestartPassiveClock() => LastPassiveSpawn = Time.GameTime - Hero.TimeBetweenPassiveSpawn + Hero.InitialPassiveSpawnDelay;

    /// <summary>A placement over: its run-time state as a new copy of the same hero has it, for its next placement.</summary>
    public void StartOver()
    {
        RestartPassiveClock();
        SpawnedCharacter = null;
        TimeCast = NeverCast;
        FillBar = null;
        LastSpawnTime = 0f;
        ChildSpawns.Clear();
        CurrentBuffs.Clear();
        barScratch.Clear();
    }

    public HeroData Hero { get; }
    public HeroProgress Progress { get; }

    // What the definition and the progress say, read through the copy.
    public string AssetName => Hero.AssetName;
    public string DisplayName => Hero.DisplayName;
    public bool IsTower => Hero.IsTower;
    public float SpawnCD => Hero.SpawnCD;
    public BaseUnitData UnitData => Hero.UnitData;
    public BaseUnitData? PassiveSpawnData => Hero.PassiveSpawnData;
    public Vector3 PassiveSpawnScale => Hero.PassiveSpawnScale;
    public Vector2 SpawnDelayInSeconds => Hero.SpawnDelayInSeconds;
    public IReadOnlyList<int> PassiveUnitsToSpawn => Hero.PassiveUnitsToSpawn;
    public IReadOnlyList<SpecialAttackDefinition> Attacks => Hero.Attacks;
    public int HeroLevel => Progress.HeroLevel;
    public int PromotionLevel => Progress.PromotionLevel;
    public SpecialAttackDefinition? CurrentAttack => Progress.CurrentAttack;
    public float CurrentManaCost => Progress.CurrentManaCost;
    public float CurrentCooldown => Progress.CurrentCooldown;
    public float Damage => Progress.Damage;
    public float GoldBonusPercent => Progress.GoldBonusPercent;
    public float XPBonusPercent => Progress.XPBonusPercent;
    public int PassiveUnitCountAtPromotion => Progress.PassiveUnitCountAtPromotion;

    // Run-time state.
    public float LastPassiveSpawn { get; set; }
    public AttackingUnitCharacter? SpawnedCharacter { get; set; }
    public float TimeCast { get; set; } = NeverCast;
    public FillBar? FillBar { get; set; }

    /// <summary>Battle-clock time the deployment cooldown counts from.</summary>
    public float LastSpawnTime { get; set; }

    public UnitRefList ChildSpawns { get; } = new();
    public Dictionary<StatusEffectBase, string?> CurrentBuffs { get; } = new();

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
        LastPassiveSpawn = Time.GameTime - Hero.TimeBetweenPassiveSpawn + Hero.InitialPassiveSpawnDelay;
    }

    public void UpdateFillBar(FillBar? fill)
    {
        FillBar = fill;
        if (SceneMode.Current != SceneTypeEnum.PVPUpgrade) DeactivateFillBar(FillBar);
        UpdateCDFillBar();
    }

    public void UpdateCDFillBar()
    {
        if (FillBar is null || FillBar == null || Attacks.Count == 0 || CurrentAttack is null) return;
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
        if (MathF.Max(LastPassiveSpawn + Hero.TimeBetweenPassiveSpawn - now, 0f) != 0f) return false;
        LastPassiveSpawn = now;
        return true;
    }

    public void DestroySpawn()
    {
        // The bar belongs to the slot, which is empty now: it must not stay behind as a stray bar.
        ResetCD();
        DeactivateFillBar(FillBar);
        if (SpawnedCharacter != null)
        {
            // The registry keeps a standing attacker for the next placement of the same hero.
            if (UnitManager.Instance is { } units) units.RetireStanding(SpawnedCharacter!);
            else EngineObject.Destroy(SpawnedCharacter!.GameObject);
        }
        FillBar = null;
        SpawnedCharacter = null;
    }

    public void AddChild(MovingCharacterUnit mcu)
    {
        ChildSpawns.Add(mcu);
        foreach (var buff in CurrentBuffs) mcu.ActivateBuff(buff.Key, buff.Value);
    }

    public void UpdateChildSpawns() => ChildSpawns.RemoveGone(static c => c.IsDead);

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
}
