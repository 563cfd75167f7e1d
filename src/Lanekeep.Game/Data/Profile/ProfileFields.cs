
namespace Lanekeep.Game.Data;

/// <summary>
/// The profile's values, one row each: key, default, read and write rules, remote fields. <see cref="DataManager"/>'s
/// properties are the public face of these rows.
/// </summary>
internal static class ProfileFields
{
    public const int DefaultTrophies = 100;

    private static int Level(int v) => Math.Max(ProfileLimits.ClampLevel(v), 0);
    private static int NotNegative(int v) => Math.Max(v, 0);
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
    private static int Preset(int v) => v >= 0 && v < RosterLimits.PVPMaxPresets ? v : 0;

    private static int ArcherIndex(int v)
    {
        int r = v % RosterLimits.MaximumArchers;
        return r < 0 ? r + RosterLimits.MaximumArchers : r;
    }

    // Mirrored to the player's remote record, in the order a restore applies them.
    public static readonly ProfileValue<int> CastleLevel = new("_CastleLevel", true, 0, Level, Level, "CastleLevel")
    { Restore = r => r.CastleLevel, Upload = (r, v) => r.CastleLevel = v };
    // A negative amount would swallow the next reward, so it reads as 0 (and says so).
    public static readonly ProfileValue<int> Emeralds = new("_EmeraldsCollected", true, 0, NotNegative, null, "Emeralds")
    { Restore = r => Math.Max(r.Emeralds, 0), Upload = (r, v) => r.Emeralds = v, ReportCorrections = true };
    public static readonly ProfileValue<int> Gold = new("_GoldCollected", true, 0, NotNegative, null, "Gold", "SecondGoldValue")
    { Restore = r => Math.Max(r.Gold, 0), Upload = (r, v) => r.Gold = r.SecondGoldValue = v, ReportCorrections = true };
    public static readonly ProfileValue<int> Trophies = new("_Trophies", true, DefaultTrophies, NotNegative, NotNegative, "Trophies")
    { Restore = r => r.Trophies, Upload = (r, v) => r.Trophies = v, ReportCorrections = true };
    public static readonly ProfileValue<int> TutorialLevel = new("_TutorialLevel", true, 0, null, null, "TutorialLevel")
    { Restore = r => r.TutorialLevel, Upload = (r, v) => r.TutorialLevel = v };
    public static readonly ProfileValue<string> UserName = new("UserName", false, "", null, v => v ?? "", "UserName")
    { Restore = r => r.UserName ?? "", Upload = (r, v) => r.UserName = v };
    public static readonly ProfileValue<int> CurrentLevel = new("_CurrentLevel", true, 0, Level, Level, "PlayerLevel")
    { Restore = r => r.PlayerLevel, Upload = (r, v) => r.PlayerLevel = v };
    public static readonly ProfileValue<float> CurrentXP = new("_CurrentXP", true, 0f, Finite, Finite, "PlayerXP")
    { Restore = r => r.PlayerXP, Upload = (r, v) => r.PlayerXP = v };

    // Local only.
    public static readonly ProfileValue<int> TalentPoints = new("_TalentPoints", true, 0);
    public static readonly ProfileValue<int> Diamonds = new("_DiamondsCollected", true, 0);
    public static readonly ProfileValue<int> ArcherLevel = new("_ArcherLevel", true, 0, Level, Level);
    public static readonly ProfileValue<int> ArcherUpgradeIndex = new("_CurrentArcherUpgradeIndex", true, 0, ArcherIndex, ArcherIndex);
    public static readonly ProfileValue<int> CurrentPreset = new("_CurrentPreset", true, 0, Preset);
    public static readonly ProfileValue<float> MusicVolume = new(SoundKeys.MusicVolume, false, 1f, Volume, Volume);
    public static readonly ProfileValue<float> SFXVolume = new(SoundKeys.SFXVolume, false, 1f, Volume, Volume);
    public static readonly ProfileValue<int> CurrentWave = new("CurrentWave", false, 0);
    public static readonly ProfileValue<int> WaveSpeed = new("WaveSpeed", false, 1);
    public static readonly ProfileValue<int> IsFirstTime = new("IsFirstTime", false, 1);
    public static readonly ProfileValue<int> MineLevel = new("MineLevel", false, -1, ProfileLimits.ClampLevel, ProfileLimits.ClampLevel);

    /// <summary>The rows that travel in the player's remote record.</summary>
    public static readonly IRecordField[] Record = { CastleLevel, Emeralds, Gold, Trophies, TutorialLevel, UserName, CurrentLevel, CurrentXP };

    /// <summary>
    /// Any of these away from its default means the profile has been played. The tutorial step is left out: the
    /// start skips new players past the tutorial battles before their first launch runs.
    /// </summary>
    public static bool HoldsProgress() =>
        CurrentLevel.HoldsProgress() || CurrentXP.HoldsProgress() || Gold.HoldsProgress() || Emeralds.HoldsProgress()
        || Trophies.HoldsProgress() || CastleLevel.HoldsProgress() || ArcherLevel.HoldsProgress()
        || UserName.HoldsProgress() || Diamonds.HoldsProgress() || CurrentWave.HoldsProgress();
}
