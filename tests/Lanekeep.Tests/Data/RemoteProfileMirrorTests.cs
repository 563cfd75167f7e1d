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
        db.IsAvailable = up;
        host.Services.Provide<IRemoteDatabase>(db);
        host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(db));
        host.Services.Provide<IDeviceIdentity>(new FakeDevice("dev-1"));
        var dm = ContentLoader.LoadDefault().DataManager;
        dm.NewUserName = () => "Fresh";
        dm.Initialize();
        host.StepFrames(3);

        Assert.False(ProfileSync.IsWritingLocally, what);
        Assert.Equal(stillPending, ProfileSync.IsRestorePending);
        Assert.Equal("dev-1", ProfileSync.UID);
        db.IsAvailable = true;
        string? now = db.JsonAt("/User/dev-1");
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
        mirror.SetUserValue("u", FirebaseTest.TrophiesKey, sent);
        mirror.SetUserData("v", new Lanekeep.Game.Data.Records.FirebasePlayerData { UserName = "V", Trophies = sent });
        host.StepFrames(1);
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), db.JsonAt("/User/u/Trophies"));
        Assert.Contains($"\"Trophies\":{stored},", db.JsonAt("/User/v"));
    }
}
