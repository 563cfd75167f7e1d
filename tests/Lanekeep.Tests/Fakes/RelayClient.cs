/*
 * Acts as one player's room service against a RoomRelay shared by several clients in the same
 * process. Requests change the relay's room at once, but what a client sees of them, its state,
 * player list and callbacks, changes through Post on that client's own host, so a test must step
 * each host to see the outcome. A true result from a request therefore means it was accepted, not
 * that it succeeded. The field room points at the shared relay room, while players, local and
 * CurrentRoom are this client's own view and can lag behind it.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Fakes;

/// <summary>One client of a <see cref="RoomRelay"/>: requests go to the relay, outcomes come back on the next frame.</summary>
internal sealed class RelayClient : IRoomService
{
    private readonly RoomRelay relay;
    private readonly GameHost host;
    private readonly List<IRoomCallbacks> listeners = new();
    private readonly Dictionary<int, INetworkedObject> objects = new();
    private readonly List<RoomPlayer> players = new();
    private RoomRelay.Room? room;
    /// <summary>
    /// Replaced on every join by a new player carrying the actor number given by the room; 0 until
    /// the first join completes.
    /// </summary>
    private RoomPlayer local;
    private IReadOnlyList<RoomInfo> roomList = Array.Empty<RoomInfo>();

    public RelayClient(RoomRelay relay, GameHost host, string userId, string nickName)
    {
        this.relay = relay;
        this.host = host;
        local = new RoomPlayer(0, userId, nickName, isLocal: true);
    }

    public GameHost Host => host;

    /// <summary>Refuses the next connect at once.</summary>
    public bool RefuseConnect { get; set; }

    public int ConnectCalls { get; private set; }

    public RoomClientState State { get; private set; } = RoomClientState.Disconnected;
    public bool IsConnected => State is not (RoomClientState.Disconnected or RoomClientState.Connecting);
    /// <summary>
    /// Leaves out states in between, such as JoiningRoom and Leaving, so a second join or create is
    /// turned down while the first is pending.
    /// </summary>
    public bool IsConnectedAndReady => State is RoomClientState.ConnectedToMaster or RoomClientState.InLobby or RoomClientState.Joined;
    public bool InLobby => State == RoomClientState.InLobby;
    /// <summary>
    /// Both parts are needed: Enter sets room at once, but State becomes Joined only on the next
    /// frame.
    /// </summary>
    public bool InRoom => State == RoomClientState.Joined && room is not null;
    public string UserId { get => local.UserId; set => local.UserId = value ?? ""; }
    public string NickName { get => local.NickName; set => local.NickName = value ?? ""; }
    public IReadOnlyList<RoomInfo> RoomList => roomList;
    public RoomInfo? CurrentRoom { get; private set; }
    public RoomPlayer LocalPlayer => local;
    /// <summary>
    /// The list can still hold players from a room already left, so it is shown only while in a
    /// room.
    /// </summary>
    public IReadOnlyList<RoomPlayer> Players => InRoom ? players : Array.Empty<RoomPlayer>();
    /// <summary>
    /// The master's number is read live from the relay's room, then looked up in this client's own
    /// list, so the result is null if that player is not listed here.
    /// </summary>
    public RoomPlayer? MasterClient => InRoom ? Find(room!.MasterActor) : null;
    public bool IsMasterClient => InRoom && room!.MasterActor == local.ActorNumber;
    public double ServerTime => host.Clocks.RealTime;
    public int SendRate { get; set; } = 10;

    public void AddCallbacks(IRoomCallbacks listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveCallbacks(IRoomCallbacks listener) => listeners.Remove(listener);

    internal void SetRoomList(List<RoomInfo> list) => roomList = list;

    /// <summary>Runs <paramref name="apply"/> and then the notification on this client's next frame.</summary>
    internal void Post(Action<IRoomCallbacks>? notify, Action? apply = null) =>
        host.MainThread.Post(() =>
        {
            // The state changes first, so listeners already see the new state when called. Looping
            // over a copy lets them add or remove listeners, and the check skips one that an
            // earlier listener has just removed.
            apply?.Invoke();
            if (notify is null) return;
            foreach (var l in listeners.ToArray())
                if (listeners.Contains(l)) notify(l);
        });

    public bool Connect()
    {
        // Counted before the refusals, so attempts that return false are included.
        ConnectCalls++;
        if (RefuseConnect) return false;
        if (State != RoomClientState.Disconnected) return false;
        State = RoomClientState.Connecting;
        Post(static l => l.OnConnectedToMaster(), () => State = RoomClientState.ConnectedToMaster);
        return true;
    }

    public void Disconnect()
    {
        if (State == RoomClientState.Disconnected) return;
        LeaveRelayRoom();
        State = RoomClientState.Disconnected;
        Post(static l => l.OnDisconnected("client"));
    }

    /// <summary>The server drops this client.</summary>
    public void Drop()
    {
        LeaveRelayRoom();
        State = RoomClientState.Disconnected;
        Post(static l => l.OnDisconnected("server"));
    }

    public bool JoinLobby()
    {
        if (State != RoomClientState.ConnectedToMaster) return false;
        State = RoomClientState.JoiningLobby;
        Post(l => l.OnJoinedLobby(), () => { State = RoomClientState.InLobby; roomList = relay.Listing(); });
        // Queued second so that it runs after the lobby has been entered and passes on the list
        // stored by then.
        Post(l => l.OnRoomListUpdate(roomList));
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions options)
    {
        if (!IsConnectedAndReady || InRoom) return false;
        State = RoomClientState.JoiningRoom;
        var made = relay.TryCreate(this, name, options);
        if (made is null)
        {
            // A taken name still returns true, because the failure is reported through the
            // callback. The client ends up in the lobby even if it had not joined it before.
            Post(static l => l.OnCreateRoomFailed(32766, "A room with that name exists"), () => State = RoomClientState.InLobby);
            return true;
        }
        var r = relay.Find(made)!;
        Enter(r, created: true);
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!IsConnectedAndReady || InRoom) return false;
        State = RoomClientState.JoiningRoom;
        var r = relay.Find(name);
        if (relay.FailNextJoins > 0 || r is null || !r.IsOpen || r.Members.Count >= r.Options.MaxPlayers)
        {
            // Each refused join uses up one planned failure, even if the room would have refused
            // it anyway. Calls turned down earlier for a wrong state use up none.
            if (relay.FailNextJoins > 0) relay.FailNextJoins--;
            Post(static l => l.OnJoinRoomFailed(32758, "Cannot join"), () => State = RoomClientState.InLobby);
            return true;
        }
        Enter(r, created: false);
        return true;
    }

    private void Enter(RoomRelay.Room r, bool created)
    {
        // Numbers start at 1 and only grow, so a number is not given out twice within one room.
        // The first to enter becomes master.
        int actor = r.NextActor++;
        if (r.Members.Count == 0) r.MasterActor = actor;
        var props = new PropertyTable(local.CustomProperties);
        // Taken before this client is added, so it holds just the members who must be told. For a
        // second client it is the first one, and the new list becomes actors 1 and 2.
        var others = r.Members.ToArray();
        r.Members.Add(this);
        room = r;
        Post(l =>
        {
            if (created) l.OnCreatedRoom();
            l.OnJoinedRoom();
        }, () =>
        {
            var me = new RoomPlayer(actor, local.UserId, local.NickName, isLocal: true);
            me.CustomProperties.Merge(props);
            local = me;
            players.Clear();
            foreach (var o in others) players.Add(o.Copy(isLocal: false));
            // The same object as local, so property changes found through the list also show on
            // LocalPlayer.
            players.Add(me);
            CurrentRoom = new RoomInfo(r.Name) { MaxPlayers = r.Options.MaxPlayers, IsOpen = r.IsOpen, IsVisible = r.IsVisible, CustomProperties = new PropertyTable(r.Properties) };
            CurrentRoom.PlayerCount = players.Count;
            State = RoomClientState.Joined;
        });
        foreach (var o in others)
        {
            // The other members all receive this one object, marked as not local.
            var seen = new RoomPlayer(actor, local.UserId, local.NickName, isLocal: false);
            seen.CustomProperties.Merge(props);
            o.Post(l => l.OnPlayerEnteredRoom(seen), () => { o.players.Add(seen); if (o.CurrentRoom is not null) o.CurrentRoom.PlayerCount = o.players.Count; });
        }
        relay.PublishListing();
    }

    private RoomPlayer Copy(bool isLocal)
    {
        var p = new RoomPlayer(local.ActorNumber, local.UserId, local.NickName, isLocal);
        p.CustomProperties.Merge(local.CustomProperties);
        return p;
    }

    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        // Ends InRoom at once, so a second call before the next frame returns false.
        State = RoomClientState.Leaving;
        LeaveRelayRoom();
        Post(static l => l.OnLeftRoom(), () => { players.Clear(); CurrentRoom = null; State = RoomClientState.InLobby; roomList = relay.Listing(); });
        return true;
    }

    private void LeaveRelayRoom()
    {
        var r = room;
        // Disconnect and Drop call this without checking for a room, so having none must be
        // harmless.
        if (r is null) return;
        room = null;
        int actor = local.ActorNumber;
        r.Members.Remove(this);
        // Nobody is left to notify, so the room itself goes, which frees its name.
        if (r.Members.Count == 0)
        {
            relay.Remove(r);
            relay.PublishListing();
            return;
        }
        bool masterLeft = r.MasterActor == actor;
        // The lowest remaining number takes over: when actor 1 leaves 1, 2 and 3, actor 2 becomes
        // master.
        if (masterLeft) r.MasterActor = r.Members.Min(m => m.local.ActorNumber);
        foreach (var o in r.Members)
        {
            var member = o;
            // The usual order is reversed here: listeners are called first, while the leaver is
            // still listed and can be found with its name and properties, and a second post
            // removes it. During OnPlayerLeftRoom the player count therefore still includes the
            // leaver.
            member.Post(l =>
            {
                var gone = member.Find(actor) ?? new RoomPlayer(actor, "", "", false);
                l.OnPlayerLeftRoom(gone);
                if (masterLeft && member.MasterClient is { } m) l.OnMasterClientSwitched(m);
            }, null);
            member.Post(null, () => { member.players.RemoveAll(p => p.ActorNumber == actor); if (member.CurrentRoom is not null) member.CurrentRoom.PlayerCount = member.players.Count; });
        }
        relay.PublishListing();
    }

    private RoomPlayer? Find(int actor)
    {
        foreach (var p in players)
            if (p.ActorNumber == actor) return p;
        return null;
    }

    public bool SetRoomProperties(PropertyTable changes)
    {
        if (room is null) return false;
        var copy = new PropertyTable(changes);
        // The relay's room changes now; the members, caller included, see it in CurrentRoom on
        // their next frame. Any member may do this, whereas SetRoomAccess needs the master.
        room.Properties.Merge(copy);
        foreach (var m in room.Members)
        {
            var member = m;
            member.Post(l => l.OnRoomPropertiesUpdate(copy), () => member.CurrentRoom?.CustomProperties.Merge(copy));
        }
        return true;
    }

    public bool SetRoomAccess(bool isOpen, bool isVisible)
    {
        if (room is null || !IsMasterClient) return false;
        room.IsOpen = isOpen;
        room.IsVisible = isVisible;
        // Clients in the lobby learn of the change through the new listing, which leaves out rooms
        // that are not visible. Members get no callback.
        relay.PublishListing();
        return true;
    }

    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        var copy = new PropertyTable(changes);
        if (room is null)
        {
            // Outside a room there is nobody to tell, so the change applies at once and without a
            // callback. In a room even the caller's own player changes only on the next frame.
            local.CustomProperties.Merge(copy);
            return true;
        }
        int actor = local.ActorNumber;
        foreach (var m in room.Members)
        {
            var member = m;
            member.Post(l =>
            {
                if (member.Find(actor) is { } p) l.OnPlayerPropertiesUpdate(p, copy);
            }, () => member.Find(actor)?.CustomProperties.Merge(copy));
        }
        return true;
    }

    public List<(byte Code, object? Content)> RaisedEvents { get; } = new();

    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true)
    {
        NetworkValue.CheckContent(content);
        if (room is null) return false;
        // Recorded only when sent from within a room, so tests can check what went out.
        RaisedEvents.Add((code, content));
        var ev = new RoomEvent(code, content, local.ActorNumber);
        foreach (var m in room.Members)
        {
            // A receiver setting other than these two reaches all members, the sender included.
            if (receivers == EventReceivers.Others && m == this) continue;
            if (receivers == EventReceivers.MasterClient && m.local.ActorNumber != room.MasterActor) continue;
            m.Post(l => l.OnEvent(ev));
        }
        return true;
    }

    public void RegisterObject(INetworkedObject networked) => objects[networked.NetworkNumber] = networked;

    public void UnregisterObject(INetworkedObject networked)
    {
        // Removes the entry only if it is still this very object, so unregistering an old one does
        // not drop a newer one under the same number.
        if (objects.TryGetValue(networked.NetworkNumber, out var o) && ReferenceEquals(o, networked)) objects.Remove(networked.NetworkNumber);
    }

    public bool HasObject(int number) => objects.ContainsKey(number);

    public int OwnerOf(int networkNumber)
    {
        // An owner recorded by TransferOwnership wins. Without one, a client that holds the object
        // names itself, so several clients can each count the same object as their own. 0 means no
        // owner is known.
        if (room is not null && room.Owners.TryGetValue(networkNumber, out var a)) return a;
        return objects.ContainsKey(networkNumber) ? local.ActorNumber : 0;
    }

    public void TransferOwnership(int networkNumber, int actorNumber)
    {
        if (room is not null) room.Owners[networkNumber] = actorNumber;
    }

    public bool IsMine(int networkNumber) => OwnerOf(networkNumber) == local.ActorNumber;

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        NetworkValue.CheckArguments(args);
        if (room is null) return false;
        int actor = local.ActorNumber;
        foreach (var m in room.Members)
        {
            if (target == RemoteTarget.Others && m == this) continue;
            if (target == RemoteTarget.MasterClient && m.local.ActorNumber != room.MasterActor) continue;
            var member = m;
            member.Post(null, () =>
            {
                // Looked up on delivery, so an object registered after the call but before that
                // frame still gets it, and a client without the object ignores it.
                if (!member.objects.TryGetValue(networkNumber, out var o)) return;
                var sender = actor == member.local.ActorNumber ? member.local : member.Find(actor) ?? new RoomPlayer(actor, "", "", false);
                o.OnRemoteCall(method, args, new RemoteCallInfo(sender, member.ServerTime));
            });
        }
        return true;
    }

    internal void WriteStreams(RoomRelay.Room r)
    {
        if (objects.Count == 0) return;
        // OnWriteState runs this client's objects outside its own frame, so its host must be the
        // current one among the several in the process.
        host.MakeCurrent();
        int actor = local.ActorNumber;
        // A copy, so that an object may register or unregister others while writing.
        foreach (var entry in objects.ToArray())
        {
            if (OwnerOf(entry.Key) != actor) continue;
            var stream = new StateStream();
            stream.BeginWrite();
            entry.Value.OnWriteState(stream);
            // An object that wrote nothing causes no delivery.
            if (stream.Count == 0) continue;
            foreach (var m in r.Members)
            {
                if (m == this) continue;
                var member = m;
                // Each member reads from a stream of its own.
                var copy = new StateStream();
                stream.CopyTo(copy);
                int number = entry.Key;
                member.Post(null, () =>
                {
                    // Unlike Call, which falls back to a blank player, state from a sender no
                    // longer listed is dropped.
                    if (member.objects.TryGetValue(number, out var o) && member.Find(actor) is { } sender)
                        o.OnReadState(copy, new RemoteCallInfo(sender, member.ServerTime));
                });
            }
        }
    }
}
