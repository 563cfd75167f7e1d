using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Net;

/// <summary>
/// Named events to the server's ingest, through a queue kept on disk (one JSON line per event) so that events made
/// offline survive a restart and go out once the server answers. The server stores them under a pseudonym of the
/// authenticated player, so no id is sent here. Main thread only.
/// </summary>
public sealed class ServerAnalyticsSink : IAnalytics
{
    public const int BatchSize = 50;
    public const int MaxQueuedEvents = 10_000;

    private readonly SignalRRemoteDatabase database;
    private readonly string queueFile;
    private bool sending;

    public ServerAnalyticsSink(SignalRRemoteDatabase database, string queueFile)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.queueFile = queueFile ?? throw new ArgumentNullException(nameof(queueFile));
        database.Connected += Flush;
    }

    /// <summary>Events waiting on disk.</summary>
    public int Queued => ReadQueue().Count;

    public void Initialize(string appKey) => Flush();
    public void SetUserId(string userId) { }
    public void SetUserProperty(string key, object value) { }
    public void LogProgression(ProgressionStatus status, string name) { }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? payload = null)
    {
        var message = new AnalyticsEventMessage { Name = name, PayloadJson = payload is null ? null : JsonSerializer.Serialize(payload) };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(queueFile))!);
            if (ReadQueue().Count < MaxQueuedEvents) File.AppendAllText(queueFile, JsonSerializer.Serialize(message, AnalyticsQueueJson.Default.AnalyticsEventMessage) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Analytics queue not written: {e.GetType().Name}");
        }
        Flush();
    }

    /// <summary>Sends the oldest queued batch, and the next when that one was taken; one batch at a time.</summary>
    public void Flush()
    {
        if (sending) return;
        var queue = ReadQueue();
        if (queue.Count == 0) return;
        var batch = queue.Take(BatchSize).ToList();
        sending = true;
        database.SendEvents(batch, ok =>
        {
            sending = false;
            if (!ok) return;
            try
            {
                var rest = ReadQueue().Skip(batch.Count).Select(m => JsonSerializer.Serialize(m, AnalyticsQueueJson.Default.AnalyticsEventMessage) + "\n");
                File.WriteAllText(queueFile, string.Concat(rest));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Analytics queue not trimmed: {e.GetType().Name}");
                return;
            }
            Flush();
        });
    }

    private List<AnalyticsEventMessage> ReadQueue()
    {
        var list = new List<AnalyticsEventMessage>();
        try
        {
            if (!File.Exists(queueFile)) return list;
            foreach (var line in File.ReadLines(queueFile))
            {
                // A torn last line (a crash mid-write) is dropped rather than blocking the queue.
                try { if (JsonSerializer.Deserialize(line, AnalyticsQueueJson.Default.AnalyticsEventMessage) is { Name.Length: > 0 } m) list.Add(m); }
                catch (JsonException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Write($"Analytics queue not read: {e.GetType().Name}"); }
        return list;
    }
}

/// <summary>The queue's lines, written without reflection: the queue is read at every start, online or not.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(AnalyticsEventMessage))]
internal sealed partial class AnalyticsQueueJson : System.Text.Json.Serialization.JsonSerializerContext;
