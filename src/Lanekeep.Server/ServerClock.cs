using System.Diagnostics;

namespace Lanekeep.Server;

/// <summary>The server's clock: seconds since this server started, monotonic. Every relayed message carries it.</summary>
public sealed class ServerClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
