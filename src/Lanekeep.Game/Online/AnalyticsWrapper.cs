using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Online;

/// <summary>One analytics destination behind the wrapper.</summary>
public interface AnalyticsController
{
    void Init(string id);
    void LogEvent(string eventName, IReadOnlyDictionary<string, object>? payload);
    void SetUserId(string id);
    void SetUserProperty(string key, object value);
}

/// <summary>
/// The analytics front for the whole run: every event goes to each sink. Registered as the host's analytics
/// service, so the game's existing calls pass through it. Fire-and-forget: a failing sink is logged and skipped.
/// </summary>
public sealed class AnalyticsWrapper : IAnalytics
{
    private readonly List<AnalyticsController> controllers;

    public AnalyticsWrapper(string appId, params AnalyticsController[] sinks)
    {
        this.appId = appId ?? "";
        controllers = sinks.ToList();
    }

    public static AnalyticsWrapper? Instance { get; private set; }

    private readonly string appId;

    /// <summary>Called once with the user identity: initialises the sinks and sends "app_open ".</summary>
    public void initialise(string userId)
    {
        Instance = this;
        Each(c => c.Init(appId));
        Each(c => c.SetUserId(userId));
        logAnalyticsEvent(AnalyticsNames.AppOpen, null);
    }

    /// <summary>The advertising identifier's answer; an empty one sends nothing.</summary>
    public void OnAdvertisingId(string? id)
    {
        if (!string.IsNullOrEmpty(id)) logAnalyticsEvent(AnalyticsNames.GPIDTracker, new Dictionary<string, object> { ["GPID"] = id });
    }

    public void logAnalyticsEvent(string event_name, IReadOnlyDictionary<string, object>? payload)
    {
        Log.Write("logAnalyticsEvent: " + event_name);
        var sent = Pseudonymous(payload);
        Each(c => c.LogEvent(event_name, sent));
    }

    /// <summary>Player ids in a payload leave the device only as pseudonyms; the keys stay as they are.</summary>
    public static IReadOnlyDictionary<string, object>? Pseudonymous(IReadOnlyDictionary<string, object>? payload)
    {
        if (payload is null || !payload.Keys.Any(IsIdKey)) return payload;
        return payload.ToDictionary(p => p.Key, p => IsIdKey(p.Key) && p.Value is string id ? JsonLinesAnalyticsController.Pseudonym(id) : p.Value, StringComparer.Ordinal);
    }

    private static bool IsIdKey(string key) => key is AnalyticsNames.PlayerId or AnalyticsNames.OpponentId;

    public void setUserProperty(string key, object value) => Each(c => c.SetUserProperty(key, value));

    void IAnalytics.Initialize(string appKey) => Each(c => c.Init(appKey));
    void IAnalytics.SetUserId(string userId) => Each(c => c.SetUserId(userId));
    void IAnalytics.SetUserProperty(string key, object value) => setUserProperty(key, value);
    void IAnalytics.LogEvent(string name, IReadOnlyDictionary<string, object>? payload) => logAnalyticsEvent(name, payload);

    void IAnalytics.LogProgression(ProgressionStatus status, string name) =>
        Each(c => (c as IProgressionSink)?.LogProgression(status, name));

    private void Each(Action<AnalyticsController> act)
    {
        foreach (var c in controllers)
        {
            try { act(c); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or JsonException)
            {
                Log.Write($"Analytics sink {c.GetType().Name} failed: {e.GetType().Name}");
            }
        }
    }
}

/// <summary>A sink that also takes the wave mode's progression events.</summary>
public interface IProgressionSink
{
    void LogProgression(ProgressionStatus status, string name);
}

/// <summary>Hands the wrapper's calls to an engine analytics service (the server's ingest).</summary>
public sealed class AnalyticsServiceController(IAnalytics service) : AnalyticsController, IProgressionSink
{
    public void Init(string id) => service.Initialize(id);
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? payload) => service.LogEvent(eventName, payload);
    public void SetUserId(string id) => service.SetUserId(id);
    public void SetUserProperty(string key, object value) => service.SetUserProperty(key, value);
    public void LogProgression(ProgressionStatus status, string name) => service.LogProgression(status, name);
}

/// <summary>
/// A local JSON-lines file of events, one object a line: time, pseudonymous user, event, payload. The user id is
/// kept only as a hash so that the file links nothing back to the install.
/// </summary>
public sealed class JsonLinesAnalyticsController(string file) : AnalyticsController, IProgressionSink
{
    private string user = "";

    public void Init(string id) { }

    public void SetUserId(string id) => user = Pseudonym(id);

    public void SetUserProperty(string key, object value) { }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? payload) =>
        Append(new Dictionary<string, object?> { ["time"] = DateTimeOffset.UtcNow.ToString("O"), ["user"] = user, ["event"] = eventName, ["payload"] = payload });

    public void LogProgression(ProgressionStatus status, string name) =>
        Append(new Dictionary<string, object?> { ["time"] = DateTimeOffset.UtcNow.ToString("O"), ["user"] = user, ["progression"] = status.ToString(), ["name"] = name });

    public static string Pseudonym(string id) =>
        string.IsNullOrEmpty(id) ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("lanekeep-analytics:" + id)))[..16].ToLowerInvariant();

    private void Append(Dictionary<string, object?> line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.AppendAllText(file, JsonSerializer.Serialize(line) + "\n");
    }
}
