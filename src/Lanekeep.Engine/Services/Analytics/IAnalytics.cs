namespace Lanekeep.Engine.Services.Analytics;

/// <summary>Status of a progression event (a wave begun, won or lost).</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>
/// The analytics services: named events with payloads of int or string values, the user's id and properties, and
/// progression events. Fire-and-forget: nothing in the game waits for or depends on an answer.
/// </summary>
public interface IAnalytics
{
    void Initialize(string appKey);
    void SetUserId(string userId);
    void SetUserProperty(string key, object value);

    /// <param name="payload">Null for an event without content.</param>
    void LogEvent(string name, IReadOnlyDictionary<string, object>? payload = null);

    void LogProgression(ProgressionStatus status, string name);
}
