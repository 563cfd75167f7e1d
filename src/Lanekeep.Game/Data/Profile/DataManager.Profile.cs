using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using F = Lanekeep.Game.Data.ProfileFields;

namespace Lanekeep.Game.Data;

// The persisted profile: each property is the public face of one row of ProfileFields (key, default, rules, remote fields).
public sealed partial class DataManager
{
    public const int DefaultTrophies = F.DefaultTrophies;

    public const string CurrentWaveKey = "CurrentWave";
    public const string WaveSpeedKey = "WaveSpeed";
    public const string UserNameKey = "UserName";
    public const string IsFirstTimeKey = "IsFirstTime";
    public const string MineLevelKey = "MineLevel";

    /// <summary>0-based player level; shown plus one.</summary>
    public int CurrentLevel { get => F.CurrentLevel.Get(); set => F.CurrentLevel.Set(value); }

    public int TalentPoints { get => F.TalentPoints.Get(); set => F.TalentPoints.Set(value); }

    /// <summary>1 on, 0 off; clamped to 0…1, NaN reads as 1.</summary>
    public float MusicVolume { get => F.MusicVolume.Get(); set => F.MusicVolume.Set(value); }

    public float SFXVolume { get => F.SFXVolume.Get(); set => F.SFXVolume.Set(value); }

    /// <summary>During a replay reads one less and ignores writes.</summary>
    public int CurrentWave
    {
        get => IsReplay ? F.CurrentWave.Get() - 1 : F.CurrentWave.Get();
        set { if (!IsReplay) F.CurrentWave.Set(value); }
    }

    public float CurrentXP { get => F.CurrentXP.Get(); set => F.CurrentXP.Set(value); }

    /// <summary>A negative stored amount reads as 0.</summary>
    public int EmeraldsCollected { get => F.Emeralds.Get(); set => F.Emeralds.Set(value); }

    /// <summary>Wave-mode and battle gold are stored apart but mirror to the same remote field; a negative stored amount reads as 0.</summary>
    public int GoldCollected
    {
        get => F.Gold.Get();
        set => Log.Write(string.Format(CultureInfo.InvariantCulture, "Gold changed: {0}", F.Gold.Set(value)));
    }

    public int DiamondsCollected { get => F.Diamonds.Get(); set => F.Diamonds.Set(value); }

    public int ArcherLevel { get => F.ArcherLevel.Get(); set => F.ArcherLevel.Set(value); }

    /// <summary>Stored modulo the wall's archer count, never negative (−3 stores 7).</summary>
    public int CurrentArcherUpgradeIndex { get => F.ArcherUpgradeIndex.Get(); set => F.ArcherUpgradeIndex.Set(value); }

    public int CastleLevel { get => F.CastleLevel.Get(); set => F.CastleLevel.Set(value); }

    public int TutorialLevel { get => F.TutorialLevel.Get(); set => F.TutorialLevel.Set(value); }

    public int WaveSpeed { get => F.WaveSpeed.Get(); set => F.WaveSpeed.Set(value); }

    public string UserName { get => F.UserName.Get(); set => F.UserName.Set(value); }

    /// <summary>Never below 0, stored and mirrored.</summary>
    public int Trophies { get => F.Trophies.Get(); set => F.Trophies.Set(value); }

    /// <summary>A preset outside 0…2 reads as 0.</summary>
    public int CurrentPreset { get => F.CurrentPreset.Get(); set => F.CurrentPreset.Set(value); }

    /// <summary>
    /// True while the stored flag is 1. A profile that lost only its flag (a hand edit, a partial restore) but
    /// holds progress is not a first launch: that path would reset the starters and rename the player.
    /// </summary>
    public bool IsFirstTime
    {
        get => F.IsFirstTime.Get() == 1 && (F.IsFirstTime.IsStored || !HoldsProgress());
        set => F.IsFirstTime.Set(value ? 1 : 0);
    }

    /// <summary>True when the profile has been played: any progress value, or any hero or tower levelled.</summary>
    public bool HoldsProgress()
    {
        if (F.HoldsProgress()) return true;
        foreach (var h in V2HeroDatas) if (Progress(h).HeroLevel > 0 || Progress(h).PromotionLevel > 1) return true;
        foreach (var t in V2TowerDatas) if (Progress(t).HeroLevel > 0 || Progress(t).PromotionLevel > 1) return true;
        return false;
    }

    /// <summary>−1: no mine.</summary>
    public int MineLevel { get => F.MineLevel.Get(); set => F.MineLevel.Set(value); }

    // Gains that saturate at the integer limits instead of wrapping negative.

    public void AddGold(int amount) => GoldCollected = Math.Max(Rounding.SaturatingAdd(GoldCollected, amount), 0);

    public void AddEmeralds(int amount) => EmeraldsCollected = Math.Max(Rounding.SaturatingAdd(EmeraldsCollected, amount), 0);

    public void AddTrophies(int amount) => Trophies = Rounding.SaturatingAdd(Trophies, amount);
}
