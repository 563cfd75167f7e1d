/*
 * Stands in for the room service with two fixed players, actor 1 local and actor 2 remote, and no
 * transport behind it. Game code registers its networked objects by number and sends through Call,
 * which only queues an entry in Calls. A test can inspect that queue, then run Deliver to hand the
 * entries to the registered objects. Ownership is kept in a separate table from registration, and
 * connection and room requests return constants.
 */
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Specials;

/// <summary>
/// A two-player room in which nothing leaves this client: remote calls are recorded, and <see cref="Deliver"/>
/// hands the ones meant for this client to the registered objects, as sent by the local player.
/// </summary>
internal sealed class LoopbackRoom : IRoomService
{
    private readonly Dictionary<int, INetworkedObject> objects = new();
    private readonly Dictionary<int, int> owners = new();
    private readonly List<RoomPlayer> players;

    public LoopbackRoom(bool localIsMaster = true)
    {
        LocalPlayer = new RoomPlayer(1, "me", "Me", isLocal: true);
        Other = new RoomPlayer(2, "other", "Rival", isLocal: false);
        players = new List<RoomPlayer> { LocalPlayer, Other };
        IsMasterClient = localIsMaster;
        CurrentRoom = new RoomInfo("room") { PlayerCount = 2, MaxPlayers = 2 };
    }

    public RoomPlayer Other { get; }
    public List<(int Number, string Method, RemoteTarget Target, object?[] Args)> Calls { get; } = new();

    /// <summary>
    /// The queue is copied and cleared before any handler runs, so a call made from inside
    /// OnRemoteCall waits for the next Deliver instead of changing the list being walked. Entries
    /// with another target, or whose number is not registered at this moment, are dropped with the
    /// rest.
    /// </summary>
    public void Deliver()
    {
        var pending = Calls.ToArray();
        Calls.Clear();
        foreach (var c in pending)
            if (c.Target == RemoteTarget.AllViaServer && objects.TryGetValue(c.Number, out var o))
                o.OnRemoteCall(c.Method, c.Args, new RemoteCallInfo(LocalPlayer, 0));
    }

    public RoomClientState State => RoomClientState.Joined;
    public bool IsConnected => true;
    public bool IsConnectedAndReady => true;
    public bool InLobby => false;
    public bool InRoom => true;
    public string UserId { get; set; } = "me";
    public string NickName { get; set; } = "Me";
    public IReadOnlyList<RoomInfo> RoomList => Array.Empty<RoomInfo>();
    public RoomInfo? CurrentRoom { get; }
    public RoomPlayer LocalPlayer { get; }
    public IReadOnlyList<RoomPlayer> Players => players;
    public RoomPlayer? MasterClient => IsMasterClient ? LocalPlayer : Other;
    public bool IsMasterClient { get; }
    public double ServerTime => 0;
    public int SendRate { get; set; } = 10;
    public void AddCallbacks(IRoomCallbacks listener) { }
    public void RemoveCallbacks(IRoomCallbacks listener) { }
    public bool Connect() => true;
    public void Disconnect() { }
    public bool JoinLobby() => false;
    public bool CreateRoom(string? name, RoomOptions options) => false;
    public bool JoinRoom(string name) => false;
    public bool LeaveRoom() => false;
    public bool SetRoomProperties(PropertyTable changes) => true;
    public bool SetRoomAccess(bool isOpen, bool isVisible) => true;
    public bool SetLocalPlayerProperties(PropertyTable changes) => true;
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true) => true;
    public void RegisterObject(INetworkedObject networked) => objects[networked.NetworkNumber] = networked;
    public void UnregisterObject(INetworkedObject networked) => objects.Remove(networked.NetworkNumber);
    /// <summary>
    /// A recorded transfer wins, even for a number that is not registered; otherwise a registered
    /// object belongs to the local player, and an unknown number gives 0. After
    /// TransferOwnership(7, 2), OwnerOf(7) is 2 and IsMine(7) is false. Unregistering keeps the
    /// transfer entry.
    /// </summary>
    public int OwnerOf(int networkNumber) => owners.TryGetValue(networkNumber, out var a) ? a : objects.ContainsKey(networkNumber) ? LocalPlayer.ActorNumber : 0;
    public void TransferOwnership(int networkNumber, int actorNumber) => owners[networkNumber] = actorNumber;
    public bool IsMine(int networkNumber) => OwnerOf(networkNumber) == LocalPlayer.ActorNumber;

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        // Checked before recording, so arguments that make the check throw never reach Calls.
        NetworkValue.CheckArguments(args);
        Calls.Add((networkNumber, method, target, args));
        return true;
    }
}
