/*
 * Checks the remote side of the profile against an in-memory database whose answers arrive as the
 * host steps frames. The first group runs DataManager.Initialize with a missing, malformed or
 * unreachable record and looks at the sync flags and the stored JSON afterwards. The rest covers
 * trophy clamping on both write paths, the leaderboard ranking and the clean-up of shown names.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Online;
using Xunit;

namespace Lanekeep.Tests.Data;

/// <summary>The first-launch restore over the remote database, whatever the database holds or does.</summary>
public class RemoteProfileMirrorTests
{
    /// <summary>
    /// Only a missing record is replaced by defaults. A record that exists but cannot be read is
    /// left as it is and the restore counts as finished, while an unreachable database keeps the
    /// restore pending.
    /// </summary>
    public static TheoryData<string, string?, bool, bool, bool> Records => new()
    {
        // case, stored record, database up, restore still pending after the answer, record replaced by the defaults
        { "no record", null, true, false, true },
        { "not a record at all", "[1,2,3]", true, false, false },
        { "a field of the wrong type", "{\"UserName\":\"X\",\"Gold\":\"lots\"}", true, false, false },
        { "the database is down", "{\"UserName\":\"Kept\",\"Trophies\":5}", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_first_launch_never_overwrites_a_record_it_could_not_use_and_never_leaves_mirroring_off(
        string what, string? stored, bool up, bool stillPending, bool replaced)
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        if (stored is not null) db.SetRawJson("/User/dev-1", stored);
        host.StepFrames(2);
        // Set before Initialize, so the restore meets the database in the state the row asks for.
        db.IsAvailable = up;
        host.Services.Provide<IRemoteDatabase>(db);
        host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(db));
        host.Services.Provide<IDeviceIdentity>(new FakeDevice("dev-1"));
        var dm = ContentLoader.LoadDefault().DataManager;
        // A fixed name makes the default record recognisable in the stored JSON.
        dm.NewUserName = () => "Fresh";
        dm.Initialize();
        // The answer arrives over later frames, so the flags are meaningful only after stepping.
        host.StepFrames(3);

        Assert.False(ProfileSync.IsWritingLocally, what);
        Assert.Equal(stillPending, ProfileSync.IsRestorePending);
        Assert.Equal("dev-1", ProfileSync.UID);
        db.IsAvailable = true;
        string? now = db.JsonAt("/User/dev-1");
        // The expected text is parsed and written out again, so that spacing cannot cause a
        // mismatch with the stored form.
        if (replaced) Assert.Contains("\"Fresh\"", now);
        else Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(stored!)!.ToJsonString(), now);
        // Mirroring is on again unless the restore is still to be retried.
        Assert.Equal(!stillPending, ProfileSync.CanMirror);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(42, 42)]
    public void Trophies_never_reach_the_remote_record_below_zero(int sent, int stored)
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        var mirror = new RemoteProfileMirror(db);
        // Trophies can go out as a single field or inside a whole record, and both ways must hold
        // them at 0 or above.
        mirror.SetUserValue("u", FirebaseTest.TrophiesKey, sent);
        mirror.SetUserData("v", new Lanekeep.Game.Data.Records.FirebasePlayerData { UserName = "V", Trophies = sent });
        host.StepFrames(1);
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), db.JsonAt("/User/u/Trophies"));
        // The comma after the number closes it, so 42 could not match 420.
        Assert.Contains($"\"Trophies\":{stored},", db.JsonAt("/User/v"));
    }
}

public class LeaderboardQueryTests
{
    [Fact]
    public void A_plain_query_is_ranked_from_the_top_and_a_bad_row_is_skipped_but_keeps_its_place()
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        host.Services.Provide<IRemoteDatabase>(db);
        // Trophies fall by 10 per player, so p0 leads with 10000 and the player number is also the
        // rank among the good rows.
        for (int i = 0; i < 150; i++) db.SetRawJson("/LeaderBoard/p" + i, $"{{\"UserName\":\"P{i}\",\"Trophies\":{10_000 - i * 10}}}");
        db.SetRawJson("/LeaderBoard/bad", "{\"UserName\":\"B\",\"Trophies\":\"lots\"}"); // a string sorts above every number
        db.SetRawJson("/LeaderBoard/none", "{\"UserName\":\"N\"}");
        List<PlayerData>? rows = null;
        int position = -2;
        FirebaseTest.GetTopPlayers((r, p, ok) => { Assert.True(ok); rows = r; position = p; }, "p119", 100);
        host.StepFrames(2);
        // The 100 requested rows include the unreadable one at the top, which is dropped, leaving
        // 99.
        Assert.Equal(99, rows!.Count);
        // Positions count from 0 and the bad row holds place 0, so the best readable player is at
        // 1.
        Assert.Equal(("P0", 1), (rows[0].UserName, rows[0].Position));
        // The caller's place is reported although it lies beyond the 100 rows asked for.
        Assert.Equal(120, position); // 0-based: behind the bad row and 119 better players
        Assert.DoesNotContain(rows, r => r.UID is "bad" or "none");
        Assert.All(rows, r => Assert.False(r.IsCaller));
    }

    /// <summary>
    /// Control characters and the right-to-left override are removed and outer spaces trimmed.
    /// Markup is kept as literal text, and the result is cut to 20 characters, which is where
    /// "twenty-plus" breaks off.
    /// </summary>
    [Theory]
    [InlineData("Plain", "Plain")]
    [InlineData("  Tab\there\u0000  ", "Tabhere")]
    [InlineData("rtl\u202Eevil", "rtlevil")]
    [InlineData("<b>bold</b> twenty-plus", "<b>bold</b> twenty-p")]
    [InlineData("", "")]
    public void Names_shown_to_others_are_plain_text_and_truncated(string name, string shown) =>
        Assert.Equal(shown, Lanekeep.Game.Menus.LeaderboardManager.PlainName(name));
}
