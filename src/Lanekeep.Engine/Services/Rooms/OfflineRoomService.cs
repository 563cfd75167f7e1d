using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// The room service with no network: never connected, never in a room. Room requests fail through the callbacks
/// on the next frame with "not in a room"; events and remote calls are dropped. Networked objects still register,
/// so ownership questions have local answers (everything is the local player's).
/// </summary>
public sealed class OfflineRoomService : IRoomService
{
    public const string NotInRoomMessage = "not in a room";
    public const short OfflineErrorCode = -1;

    private readonly GameHost host;
    private readonly List<IRoomCallbacks> listeners = new();
    private readonly Dictionary<int, INetworkedObject> objects = new();
    private int sendRate = 10;

    public OfflineRoomService(GameHost host)
    {
        this.host = host;
        LocalPlayer = new RoomPlayer(1, "", "", isLocal: true);
    }

    public RoomClientState State => RoomClientState.Disconnected;
    public bool IsConnected => false;
    public bool IsConnectedAndReady => false;
    public bool InLobby => false;
    public bool InRoom => false;

    public string UserId
    {
        get => LocalPlayer.UserId;
        set => LocalPlayer.UserId = value ?? "";
    }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set => LocalPlayer.NickName = value ?? "";
    }

    public IReadOnlyList<RoomInfo> RoomList => Array.Empty<RoomInfo>();
    public RoomInfo? CurrentRoom => null;
    public RoomPlayer LocalPlayer { get; }
    public IReadOnlyList<RoomPlayer> Players => Array.Empty<RoomPlayer>();
    public RoomPlayer? MasterClient => null;
    public bool IsMasterClient => false;
    public double ServerTime => host.Clocks.RealTime;

    public int SendRate
    {
        get => sendRate;
        set => sendRate = Math.Clamp(value, 1, 60);
    }

    /// <summary>Requests refused so far; for tests.</summary>
    public int DroppedMessages { get; private set; }

    public void AddCallbacks(IRoomCallbacks listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveCallbacks(IRoomCallbacks listener) => listeners.Remove(listener);

    /// <summary>Refused at once: there is no network.</summary>
    public bool Connect() => false;

    public void Disconnect() { }

    public bool JoinLobby() => false;

    public bool CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Deliver(static l => l.OnCreateRoomFailed(OfflineErrorCode, NotInRoomMessage));
        return true;
    }

    public bool JoinRoom(string name)
    {
        Deliver(static l => l.OnJoinRoomFailed(OfflineErrorCode, NotInRoomMessage));
        return true;
    }

    public bool LeaveRoom() => false;

    public bool SetRoomProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        return Drop();
    }

    public bool SetRoomAccess(bool isOpen, bool isVisible) => Drop();

    /// <summary>Kept locally: they are published with the next join, which offline never comes.</summary>
    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        LocalPlayer.CustomProperties.Merge(changes);
        return true;
    }

    // Messages are checked even though they go nowhere, so an unsendable one shows up in offline tests too.
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true)
    {
        NetworkValue.CheckContent(content);
        return Drop();
    }

    public void RegisterObject(INetworkedObject networked)
    {
        ArgumentNullException.ThrowIfNull(networked);
        objects[networked.NetworkNumber] = networked;
    }

    public void UnregisterObject(INetworkedObject networked)
    {
        if (objects.TryGetValue(networked.NetworkNumber, out var o) && ReferenceEquals(o, networked))
            objects.Remove(networked.NetworkNumber);
    }

    public int OwnerOf(int networkNumber) => objects.ContainsKey(networkNumber) ? LocalPlayer.ActorNumber : 0;

    public void TransferOwnership(int networkNumber, int actorNumber) { }

    public bool IsMine(int networkNumber) => objects.ContainsKey(networkNumber);

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        NetworkValue.CheckArguments(args);
        return Drop();
    }

    private bool Drop()
    {
        DroppedMessages++;
        return false;
    }

    // Outcomes arrive a frame later, as from a real service; listeners removed meanwhile are not called.
    private void Deliver(Action<IRoomCallbacks> notify)
    {
        host.MainThread.Post(() =>
        {
            var snapshot = listeners.ToArray();
            foreach (var l in snapshot)
                if (listeners.Contains(l)) notify(l);
        });
    }
}
