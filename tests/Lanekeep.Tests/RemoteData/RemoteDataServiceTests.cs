/*
 * Tests the access rules that RemoteDataService puts in front of the JSON store: players reach
 * their own record under /User, cannot write the leaderboard or tuning data, and need a key for
 * admin calls. Each test gets its own SQLite file, service and log. Calls go in through the
 * service with a player id, and the tests then check the returned status, the stored tree and the
 * log. Some tests use the store directly, to set up rows a player could not write or to see what
 * was really kept.
 */
using System.Text.Json.Nodes;
using Lanekeep.RemoteData.Access;
using Lanekeep.RemoteData.Storage;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Tests.RemoteData;

public sealed class RemoteDataServiceTests : IAsyncLifetime
{
    private const string Admin = "admin-key-for-tests-0123456789";
    private const string Ann = "device-ann-7f3a", Bob = "device-bob-91c2";

    private readonly string folder = Directory.CreateTempSubdirectory("lanekeep-rules-").FullName;
    private readonly ListLogger<RemoteDataService> log = new();
    /// <summary>
    /// Held in a field so that a test can build a second service with the same identity key, over a
    /// broken store or without the admin key.
    /// </summary>
    private readonly RemoteDataOptions options = new() { AdminKey = Admin, IdentityKey = "identity-key-for-tests-abcdef" };
    private IJsonTreeStore store = null!;
    private RemoteDataService service = null!;

    public Task InitializeAsync()
    {
        store = new SqliteJsonTreeStore(Path.Combine(folder, "remote.db"));
        service = new RemoteDataService(store, options, log);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // Pooled connections can outlive the store and keep remote.db open, so the pools are
        // cleared before the folder goes.
        await store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A complete record that the service accepts. Tests change one thing in it, which makes that
    /// change the reason for a refusal. Each call builds a new tree, so editing one does not touch
    /// another.
    /// </summary>
    internal static JsonObject Record(string name = "Ann", int trophies = 120) => new()
    {
        ["UserName"] = name, ["Trophies"] = trophies, ["Gold"] = 500, ["SecondGoldValue"] = 500, ["Emeralds"] = 3,
        ["TutorialLevel"] = 2, ["CastleLevel"] = 1, ["PlayerLevel"] = 4, ["PlayerXP"] = 0.5,
        ["SlotStatus"] = new JsonArray(1, 1, 0, 0),
        ["HeroData"] = new JsonObject { ["Knight"] = new JsonObject { ["HeroLevel"] = 2, ["PromotionLevel"] = 0, ["PresetSaved"] = new JsonArray(0, -1, -1, -1) } },
    };

    /// <summary>
    /// Both player ids and the admin key are checked on each call; the arguments add what the test
    /// itself must keep out of the log.
    /// </summary>
    private void AssertLogHasNoSecrets(params string[] secrets)
    {
        foreach (var s in secrets.Append(Ann).Append(Bob).Append(Admin)) Assert.DoesNotContain(s, log.All, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_forged_write_to_another_players_record_is_refused_and_logged_without_ids_or_the_record()
    {
        // Bob's record must exist first, so that the forged write has something to overwrite and
        // the later read can show it unchanged.
        Assert.True((await service.WriteAsync(Bob, $"/User/{Bob}", Record("Bob").ToJsonString())).Success);
        var forged = Record("Mallory", 99999).ToJsonString();

        var result = await service.WriteAsync(Ann, $"/User/{Bob}", forged);

        Assert.Equal(AccessStatus.Refused, result.Status);
        Assert.Contains(log.Lines, l => l.Contains("Refused write on User", StringComparison.Ordinal));
        AssertLogHasNoSecrets("Mallory", "99999");
        var bob = await service.ReadAsync(Bob, $"/User/{Bob}");
        Assert.Equal("Bob", JsonNode.Parse(bob.Json!)!["UserName"]!.GetValue<string>());
        // Ownership covers more than writes to the whole record: reading it, reading the full
        // table and writing a single field in it are refused too.
        Assert.Equal(AccessStatus.Refused, (await service.ReadAsync(Ann, $"/User/{Bob}")).Status);
        Assert.Equal(AccessStatus.Refused, (await service.ReadAsync(Ann, "/User")).Status);
        Assert.Equal(AccessStatus.Refused, (await service.WriteAsync(Ann, $"/User/{Bob}/Gold", "1")).Status);
    }

    /// <summary>
    /// Each case is a label, a path below the player's record and the JSON to write there. The int
    /// case uses 2 to the 32nd power, and the long name has 65 letters. Cases that edit a record
    /// call a lambda at once, since the initializer takes only expressions. The [1..^1] strips the
    /// array brackets and leaves a quoted JSON string.
    /// </summary>
    public static TheoryData<string, string, string> BadWrites => new()
    {
        { "malformed JSON", "", "{\"UserName\":" },
        { "not an object", "", "[1,2]" },
        { "a field missing", "", new Func<string>(() => { var r = Record(); r.Remove("Gold"); return r.ToJsonString(); })() },
        { "an unknown field", "", new Func<string>(() => { var r = Record(); r["Admin"] = true; return r.ToJsonString(); })() },
        { "a string for an int", "", new Func<string>(() => { var r = Record(); r["Gold"] = "500"; return r.ToJsonString(); })() },
        { "a float for an int", "/Gold", "1.5" },
        { "an int beyond 32 bits", "/Trophies", "4294967296" },
        { "a name too long", "/UserName", new JsonArray(new string('x', 65)).ToJsonString()[1..^1] },
        { "a number for the name", "/UserName", "7" },
        { "XP not a number", "/PlayerXP", "\"fast\"" },
        { "three slots", "/SlotStatus", "[1,1,0]" },
        { "a slot not an int", "/SlotStatus", "[1,1,0,\"x\"]" },
        { "a hero lacking a field", "/HeroData/Knight", "{\"HeroLevel\":1,\"PromotionLevel\":0}" },
        { "an unknown hero field", "/HeroData/Knight/Damage", "5" },
        { "a path beyond the schema", "/SlotStatus/0", "1" },
        { "a deletion", "/Gold", "null" },
        { "a record over the size limit", "/UserName", "\"" + new string(' ', 40000) + "\"" },
    };

    [Theory, MemberData(nameof(BadWrites))]
    public async Task A_write_that_breaks_the_schema_is_refused_and_never_stored(string why, string subPath, string json)
    {
        // With a good record in place, a refused field write cannot be put down to a missing
        // record, and any change to it would show below.
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}", Record().ToJsonString())).Success);
        var result = await service.WriteAsync(Ann, $"/User/{Ann}{subPath}", json);
        Assert.True(result.Status == AccessStatus.Invalid, why + ": " + result);
        var stored = await service.ReadAsync(Ann, $"/User/{Ann}");
        AssertJsonEqual(Record().ToJsonString(), stored.Json);
        Assert.Contains(log.Lines, l => l.Contains("nothing stored", StringComparison.Ordinal));
        // The quoted field name would appear in the log if the record's JSON were written there.
        AssertLogHasNoSecrets("\"Gold\"");
    }

    private static void AssertJsonEqual(string expected, string? actual) => JsonTreeStoreContract.AssertJson(expected, actual);

    [Fact]
    public async Task Own_writes_reach_the_record_and_name_and_trophies_the_leaderboard_under_an_opaque_id()
    {
        // The public name drops the text-direction mark, the bell and the angle brackets, loses
        // its leading spaces, folds runs of spaces into one and is cut to 20 characters, so it
        // ends at the l of lanes. Trophies of -7 show as 0.
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}", Record("  Ann\u202e<b>Queen</b>\u0007 of   the lanes forever", -7).ToJsonString())).Success);
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}/Gold", "900")).Success);
        // Archer is not in the record yet: a hero can be added by a write to its own path, here
        // with all its fields.
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}/HeroData/Archer", "{\"HeroLevel\":1,\"PromotionLevel\":0,\"PresetSaved\":[1,-1,-1,-1]}")).Success);

        var record = JsonNode.Parse((await service.ReadAsync(Ann, $"/User/{Ann}")).Json!)!;
        Assert.Equal(900, record["Gold"]!.GetValue<int>());
        Assert.Equal(1, record["HeroData"]!["Archer"]!["HeroLevel"]!.GetValue<int>());

        string id = service.LeaderboardId(Ann);
        Assert.DoesNotContain(Ann, id, StringComparison.Ordinal);
        var row = await service.ReadAsync(Bob, "/LeaderBoard/" + id);
        AssertJsonEqual("{\"UserName\":\"AnnbQueen/b of the l\",\"Trophies\":0}", row.Json);

        // Writes of a single field must also reach the public row, not just writes of the whole
        // record.
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}/Trophies", "140")).Success);
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}/UserName", "\"Ann\"")).Success);
        AssertJsonEqual("{\"UserName\":\"Ann\",\"Trophies\":140}", (await service.ReadAsync(Bob, "/LeaderBoard/" + id)).Json);
    }

    [Theory]
    [InlineData("/LeaderBoard/x", "{\"UserName\":\"me\",\"Trophies\":99999}")]
    [InlineData("/LeaderBoard", "{}")]
    [InlineData("/GameData", "{\"PVPData\":{}}")]
    [InlineData("/", "{}")]
    [InlineData("/User", "{}")]
    public async Task Players_cannot_write_the_public_nodes(string path, string json)
    {
        Assert.Equal(AccessStatus.Refused, (await service.WriteAsync(Ann, path, json)).Status);
        // Asks the store directly. It started empty, so null means the refused write left nothing.
        Assert.Null(await store.ReadJsonAsync(path));
    }

    /// <summary>
    /// The last two keys are one character short and one space too long, so the match must be
    /// exact, with no trimming and no prefix accepted.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("admin-key-for-tests-012345678")]
    [InlineData("admin-key-for-tests-0123456789 ")]
    public async Task Tuning_uploads_without_the_admin_key_are_refused(string? key)
    {
        var result = await service.UploadGameDataAsync(key, "{\"GoldToXPRatio\":2}");
        Assert.Equal(AccessStatus.Refused, result.Status);
        Assert.Null(await store.ReadJsonAsync("/GameData"));
        Assert.Contains(log.Lines, l => l.Contains("Refused tuning upload on GameData", StringComparison.Ordinal));
        // Any text contains the empty string, so a null or empty key cannot be searched for and
        // Admin is passed instead.
        AssertLogHasNoSecrets(key is { Length: > 0 } ? key : Admin);
    }

    [Fact]
    public async Task Tuning_uploaded_with_the_admin_key_is_read_by_players()
    {
        Assert.Equal(AccessStatus.Invalid, (await service.UploadGameDataAsync(Admin, "{\"x\":")).Status);
        Assert.True((await service.UploadGameDataAsync(Admin, "{\"GoldToXPRatio\":2,\"PVPData\":{\"WinTrophies\":5}}")).Success);
        AssertJsonEqual("{\"WinTrophies\":5}", (await service.ReadAsync(Bob, "/GameData/PVPData")).Json);
        AssertLogHasNoSecrets();
        // With no admin key configured, an empty key must not pass as a match for the missing one.
        var noKey = new RemoteDataService(store, new RemoteDataOptions { IdentityKey = options.IdentityKey }, new ListLogger<RemoteDataService>());
        Assert.Equal(AccessStatus.Refused, (await noKey.UploadGameDataAsync("", "{}")).Status);
    }

    /// <summary>
    /// Writes past the service, so rows may be malformed. Keys come from LeaderboardId, which lets
    /// GetTopPlayersAsync recognise a caller such as player4 as the owner of row 4.
    /// </summary>
    private async Task FillLeaderboard(int count, Func<int, JsonNode> row)
    {
        var table = new JsonObject();
        for (int i = 0; i < count; i++) table[service.LeaderboardId("player" + i)] = row(i);
        await store.SetJsonAsync("/LeaderBoard", table.ToJsonString());
    }

    [Fact]
    public async Task Of_150_entries_the_100_highest_come_ranked_and_the_caller_in_120th_place_gets_its_rank()
    {
        // player i has 1000 - i trophies: player 119 is 120th.
        await FillLeaderboard(150, i => new JsonObject { ["UserName"] = "n" + i, ["Trophies"] = 1000 - i });

        // player119 has 881 trophies and 119 players above it, so it is outside the 100 rows and
        // its place comes only in CallerRank. player4 is fifth and is marked within the rows, and
        // an id without a row gets null.
        var page = await service.GetTopPlayersAsync("player119", 100);

        Assert.True(page.Success);
        Assert.Equal(Enumerable.Range(1, 100), page.Rows.Select(r => r.Rank));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => 1000 - i), page.Rows.Select(r => r.Trophies));
        Assert.Equal("n0", page.Rows[0].UserName);
        Assert.DoesNotContain(page.Rows, r => r.IsCaller);
        Assert.Equal(120, page.CallerRank);
        Assert.Equal(5, (await service.GetTopPlayersAsync("player4", 100)).Rows.Single(r => r.IsCaller).Rank);
        Assert.Null((await service.GetTopPlayersAsync("nobody", 100)).CallerRank);
    }

    [Fact]
    public async Task A_bad_leaderboard_row_is_skipped_and_keeps_its_place()
    {
        await FillLeaderboard(6, i => i switch
        {
            1 => new JsonObject { ["UserName"] = "bad", ["Trophies"] = new JsonObject { ["deep"] = 1 } }, // no ordering value: sorts below every row
            2 => new JsonObject { ["UserName"] = 12, ["Trophies"] = 99 },
            3 => new JsonObject { ["UserName"] = "float", ["Trophies"] = 98.5 },
            _ => new JsonObject { ["UserName"] = "n" + i, ["Trophies"] = 100 - i },
        });
        var page = await service.GetTopPlayersAsync("player0", 100);
        // From the top the rows are n0 with 100, the numeric name with 99, the 98.5 row, n4 with
        // 96 and n5 with 95. The skipped rows use up places 2 and 3, so n4 is ranked 4 and not 2.
        Assert.Equal(new[] { ("n0", 1), ("n4", 4), ("n5", 5) }, page.Rows.Select(r => (r.UserName, r.Rank)));
        Assert.Contains(log.Lines, l => l.Contains("Skipped 3 malformed leaderboard rows", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_leaderboard_rebuild_needs_the_key_and_skips_records_that_do_not_fit()
    {
        await store.SetJsonAsync("/User", new JsonObject
        {
            [Ann] = Record("Ann", 10), [Bob] = Record("Bob", -3), ["broken"] = new JsonObject { ["UserName"] = "x" },
        }.ToJsonString());
        Assert.Equal(AccessStatus.Refused, (await service.RebuildLeaderboardAsync("guess")).Status);
        Assert.Null(await store.ReadJsonAsync("/LeaderBoard"));
        Assert.True((await service.RebuildLeaderboardAsync(Admin)).Success);
        var page = await service.GetTopPlayersAsync(Bob, 100);
        // Bob's -3 is shown as 0, and the record with only a name is left out without failing the
        // rebuild.
        Assert.Equal(new[] { ("Ann", 10, false), ("Bob", 0, true) }, page.Rows.Select(r => (r.UserName, r.Trophies, r.IsCaller)));
    }

    [Theory]
    [InlineData("/User/x'); DROP TABLE tree_leaf; --")]
    [InlineData("/User/' OR '1'='1")]
    public async Task Player_ids_that_look_like_sql_are_just_keys(string path)
    {
        string player = path["/User/".Length..];
        Assert.True((await service.WriteAsync(player, path, Record("Eve").ToJsonString())).Success);
        Assert.True((await service.WriteAsync(Ann, $"/User/{Ann}", Record().ToJsonString())).Success);
        AssertJsonEqual(Record("Eve").ToJsonString(), (await service.ReadAsync(player, path)).Json);
        // Two rows show that the table still exists and that neither write replaced the other's
        // entry.
        Assert.Equal(2, (await service.GetTopPlayersAsync(Ann, 10)).Rows.Count);
    }

    [Fact]
    public async Task A_failed_read_is_a_failure_not_a_missing_record()
    {
        await using var broken = new SqliteJsonTreeStore(Directory.CreateDirectory(Path.Combine(folder, "dir.db")).FullName);
        var rules = new RemoteDataService(broken, options, log);
        var read = await rules.ReadAsync(Ann, $"/User/{Ann}");
        Assert.Equal(AccessStatus.Failed, read.Status);
        // Exists is false both here and for the missing record below, so a caller must look at the
        // status first to tell a failure from a player without a record.
        Assert.False(read.Exists);
        Assert.Equal(AccessStatus.Failed, (await rules.GetTopPlayersAsync(Ann, 100)).Status);
        Assert.Equal(AccessStatus.Failed, (await rules.WriteAsync(Ann, $"/User/{Ann}/Gold", "1")).Status);
        var missing = await service.ReadAsync(Ann, $"/User/{Ann}");
        Assert.True(missing.Success);
        Assert.False(missing.Exists);
        // ListLogger also keeps exception text, so a player id inside a logged store error would
        // be found.
        AssertLogHasNoSecrets();
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a subclass such as ArgumentNullException
    /// would fail the test.
    /// </summary>
    [Fact]
    public void The_service_needs_an_identity_key_from_configuration() =>
        Assert.Throws<ArgumentException>(() => new RemoteDataService(store, new RemoteDataOptions { AdminKey = Admin }, log));
}
