using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data;
using Lanekeep.Game.Online;
using Lanekeep.Net;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The remote database, the profile mirror and the analytics sinks at boot. Without a server only the local
/// JSON-lines file records events; with one, events also go to its ingest through a queue on disk.
/// </summary>
public static class RemoteDataWiring
{
    public const string EventsFile = "analytics-events.jsonl", QueueFile = "analytics-queue.jsonl";

    public static void Provide(GameHost host, IPreferencesStore preferences, Uri? server)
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
            });
            host.Services.Provide<IRemoteDatabase>(database);
            host.Services.Provide<ILeaderboardService>(database);
            host.Services.Provide<IProfileMirror>(new RemoteProfileMirror(database));
            sinks.Add(new AnalyticsServiceController(new ServerAnalyticsSink(database, Path.Combine(folder, QueueFile))));
        }
        host.Services.Provide<IAnalytics>(new AnalyticsWrapper("", sinks.ToArray()));
    }
}
