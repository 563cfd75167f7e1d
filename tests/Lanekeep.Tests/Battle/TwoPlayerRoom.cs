/*
 * Implements the room service in memory, with the local player already in a room, so that online
 * battle code runs without a connection. Property changes are merged straight into the tables of
 * the room or the local player. Events, remote calls and callbacks go nowhere, and the remaining
 * calls return fixed answers. LeaveRoom is the step that changes the state: it empties the room
 * and counts the call.
 */
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Battle;

/// <summary>A room the local player shares with one other player; nothing travels anywhere.</summary>
internal sealed class TwoPlayerRoom : IRoomService
{
    private readonly List<RoomPlayer> players;

    /// <summary>
    /// Fewer than two players leaves the local player alone in the room. Other is built with its
    /// properties in either case, but joins Players only when there are two.
    /// </summary>
    public TwoPlayerRoom(bool localIsMaster = true, int players = 2)
    {
        LocalPlayer = new RoomPlayer(1, "me", "Me", isLocal: true);
        Other = new RoomPlayer(2, "uid-other", "Rival", isLocal: false);
        Other.CustomProperties.Set("Trophies", 321);
        Other.CustomProperties.Set("CurrentLevel", 4);
        Other.CustomProperties.Set("CastleLevel", 2);
        this.players = players >= 2 ? new List<RoomPlayer> { LocalPlayer, Other } : new List<RoomPlayer> { LocalPlayer };
        IsMasterClient = localIsMaster;
        // PlayerCount is taken from the list once, so it matches Players at the start.
        CurrentRoom = new RoomInfo("room") { PlayerCount = this.players.Count, MaxPlayers = 2 };
    }

    public RoomPlayer Other { get; }
    /// <summary>
    /// Counts calls rather than noting a flag, so a test can tell one leave from two.
    /// </summary>
    public int LeaveCount { get; private set; }

    public RoomClientState State => RoomClientState.Joined;
    public bool IsConnected => true;
    public bool IsConnectedAndReady => true;
    public bool InLobby => false;
    public bool InRoom { get; private set; } = true;
    public string UserId { get; set; } = "me";
    public string NickName { get; set; } = "Me";
    public IReadOnlyList<RoomInfo> RoomList => Array.Empty<RoomInfo>();
    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer LocalPlayer { get; }
    /// <summary>
    /// Goes empty on leaving while the private list stays as it was.
    /// </summary>
    public IReadOnlyList<RoomPlayer> Players => InRoom ? players : Array.Empty<RoomPlayer>();
    public RoomPlayer? MasterClient => IsMasterClient ? LocalPlayer : Other;
    public bool IsMasterClient { get; }
    public double ServerTime => 0;
    public int SendRate { get; set; } = 10;

    /// <summary>
    /// Listeners are not kept, so no callback is ever raised; tests read the state instead.
    /// </summary>
    public void AddCallbacks(IRoomCallbacks listener) { }
    public void RemoveCallbacks(IRoomCallbacks listener) { }
    public bool Connect() => true;
    public void Disconnect() { }
    public bool JoinLobby() => false;
    public bool CreateRoom(string? name, RoomOptions options) => false;
    public bool JoinRoom(string name) => false;

    public bool LeaveRoom()
    {
        LeaveCount++;
        InRoom = false;
        CurrentRoom = null;
        return true;
    }

    /// <summary>
    /// After LeaveRoom there is no room to merge into: the changes are dropped and the answer is
    /// still true.
    /// </summary>
    public bool SetRoomProperties(PropertyTable changes)
    {
        CurrentRoom?.CustomProperties.Merge(changes);
        return true;
    }

    public bool SetRoomAccess(bool isOpen, bool isVisible) => true;

    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        LocalPlayer.CustomProperties.Merge(changes);
        return true;
    }

    /// <summary>
    /// Reports success although nobody receives the event.
    /// </summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true) => true;
    public void RegisterObject(INetworkedObject networked) { }
    public void UnregisterObject(INetworkedObject networked) { }
    public int OwnerOf(int networkNumber) => 0;
    public void TransferOwnership(int networkNumber, int actorNumber) { }
    /// <summary>
    /// Each object counts as the local player's, whatever its number.
    /// </summary>
    public bool IsMine(int networkNumber) => true;
    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args) => true;
}
