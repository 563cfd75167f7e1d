using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data;
using Lanekeep.Game.Online;
using Lanekeep.Net;
using Lanekeep.Server;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The remote database, the profile mirror and the analytics sinks at boot. Without a server only the local
/// JSON-lines file records events; with one, events also go to its ingest through a queue on disk. With the app's
/// own server, writes and events wait while it is not running (they never start it); a read (the leaderboard, a
/// first launch's restore) starts it, and whatever waited goes out first.
/// </summary>
public static class RemoteDataWiring
{
    public const string EventsFile = "analytics-events.jsonl", QueueFile = "analytics-queue.jsonl";

    /// <param name="embedded">The app's own server when <paramref name="server"/> is its address; null for one given with --server.</param>
    public static void Provide(GameHost host, IPreferencesStore preferences, Uri? server, OnDemandRoomServer? embedded = null)
    {
        // Beside the profiles, never loose in the user's data folder itself.
        string folder = Path.Combine(FilePreferencesStore.DefaultDataDir(), "Lanekeep", "analytics");
        var sinks = new List<AnalyticsController> { new JsonLinesAnalyticsController(Path.Combine(folder, EventsFile)) };
        if (server is not null)
        {
            var database = new SignalRRemoteDatabase(host, new RemoteDataClientOptions
            {
                ServerUrl = server,
                InstallSecret = InstallSecret.LoadOrCreate(preferences),
                UserId = () => ProfileSync.UID,
                BeforeConnect = embedded is null ? null : embedded.StartAsync,
                ServerRunning = embedded is null ? null : () => embedded.IsStarted,
            });
            if (embedded is not null) embedded.Started += _ => database.SendHeld();
            host.Services.Provide<IRemoteDatabase>(database);
            host.Services.Provide<ILeaderboardService>(database);
            host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(database));
            sinks.Add(new AnalyticsServiceController(new ServerAnalyticsSink(database, Path.Combine(folder, QueueFile))));
        }
        host.Services.Provide<IAnalytics>(new AnalyticsWrapper("", sinks.ToArray()));
    }
}
