/*
 * Keeps running totals of messages and refusals and joins them with memory figures in a report.
 * Threads may count at the same time: the totals change through Interlocked and the reasons sit in
 * a concurrent dictionary. Values are read one after another, so a report made under traffic is
 * not a snapshot of a single instant.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Server;

/// <summary>Counters of one server (no statics: each server in a process has its own).</summary>
public sealed class ServerStats
{
    private long messagesIn, messagesOut, refusals;
    private readonly ConcurrentDictionary<string, long> byReason = new(StringComparer.Ordinal);

    public long MessagesIn => Interlocked.Read(ref messagesIn);
    public long MessagesOut => Interlocked.Read(ref messagesOut);
    public long Refusals => Interlocked.Read(ref refusals);

    public void CountIn() => Interlocked.Increment(ref messagesIn);
    public void CountOut() => Interlocked.Increment(ref messagesOut);

    public void CountRefusal(string reason)
    {
        Interlocked.Increment(ref refusals);
        // The update function may run again when threads collide on one reason, so it must stay
        // free of side effects.
        byReason.AddOrUpdate(reason, 1, static (_, n) => n + 1);
    }

    public long RefusalsFor(string reason) => byReason.TryGetValue(reason, out var n) ? n : 0;

    /// <summary>
    /// Returns a copy, which later refusals do not change.
    /// </summary>
    public IReadOnlyDictionary<string, long> RefusalsByReason => new Dictionary<string, long>(byReason, StringComparer.Ordinal);

    public ServerStatsReport Report(int connections, int rooms)
    {
        // The memory figures cover the whole process, so servers sharing one process report the
        // same memory.
        using var p = Process.GetCurrentProcess();
        return new ServerStatsReport
        {
            Connections = connections,
            Rooms = rooms,
            MessagesIn = MessagesIn,
            MessagesOut = MessagesOut,
            Refusals = Refusals,
            RefusalsByReason = new Dictionary<string, long>(byReason, StringComparer.Ordinal),
            GcHeapBytes = GC.GetTotalMemory(false),
            WorkingSetBytes = p.WorkingSet64,
            PeakWorkingSetBytes = p.PeakWorkingSet64,
        };
    }
}
