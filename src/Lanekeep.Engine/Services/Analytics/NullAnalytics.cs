/*
 * Satisfies IAnalytics with empty bodies, so callers can report events without a null check;
 * arguments are neither checked nor stored.
 */
namespace Lanekeep.Engine.Services.Analytics;

/// <summary>Drops every event (no analytics configured).</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void Initialize(string appKey) { }
    public void SetUserId(string userId) { }
    public void SetUserProperty(string key, object value) { }
    public void LogEvent(string name, IReadOnlyDictionary<string, object>? payload = null) { }
    public void LogProgression(ProgressionStatus status, string name) { }
}
