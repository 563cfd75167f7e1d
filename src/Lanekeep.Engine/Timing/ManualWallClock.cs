namespace Lanekeep.Engine.Timing;

/// <summary>A wall clock for tests: advanced by the headless host with every frame, and settable to simulate clock changes.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime? start = null) => UtcNow = start ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow { get; set; }

    public double MonotonicSeconds { get; private set; }

    public void Advance(double seconds)
    {
        UtcNow = UtcNow.AddSeconds(seconds);
        MonotonicSeconds += seconds;
    }
}
