/*
 * Follows a player profile through its first launch, later launches and a reset, against a fake
 * remote store. Make sets up the host, the store and the DataManager; a test then calls
 * Initialize, which starts a read, and Answer decides how that read ends. Missing creates a remote
 * record from the defaults, Found restores the stored one, and Failed leaves the restore pending.
 * The central rule is that local defaults must not overwrite a remote record before its state is
 * known.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Xunit;

namespace Lanekeep.Tests.Data;

public class FirstLaunchTests
{
    /// <summary>
    /// Provides the fake services before the content is loaded and fixes the generated user name so
    /// that it can be compared. The caller gets the host and has to dispose it, which the tests do
    /// through _h.
    /// </summary>
    private static (HeadlessHost, DataManager, FakeProfileMirror) Make(string device = "device-1")
    {
        var host = new HeadlessHost();
        var mirror = new FakeProfileMirror();
        host.Services.Provide<IProfileMirror>(mirror);
        host.Services.Provide<IDeviceIdentity>(new FakeDevice(device));
        var dm = ContentLoader.LoadDefault().DataManager;
        dm.NewUserName = () => "Plr#0042";
        return (host, dm, mirror);
    }

    [Fact]
    public void First_launch_places_the_starters_and_names_the_player()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        // True reports a first launch; later calls in these tests return false.
        Assert.True(dm.Initialize());
        mirror.Answer(RemoteReadStatus.Missing);
        Assert.False(dm.IsFirstTime);
        // The method returns true for slots whose SlotStatus is 1, as the record checked below
        // shows, so here the first two slots give true and the third gives false.
        Assert.True(dm.IsHeroSlotLocked(0) && dm.IsHeroSlotLocked(1));
        Assert.False(dm.IsHeroSlotLocked(2));
        Assert.Same(dm.V2HeroDatas[1], dm.GetHeroAtPoint(0));
        Assert.Same(dm.V2HeroDatas[3], dm.GetHeroAtPoint(1));
        // Both starters are at level 0, while a hero that has not been given to the player stays
        // at -1.
        Assert.Equal(0, dm.V2HeroDatas[1].HeroLevel);
        Assert.Equal(0, dm.V2HeroDatas[3].HeroLevel);
        Assert.Equal(-1, dm.V2HeroDatas[0].HeroLevel);
        Assert.Equal("Plr#0042", dm.UserName);
        Assert.NotNull(mirror.Created);
        Assert.Equal("Plr#0042", mirror.Created!.UserName);
        Assert.Equal(new[] { 1, 1, 0, 0 }, mirror.Created.SlotStatus);
        // The hero placed at point 0 has 0 as its first preset entry, matching GetHeroAtPoint(0)
        // above.
        Assert.Equal(0, mirror.Created.HeroData[dm.V2HeroDatas[1].AssetName]!.PresetSaved[0]);
        Assert.Equal("device-1", ProfileSync.UID);
    }

    [Fact]
    public void A_real_record_is_restored_and_no_default_reaches_it_first()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        var record = new FirebasePlayerData
        {
            UserName = "Returning", Trophies = 250, Gold = 4000, SecondGoldValue = 4000, Emeralds = 30, TutorialLevel = 3,
            CastleLevel = 4, PlayerLevel = 6, PlayerXP = 12.5f, SlotStatus = new() { 1, 1, 1, 0 },
        };
        // Only this hero is in the record, so the others exercise the path for missing hero data.
        record.HeroData[dm.V2HeroDatas[0].AssetName] = new FirebasePlayerHeroData { HeroLevel = 7, PromotionLevel = 2, PresetSaved = new() { 2, -1, -1, -1 } };
        dm.Initialize();
        Assert.Empty(mirror.Writes); // the starter writes wait for the read
        mirror.Answer(RemoteReadStatus.Found, record);
        Assert.Empty(mirror.Writes); // applying the record is not echoed back
        Assert.Null(mirror.Created);
        Assert.Equal(("Returning", 250, 4000, 30, 4, 6), (dm.UserName, dm.Trophies, dm.GoldCollected, dm.EmeraldsCollected, dm.CastleLevel, dm.CurrentLevel));
        // The first preset entry of 2 comes back through Progress, so the saved position is
        // restored along with both levels.
        Assert.Equal((7, 2, 2), (dm.V2HeroDatas[0].HeroLevel, dm.V2HeroDatas[0].PromotionLevel, dm.V2HeroDatas[0].Progress()[0]));
        Assert.True(dm.IsHeroSlotLocked(2));
        // A hero absent from the record is logged and does not stop the restore of the rest.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Failed to get data for " + dm.V2HeroDatas[2].AssetName, StringComparison.Ordinal));
        // Mirroring resumes once the read is handled.
        dm.GoldCollected = 10;
        Assert.Contains("Gold=10", mirror.Writes);
    }

    [Fact]
    public void A_failed_read_keeps_the_restore_pending_and_never_uploads_defaults()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        dm.Initialize();
        // Failed differs from Missing: a remote record may exist, so creating one now could
        // destroy real progress.
        mirror.Answer(RemoteReadStatus.Failed);
        Assert.Null(mirror.Created);
        Assert.True(ProfileSync.IsRestorePending);
        dm.GoldCollected = 10; // offline play goes on locally
        Assert.Empty(mirror.Writes);

        // Next start: retry the restore instead of overwriting the remote record with the local profile.
        Assert.False(dm.Initialize());
        Assert.NotNull(mirror.PendingRead);
        Assert.Null(mirror.Uploaded);
        var record = new FirebasePlayerData { UserName = "Saved", Trophies = 90, SlotStatus = new() { 1, 1, 0, 0 } };
        mirror.Answer(RemoteReadStatus.Found, record);
        Assert.False(ProfileSync.IsRestorePending);
        Assert.Equal("Saved", dm.UserName);
    }

    [Fact]
    public void Without_an_identity_the_defaults_apply_at_once()
    {
        var (host, dm, mirror) = Make(device: "");
        using var _h = host;
        dm.Initialize();
        // With no read started, the defaults must be in place without a call to Answer.
        Assert.Null(mirror.PendingRead);
        Assert.False(ProfileSync.IsRestorePending);
        Assert.Equal("Plr#0042", dm.UserName);
    }

    [Fact]
    public void A_later_launch_uploads_the_whole_local_profile()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        dm.Initialize();
        mirror.Answer(RemoteReadStatus.Missing);
        dm.GoldCollected = 777;
        // A second start with no restore pending uploads the profile without reading first.
        Assert.False(dm.Initialize());
        Assert.NotNull(mirror.Uploaded);
        // The same gold amount goes into both fields, so the two must be kept in step.
        Assert.Equal((777, 777), (mirror.Uploaded!.Gold, mirror.Uploaded.SecondGoldValue));
        // Towers are stored in the same map as heroes, and each entry has four preset places even
        // if the hero was never used.
        Assert.Equal(dm.V2HeroDatas.Count + dm.V2TowerDatas.Count, mirror.Uploaded.HeroData.Count);
        Assert.All(mirror.Uploaded.HeroData.Values, h => Assert.Equal(4, h!.PresetSaved.Count));
    }

    [Fact]
    public void Reset_forgets_everything_but_the_identity_and_restarts_the_first_launch()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        dm.Initialize();
        mirror.Answer(RemoteReadStatus.Missing);
        dm.V2HeroDatas[0].HeroLevel = 5;
        // The level 5 set above must fall back to -1, while the starter is again at 0 without
        // another answer from the mirror.
        dm.ResetData();
        Assert.True(dm.IsFirstTime);
        Assert.Equal(-1, dm.V2HeroDatas[0].HeroLevel);
        Assert.Equal(0, dm.V2HeroDatas[1].HeroLevel);
        // Keeping the identity lets the restarted first launch find the same remote record.
        Assert.Equal("device-1", Preferences.GetString(ProfileSync.UIDKey, ""));
    }

    [Fact]
    public void A_hero_removed_from_the_content_keeps_its_saved_keys()
    {
        var (host, dm, mirror) = Make();
        using var _h = host;
        // Writes a saved level for a name that the content does not contain, using the scene
        // prefix, the hero's name and the field.
        Preferences.SetInt("PVP_Retired Hero_HeroLevel", 9);
        dm.Initialize();
        mirror.Answer(RemoteReadStatus.Missing);
        // The second start takes the upload path, so both kinds of launch are shown to leave the
        // unknown key alone.
        dm.Initialize();
        Assert.Equal(9, Preferences.GetInt("PVP_Retired Hero_HeroLevel", -1));
    }
}
