/*
 * Checks the rules for database paths and the behaviour of the in-memory and offline databases.
 * Requests are made through SetValue, SetRawJson, Read and QueryLastByChild, and their completions
 * run only when the host steps its next frame, for failures as well as successes. Tests therefore
 * collect results in a list or variable, step once, and then compare. JsonAt looks at the
 * in-memory tree directly, without a frame.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;

namespace Lanekeep.Tests.Engine.Services;

public class RemoteDatabaseTests
{
    /// <summary>
    /// A leading slash is optional, and an empty path or a lone slash is accepted. Empty segments,
    /// a trailing slash, the characters . # $ [ ] and a line break are refused, and null gives
    /// false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("/User/abc/Gold", true)]
    [InlineData("User/abc", true)]
    [InlineData("/", true)]
    [InlineData("", true)]
    [InlineData("/User//Gold", false)]
    [InlineData("/User/abc/", false)]
    [InlineData("/User/a.b", false)]
    [InlineData("/User/a#b", false)]
    [InlineData("/User/$id", false)]
    [InlineData("/User/[0]", false)]
    [InlineData("/User/a]", false)]
    [InlineData("/User/a\nb", false)]
    [InlineData(null, false)]
    public void Paths_AreChecked(string? path, bool valid) => Assert.Equal(valid, DatabasePath.IsValid(path));

    [Fact]
    public void InMemory_WritesAndReads_CompleteOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        var log = new List<string>();
        db.SetValue("/User/u1/Gold", 5, r => log.Add("set:" + r.Success));
        // This write and the next pass no completion, so only three entries reach the log. The
        // read that follows must still see both values.
        db.SetValue("/User/u1/PlayerXP", 0.1f);
        db.SetRawJson("/User/u1/SlotStatus", "[1,1,0,0]");
        db.Read("/User/u1", r => log.Add("read:" + r.Exists + ":" + r.Json));
        // Finding nothing is not a failure: Success is true and Exists is false.
        db.Read("/User/nobody", r => log.Add("missing:" + r.Success + ":" + r.Exists));
        Assert.Empty(log);

        host.Step(0.1f);

        Assert.Equal(new[]
        {
            "set:True",
            "read:True:{\"Gold\":5,\"PlayerXP\":0.1,\"SlotStatus\":[1,1,0,0]}",
            "missing:True:False",
        }, log);
    }

    /// <summary>
    /// The first case has a bad path with a value that is not JSON either, yet reports the path, so
    /// the path is checked first. The second has a good path and broken JSON.
    /// </summary>
    [Theory]
    [InlineData("/User/a.b", "x", "invalid path")]
    [InlineData("/User/u1", "{not json", "not valid JSON")]
    public void InMemory_BadRequests_FailThroughTheCompletion(string path, string json, string error)
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        DatabaseWriteResult? result = null;
        db.SetRawJson(path, json, r => result = r);
        host.Step(0.1f);
        Assert.False(result!.Value.Success);
        Assert.Contains(error, result.Value.Error);
        // A refused write must not leave an empty User node behind.
        Assert.Null(db.JsonAt("/User"));
        Assert.True(host.Log.Contains(error));
    }

    [Fact]
    public void InMemory_RejectsNonFiniteAndUnknownValues()
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        var errors = new List<string?>();
        // JSON has no form for NaN, and a plain object is no supported value. Both must come back
        // through the completion, not as an exception, and store nothing.
        db.SetValue("/a", float.NaN, r => errors.Add(r.Error));
        db.SetValue("/b", new object(), r => errors.Add(r.Error));
        host.Step(0.1f);
        Assert.Equal(2, errors.Count);
        Assert.Null(db.JsonAt("/a"));
        Assert.Null(db.JsonAt("/b"));
    }

    [Fact]
    public void InMemory_WritingNullDeletes_AndPrunesEmptyParents()
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        db.SetValue("/User/u1/HeroData/Knight/HeroLevel", 3);
        db.SetValue("/User/u1/Gold", 1);
        // Deleting HeroLevel leaves Knight and then HeroData empty, so both go and only Gold
        // remains. No frame is stepped: the tree changes at once, and only completions wait.
        db.SetValue("/User/u1/HeroData/Knight/HeroLevel", null);
        Assert.Equal("{\"Gold\":1}", db.JsonAt("/User/u1"));
    }

    [Fact]
    public void InMemory_QueryLastByChild_OrdersAsTheServiceDoes()
    {
        using var host = new HeadlessHost();
        var db = new InMemoryRemoteDatabase(host);
        db.SetRawJson("/LeaderBoard", """
            {"a":{"UserName":"A","Trophies":300},
             "b":{"UserName":"B","Trophies":100},
             "c":{"UserName":"C"},
             "d":{"UserName":"D","Trophies":300},
             "e":{"UserName":"E","Trophies":2000}}
            """);
        DatabaseQueryResult? all = null, top = null;
        // Entries come in ascending order: c has no Trophies and goes first, then b with 100, a
        // and d tied at 300 and ordered by key, then e. Numbers are compared as numbers; as text,
        // 2000 would come before 300.
        db.QueryLastByChild("/LeaderBoard", "Trophies", 1000, r => all = r);
        // The limit counts from the end, so of the tied pair only d is kept, and the result stays
        // ascending.
        db.QueryLastByChild("/LeaderBoard", "Trophies", 2, r => top = r);
        host.Step(0.1f);

        Assert.Equal("c,b,a,d,e", string.Join(",", all!.Value.Entries.Select(e => e.Key)));
        Assert.Equal("d,e", string.Join(",", top!.Value.Entries.Select(e => e.Key)));
        Assert.Equal("{\"UserName\":\"E\",\"Trophies\":2000}", top.Value.Entries[1].Json);
    }

    [Fact]
    public void Offline_AnswersUnavailable_OnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var db = new OfflineRemoteDatabase(host);
        var answers = new List<string>();
        db.Read("/GameData", r => answers.Add(r.Success + ":" + r.Error));
        db.SetValue("/User/u1/Gold", 5, r => answers.Add(r.Success + ":" + r.Error));
        // A failed query still has an Entries list, so its count can be read as 0.
        db.QueryLastByChild("/LeaderBoard", "Trophies", 10, r => answers.Add(r.Success + ":" + r.Entries.Count));
        Assert.Empty(answers);
        host.Step(0.1f);
        Assert.Equal(new[] { "False:unavailable", "False:unavailable", "False:0" }, answers);
    }
}
