/*
 * Answers the room interface from memory, so that one process can play one side of a two-player
 * match. The constructor fixes the players, the master and the default owner. A test then
 * registers objects, lets them send through Call, reads Calls or Sent, and runs Deliver when the
 * messages should arrive. Ownership queries combine the default owner with transfers made later.
 * The connection, lobby and property methods give fixed answers and change nothing.
 */
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Fakes;

/// <summary>
/// This client's side of a two-player room in which nothing leaves: remote calls are recorded, and
/// <see cref="Deliver"/> hands the ones meant for every client back to the registered objects, as sent by the
/// local player. Registered objects belong to the local player, or to the other one in <see cref="Follower"/>.
/// </summary>
internal sealed class TwoClientRoom : IRoomService
{
    private readonly Dictionary<int, INetworkedObject> objects = new();
    /// <summary>
    /// Holds only transferred numbers. An entry outranks defaultOwner and stays when the object is
    /// unregistered.
    /// </summary>
    private readonly Dictionary<int, int> owners = new();
    private readonly List<RoomPlayer> players;
    private readonly int defaultOwner;

    /// <summary>Local actor 1 beside actor 2, master as asked; the local player owns what registers.</summary>
    public TwoClientRoom(bool localIsMaster = true)
        : this(new RoomPlayer(1, "me", "Me", isLocal: true), new RoomPlayer(2, "other", "Rival", isLocal: false), localIsMaster, localOwns: true)
    {
    }

    private TwoClientRoom(RoomPlayer local, RoomPlayer other, bool localIsMaster, bool localOwns)
    {
        LocalPlayer = local;
        Other = other;
        // Ordered by actor number, not local player first: in Follower the local player is actor
        // 2, so actor 1 heads the list.
        players = local.ActorNumber < other.ActorNumber ? new List<RoomPlayer> { local, other } : new List<RoomPlayer> { other, local };
        IsMasterClient = localIsMaster;
        UserId = local.UserId;
        NickName = local.NickName;
        // Follower stores 1 here while its local actor is 2, so IsMine is false for a registered
        // object until TransferOwnership gives it to actor 2.
        defaultOwner = localOwns ? local.ActorNumber : other.ActorNumber;
    }

    /// <summary>The following client: actor 1, the other client, is master and owns every networked object.</summary>
    public static TwoClientRoom Follower() =>
        new(new RoomPlayer(2, "f", "follower", isLocal: true), new RoomPlayer(1, "m", "master", isLocal: false), localIsMaster: false, localOwns: false);

    public RoomPlayer Other { get; }
    /// <summary>
    /// Args is the array that was passed to Call, not a copy, so changing it afterwards changes the
    /// record.
    /// </summary>
    public List<(int Number, string Method, RemoteTarget Target, object?[] Args)> Calls { get; } = new();

    /// <summary>The recorded calls without their arguments.</summary>
    public List<(int Number, string Method, RemoteTarget Target)> Sent
    {
        get
        {
            var sent = new List<(int, string, RemoteTarget)>(Calls.Count);
            foreach (var c in Calls) sent.Add((c.Number, c.Method, c.Target));
            return sent;
        }
    }

    /// <summary>
    /// Throws KeyNotFoundException when nothing is registered under the number.
    /// </summary>
    public INetworkedObject Object(int number) => objects[number];

    /// <summary>
    /// Empties the record. A call with another target, or for a number that is not registered, is
    /// dropped here and not kept for a later delivery.
    /// </summary>
    public void Deliver()
    {
        // A handler may send again while it runs. Looping over a copy keeps such an addition from
        // breaking the enumeration, and clearing first leaves the new calls in Calls for the next
        // Deliver.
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
    public string UserId { get; set; }
    public string NickName { get; set; }
    public IReadOnlyList<RoomInfo> RoomList => Array.Empty<RoomInfo>();
    public RoomInfo? CurrentRoom { get; } = new("room") { PlayerCount = 2, MaxPlayers = 2 };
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
    /// Looks for a transferred owner first, then uses the default for a registered object, and
    /// gives 0 for an unknown number, which matches neither actor 1 nor actor 2.
    /// </summary>
    public int OwnerOf(int networkNumber) => owners.TryGetValue(networkNumber, out var a) ? a : objects.ContainsKey(networkNumber) ? defaultOwner : 0;
    public void TransferOwnership(int networkNumber, int actorNumber) => owners[networkNumber] = actorNumber;
    public bool IsMine(int networkNumber) => OwnerOf(networkNumber) == LocalPlayer.ActorNumber;

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        // Checked before recording, so arguments that make the check throw leave no entry in
        // Calls.
        NetworkValue.CheckArguments(args);
        Calls.Add((networkNumber, method, target, args));
        return true;
    }
}
