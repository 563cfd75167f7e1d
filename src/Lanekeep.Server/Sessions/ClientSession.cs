using System.Diagnostics;
using Lanekeep.Server.Safety;
using Microsoft.AspNetCore.SignalR;

namespace Lanekeep.Server.Sessions;

/// <summary>
/// One authenticated connection. The user id comes from its token; everything it sends is stamped with what the
/// server knows of it (user id, actor number), never with anything in the message.
/// </summary>
public sealed class ClientSession
{
    private readonly HubCallerContext context;
    private readonly object gate = new();
    private long windowStart = Stopwatch.GetTimestamp();
    private int windowRefusals, windowLogged, windowSuppressed;

    public ClientSession(HubCallerContext context, string userId, Outbox outbox, TokenBucket messages)
    {
        this.context = context;
        ConnectionId = context.ConnectionId;
        UserId = userId;
        Outbox = outbox;
        Messages = messages;
    }

    public string ConnectionId { get; }
    public string UserId { get; }
    public Outbox Outbox { get; }
    public TokenBucket Messages { get; }

    private volatile string nickName = "";
    private volatile bool inLobby;
    private volatile string? room;

    public string NickName { get => nickName; set => nickName = value; }
    public bool InLobby { get => inLobby; set => inLobby = value; }

    /// <summary>The room this connection sits in; set by the hub after the store seated it.</summary>
    public string? Room { get => room; set => room = value; }

    public string Describe() => room is { } r ? $"user {UserId} ({ConnectionId}) in room {r}" : $"user {UserId} ({ConnectionId})";

    public void Abort() => context.Abort();

    /// <returns>Whether to log this one, how many suppressed lines of the last window to sum up now, whether the connection floods, how many of this window went unlogged.</returns>
    internal (bool Log, int Summary, bool Flood, int Unlogged) CountRefusal(RoomServerSettings settings)
    {
        lock (gate)
        {
            int summary = 0;
            if (Stopwatch.GetElapsedTime(windowStart).TotalSeconds >= settings.FloodWindowSeconds)
            {
                summary = windowSuppressed;
                windowStart = Stopwatch.GetTimestamp();
                windowRefusals = windowLogged = windowSuppressed = 0;
            }
            windowRefusals++;
            bool log = windowLogged < settings.RefusalLogLinesPerWindow;
            if (log) windowLogged++;
            else windowSuppressed++;
            return (log, summary, windowRefusals == settings.FloodDisconnectRefusals + 1, windowSuppressed);
        }
    }
}
