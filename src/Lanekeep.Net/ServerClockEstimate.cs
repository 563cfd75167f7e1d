using System.Diagnostics;

namespace Lanekeep.Net;

/// <summary>
/// The server's clock as seen from here: server time = local monotonic seconds + offset, the offset taken from the
/// round trip with the smallest delay among the recent samples (half of it is assumed each way). Thread-safe.
/// </summary>
internal sealed class ServerClockEstimate
{
    private const int Window = 8;
    private readonly object gate = new();
    private readonly (double Rtt, double Offset)[] samples = new (double, double)[Window];
    private int count, next;
    private double offset;
    private bool known;

    public static long Stamp() => Stopwatch.GetTimestamp();

    private static double Seconds(long stamp) => stamp / (double)Stopwatch.Frequency;

    public double Now
    {
        get
        {
            lock (gate) return known ? Seconds(Stopwatch.GetTimestamp()) + offset : 0;
        }
    }

    /// <summary>A server time with no round trip (a welcome or join answer): used only until a real sample comes.</summary>
    public void Rough(double serverTime)
    {
        lock (gate)
        {
            if (count > 0) return;
            offset = serverTime - Seconds(Stopwatch.GetTimestamp());
            known = true;
        }
    }

    public void Sample(long sentStamp, double serverTime)
    {
        double now = Seconds(Stopwatch.GetTimestamp());
        double rtt = now - Seconds(sentStamp);
        if (rtt < 0 || rtt > 60) return;
        lock (gate)
        {
            samples[next] = (rtt, serverTime + rtt / 2 - now);
            next = (next + 1) % Window;
            if (count < Window) count++;
            var best = samples[0];
            for (int i = 1; i < count; i++) if (samples[i].Rtt < best.Rtt) best = samples[i];
            offset = best.Offset;
            known = true;
        }
    }

    public void Reset()
    {
        lock (gate)
        {
            count = next = 0;
            known = false;
        }
    }
}
