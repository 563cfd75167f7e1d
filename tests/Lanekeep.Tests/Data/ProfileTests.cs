/*
 * Checks what DataManager stores in Preferences, what it mirrors to the remote profile and what it
 * reads back. Make builds a host with a recording fake mirror and a fixed device name, then loads
 * the default content. Many values live under a key prefixed by the current game mode, so tests
 * set Constants.CurrentSceneType to move between profiles. Others write unusual values straight
 * into Preferences, past the setters, to see how the getters bound them.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Xunit;

namespace Lanekeep.Tests.Data;

public class ProfileTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does through its own
    /// using variable.
    /// </summary>
    private static (HeadlessHost host, DataManager dm, FakeProfileMirror mirror) Make()
    {
        var host = new HeadlessHost();
        var mirror = new FakeProfileMirror();
        // The mirror and device services are provided before content is loaded, so the DataManager
        // finds them from its first use.
        host.Services.Provide<IProfileMirror>(mirror);
        host.Services.Provide<IDeviceIdentity>(new FakeDevice("device-1"));
        return (host, ContentLoader.LoadDefault().DataManager, mirror);
    }

    [Fact]
    public void A_fresh_install_reports_the_defaults()
    {
        var (host, dm, _) = Make();
        using var _h = host;
        // With no scene chosen, per-mode values use the PVP keys, which the later tests rely on
        // when they write such keys by hand.
        Assert.Equal(SceneTypeEnum.None, Constants.CurrentSceneType);
        Assert.Equal(100, dm.Trophies);
        Assert.Equal(0, dm.CurrentLevel);
        Assert.Equal(0f, dm.CurrentXP);
        Assert.Equal(0, dm.GoldCollected);
        Assert.Equal(0, dm.EmeraldsCollected);
        Assert.Equal(-1, dm.MineLevel);
        Assert.Equal(1f, dm.MusicVolume);
        Assert.Equal(1f, dm.SFXVolume);
        Assert.Equal(1, dm.WaveSpeed);
        Assert.True(dm.IsFirstTime);
        Assert.Equal("", dm.UserName);
        // A hero not yet unlocked has level -1 and promotion tier 1, and its spawn index reads -1
        // as nothing chosen.
        Assert.All(dm.V2HeroDatas, h => Assert.Equal((-1, 1, -1), (h.HeroLevel, h.PromotionLevel, h.Progress()[0])));
        Assert.Equal("Not Enough Gold!", dm.NotEnoughGold);
        Assert.Equal("This match is no longer available", dm.NotEnoughPlayers);
    }

    /// <summary>
    /// Wave and PVZ have a purse of their own; PVP, PVPUpgrade and None share one.
    /// </summary>
    [Theory]
    [InlineData(SceneTypeEnum.Wave, "Wave_GoldCollected")]
    [InlineData(SceneTypeEnum.PVP, "PVP_GoldCollected")]
    [InlineData(SceneTypeEnum.PVPUpgrade, "PVP_GoldCollected")]
    [InlineData(SceneTypeEnum.None, "PVP_GoldCollected")]
    [InlineData(SceneTypeEnum.PVZ, "PVZ_GoldCollected")]
    public void Gold_is_kept_per_mode_but_mirrors_to_one_remote_field(SceneTypeEnum mode, string key)
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        Constants.CurrentSceneType = mode;
        dm.GoldCollected = 321;
        Assert.Equal(321, Preferences.GetInt(key, -1));
        // The other purses must not even gain a key, not just keep their value.
        foreach (var other in new[] { "Wave_GoldCollected", "PVP_GoldCollected", "PVZ_GoldCollected" })
            if (other != key) Assert.False(Preferences.HasKey(other));
        // One assignment causes exactly these two remote writes in this order, and neither names
        // the mode.
        Assert.Equal(new[] { "Gold=321", "SecondGoldValue=321" }, mirror.Writes);
        Assert.Contains("Gold changed: 321", host.Log.Lines);
    }

    [Fact]
    public void Hero_progress_is_kept_per_mode_under_the_display_name()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        var hero = dm.V2HeroDatas[0];
        Constants.CurrentSceneType = SceneTypeEnum.Wave;
        hero.HeroLevel = 4;
        // The indexer on progress stores a spawn index per slot, under a key that holds the slot
        // number.
        hero.Progress()[2] = 3;
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        // The level was written in Wave mode, so the same hero reads as locked once the mode is
        // PVP.
        Assert.Equal(-1, hero.HeroLevel);
        Assert.Equal(4, Preferences.GetInt("Wave_" + hero.DisplayName + "_HeroLevel", -9));
        Assert.Equal(3, Preferences.GetInt("Wave_" + hero.DisplayName + "_2_SpawnIndex", -9));
        // Local keys use the display name, but the remote field uses the asset name, so the two
        // must not be swapped.
        Assert.Contains(hero.AssetName + ".HeroLevel=4", mirror.Writes);
    }

    [Fact]
    public void Trophies_never_go_below_zero_stored_or_mirrored()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        dm.Trophies = -7;
        // The clamp happens before storing, so neither the local value nor the single remote write
        // sees -7.
        Assert.Equal(0, Preferences.GetInt("PVP_Trophies", -1));
        Assert.Equal(new[] { "Trophies=0" }, mirror.Writes);
        dm.AddTrophies(-5);
        Assert.Equal(0, dm.Trophies);
        // Bypasses the setter, so the getter has to apply the lower bound as well.
        Preferences.SetInt("PVP_Trophies", -40); // hand-edited
        Assert.Equal(0, dm.Trophies);
    }

    /// <summary>
    /// Plain int addition would wrap: int.MaxValue - 5 plus 100 turns negative, and a large balance
    /// would become a debt.
    /// </summary>
    [Fact]
    public void Gains_saturate_instead_of_wrapping()
    {
        var (host, dm, _) = Make();
        using var _h = host;
        dm.GoldCollected = int.MaxValue - 5;
        dm.AddGold(100);
        dm.EmeraldsCollected = int.MaxValue;
        dm.AddEmeralds(1);
        dm.Trophies = int.MaxValue;
        dm.AddTrophies(10);
        Assert.Equal(int.MaxValue, dm.GoldCollected);
        Assert.Equal(int.MaxValue, dm.EmeraldsCollected);
        Assert.Equal(int.MaxValue, dm.Trophies);
    }

    /// <summary>
    /// The result stays within 0 to 9 for negative input too. The % operator gives -3 for -3 and -8
    /// for int.MinValue, so 10 has to be added to reach 7 and 2.
    /// </summary>
    [Theory]
    [InlineData(13, 3)]
    [InlineData(10, 0)]
    [InlineData(-3, 7)]
    [InlineData(int.MinValue, 2)]
    public void Archer_upgrade_index_is_stored_modulo_ten(int written, int stored)
    {
        var (host, dm, _) = Make();
        using var _h = host;
        dm.CurrentArcherUpgradeIndex = written;
        Assert.Equal(stored, Preferences.GetInt("PVP_CurrentArcherUpgradeIndex", -1));
        Assert.Equal(stored, dm.CurrentArcherUpgradeIndex);
    }

    /// <summary>
    /// Presets outside 0 to 2 read as 0. Volumes are held between 0 and 1, and NaN, which no
    /// comparison would catch, reads as full volume.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, 1f)]
    [InlineData(-1, -0.5f, 0f)]
    [InlineData(1, float.NaN, 1f)]
    [InlineData(5, 0.25f, 0.25f)]
    public void Odd_stored_values_read_as_playable_ones(int preset, float volume, float expectedVolume)
    {
        var (host, dm, _) = Make();
        using var _h = host;
        Preferences.SetInt("PVP_CurrentPreset", preset);
        Preferences.SetFloat("MusicVolume", volume);
        Assert.Equal(preset is >= 0 and <= 2 ? preset : 0, dm.CurrentPreset);
        Assert.Equal(expectedVolume, dm.MusicVolume);
    }

    [Fact]
    public void A_wrong_typed_or_huge_stored_value_reads_as_a_default_or_a_bound()
    {
        var (host, dm, _) = Make();
        using var _h = host;
        // A string and a float are put under keys that are read as ints; both read as the default
        // 0.
        Preferences.SetString("PVP_GoldCollected", "lots");
        Preferences.SetFloat("PVP_CurrentLevel", 3f);
        // This one has the right type but is out of range, so it is held to a limit instead of
        // dropped. The castle hit points derived from it must stay finite.
        Preferences.SetInt("PVP_CastleLevel", int.MaxValue);
        Preferences.SetInt("PVP_" + dm.V2HeroDatas[0].DisplayName + "_PromotionLevel", 99);
        Assert.Equal(0, dm.GoldCollected);
        Assert.Equal(0, dm.CurrentLevel);
        Assert.Equal(ProfileLimits.MaxLevel, dm.CastleLevel);
        Assert.True(float.IsFinite(dm.CastleMaxHP));
        Assert.Equal(3, dm.V2HeroDatas[0].PromotionLevel);
        // The mistyped key is named in the log, so the fallback does not pass silently.
        Assert.Contains(host.Log.Lines, l => l.Contains("PVP_GoldCollected"));
    }

    [Fact]
    public void Deck_slots_lock_by_level_then_by_gold_then_open()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        // Only the out value that belongs to the reason is filled in: the needed level while
        // locked by level, the price while locked by gold, and 0 for the other.
        Assert.Equal(HeroSlotStatus.LockedByLevel, dm.HeroSlotUnlockStatus(2, out int level, out int cost));
        Assert.Equal((dm.HeroSlotUnlockLevel[2], 0), (level, cost));
        // Reaching the exact level is enough to move slot 2 on to the gold stage, while slot 3
        // still waits for its own level.
        dm.CurrentLevel = dm.HeroSlotUnlockLevel[2];
        Assert.Equal(HeroSlotStatus.LockedByGold, dm.HeroSlotUnlockStatus(2, out level, out cost));
        Assert.Equal((0, dm.GoldCostToUnlockSlot[2]), (level, cost));
        Assert.Equal(HeroSlotStatus.LockedByLevel, dm.HeroSlotUnlockStatus(3, out level, out _));
        Assert.Equal(dm.HeroSlotUnlockLevel[3], level);
        Assert.False(dm.IsHeroSlotLocked(2));
        dm.UnlockHeroSlot(2);
        Assert.True(dm.IsHeroSlotLocked(2)); // true means unlocked; callers rely on it
        Assert.Equal(HeroSlotStatus.Unlocked, dm.HeroSlotUnlockStatus(2, out _, out _));
        // The slots go out as one comma-separated list in index order, where 1 marks an unlocked
        // one.
        Assert.Equal("SlotStatus=0,0,1,0", mirror.Writes[^1]);
        // A slot number past the end reports locked with level 0 instead of throwing.
        Assert.Equal(HeroSlotStatus.LockedByLevel, dm.HeroSlotUnlockStatus(7, out level, out _));
        Assert.Equal(0, level);
    }

    [Fact]
    public void A_replay_reads_one_wave_less_and_ignores_writes()
    {
        var (host, dm, _) = Make();
        using var _h = host;
        dm.CurrentWave = 5;
        dm.IsReplay = true;
        // The stored wave is still 5; the replay flag only lowers what is read. The write of 9
        // below is dropped, so 5 comes back when the flag is cleared.
        Assert.Equal(4, dm.CurrentWave);
        dm.CurrentWave = 9;
        dm.IsReplay = false;
        Assert.Equal(5, dm.CurrentWave);
        // The displayed number counts from 1, so stored wave 5 is shown as 6.
        Assert.Equal("Wave 6", dm.CurrentWaveName);
    }

    /// <summary>
    /// Tutorial levels 0 and 1 give the tutorial opponent even with 500 trophies. From level 2 on
    /// trophies decide, and 150 itself already belongs to the veteran.
    /// </summary>
    [Theory]
    [InlineData(0, 500f, "ai_tutorial")]
    [InlineData(1, 500f, "ai_tutorial")]
    [InlineData(2, 100f, "ai_rookie")]
    [InlineData(2, 150f, "ai_veteran")]
    [InlineData(2, 149f, "ai_rookie")]
    [InlineData(3, 400f, "ai_champion")]
    public void The_opponent_follows_tutorial_progress_then_trophies(int tutorialLevel, float trophies, string expected)
    {
        var (host, dm, _) = Make();
        using var _h = host;
        dm.TutorialLevel = tutorialLevel;
        dm.Trophies = (int)trophies;
        Assert.Equal(expected, dm.GetAIData().AssetName);
    }

    [Fact]
    public void Derived_prices_from_the_shipped_formulas()
    {
        var (host, dm, _) = Make();
        using var _h = host;
        dm.CastleLevel = 3;
        dm.ArcherLevel = 5;
        dm.CurrentLevel = 1;
        Assert.Equal(150 + 3 * 60, dm.CastleUpgradeCost);     // stepped: 60 a level below level 5
        // Worked out, this is 31 * 5 + 100 = 255; the raised slope applies to all five levels, not
        // only to the fifth.
        Assert.Equal((30 + 1) * 5 + 100, dm.ArcherUpgradeCost); // slope 30, one step up at level 5
        Assert.Equal(38, dm.XPForNextLevel);                  // 37.275 rounded up
    }
}
