/*
 * Supplies UTC time and steady elapsed seconds counted from each instance's creation.
 */
using System.Diagnostics;

namespace Lanekeep.Engine.Timing;

public sealed class SystemWallClock : IWallClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public DateTime UtcNow => DateTime.UtcNow;

    /// <summary>
    /// The cast prevents integer division, which would drop fractions.
    /// </summary>
    public double MonotonicSeconds => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;
}
