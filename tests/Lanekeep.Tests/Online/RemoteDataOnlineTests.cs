/*
 * Runs the SignalR remote database client, the profile mirror, the leaderboard screen and the
 * analytics sink against a server started in the same process. A typical test starts a server on a
 * temporary folder, builds a client tied to a headless host, issues calls with callbacks and then
 * pumps the host through Until until the answers are in. The folder and the semaphore are the
 * shared state: the folder holds server data and the analytics queue, and the semaphore is
 * released when the client posts work. Callback results are read only after Until returns, because
 * the host has to be stepped for them to show up.
 */
using System.Text.Json;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Online;
using Lanekeep.Net;
using Lanekeep.Tests.Data;
using Xunit;

namespace Lanekeep.Tests.Online;

/// <summary>The remote database, leaderboard and analytics against the real server on loopback.</summary>
public sealed class RemoteDataOnlineTests : IDisposable
{
    /// <summary>
    /// The server is configured with this value and the analytics report request sends the same
    /// one, so the two uses must stay equal.
    /// </summary>
    private const string AdminKey = "admin-key-for-the-tests-only-0123";
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives every test its own
    /// folder and no records carry over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lanekeep-remote-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts at zero, so a wait blocks until a client posts work. Surplus permits do no harm: they
    /// only make Until take a few extra steps.
    /// </summary>
    private readonly SemaphoreSlim posted = new(0);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never creates the folder,
        // such as the one with an unreachable server, still ends cleanly.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private Task<TestServer> Server() => TestServer.StartAsync(s =>
    {
        s.Data.DataFolder = folder;
        s.Data.AdminKey = AdminKey;
        s.Data.IdentityKey = "identity-key-for-the-tests-only-0123";
    });

    /// <summary>
    /// The user id is what the client claims to be, and the secret is what backs the claim; tests
    /// that simulate a returning install must pass the same pair again. WorkPosted only releases
    /// the semaphore, leaving the work itself to the next host step.
    /// </summary>
    private SignalRRemoteDatabase Client(GameHost host, Uri url, string secret, string uid) =>
        new(host, new RemoteDataClientOptions { ServerUrl = url, InstallSecret = secret, UserId = () => uid, WorkPosted = () => posted.Release() });

    /// <summary>
    /// Steps the host until the condition holds, sleeping between steps until a client posts work.
    /// The condition is evaluated after every step, so it may run many times and must tolerate
    /// that. The text in what appears only in the timeout message.
    /// </summary>
    private async Task Until(GameHost host, Func<bool> condition, string what)
    {
        // One deadline covers the whole wait; work arriving in between does not extend the 15
        // seconds.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (true)
        {
            host.Step(0.1f);
            if (condition()) return;
            var left = deadline - DateTime.UtcNow;
            // WaitAsync returns false when the remaining time runs out. One last step and check
            // follow, so work that landed right at the deadline still counts before the exception
            // is thrown.
            if (left <= TimeSpan.Zero || !await posted.WaitAsync(left))
            {
                host.Step(0.1f);
                if (condition()) return;
                throw new TimeoutException("Timed out waiting for: " + what);
            }
        }
    }

    /// <summary>
    /// Turns the whole player record into one string, so a single comparison covers all serialized
    /// fields and a difference in any of them fails the test.
    /// </summary>
    private static string Snapshot(DataManager dm) => JsonSerializer.Serialize(dm.GetDefaultData(dm.UserName), RecordJsonContext.Default.FirebasePlayerData);

    [Fact]
    public async Task A_deleted_local_profile_is_restored_exactly_with_the_same_install_identity()
    {
        await using var server = await Server();
        // Both the secret and the snapshot outlive the first host. The second host reuses the
        // secret to prove it is the same install, and its restored data is compared with the
        // snapshot.
        string secret = InstallSecret.New(), snapshot;
        using (var host = new HeadlessHost())
        {
            await using var db = Client(host, server.Url, secret, "device-7");
            // The services are provided before Initialize runs, so the data manager can reach the
            // server during its first launch.
            host.Services.Provide<IRemoteDatabase>(db);
            host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(db));
            host.Services.Provide<IDeviceIdentity>(new FakeDevice("device-7"));
            var dm = ContentLoader.LoadDefault().DataManager;
            dm.NewUserName = () => "Keeper";
            Assert.True(dm.Initialize());
            // The first read must finish before the profile is changed, so that the edits below
            // are made on a settled profile and not in the middle of a restore.
            await Until(host, () => !ProfileSync.IsRestorePending, "the first-launch read");
            dm.AddGold(1234);
            dm.EmeraldsCollected = 17;
            dm.Trophies = 321;
            dm.V2HeroDatas[1].HeroLevel = 5;
            ProfileSync.UserData(dm.GetDefaultData(dm.UserName));
            // Taken after the last change, so it holds the gold, emeralds, trophies and hero level
            // that the second install has to get back.
            snapshot = Snapshot(dm);
            DatabaseReadResult? read = null;
            // This condition also does work: with no answer at hand it issues a read, and a
            // successful answer with the wrong gold is dropped so that the next pass reads again.
            // The repetition is needed because the upload may reach the server after the first
            // read. A failed answer does not trigger another read.
            await Until(host, () =>
            {
                if (read is { Success: true, Json: not null } r && JsonSerializer.Deserialize(r.Json, RecordJsonContext.Default.FirebasePlayerData)!.Gold == dm.GoldCollected) return true;
                if (read is null || read.Value.Success) { read = null; db.Read("/User/device-7", x => read = x); }
                return false;
            }, "the record on the server");
        }
        // A new host and a freshly loaded data manager stand for the wiped device; only the
        // server, the secret and the device id are carried over.
        using (var host = new HeadlessHost())
        {
            await using var db = Client(host, server.Url, secret, "device-7");
            host.Services.Provide<IRemoteDatabase>(db);
            host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(db));
            host.Services.Provide<IDeviceIdentity>(new FakeDevice("device-7"));
            var dm = ContentLoader.LoadDefault().DataManager;
            // Differs from the first install's name on purpose: if the profile were created anew
            // instead of restored, the user name would already break the comparison.
            dm.NewUserName = () => "Someone else";
            Assert.True(dm.Initialize());
            await Until(host, () => !ProfileSync.IsRestorePending, "the restore");
            Assert.Equal(snapshot, Snapshot(dm));
        }
    }

    [Fact]
    public async Task An_unreachable_server_fails_a_read_and_never_answers_no_record()
    {
        using var host = new HeadlessHost();
        await using var db = Client(host, new Uri("http://127.0.0.1:9/"), InstallSecret.New(), "p");
        DatabaseReadResult? read = null;
        db.Read("/User/p", r => read = r);
        await Until(host, () => read is not null, "the failure");
        // Success is what tells a failed read from a missing record. A caller looking at Exists
        // alone would take an outage for a new player.
        Assert.False(read!.Value.Success);
        Assert.False(read.Value.Exists);
    }

    [Fact]
    public async Task A_forged_write_and_a_tuning_upload_without_the_key_are_refused_and_logged()
    {
        await using var server = await Server();
        using var host = new HeadlessHost();
        await using var db = Client(host, server.Url, InstallSecret.New(), "mallory");
        // Four calls share one list, so the test waits for a count of four and does not depend on
        // the order of the answers.
        var results = new List<DatabaseWriteResult>();
        // The client is signed in as mallory, so both this record and the leaderboard entry below
        // belong to someone else.
        db.SetRawJson("/User/victim", "{\"UserName\":\"x\",\"Trophies\":1}", results.Add);
        db.SetValue("/LeaderBoard/victim/Trophies", 99999, results.Add);
        db.UploadGameData("wrong-key-wrong-key-wrong", "{}", results.Add);
        // An empty key is tried as well as a wrong one, since a missing key must not count as
        // permission.
        db.UploadGameData("", "{}", results.Add);
        await Until(host, () => results.Count == 4, "four answers");
        Assert.All(results, r => Assert.False(r.Success));
        // The results only say that the calls failed; the log shows they failed for the intended
        // reasons and not, say, because of a lost connection.
        Assert.True(server.Log.Has("the record belongs to another player"), server.Log.All);
        Assert.True(server.Log.Has("the admin key is missing or wrong"), server.Log.All);
        DatabaseReadResult? read = null;
        db.Read("/User/victim", r => read = r);
        await Until(host, () => read is not null, "the read");
        Assert.False(read!.Value.Success); // another player's record is not even readable
    }

    [Fact]
    public async Task The_leaderboard_of_150_shows_100_rows_and_pins_the_players_rank()
    {
        await using var server = await Server();
        // Seeding goes straight to the server's store, because a client may not write other
        // players' entries.
        var store = (Lanekeep.RemoteData.Storage.IJsonTreeStore)server.Host.Services.GetService(typeof(Lanekeep.RemoteData.Storage.IJsonTreeStore))!;
        var data = (Lanekeep.RemoteData.Access.RemoteDataService)server.Host.Services.GetService(typeof(Lanekeep.RemoteData.Access.RemoteDataService))!;
        // Trophies fall by 10 per index: p0 has 10000, p118 has 8820 and p120 has 8800. Index 119
        // is left out because that player is the client itself.
        for (int i = 0; i < 150; i++)
            if (i != 119) await store.SetJsonAsync("/LeaderBoard/" + data.LeaderboardId("p" + i), $"{{\"UserName\":\"P{i}\",\"Trophies\":{10_000 - i * 10}}}");
        // Overwrites p5 with text where a number belongs, to see how one bad entry affects the
        // ranks and the rows.
        await store.SetJsonAsync("/LeaderBoard/" + data.LeaderboardId("p5"), "{\"UserName\":\"broken\",\"Trophies\":\"lots\"}");
        using var host = new HeadlessHost();
        await using var db = Client(host, server.Url, InstallSecret.New(), "p119");
        host.Services.Provide<IRemoteDatabase>(db);
        host.Services.Provide<ILeaderboardService>(db);
        host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(db));
        var dm = ContentLoader.LoadDefault().DataManager;
        ProfileSync.UID = "p119";
        // The name carries a control character, a right-to-left override and too many characters,
        // all of which the display has to deal with.
        dm.UserName = "Me\u0007\u202Ewith a name far too long";
        // Gives 8810, which fits the gap left at index 119.
        dm.Trophies = 10_000 - 119 * 10;
        bool written = false;
        db.SetRawJson("/User/p119", RemoteProfileMirror.ToJson(dm.GetDefaultData(dm.UserName)), r => written = r.Success);
        await Until(host, () => written, "the player's record");

        var go = new Lanekeep.Engine.Core.GameObject("Board");
        var board = go.AddComponent<Lanekeep.Game.Menus.LeaderboardManager>();
        // The data, the player's row and the row factory are all set before LoadUI, which builds
        // the board from them.
        board.GameData = dm;
        board.PlayerDisplay = NewRow();
        board.MakeRow = _ => NewRow();
        board.LoadUI();
        await Until(host, () => board.IsReady, "the leaderboard");
        var shown = board.Rows.Where(r => r.Root.ActiveSelf).ToList();
        Assert.Equal(99, shown.Count); // the 100 highest, less one malformed row that still holds its place
        Assert.Equal("2", shown[0].Rank!.Text); // the malformed row sorts first and is skipped
        // 119 entries rank above 8810: the 118 intact ones among p0 to p118, plus the malformed
        // p5. That makes the player number 120, outside the 100 rows but still shown in the
        // separate display.
        Assert.Equal("120", board.PlayerDisplay.Rank!.Text);
        // Length is counted in text elements, not chars, so a character made of several code units
        // counts once.
        Assert.Equal(Lanekeep.Game.Menus.LeaderboardManager.MaxNameLength, new System.Globalization.StringInfo(board.PlayerDisplay.Name!.Text).LengthInTextElements);
        Assert.DoesNotContain('\u202E', board.PlayerDisplay.Name.Text);
    }

    /// <summary>
    /// Builds a bare row with its own labels, so each row's text can be checked separately.
    /// </summary>
    private static Lanekeep.Game.Menus.LeaderboardManager.Row NewRow() => new()
    {
        Root = new Lanekeep.Engine.Core.GameObject("Row"),
        Rank = new Lanekeep.Engine.UI.Label(),
        Name = new Lanekeep.Engine.UI.Label(),
        Trophies = new Lanekeep.Engine.UI.Label(),
    };

    [Fact]
    public async Task Analytics_of_a_match_played_offline_are_kept_on_disk_and_arrive_after_reconnecting()
    {
        // The file outlives the first sink, and the second sink opens the same path; that is how
        // events pass from the offline session to the online one.
        string queue = Path.Combine(folder, "client", "queue.jsonl");
        string secret = InstallSecret.New();
        using (var f = Lanekeep.Tests.Battle.MatchEnd.MatchSetup.Battle(Lanekeep.Tests.Battle.MatchKind.Ranked, 120f, 100, 1, 3, 2))
        {
            // Nothing listens on port 9 of loopback: every send fails and the events stay queued.
            await using var db = Client(f.Host, new Uri("http://127.0.0.1:9/"), secret, "player-1");
            var sink = new ServerAnalyticsSink(db, queue);
            var wrapper = new AnalyticsWrapper("", new AnalyticsServiceController(sink));
            f.Host.Services.Provide<Lanekeep.Engine.Services.Analytics.IAnalytics>(wrapper);
            wrapper.initialise("player-1");
            Lanekeep.Game.Battle.Autoplay.AutoplayDriver.Attach(f.Gm);
            bool shown = false;
            f.Gm.ResultShown.AddListener(_ => shown = true);
            // The limit of 42,000 keeps a match that never ends from hanging the test; RunUntil
            // then returns false and the assertion fails.
            Assert.True(f.Host.RunUntil(() => shown, 60 * 700));
            Assert.Equal(2, sink.Queued); // "app_open " and the result; the start was logged before the wrapper came
        }
        // Started only after the match is over, so none of the events can have arrived earlier.
        await using var server = await Server();
        using (var host = new HeadlessHost())
        {
            await using var db = Client(host, server.Url, secret, "player-1");
            var sink = new ServerAnalyticsSink(db, queue);
            sink.Flush();
            await Until(host, () => sink.Queued == 0, "the queue to drain");
        }
        using var http = new HttpClient { BaseAddress = server.Url };
        string day = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var request = new HttpRequestMessage(HttpMethod.Get, $"analytics/report?from={day}&to={day}");
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await http.SendAsync(request)).StatusCode);
        // An HttpRequestMessage can be sent only once, so the second attempt needs a new one.
        request = new HttpRequestMessage(HttpMethod.Get, $"analytics/report?from={day}&to={day}");
        request.Headers.Add("X-Admin-Key", AdminKey);
        var counts = JsonSerializer.Deserialize<List<Lanekeep.Net.Protocol.EventCountAnswer>>(await (await http.SendAsync(request)).Content.ReadAsStringAsync(),
            new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
        // The trailing space is part of the event name. Single throws if the name is missing or
        // listed twice.
        Assert.Equal(1, counts.Single(c => c.Name == "app_open ").Count);
        // The outcome of the automatic match is not fixed, so the three possible results are
        // summed; a total of 1 also shows that the resend did not duplicate the event.
        Assert.Equal(1, counts.Where(c => c.Name is "GameWon" or "GameLost" or "GameDraw").Sum(c => c.Count));
    }
}
