using System.Diagnostics;

namespace Lanekeep.Server.Safety;

/// <summary>A token bucket on the monotonic clock: <c>capacity</c> tokens, refilled at <c>perSecond</c>. Thread-safe.</summary>
public sealed class TokenBucket
{
    private readonly double capacity;
    private readonly double perSecond;
    private readonly object gate = new();
    private double tokens;
    private long last;

    public TokenBucket(double capacity, double perSecond)
    {
        this.capacity = capacity;
        this.perSecond = perSecond;
        tokens = capacity;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Monotonic timestamp of the last take (for sweeping idle buckets).</summary>
    public long LastUsed => Volatile.Read(ref last);

    public bool TryTake()
    {
        lock (gate)
        {
            long now = Stopwatch.GetTimestamp();
            tokens = Math.Min(capacity, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond);
            last = now;
            if (tokens < 1) return false;
            tokens -= 1;
            return true;
        }
    }

    /// <summary>True when the bucket has been full long enough that dropping it changes nothing.</summary>
    public bool IsIdleFor(TimeSpan span) => Stopwatch.GetElapsedTime(LastUsed) > span && Stopwatch.GetElapsedTime(LastUsed).TotalSeconds * perSecond >= capacity;
}
