namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// The multiplayer room service. Requests return at once (false when refused on the spot); their outcome comes
/// later through <see cref="IRoomCallbacks"/> on the main thread. Events and remote calls sent to all reach the sender
/// too, in the order the server relays them; calls to others and property updates keep the sender's order.
/// </summary>
public interface IRoomService
{
    RoomClientState State { get; }

    /// <summary>Connected to the service (in the lobby or a room, or between).</summary>
    bool IsConnected { get; }

    /// <summary>Connected and not in the middle of an operation.</summary>
    bool IsConnectedAndReady { get; }

    bool InLobby { get; }
    bool InRoom { get; }

    /// <summary>The id the client authenticates with; set before <see cref="Connect"/>.</summary>
    string UserId { get; set; }

    string NickName { get; set; }

    /// <summary>The lobby's last room list; it is kept up to date also while waiting alone in a room that is still listed.</summary>
    IReadOnlyList<RoomInfo> RoomList { get; }

    /// <summary>The joined room, with all its properties; null outside a room.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>This client; its properties can be set outside a room too (they travel with the next join).</summary>
    RoomPlayer LocalPlayer { get; }

    /// <summary>The room's players in actor order; empty outside a room.</summary>
    IReadOnlyList<RoomPlayer> Players { get; }

    RoomPlayer? MasterClient { get; }
    bool IsMasterClient { get; }

    /// <summary>Seconds on the server's clock (the offline service uses the host's real time).</summary>
    double ServerTime { get; }

    /// <summary>State-stream messages per second.</summary>
    int SendRate { get; set; }

    void AddCallbacks(IRoomCallbacks listener);
    void RemoveCallbacks(IRoomCallbacks listener);

    bool Connect();
    void Disconnect();
    bool JoinLobby();

    /// <param name="name">Null lets the service pick a unique name.</param>
    bool CreateRoom(string? name, RoomOptions options);

    bool JoinRoom(string name);
    bool LeaveRoom();

    /// <summary>Merges the changes into the room's properties and tells every client.</summary>
    bool SetRoomProperties(PropertyTable changes);

    /// <summary>Opens or closes the joined room and shows or hides it in the lobby (the master client's right).</summary>
    bool SetRoomAccess(bool isOpen, bool isVisible);

    /// <summary>Merges the changes into the local player's properties and tells every client, in one update.</summary>
    bool SetLocalPlayerProperties(PropertyTable changes);

    /// <param name="content">A network value, an array of them, or null.</param>
    bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true);

    /// <summary>Makes the object reachable by its number; the local player owns it until transferred.</summary>
    void RegisterObject(INetworkedObject networked);

    void UnregisterObject(INetworkedObject networked);

    /// <summary>The actor number that owns the object; 0 when unknown.</summary>
    int OwnerOf(int networkNumber);

    void TransferOwnership(int networkNumber, int actorNumber);

    bool IsMine(int networkNumber);

    /// <summary>Calls <paramref name="method"/> on every copy of the object that the target selects.</summary>
    bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args);
}
