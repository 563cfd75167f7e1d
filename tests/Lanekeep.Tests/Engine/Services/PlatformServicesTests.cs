using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Services.Updates;
using Lanekeep.Engine.Storage;
using Lanekeep.Tests.Engine.Storage;

namespace Lanekeep.Tests.Engine.Services;

public class PlatformServicesTests
{
    [Fact]
    public void ProvideOffline_GivesAWorkingSet_KeepingWhatIsThere()
    {
        using var host = new HeadlessHost();
        var fakeRemote = new InMemoryRemoteDatabase(host);
        // Provided beforehand, so ProvideOffline must fill only the gaps around it.
        host.Services.Provide<IRemoteDatabase>(fakeRemote);

        PlatformServices.ProvideOffline(host);

        Assert.IsType<MemoryPreferencesStore>(host.Services.Get<IPreferencesStore>());
        Assert.IsType<NullAudioBackend>(host.Services.Get<IAudioBackend>());
        Assert.IsType<HeadlessDevice>(host.Services.Get<IDevice>());
        Assert.IsType<OfflineRoomService>(host.Services.Get<IRoomService>());
        Assert.Same(fakeRemote, host.Services.Get<IRemoteDatabase>());
        Assert.IsType<NullAnalytics>(host.Services.Get<IAnalytics>());
        Assert.IsType<OfflineUpdateService>(host.Services.Get<IUpdateService>());

        // The device id lands in the same store the game reads.
        Assert.Equal(host.Services.Get<IDevice>().DeviceId, Preferences.GetString(DeviceBase.DeviceIdKey));
    }

    [Fact]
    public void ProvideOffline_WithAProfile_UsesTheProfileFile()
    {
        using var dir = new TempDir();
        // The host is disposed before the file is opened again, so the value read at the end can
        // only come from disk. The outer TempDir has to outlive both.
        using (var host = new HeadlessHost())
        {
            Preferences.SetInt("Early", 1); // makes an in-memory store first
            // Unlike the remote database in the test above, the store already in use must be
            // replaced here, or Gold would stay in memory.
            PlatformServices.ProvideOffline(host, "p2", dir.Path);
            Assert.IsType<FilePreferencesStore>(host.Services.Get<IPreferencesStore>());
            Preferences.SetInt("Gold", 40);
            host.Step(0.1f);
        }
        Assert.Equal(40, new FilePreferencesStore("p2", dir.Path).GetInt("Gold"));
    }

    [Fact]
    public void OfflineUpdateCheck_SaysNone_OnTheNextFrame()
    {
        using var host = new HeadlessHost();
        var updates = new OfflineUpdateService(host);
        UpdateCheckResult? got = null;
        // The answer must not come from inside the call, so a caller can finish its own setup
        // first.
        updates.CheckForUpdate(r => got = r);
        Assert.Null(got);
        host.Step(0.1f);
        Assert.Equal(UpdateCheckResult.None, got);
    }

    [Fact]
    public void RecordingAnalytics_KeepsACopyOfEachPayload()
    {
        var analytics = new RecordingAnalytics();
        var payload = new Dictionary<string, object> { ["GoldChange"] = 10 };
        analytics.LogEvent("GameWon", payload);
        analytics.LogEvent("app_open ");
        // Changing the dictionary after logging must not alter the recorded event, which still
        // holds 10.
        payload["GoldChange"] = 99;

        Assert.Equal(10, analytics.Events[0].Payload!["GoldChange"]);
        Assert.Null(analytics.Events[1].Payload);
    }
}
