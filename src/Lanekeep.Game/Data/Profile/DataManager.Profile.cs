/*
 * Exposes the saved profile as properties that read and write Preferences directly, with no cached
 * copy here. Mode keys are resolved through Current at each access, so the same property can reach
 * another entry once the mode changes. Most range rules are applied on reading as well as on
 * writing, and several setters also pass the stored value to ProfileSync. The Add methods go
 * through the properties, so they keep those rules and the mirroring.
 */
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Game.Data;

// The persisted profile: every value with its key. Reads never throw: a wrong-typed entry reads as its default.
public sealed partial class DataManager
{
    /// <summary>
    /// What Trophies reads while no trophy count is stored.
    /// </summary>
    public const int DefaultTrophies = 100;

    private static readonly ModeKey CurrentLevelKey = new("_CurrentLevel");
    private static readonly ModeKey TalentPointsKey = new("_TalentPoints");
    private static readonly ModeKey CurrentXPKey = new("_CurrentXP");
    private static readonly ModeKey EmeraldsKey = new("_EmeraldsCollected");
    private static readonly ModeKey GoldKey = new("_GoldCollected");
    private static readonly ModeKey DiamondsKey = new("_DiamondsCollected");
    private static readonly ModeKey ArcherLevelKey = new("_ArcherLevel");
    private static readonly ModeKey ArcherUpgradeIndexKey = new("_CurrentArcherUpgradeIndex");
    private static readonly ModeKey CastleLevelKey = new("_CastleLevel");
    private static readonly ModeKey TutorialLevelKey = new("_TutorialLevel");
    private static readonly ModeKey TrophiesKey = new("_Trophies");
    private static readonly ModeKey CurrentPresetKey = new("_CurrentPreset");

    /// <summary>
    /// These plain keys carry no mode, so their values are shared by all modes.
    /// </summary>
    public const string CurrentWaveKey = "CurrentWave";
    public const string WaveSpeedKey = "WaveSpeed";
    public const string UserNameKey = "UserName";
    public const string IsFirstTimeKey = "IsFirstTime";
    public const string MineLevelKey = "MineLevel";

    /// <summary>0-based player level; shown plus one.</summary>
    public int CurrentLevel
    {
        // Clamped on reading too, so an out-of-range stored entry never leaves the property.
        // ClampLevel lets −1 through, which MineLevel relies on, hence the extra floor at 0.
        get => Math.Max(ProfileLimits.ClampLevel(Preferences.GetInt(CurrentLevelKey.Current, 0)), 0);
        set
        {
            int v = Math.Max(ProfileLimits.ClampLevel(value), 0);
            Preferences.SetInt(CurrentLevelKey.Current, v);
            // Mirrors the clamped level, so the store and the remote record get the same number.
            ProfileSync.UserValue("PlayerLevel", v);
        }
    }

    public int TalentPoints
    {
        get => Preferences.GetInt(TalentPointsKey.Current, 0);
        set => Preferences.SetInt(TalentPointsKey.Current, value);
    }

    /// <summary>1 on, 0 off; clamped to 0…1, NaN reads as 1.</summary>
    public float MusicVolume
    {
        get => Volume(Preferences.GetFloat(SoundKeys.MusicVolume, 1f));
        set => Preferences.SetFloat(SoundKeys.MusicVolume, Volume(value));
    }

    public float SFXVolume
    {
        get => Volume(Preferences.GetFloat(SoundKeys.SFXVolume, 1f));
        set => Preferences.SetFloat(SoundKeys.SFXVolume, Volume(value));
    }

    /// <summary>
    /// NaN needs its own test because Math.Clamp would return it unchanged; infinities clamp to 0
    /// or 1.
    /// </summary>
    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>During a replay reads one less and ignores writes.</summary>
    public int CurrentWave
    {
        get
        {
            // A stored wave of 7 reads as 6 in a replay; with nothing stored, a replay reads −1.
            int stored = Preferences.GetInt(CurrentWaveKey, 0);
            return IsReplay ? stored - 1 : stored;
        }
        set
        {
            // A replay must not move the saved wave progress, so the value is dropped without an
            // error.
            if (IsReplay) return;
            Preferences.SetInt(CurrentWaveKey, value);
        }
    }

    public float CurrentXP
    {
        get
        {
            // NaN or an infinity reads as 0, since it would spoil any sum it entered; negative XP
            // passes unchanged.
            float v = Preferences.GetFloat(CurrentXPKey.Current, 0f);
            return float.IsFinite(v) ? v : 0f;
        }
        set
        {
            float v = float.IsFinite(value) ? value : 0f;
            Preferences.SetFloat(CurrentXPKey.Current, v);
            ProfileSync.UserValue("PlayerXP", v);
        }
    }

    public int EmeraldsCollected
    {
        get => Preferences.GetInt(EmeraldsKey.Current, 0);
        set
        {
            Preferences.SetInt(EmeraldsKey.Current, value);
            ProfileSync.UserValue("Emeralds", value);
        }
    }

    /// <summary>Wave-mode and battle gold are stored apart but mirror to the same remote field.</summary>
    public int GoldCollected
    {
        get => Preferences.GetInt(GoldKey.Current, 0);
        set
        {
            Preferences.SetInt(GoldKey.Current, value);
            // Both remote fields get the same number, whichever mode's gold was written.
            ProfileSync.UserValue("Gold", value);
            ProfileSync.UserValue("SecondGoldValue", value);
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Gold changed: {0}", value));
        }
    }

    public int DiamondsCollected
    {
        get => Preferences.GetInt(DiamondsKey.Current, 0);
        set => Preferences.SetInt(DiamondsKey.Current, value);
    }

    public int ArcherLevel
    {
        get => Math.Max(ProfileLimits.ClampLevel(Preferences.GetInt(ArcherLevelKey.Current, 0)), 0);
        set => Preferences.SetInt(ArcherLevelKey.Current, Math.Max(ProfileLimits.ClampLevel(value), 0));
    }

    /// <summary>Stored modulo the wall's archer count, never negative (−3 stores 7).</summary>
    public int CurrentArcherUpgradeIndex
    {
        // Wrapping on reading too keeps the index within the archer count even if the stored entry
        // is not.
        get => Mod(Preferences.GetInt(ArcherUpgradeIndexKey.Current, 0), RosterLimits.MaximumArchers);
        set => Preferences.SetInt(ArcherUpgradeIndexKey.Current, Mod(value, RosterLimits.MaximumArchers));
    }

    private static int Mod(int v, int m)
    {
        // The remainder in C# takes the sign of v, so a negative one is moved up by m, which must
        // be positive. With m = 10, 12 gives 2, −10 gives 0 and −13 gives 7.
        int r = v % m;
        return r < 0 ? r + m : r;
    }

    public int CastleLevel
    {
        get => Math.Max(ProfileLimits.ClampLevel(Preferences.GetInt(CastleLevelKey.Current, 0)), 0);
        set
        {
            int v = Math.Max(ProfileLimits.ClampLevel(value), 0);
            Preferences.SetInt(CastleLevelKey.Current, v);
            ProfileSync.UserValue("CastleLevel", v);
        }
    }

    public int TutorialLevel
    {
        get => Preferences.GetInt(TutorialLevelKey.Current, 0);
        set
        {
            Preferences.SetInt(TutorialLevelKey.Current, value);
            ProfileSync.UserValue("TutorialLevel", value);
        }
    }

    public int WaveSpeed
    {
        // Normal speed is 1 when nothing is stored; no range is enforced in either direction.
        get => Preferences.GetInt(WaveSpeedKey, 1);
        set => Preferences.SetInt(WaveSpeedKey, value);
    }

    /// <summary>Seam: the room-service work also makes this the player's nickname.</summary>
    public string UserName
    {
        get => Preferences.GetString(UserNameKey, "");
        set
        {
            // Null becomes an empty name, so neither the store nor the mirror is handed a null.
            string v = value ?? "";
            Preferences.SetString(UserNameKey, v);
            ProfileSync.UserValue("UserName", v);
        }
    }

    /// <summary>Never below 0, stored and mirrored.</summary>
    public int Trophies
    {
        // The default applies only when there is no entry; a stored 0 stays 0.
        get => Math.Max(Preferences.GetInt(TrophiesKey.Current, DefaultTrophies), 0);
        set
        {
            int v = Math.Max(value, 0);
            Preferences.SetInt(TrophiesKey.Current, v);
            ProfileSync.UserValue("Trophies", v);
        }
    }

    /// <summary>A preset outside 0…2 reads as 0.</summary>
    public int CurrentPreset
    {
        get
        {
            int v = Preferences.GetInt(CurrentPresetKey.Current, 0);
            // The setter stores any number, so this check is what keeps the result usable as a
            // preset index: a stored 3 reads as 0.
            return v >= 0 && v < RosterLimits.PVPMaxPresets ? v : 0;
        }
        set => Preferences.SetInt(CurrentPresetKey.Current, value);
    }

    /// <summary>True while the stored value is 1 (nothing stored yet).</summary>
    public bool IsFirstTime
    {
        // FirstTimeLaunch ends by storing 0 here; ResetData deletes the entry, which makes this
        // true again.
        get => Preferences.GetInt(IsFirstTimeKey, 1) == 1;
        set => Preferences.SetInt(IsFirstTimeKey, value ? 1 : 0);
    }

    /// <summary>−1: no mine.</summary>
    public int MineLevel
    {
        // Not floored at 0 like the other levels, because −1 has a meaning of its own.
        get => ProfileLimits.ClampLevel(Preferences.GetInt(MineLevelKey, -1));
        set => Preferences.SetInt(MineLevelKey, ProfileLimits.ClampLevel(value));
    }

    // Gains that saturate at the integer limits instead of wrapping negative.

    public void AddGold(int amount) => GoldCollected = Math.Max(Rounding.SaturatingAdd(GoldCollected, amount), 0);

    /// <summary>
    /// A negative amount spends, but the total stops at 0: 50 emeralds with −80 added leaves 0.
    /// </summary>
    public void AddEmeralds(int amount) => EmeraldsCollected = Math.Max(Rounding.SaturatingAdd(EmeraldsCollected, amount), 0);

    /// <summary>
    /// The floor at 0 comes from the Trophies setter, so a loss larger than the count leaves 0.
    /// </summary>
    public void AddTrophies(int amount) => Trophies = Rounding.SaturatingAdd(Trophies, amount);
}
