using Lanekeep.Net.Protocol;
using Lanekeep.Server.Safety;
using Lanekeep.Server.Sessions;

namespace Lanekeep.Server.Rooms;

/// <summary>
/// Sends the room list to every connection in the lobby whenever it changed, at most once per interval. A player
/// waiting in a room that is itself still listed keeps getting it too: two players who asked for a match at the
/// same moment each made a room, and only the list lets one of them see the other's.
/// </summary>
public sealed class LobbyBroadcaster : BackgroundService
{
    private readonly IRoomStore store;
    private readonly SessionRegistry sessions;
    private readonly RoomServerSettings settings;
    private readonly JoinLimiter joins;

    public LobbyBroadcaster(IRoomStore store, SessionRegistry sessions, RoomServerSettings settings, JoinLimiter joins)
    {
        this.store = store;
        this.sessions = sessions;
        this.settings = settings;
        this.joins = joins;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        long sent = store.ListVersion;
        int ticks = 0;
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Max(10, settings.LobbyUpdateIntervalMilliseconds)));
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                long version = store.ListVersion;
                if (version != sent)
                {
                    sent = version;
                    RoomListMessage? list = null;
                    foreach (var s in sessions.All)
                    {
                        if (!s.InLobby && !(s.Room is { } room && store.IsListed(room))) continue;
                        list ??= new RoomListMessage { Rooms = store.ListVisible(settings.MaxListedRooms).ToArray() };
                        s.Outbox.TryPost(RoomProtocol.ToClient.RoomList, list);
                    }
                }
                if (++ticks % 600 == 0) joins.Sweep();
            }
        }
        catch (OperationCanceledException) { }
    }
}
