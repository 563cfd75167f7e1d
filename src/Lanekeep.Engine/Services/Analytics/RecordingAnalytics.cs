namespace Lanekeep.Engine.Services.Analytics;

/// <summary>One recorded analytics event with a copy of its payload (null when it had none).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object>? Payload);

/// <summary>Keeps everything it is told, so tests can check what the game reported.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> events = new();
    private readonly List<(ProgressionStatus Status, string Name)> progressions = new();
    private readonly Dictionary<string, object> userProperties = new(StringComparer.Ordinal);

    public string? AppKey { get; private set; }
    public string? UserId { get; private set; }
    public IReadOnlyList<AnalyticsEvent> Events => events;
    public IReadOnlyList<(ProgressionStatus Status, string Name)> Progressions => progressions;
    public IReadOnlyDictionary<string, object> UserProperties => userProperties;

    public void Initialize(string appKey) => AppKey = appKey;

    public void SetUserId(string userId) => UserId = userId;

    public void SetUserProperty(string key, object value) => userProperties[key] = value;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? payload = null) =>
        events.Add(new AnalyticsEvent(name, payload is null ? null : new Dictionary<string, object>(payload, StringComparer.Ordinal)));

    public void LogProgression(ProgressionStatus status, string name) => progressions.Add((status, name));
}
