using System.Diagnostics;
using Lanekeep.Net.Protocol;
using Lanekeep.Server.Sessions;

namespace Lanekeep.Server.Safety;

/// <summary>Why a request was refused; the keys of <see cref="ServerStats.RefusalsByReason"/>.</summary>
public static class RefusalReasons
{
    public const string Invalid = "invalid";
    public const string Oversize = "oversize";
    public const string RateLimited = "rate-limited";
    public const string JoinRateLimited = "join-rate-limited";
    public const string NotInRoom = "not-in-room";
    public const string NotAllowed = "not-allowed";
    public const string ForgedField = "forged-field";
    public const string BadToken = "bad-token";
    public const string WrongSecret = "wrong-secret";
    public const string ServerFull = "server-full";
    public const string Flood = "flood";
    public const string SlowReader = "slow-reader";
}

/// <summary>
/// Every refusal is counted, logged as a warning (at most a few lines per connection and window, then one summary
/// line), and told to the refused client. A connection refused too often within the window is closed.
/// </summary>
public sealed class RefusalLog
{
    private readonly ILogger log;
    private readonly ServerStats stats;
    private readonly RoomServerSettings settings;
    private readonly object globalGate = new();
    private long globalWindowStart = Stopwatch.GetTimestamp();
    private int globalLogged, globalSuppressed;

    public RefusalLog(ILoggerFactory loggers, ServerStats stats, RoomServerSettings settings)
    {
        log = loggers.CreateLogger("Lanekeep.Server.Refusals");
        this.stats = stats;
        this.settings = settings;
    }

    /// <param name="session">The refused connection; null before one exists (token requests, bad tokens).</param>
    public void Refuse(ClientSession? session, string what, string reason, string detail)
    {
        stats.CountRefusal(reason);
        if (session is null)
        {
            LogGlobal(what, reason, detail);
            return;
        }
        var (logIt, summary, flood, unlogged) = session.CountRefusal(settings);
        if (summary > 0)
            log.LogWarning("Refused {Count} more requests from {Who} in the last window", summary, session.Describe());
        if (logIt)
        {
            log.LogWarning("Refused {What} from {Who}: {Reason} ({Detail})", what, session.Describe(), reason, detail);
            session.Outbox.TryPost(RoomProtocol.ToClient.Refused, new RefusedMessage { What = what, Reason = reason });
        }
        if (flood)
        {
            stats.CountRefusal(RefusalReasons.Flood);
            log.LogWarning("Closing {Who}: more than {Limit} refusals in {Window} s ({Unlogged} of them not logged one by one)",
                session.Describe(), settings.FloodDisconnectRefusals, settings.FloodWindowSeconds, unlogged);
            session.Abort();
        }
    }

    /// <summary>A line about a connection that is not a refusal of one request (a slow reader, a limit on connections).</summary>
    public void Close(ClientSession session, string reason, string detail)
    {
        stats.CountRefusal(reason);
        log.LogWarning("Closing {Who}: {Reason} ({Detail})", session.Describe(), reason, detail);
        session.Abort();
    }

    private void LogGlobal(string what, string reason, string detail)
    {
        int suppressed = 0;
        bool logIt;
        lock (globalGate)
        {
            if (Stopwatch.GetElapsedTime(globalWindowStart).TotalSeconds >= settings.FloodWindowSeconds)
            {
                suppressed = globalSuppressed;
                globalWindowStart = Stopwatch.GetTimestamp();
                globalLogged = 0;
                globalSuppressed = 0;
            }
            logIt = globalLogged < settings.RefusalLogLinesPerWindow * 10;
            if (logIt) globalLogged++;
            else globalSuppressed++;
        }
        if (suppressed > 0) log.LogWarning("Refused {Count} more requests before a connection in the last window", suppressed);
        if (logIt) log.LogWarning("Refused {What}: {Reason} ({Detail})", what, reason, detail);
    }
}
