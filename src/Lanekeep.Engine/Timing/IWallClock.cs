namespace Lanekeep.Engine.Timing;

/// <summary>The wall clock: calendar time for display and records, and a monotonic seconds counter for elapsed time.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    /// <summary>Seconds on a clock that never jumps (system clock changes do not move it) and runs while paused.</summary>
    double MonotonicSeconds { get; }
}
