/*
 * Defines what a JSON tree store must do, whichever engine holds it: writes and reads by path,
 * ordered queries over a node's children, event counts, and the difference between a refused
 * request and a failed engine. InitializeAsync opens the store before each test, and DisposeAsync
 * closes it before CleanUpAsync removes the location under it. Tests start from an empty location,
 * so they can check the whole tree from the root. A refusal is a StoreException with IsRefusal
 * true; an unreachable engine gives one with it false.
 */
using System.Text.Json.Nodes;
using Lanekeep.RemoteData.Storage;

namespace Lanekeep.Tests.RemoteData;

/// <summary>The one storage suite; each engine runs it through a subclass that says how to make its store.</summary>
public abstract class JsonTreeStoreContract : IAsyncLifetime
{
    private IJsonTreeStore? store;

    protected IJsonTreeStore Store => store ?? throw new InvalidOperationException("not initialised");

    /// <summary>A store over this test's own, empty location; a second call opens the same location again.</summary>
    protected abstract IJsonTreeStore OpenStore();

    /// <summary>A store whose engine cannot be reached.</summary>
    protected abstract IJsonTreeStore OpenBrokenStore();

    protected virtual Task CleanUpAsync() => Task.CompletedTask;

    public Task InitializeAsync()
    {
        store = OpenStore();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (store is not null) await store.DisposeAsync();
        await CleanUpAsync();
    }

    /// <summary>
    /// Compares parsed trees, so property order and white space do not count while array order
    /// does. A null expected value means that nothing may be stored there.
    /// </summary>
    internal static void AssertJson(string? expected, string? actual)
    {
        if (expected is null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual!)), $"expected {expected}\n  actual {actual}");
    }

    // Writes in order, then one read: what the tree holds there afterwards.
    public static TheoryData<string, string[], string, string?> WriteThenRead => new()
    {
        { "a scalar reads back", ["/U/a/Gold=5"], "/U/a/Gold", "5" },
        { "an object reads back whole", ["/U/a={\"N\":\"x\",\"G\":{\"L\":2}}"], "/U/a", "{\"N\":\"x\",\"G\":{\"L\":2}}" },
        { "a part of an object", ["/U/a={\"N\":\"x\",\"G\":{\"L\":2}}"], "/U/a/G/L", "2" },
        { "an array reads back as an array", ["/U/a/S=[1,0,1,1]"], "/U/a", "{\"S\":[1,0,1,1]}" },
        { "an array element by index", ["/U/a/S=[4,5,6]"], "/U/a/S/1", "5" },
        { "past the end of an array", ["/U/a/S=[4,5,6]"], "/U/a/S/3", null },
        { "a write replaces, never merges", ["/U/a={\"x\":1,\"y\":2}", "/U/a={\"z\":3}"], "/U/a", "{\"z\":3}" },
        { "a field write keeps its siblings", ["/U/a={\"x\":1,\"y\":2}", "/U/a/x=7"], "/U/a", "{\"x\":7,\"y\":2}" },
        { "a write below a scalar replaces it", ["/U/a=1", "/U/a/b=2"], "/U/a", "{\"b\":2}" },
        { "a write below an array replaces it", ["/U/a=[1,2]", "/U/a/b=2"], "/U", "{\"a\":{\"b\":2}}" },
        { "null deletes and empties prune", ["/U/a/x=1", "/U/a/x=null"], "/U", null },
        { "an empty object deletes", ["/U/a/x=1", "/U/a={}"], "/U/a", null },
        { "strings, bools, floats", ["/U/a={\"s\":\"h\\u00e9\\\"\",\"t\":true,\"f\":false,\"x\":0.25}"], "/U/a", "{\"s\":\"h\\u00e9\\\"\",\"t\":true,\"f\":false,\"x\":0.25}" },
        { "a key that prefixes another", ["/U/ab=1", "/U/abc=2", "/U/ab!=3", "/U/ab=null"], "/U", "{\"abc\":2,\"ab!\":3}" },
        { "the root holds every table", ["/U/a=1", "/G/b=2"], "/", "{\"U\":{\"a\":1},\"G\":{\"b\":2}}" },
        { "nothing there", ["/U/a=1"], "/U/b", null },
    };

    /// <summary>
    /// Two cases guard deletes in particular. Removing ab must leave abc and ab!, which start with
    /// the same letters, and removing x, the last value under a, must empty U as well, so the read
    /// gives null and not an empty object.
    /// </summary>
    [StoreTheory, MemberData(nameof(WriteThenRead))]
    public async Task Writes_then_a_read_give_the_tree(string why, string[] writes, string readPath, string? expected)
    {
        foreach (var w in writes)
        {
            // The first equals sign splits path from JSON, so a case's path cannot hold one but
            // its JSON can. In /U/ab!=3 the key is ab! and the value is 3.
            int eq = w.IndexOf('=');
            await Store.SetJsonAsync(w[..eq], w[(eq + 1)..]);
        }
        string? actual = await Store.ReadJsonAsync(readPath);
        // Checked first because its message names the case; AssertJson shows only the two texts.
        Assert.True(expected is null ? actual is null : actual is not null, why + ": got " + (actual ?? "nothing"));
        AssertJson(expected, actual);
    }

    /// <summary>
    /// Either the JSON is broken or has a key that is empty or holds a dot, slash or NUL, or the
    /// path has a dot, an empty step or a dollar sign, or a bare number is put at the root.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "/U/a", "{\"x\":" },
        { "/U/a", "not json" },
        { "/U/a", "{\"a.b\":1}" },
        { "/U/a", "{\"a/b\":1}" },
        { "/U/a", "{\"\":1}" },
        { "/U/a", "{\"s\":\"nul\\u0000\"}" },
        { "/U/a.b", "1" },
        { "/U//a", "1" },
        { "/U/$x", "1" },
        { "/", "5" },
    };

    [StoreTheory, MemberData(nameof(Refused))]
    public async Task A_refused_write_stores_nothing(string path, string json)
    {
        // Gives the bad write something to damage. Reading from the root afterwards would also
        // show a partial write elsewhere in the tree.
        await Store.SetJsonAsync("/U/a", "{\"keep\":1}");
        var e = await Assert.ThrowsAsync<StoreException>(() => Store.SetJsonAsync(path, json));
        Assert.True(e.IsRefusal);
        AssertJson("{\"U\":{\"a\":{\"keep\":1}}}", await Store.ReadJsonAsync("/"));
    }

    /// <summary>
    /// Besides quotes and statement ends, the keys cover the LIKE wildcards % and _, the backslash,
    /// parameter markers and characters outside ASCII.
    /// </summary>
    public static TheoryData<string> InjectionKeys => new()
    {
        "x'); DROP TABLE tree_leaf; --",
        "' OR '1'='1",
        "%",
        "_",
        "\\",
        "\"quoted\"",
        "ключ 🗝",
        "?1 :name",
        "@name",
    };

    [StoreTheory, MemberData(nameof(InjectionKeys))]
    public async Task Keys_that_look_like_sql_are_stored_literally(string key)
    {
        await Store.SetJsonAsync("/U/other", "{\"v\":1}");
        // The key serves as path step, property name and value, so it meets the engine in each of
        // those places.
        await Store.SetJsonAsync("/U/" + key, new JsonObject { [key] = key }.ToJsonString());
        AssertJson(new JsonObject { [key] = key }.ToJsonString(), await Store.ReadJsonAsync("/U/" + key));
        var all = JsonNode.Parse((await Store.ReadJsonAsync("/U"))!)!.AsObject();
        Assert.Equal(new[] { key, "other" }.Order(StringComparer.Ordinal), all.Select(p => p.Key).Order(StringComparer.Ordinal));
        // A delete that took % as a pattern would remove the sibling too.
        await Store.SetJsonAsync("/U/" + key, "null");
        AssertJson("{\"other\":{\"v\":1}}", await Store.ReadJsonAsync("/U"));
    }

    [StoreFact]
    public async Task A_query_gives_the_last_entries_by_the_child_in_ascending_order()
    {
        var table = new JsonObject();
        // 37 and 150 share no factor, so the trophies are 0 to 149, each once, in mixed order:
        // p001 has 37 and p005 has 35. The last 100 are therefore 50 to 149, ending with p077.
        for (int i = 0; i < 150; i++) table[$"p{i:D3}"] = new JsonObject { ["UserName"] = $"n{i}", ["Trophies"] = (i * 37) % 150 };
        await Store.SetJsonAsync("/LB", table.ToJsonString());

        var last = await Store.QueryLastByChildAsync("/LB", "Trophies", 100);

        var expected = table.Select(p => (p.Key, T: p.Value!["Trophies"]!.GetValue<int>())).OrderBy(x => x.T).ThenBy(x => x.Key, StringComparer.Ordinal).TakeLast(100).ToList();
        Assert.Equal(expected.Select(x => x.Key), last.Select(c => c.Key));
        AssertJson(table[last[^1].Key]!.ToJsonString(), last[^1].Json);
    }

    [StoreFact]
    public async Task A_query_orders_missing_then_false_true_numbers_strings_and_equal_values_by_key()
    {
        // m1 is a bare number and m2 lacks o, so both count as missing. n2 and n3 tie at 10 and
        // fall back on the key, and the array sorts after the strings.
        await Store.SetJsonAsync("/Q", """
            {"s2":{"o":"b"},"s1":{"o":"a"},"n2":{"o":10},"n1":{"o":-2.5},"n3":{"o":10},"t":{"o":true},"f":{"o":false},
             "m2":{"x":1},"m1":5,"arr":{"o":[1]}}
            """);
        var all = await Store.QueryLastByChildAsync("/Q", "o", 50);
        Assert.Equal(new[] { "m1", "m2", "f", "t", "n1", "n2", "n3", "s1", "s2", "arr" }, all.Select(c => c.Key));
        AssertJson("5", all[0].Json);

        // The limits cut between equals: four splits the tied n2 and n3 and keeps n3, and nine of
        // the ten splits the missing pair and drops only m1. Children without the value therefore
        // still take up places in the limit.
        var four = await Store.QueryLastByChildAsync("/Q", "o", 4);
        Assert.Equal(new[] { "n3", "s1", "s2", "arr" }, four.Select(c => c.Key));
        var withMissing = await Store.QueryLastByChildAsync("/Q", "o", 9);
        Assert.Equal(all.Skip(1).Select(c => c.Key), withMissing.Select(c => c.Key));
        Assert.Empty(await Store.QueryLastByChildAsync("/Q", "o", 0));
        Assert.Empty(await Store.QueryLastByChildAsync("/Nothing", "o", 10));
    }

    [StoreFact]
    public async Task A_query_keeps_to_its_node_and_needs_a_single_key_child()
    {
        await Store.SetJsonAsync("/Q/a/o", "1");
        await Store.SetJsonAsync("/Qx/b/o", "2");
        await Store.SetJsonAsync("/Q/c/d/o", "3");
        // c has no o of its own, only one deeper at d/o, so it counts as missing and sorts before
        // a. b belongs to /Qx, whose name merely starts with the same text, and must not appear.
        Assert.Equal(new[] { "c", "a" }, (await Store.QueryLastByChildAsync("/Q", "o", 10)).Select(c => c.Key));
        Assert.True((await Assert.ThrowsAsync<StoreException>(() => Store.QueryLastByChildAsync("/Q", "d/o", 10))).IsRefusal);
        Assert.True((await Assert.ThrowsAsync<StoreException>(() => Store.QueryLastByChildAsync("/", "o", 10))).IsRefusal);
    }

    [StoreFact]
    public async Task Data_survives_reopening_the_store()
    {
        await Store.SetJsonAsync("/U/a", "{\"Gold\":3,\"S\":[1,2]}");
        await Store.AppendEventsAsync([new AnalyticsEvent("GameStart", null, "p", new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero))]);
        // The first store is still open, so this shows that the data reached the shared location
        // and not just that store's memory.
        await using var again = OpenStore();
        AssertJson("{\"Gold\":3,\"S\":[1,2]}", await again.ReadJsonAsync("/U/a"));
        Assert.Single(await again.CountEventsPerDayAsync(new DateOnly(2026, 3, 1), new DateOnly(2026, 3, 1)));
    }

    [StoreFact]
    public async Task Events_are_counted_per_name_and_utc_day_within_the_range()
    {
        var day1 = new DateTimeOffset(2026, 3, 1, 23, 30, 0, TimeSpan.Zero);
        // Events are grouped by UTC day whatever their offset: 23:30 plus 40 minutes is 00:10 on
        // the second, while 01:00 at +02:00 is 23:00 on the first. That gives GameWon two and then
        // one.
        await Store.AppendEventsAsync([
            new("GameWon", "{\"GoldChange\":500,\"playerId\":\"x\"}", "p1", day1),
            new("GameWon", null, "p2", day1.AddMinutes(40)),              // the next UTC day
            new("GameWon", null, "p1", new DateTimeOffset(2026, 3, 2, 1, 0, 0, TimeSpan.FromHours(2))), // 23:00 UTC the day before
            new("app_open ", null, "p1", day1),
            new("GameLost", null, "p1", day1.AddDays(5)),                 // outside the range
        ]);
        var counts = await Store.CountEventsPerDayAsync(new DateOnly(2026, 3, 1), new DateOnly(2026, 3, 3));
        Assert.Equal(new[]
        {
            new EventDayCount("GameWon", new DateOnly(2026, 3, 1), 2),
            new EventDayCount("app_open ", new DateOnly(2026, 3, 1), 1),
            new EventDayCount("GameWon", new DateOnly(2026, 3, 2), 1),
        }, counts);
    }

    [StoreFact]
    public async Task An_event_with_a_payload_that_is_not_an_object_is_refused_with_its_batch()
    {
        var ok = new AnalyticsEvent("A", "{}", "p", DateTimeOffset.UnixEpoch);
        // The good event comes first, so the empty count below shows that a batch is stored whole
        // or not at all.
        var e = await Assert.ThrowsAsync<StoreException>(() => Store.AppendEventsAsync([ok, ok with { PayloadJson = "[1]" }]));
        Assert.True(e.IsRefusal);
        Assert.Empty(await Store.CountEventsPerDayAsync(DateOnly.MinValue, DateOnly.MaxValue));
        // An empty batch is accepted: this line passes if nothing is thrown.
        await Store.AppendEventsAsync([]);
    }

    [StoreFact]
    public async Task An_unreachable_engine_fails_every_request_and_never_answers_no_record()
    {
        // Opening has to succeed here; the failure is expected from each request, not from making
        // the store.
        await using var broken = OpenBrokenStore();
        foreach (var request in new Func<Task>[]
        {
            () => broken.ReadJsonAsync("/U/a"),
            () => broken.SetJsonAsync("/U/a", "1"),
            () => broken.QueryLastByChildAsync("/U", "o", 5),
            () => broken.AppendEventsAsync([new AnalyticsEvent("A", null, "p", DateTimeOffset.UnixEpoch)]),
        })
        {
            // A read that returned null instead would be taken for a missing record, so the
            // engine's failure must come out as an exception.
            var e = await Assert.ThrowsAsync<StoreException>(request);
            Assert.False(e.IsRefusal);
        }
    }
}
