/*
 * Plays a joined two-player room in memory: the local player is actor 2 and the master is actor 1,
 * so code under test runs as the client that is not master. RegisterObject files an object by its
 * number and gives it to the master; OwnerOf and IsMine then answer from the owner table until
 * TransferOwnership changes it. Remote calls reach no receiver: Call appends them to Sent, in
 * order, and reports success. The connection, lobby and property methods return fixed answers and
 * change no state.
 */
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Units;

/// <summary>
/// The following client's side of a two-player room: actor 1 (the other client) is master and owns every
/// networked object; calls sent from here are recorded.
/// </summary>
internal sealed class TwoPlayerRoom : IRoomService
{
    private readonly Dictionary<int, INetworkedObject> objects = new();
    /// <summary>
    /// Kept apart from the objects, so an owner can be set before its object registers and stays on
    /// record after it unregisters.
    /// </summary>
    private readonly Dictionary<int, int> owners = new();

    public readonly RoomPlayer Master = new(1, "m", "master", false);
    public readonly List<(int Number, string Method, RemoteTarget Target)> Sent = new();

    public TwoPlayerRoom() => LocalPlayer = new RoomPlayer(2, "f", "follower", true);

    public RoomClientState State => RoomClientState.Joined;
    public bool IsConnected => true;
    public bool IsConnectedAndReady => true;
    public bool InLobby => false;
    public bool InRoom => true;
    public string UserId { get; set; } = "f";
    public string NickName { get; set; } = "follower";
    public IReadOnlyList<RoomInfo> RoomList => Array.Empty<RoomInfo>();
    public RoomInfo? CurrentRoom { get; } = new("room") { PlayerCount = 2, MaxPlayers = 2 };
    public RoomPlayer LocalPlayer { get; }
    public IReadOnlyList<RoomPlayer> Players => new[] { Master, LocalPlayer };
    public RoomPlayer? MasterClient => Master;
    public bool IsMasterClient => false;
    public double ServerTime => 0;
    public int SendRate { get; set; } = 10;

    public INetworkedObject Object(int number) => objects[number];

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

    public void RegisterObject(INetworkedObject networked)
    {
        objects[networked.NetworkNumber] = networked;
        // TryAdd keeps an owner already on record: after TransferOwnership(7, 2), registering
        // object 7 leaves it with actor 2.
        owners.TryAdd(networked.NetworkNumber, Master.ActorNumber);
    }

    public void UnregisterObject(INetworkedObject networked) => objects.Remove(networked.NetworkNumber);
    /// <summary>
    /// Zero stands for no owner on record; it matches neither actor, so IsMine is false for an
    /// unknown number.
    /// </summary>
    public int OwnerOf(int networkNumber) => owners.TryGetValue(networkNumber, out var o) ? o : 0;
    public void TransferOwnership(int networkNumber, int actorNumber) => owners[networkNumber] = actorNumber;
    public bool IsMine(int networkNumber) => OwnerOf(networkNumber) == LocalPlayer.ActorNumber;

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        Sent.Add((networkNumber, method, target));
        return true;
    }
}
