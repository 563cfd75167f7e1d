/*
 * Runs start-up against temporary folders and headless hosts, giving it damaged content, a profile
 * that is open or partly erased, and numbers far out of range. Tests that go through
 * GameStartup.Prepare judge the returned exit code, store and error text. The others create a
 * HeadlessHost before they touch Preferences, then write or delete stored keys directly to imitate
 * a damaged save. Constants.CurrentSceneType is static, so tests that work on PVP_ keys set it
 * before they use them.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Toolkit;
using Lanekeep.Tests.Engine.Storage;
using Lanekeep.Tests.Specials;
using Xunit;

namespace Lanekeep.Tests.Data;

/// <summary>Start-up under bad input: broken content, a profile already open, a profile that lost its flag, odd stored amounts.</summary>
public class StartupTests
{
    // (case, file, text to find, its replacement, words the one line must hold)
    public static TheoryData<string, string, string, string, string> BrokenContent => new()
    {
        { "arrow count of a billion", ContentFiles.Heroes, "\"MaxArrows\": 3", "\"MaxArrows\": 1e9", "MaxArrows" },
        { "delay of a billion", ContentFiles.Heroes, "\"DestroyDelay\": 0.5", "\"DestroyDelay\": 1e9", "DestroyDelay" },
        { "cooldown of a billion", ContentFiles.Heroes, "\"Cooldown\": 16", "\"Cooldown\": 1e9", "Cooldown" },
        { "a value no ability reads", ContentFiles.Heroes, "\"MaxArrows\": 3", "\"MaxArows\": 3", "MaxArows" },
        { "a field given twice", ContentFiles.Game, "\"PVPGameDuration\": 180", "\"PVPGameDuration\": 180, \"PVPGameDuration\": 90", "appears twice" },
        { "broken JSON", ContentFiles.Effects, "{", "{{", "not valid JSON" },
        { "reward of the wrong type", ContentFiles.Game, "\"GameWinGold\": 500", "\"GameWinGold\": \"500\"", "GameWinGold" },
    };

    /// <summary>
    /// A row edits one snippet in a private copy of the content, so the remaining text still loads
    /// and the reported fault has to be the row's own. For example, MaxArrows 3 becomes 1e9, and
    /// the error must name both the heroes file and MaxArrows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Broken_content_ends_the_start_with_status_1_and_one_line_naming_file_and_field(string name, string file, string find, string replace, string words)
    {
        using var content = new TempDir();
        using var data = new TempDir();
        foreach (var f in ContentFiles.All) File.Copy(Path.Combine(ContentLoader.DefaultFolder, f), Path.Combine(content.Path, f));
        string path = Path.Combine(content.Path, file);
        string text = File.ReadAllText(path);
        // A snippet that is absent from the content gives -1, and the slicing below would then
        // throw without saying which row is out of date.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, name);
        // Splicing changes the first match alone. A plain Replace would double all the opening
        // braces in the broken JSON row.
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        var start = GameStartup.Prepare("p1", data.Path, content.Path);

        Assert.Equal(1, start.ExitCode);
        Assert.Null(start.Store);
        Assert.DoesNotContain('\n', start.Error!);
        Assert.Contains(file, start.Error);
        Assert.Contains(words, start.Error);
        Assert.DoesNotContain(" at Lanekeep.", start.Error); // no stack trace
    }

    [Fact]
    public void A_second_start_on_an_open_profile_is_refused_naming_it_and_the_way_out()
    {
        using var data = new TempDir();
        var first = GameStartup.Prepare("p1", data.Path);
        Assert.Equal(0, first.ExitCode);
        // The first store holds the profile until this block ends. Disposing it is what lets the
        // third start below succeed.
        using (first.Store)
        {
            var second = GameStartup.Prepare("p1", data.Path);
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("'p1'", second.Error);
            Assert.Contains("--profile NAME", second.Error);
        }
        using var later = GameStartup.Prepare("p1", data.Path).Store;
        Assert.NotNull(later);
    }

    /// <summary>
    /// The kind argument picks the setter: 0 stores a string, 1 an integer. Any one of these keys
    /// must be enough evidence of earlier play when the flag is gone.
    /// </summary>
    [Theory]
    [InlineData("UserName", 0)]
    [InlineData("PVP_GoldCollected", 1)]
    [InlineData("PVP_CurrentLevel", 1)]
    [InlineData("PVP_Trophies", 1)]
    public void A_profile_that_lost_only_its_first_launch_flag_keeps_its_progress(string progressKey, int kind)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        dm.Initialize(); // a real first launch
        dm.V2HeroDatas[1].HeroLevel = 7;
        if (kind == 0) Preferences.SetString(progressKey, "Ann");
        else Preferences.SetInt(progressKey, 250);
        // Read after the write above, so the later comparison covers whatever name this row left
        // behind.
        string name = dm.UserName;
        Preferences.DeleteKey(DataManager.IsFirstTimeKey);

        // Asked before Initialize runs again, while the flag is still absent, so the answer has to
        // come from the stored progress.
        Assert.False(dm.IsFirstTime);
        Assert.False(dm.Initialize());
        Assert.Equal(7, dm.V2HeroDatas[1].HeroLevel);
        Assert.Equal(name, dm.UserName);
    }

    [Fact]
    public void An_empty_profile_and_a_reset_one_are_still_first_launches()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        Assert.True(dm.IsFirstTime);
        dm.Initialize();
        dm.GoldCollected = 900;
        // The reset must also clear the 900 gold, since leftover progress would make the profile
        // look like one that had merely lost its flag.
        dm.ResetData();
        Assert.True(dm.IsFirstTime);
    }

    [Theory]
    [InlineData("PVP_GoldCollected")]
    [InlineData("PVP_EmeraldsCollected")]
    [InlineData("PVP_Trophies")]
    public void A_negative_stored_amount_reads_as_zero_is_logged_and_does_not_swallow_the_next_reward(string key)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        Preferences.SetInt(key, -5000);
        int Read() => key.Contains("Gold") ? dm.GoldCollected : key.Contains("Emerald") ? dm.EmeraldsCollected : dm.Trophies;
        Assert.Equal(0, Read());
        // The second read is there for the log check: two reads of the bad value may produce one
        // line between them.
        Assert.Equal(0, Read());
        Assert.Single(host.Log.Lines, l => l.Contains($"Preference '{key}' holds -5000"));
        if (key.Contains("Gold")) dm.AddGold(500);
        else if (key.Contains("Emerald")) dm.AddEmeralds(5);
        else dm.AddTrophies(5);
        // The reward is added to the zero that was read, giving 500 gold. Added to the stored
        // number it would give -4500.
        Assert.Equal(key.Contains("Gold") ? 500 : 5, Read());
    }

    [Fact]
    public void The_first_launch_name_comes_from_the_one_routine()
    {
        var dm = new DataManager();
        using var host = new HeadlessHost();
        // The name is drawn at random, so its format is sampled 200 times.
        for (int i = 0; i < 200; i++) Assert.Matches("^Plr#[0-9]{4}$", dm.NewUserName());
        Assert.Equal("Plr#9998", ExtentionMethods.GetRandomUserName(9999));
    }

    [Fact]
    public void The_save_banner_shows_a_bad_profile_then_a_failing_save_until_one_succeeds()
    {
        using var data = new TempDir();
        Directory.CreateDirectory(data.Profiles);
        // These bytes are not JSON, and they must be on disk before ProvideOffline opens the
        // profile.
        File.WriteAllBytes(Path.Combine(data.Profiles, "p1.json"), new byte[] { 0xFF, 0x00 });
        using var host = new HeadlessHost();
        Lanekeep.Engine.Services.PlatformServices.ProvideOffline(host, "p1", data.Path);
        var store = (FilePreferencesStore)host.Services.Get<IPreferencesStore>();
        var banner = SaveStatusBanner.Create(new GameObject("Canvas").Transform);

        host.Step(0.1f);
        Assert.Contains("could not be read", banner.CurrentText);
        Assert.True(banner.Panel!.ActiveSelf);
        host.RunFor(SaveStatusBanner.NoticeSeconds + 1f);
        Assert.Null(banner.CurrentText);
        Assert.False(banner.Panel.ActiveSelf);

        // A folder at the save path makes writing the file fail. CreateDirectory would itself
        // throw if a file were there, so the unreadable profile must be gone from this path by
        // now.
        Directory.CreateDirectory(store.FilePath);
        Preferences.SetInt("Gold", 3);
        host.RunFor(40f);
        Assert.Contains("not being saved", banner.CurrentText);
        Assert.Contains("not being saved", banner.Text!.Text);
        Directory.Delete(store.FilePath);
        // No preference is set again, so the save that clears the banner has to be a retry of the
        // earlier change.
        host.RunFor(40f);
        Assert.Null(banner.CurrentText);
    }

    [Fact]
    public void Abilities_bound_their_counts_whatever_reaches_them()
    {
        using var f = new SpecialFixture();
        // Both values are given to the cast as 1e9. The count must come down to the maximum in the
        // range table, and the duration to 300 or less.
        var s = f.Cast<Lanekeep.Game.Specials.ArcherV2Special>("ArcherV2Special", true, ("MaxArrows", 1e9f), ("AOEDuration", 1e9f));
        Assert.True(SpecialValueRanges.TryGet("MaxArrows", out var arrows));
        Assert.Equal((int)arrows.Max, s.MaxArrows);
        Assert.True(s.AOEDuration <= 300f);
    }
}
