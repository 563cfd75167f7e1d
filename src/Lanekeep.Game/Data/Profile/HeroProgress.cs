using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// The player's saved progress of one card (level, promotion, deck slot per preset) in the preferences store,
/// and the values of the card that follow from it.
/// </summary>
public sealed class HeroProgress
{
    private readonly string?[] keyCache = new string?[3 * 2 + 3 * 4];

    public HeroProgress(HeroData hero) => Hero = hero;

    public HeroData Hero { get; }

    /// <summary>−1 while locked.</summary>
    public int HeroLevel
    {
        get => ProfileLimits.ClampLevel(Preferences.GetInt(Key(0), -1));
        set
        {
            int v = ProfileLimits.ClampLevel(value);
            Preferences.SetInt(Key(0), v);
            ProfileSync.Hero(Hero.AssetName, "HeroLevel", v);
        }
    }

    /// <summary>1 when nothing was stored; clamped to the tiers that exist.</summary>
    public int PromotionLevel
    {
        get => Hero.ClampPromotion(Preferences.GetInt(Key(1), 1));
        set
        {
            int v = Hero.ClampPromotion(value);
            Preferences.SetInt(Key(1), v);
            ProfileSync.Hero(Hero.AssetName, "PromotionLevel", v);
        }
    }

    /// <summary>The deck slot in <paramref name="preset"/>; −1 when not in it.</summary>
    public int this[int preset]
    {
        get => Preferences.GetInt(SlotKey(preset), -1);
        set
        {
            Preferences.SetInt(SlotKey(preset), value);
            ProfileSync.HeroData(Hero.AssetName, GetPlayerHeroData());
        }
    }

    /// <summary>Level, promotion and the slots of presets 0 to 3, as the remote record holds them.</summary>
    public FirebasePlayerHeroData GetPlayerHeroData()
    {
        var r = new FirebasePlayerHeroData { HeroLevel = HeroLevel, PromotionLevel = PromotionLevel };
        for (int p = 0; p < 4; p++) r.PresetSaved.Add(this[p]);
        return r;
    }

    public bool IsUnlocked => HeroLevel >= 0;

    public int PassiveUnitCountAtPromotion => Hero.PassiveUnitsToSpawnAtLevel(PromotionLevel - 1);

    public SpecialAttackDefinition? CurrentAttack => Hero.AttackAt(PromotionLevel);

    public PromotionData CurrentPromotion => Hero.GetPromotion(PromotionLevel);

    public int GoldForNextLevel
    {
        get
        {
            int level = HeroLevel;
            return level < 0 ? Hero.UnlockCost : Rounding.HalfEven(Hero.NextLevelGoldFormula.Evaluate(level));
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

    public float GoldBonusPercent => HeroData.BonusAt(Hero.GoldBonus, PromotionLevel);

    public float XPBonusPercent => HeroData.BonusAt(Hero.XPBonus, PromotionLevel);

    /// <summary>The promotion level itself is the damage-formula index (clamped), so promotion 1 uses formula 1.</summary>
    public float Damage => Hero.UnitData.GetDamageAtLevel(HeroLevel, PromotionLevel);

    // Keys, built once per mode: profile reads happen every frame in places.
    private string Key(int which)
    {
        int i = ModeIndex() * 2 + which;
        return keyCache[i] ??= SceneMode.Current.GetName() + "_" + Hero.StorageName + (which == 0 ? "_HeroLevel" : "_PromotionLevel");
    }

    private string SlotKey(int preset)
    {
        if (preset < 0 || preset > 3)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_SpawnIndex", SceneMode.Current.GetName(), Hero.StorageName, preset);
        int i = 6 + ModeIndex() * 4 + preset;
        return keyCache[i] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_SpawnIndex", SceneMode.Current.GetName(), Hero.StorageName, preset);
    }

    private static int ModeIndex() => SceneMode.Current switch
    {
        SceneTypeEnum.Wave => 0,
        SceneTypeEnum.PVZ => 2,
        _ => 1,
    };
}
