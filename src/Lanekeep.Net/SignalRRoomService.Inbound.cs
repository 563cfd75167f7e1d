/*
 * Turns messages from the room server into local room state and listener callbacks. Listen
 * subscribes one connection's hub. The handlers check State first, because a message can arrive
 * after the client has moved on, and they change the fields before they notify, so listeners see
 * the finished change. OnJoined fills the room and ClearRoom empties it; in between, the other
 * handlers keep players, master, owners and properties in step. Property changes pass through
 * Apply, which settles them against the counts that the request methods leave in the pending
 * tables.
 */
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net.Protocol;
using Microsoft.AspNetCore.SignalR.Client;

namespace Lanekeep.Net;

// What the server sends: each handler runs on the network thread only long enough to post the message to the main
// thread, where it is applied if it still belongs to the current connection.
public sealed partial class SignalRRoomService
{
    /// <summary>
    /// ConnectAsync calls this before it starts the hub, so the handlers are in place when the
    /// first message arrives.
    /// </summary>
    private void Listen(Link l)
    {
        var hub = l.Hub;
        int g = l.Generation;
        // The connection test sits inside the posted action, not on arrival, because the
        // connection can end while the action waits. If a message is posted under generation 3 and
        // Connect has since moved generation to 4, the message is dropped. Null messages are
        // dropped here too, so the handlers may assume a non-null m.
        void On<T>(string method, Action<T> apply) =>
            hub.On<T>(method, m => Post(() =>
            {
                if (g == generation && link == l && m is not null) apply(m);
            }));

        // The clock sample is read on arrival, before any main-thread delay, so the round trip is the network's alone.
        hub.On<PongMessage>(RoomProtocol.ToClient.Pong, m => clock.Sample(m.ClientStamp, m.ServerTime));
        // Welcome is handled without a client stamp, so there is no round trip to measure and only
        // the server's time is passed on.
        hub.On<WelcomeMessage>(RoomProtocol.ToClient.Welcome, m => clock.Rough(m.ServerTime));
        On<RoomListMessage>(RoomProtocol.ToClient.LobbyJoined, OnLobbyJoined);
        On<RoomListMessage>(RoomProtocol.ToClient.RoomList, OnRoomList);
        On<JoinedMessage>(RoomProtocol.ToClient.Joined, OnJoined);
        On<JoinFailedMessage>(RoomProtocol.ToClient.JoinFailed, OnJoinFailed);
        On<LeftMessage>(RoomProtocol.ToClient.Left, _ => OnLeft());
        On<PlayerSnapshot>(RoomProtocol.ToClient.PlayerJoined, OnPlayerJoined);
        On<PlayerLeftMessage>(RoomProtocol.ToClient.PlayerLeft, OnPlayerLeft);
        On<RoomPropertiesMessage>(RoomProtocol.ToClient.RoomProperties, OnRoomProperties);
        On<RoomAccessMessage>(RoomProtocol.ToClient.RoomAccess, OnRoomAccess);
        On<PlayerPropertiesMessage>(RoomProtocol.ToClient.PlayerProperties, OnPlayerProperties);
        On<NickNameMessage>(RoomProtocol.ToClient.NickName, OnNickName);
        On<EventMessage>(RoomProtocol.ToClient.Event, OnEventMessage);
        On<CallMessage>(RoomProtocol.ToClient.Call, OnCallMessage);
        On<StreamMessage>(RoomProtocol.ToClient.Stream, OnStreamMessage);
        On<RefusedMessage>(RoomProtocol.ToClient.Refused, m => Write(LogLevel.Warning, $"Room server refused {Clean(m.What)}: {Clean(m.Reason)}"));
        hub.Closed += e =>
        {
            // Disconnect sets Disconnecting before it stops the hub, so a close without an
            // exception in that state is the client's own. In another state it is put down to the
            // server.
            string cause = e is null ? (State == RoomClientState.Disconnecting ? "disconnected by the client" : "closed by the server") : "connection lost: " + e.Message;
            Post(() =>
            {
                // EndConnection clears link, so once the connection has been ended a later close
                // report for it stops here.
                if (g != generation || link != l) return;
                Write(LogLevel.Info, "Room service: " + cause);
                EndConnection(cause);
            });
            return Task.CompletedTask;
        };
    }

    /// <summary>
    /// Text from the server goes into log lines and callbacks, so a null string or one that fails
    /// the check is replaced by "?".
    /// </summary>
    private static string Clean(string? s) => s is not null && WireValue.IsCleanString(s, 200) ? s : "?";

    private void OnLobbyJoined(RoomListMessage m)
    {
        if (State != RoomClientState.JoiningLobby && State != RoomClientState.InLobby) return;
        // State must change before OnRoomList runs, which ignores lists outside InLobby and
        // Joined. A listener that calls JoinRoom from OnJoinedLobby moves State to JoiningRoom,
        // and the list of this message is then skipped.
        State = RoomClientState.InLobby;
        Notify(static x => x.OnJoinedLobby());
        OnRoomList(m);
    }

    // Also while waiting in a room of our own that is still listed (the server keeps sending it then).
    private void OnRoomList(RoomListMessage m)
    {
        if (State != RoomClientState.InLobby && State != RoomClientState.Joined) return;
        var rooms = new List<RoomInfo>(m.Rooms?.Length ?? 0);
        foreach (var r in m.Rooms ?? [])
        {
            // One bad entry costs only itself: the remaining rooms are still listed.
            if (r is null || !limits.IsRoomName(r.Name)) continue;
            rooms.Add(new RoomInfo(r.Name)
            {
                PlayerCount = r.PlayerCount, MaxPlayers = r.MaxPlayers, IsOpen = r.IsOpen, IsVisible = true,
                CustomProperties = RoomWire.DecodeTable(r.Properties, limits, out _),
            });
        }
        // A new list replaces the old one instead of refilling it, so a caller still holding an
        // earlier RoomList sees it unchanged. The lambda captures the local variable, so the
        // listeners all get this list even if the field is replaced during the callbacks.
        roomList = rooms;
        var delivered = roomList;
        Notify(x => x.OnRoomListUpdate(delivered));
    }

    /// <summary>
    /// Answers both CreateRoom and JoinRoom; m.Created only decides whether OnCreatedRoom is raised
    /// ahead of OnJoinedRoom.
    /// </summary>
    private void OnJoined(JoinedMessage m)
    {
        if (State != RoomClientState.JoiningRoom) return;
        ClearRoom();
        currentRoom = new RoomInfo(m.Name)
        {
            MaxPlayers = m.MaxPlayers, IsOpen = m.IsOpen, IsVisible = m.IsVisible,
            CustomProperties = RoomWire.DecodeTable(m.Properties, limits, out _),
        };
        // Taken after ClearRoom, which may itself replace localPlayer. The test after the loop
        // depends on that: localPlayer differs from this value only if a snapshot carried
        // m.LocalActor.
        var before = localPlayer;
        foreach (var p in m.Players ?? [])
        {
            if (p is null) continue;
            bool local = p.Actor == m.LocalActor;
            var player = new RoomPlayer(p.Actor, p.UserId ?? "", p.NickName ?? "", local);
            player.CustomProperties.Merge(RoomWire.DecodeTable(p.Properties, limits, out _));
            players.Add(player);
            if (local) localPlayer = player;
        }
        if (localPlayer == before)
        {
            Write(LogLevel.Error, "Room service: the room's answer did not seat this client.");
            localPlayer = before;
            State = stateBeforeJoin;
            return;
        }
        // Sorting by actor number makes the order of Players independent of the order in the
        // message; OnPlayerJoined keeps the same order.
        players.Sort(static (a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        currentRoom.PlayerCount = players.Count;
        masterActor = m.MasterActor;
        clock.Rough(m.ServerTime);
        // Minus infinity makes the elapsed time infinite, so the next Tick streams at once instead
        // of waiting out an interval left from an earlier room.
        lastStreamAt = double.NegativeInfinity;
        // Set before the callbacks, so listeners can already use the requests that need InRoom.
        State = RoomClientState.Joined;
        if (m.Created) Notify(static x => x.OnCreatedRoom());
        Notify(static x => x.OnJoinedRoom());
    }

    private void OnJoinFailed(JoinFailedMessage m)
    {
        if (State != RoomClientState.JoiningRoom) return;
        // Restored before the callbacks, so a listener can retry at once: CanSeat accepts the two
        // states a join can start from.
        State = stateBeforeJoin;
        short code = m.Code;
        string message = Clean(m.Message);
        if (m.Create) Notify(x => x.OnCreateRoomFailed(code, message));
        else Notify(x => x.OnJoinRoomFailed(code, message));
    }

    private void OnLeft()
    {
        // Joined is accepted as well as Leaving, so a Left message takes effect even when
        // LeaveRoom was not called.
        if (!InRoom && State != RoomClientState.Leaving) return;
        ClearRoom();
        // The client comes back outside the lobby, even if it joined the room from there, so room
        // lists resume only after another JoinLobby.
        State = RoomClientState.ConnectedToMaster;
        Notify(static x => x.OnLeftRoom());
        Notify(static x => x.OnConnectedToMaster());
    }

    /// <summary>Back to no room: the local player keeps its properties (they travel with the next join) as actor 0.</summary>
    private void ClearRoom()
    {
        // A fresh object is made instead of renumbering the old one, so code that kept the old
        // player still reads the actor number it had in the room.
        if (localPlayer.ActorNumber != 0)
        {
            var outside = new RoomPlayer(0, localPlayer.UserId, localPlayer.NickName, isLocal: true);
            outside.CustomProperties.Merge(localPlayer.CustomProperties);
            localPlayer = outside;
        }
        currentRoom = null;
        players.Clear();
        // Recorded owners go, but registered objects stay. Until new owners are recorded, OwnerOf
        // falls back to the local player for them.
        owners.Clear();
        masterActor = 0;
        // Echoes still owed by the old room will not be applied. A count left behind would make
        // Apply hold back the first echo of that key in the next room.
        pendingRoomKeys.Clear();
        pendingPlayerKeys.Clear();
    }

    private void OnPlayerJoined(PlayerSnapshot p)
    {
        // A repeated join is ignored so that no actor is listed twice, and actor 0 is kept for the
        // local player outside a room.
        if (!InRoom || Find(p.Actor) is not null || p.Actor <= 0) return;
        var player = new RoomPlayer(p.Actor, p.UserId ?? "", p.NickName ?? "", isLocal: false);
        player.CustomProperties.Merge(RoomWire.DecodeTable(p.Properties, limits, out _));
        players.Add(player);
        players.Sort(static (a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        currentRoom!.PlayerCount = players.Count;
        Notify(x => x.OnPlayerEnteredRoom(player));
    }

    private void OnPlayerLeft(PlayerLeftMessage m)
    {
        if (!InRoom || Find(m.Actor) is not { } gone) return;
        players.Remove(gone);
        currentRoom!.PlayerCount = players.Count;
        bool switched = m.MasterActor != masterActor;
        // Master and owners are updated before either callback, so listeners already see the new
        // arrangement. If actor 1 was master, owned object 7 and leaves with MasterActor 2,
        // owners[7] becomes 2. Objects without a recorded owner are not touched.
        masterActor = m.MasterActor;
        // The leaver's objects pass to the master client, the same on every client.
        foreach (var number in owners.Where(o => o.Value == gone.ActorNumber).Select(o => o.Key).ToArray()) owners[number] = masterActor;
        Notify(x => x.OnPlayerLeftRoom(gone));
        if (switched && Find(masterActor) is { } master) Notify(x => x.OnMasterClientSwitched(master));
    }

    private void OnRoomProperties(RoomPropertiesMessage m)
    {
        if (!InRoom) return;
        var changes = Decode(m.Changes, "room properties");
        Apply(currentRoom!.CustomProperties, changes, m.Sender == localPlayer.ActorNumber ? pendingRoomKeys : null);
        // Listeners receive the whole decoded change, including keys whose older value Apply has
        // just held back. For the current value they should read the room's table.
        Notify(x => x.OnRoomPropertiesUpdate(changes));
    }

    private void OnRoomAccess(RoomAccessMessage m)
    {
        if (!InRoom) return;
        // This is also how the master client's own SetRoomAccess takes effect, since that method
        // changes nothing locally. No callback is raised.
        currentRoom!.IsOpen = m.IsOpen;
        currentRoom.IsVisible = m.IsVisible;
    }

    private void OnPlayerProperties(PlayerPropertiesMessage m)
    {
        if (!InRoom || Find(m.Actor) is not { } player) return;
        var changes = Decode(m.Changes, "player properties");
        Apply(player.CustomProperties, changes, player.IsLocal ? pendingPlayerKeys : null);
        Notify(x => x.OnPlayerPropertiesUpdate(player, changes));
    }

    /// <summary>
    /// Server order decides: another client's change always applies; this client's own echo applies a key only when no
    /// later change of that key by this client is still on its way (it was already merged locally when sent).
    /// </summary>
    private static void Apply(PropertyTable table, PropertyTable changes, Dictionary<string, int>? ownPending)
    {
        foreach (var (key, value) in changes)
        {
            if (ownPending is not null && ownPending.TryGetValue(key, out int n))
            {
                // Suppose this client sets score to 1 and then to 2: the count is 2 and the table
                // already holds 2. The echo of 1 lowers the count to 1 and is skipped, so the
                // score does not jump back. The echo of 2 removes the count and is applied, which
                // also settles it against a change by another client that arrived in between.
                if (n <= 1) ownPending.Remove(key);
                else
                {
                    ownPending[key] = n - 1;
                    continue;
                }
            }
            table.Set(key, value);
        }
    }

    private PropertyTable Decode(Dictionary<string, string>? wire, string what)
    {
        // Unreadable entries are counted and left out, while the readable ones are still applied
        // and reported.
        var table = RoomWire.DecodeTable(wire, limits, out int rejected);
        if (rejected > 0) Write(LogLevel.Warning, $"Room service: dropped {rejected} unreadable {what}.");
        return table;
    }

    private void OnNickName(NickNameMessage m)
    {
        if (InRoom && Find(m.Actor) is { } p && limits.IsNickName(m.NickName)) p.NickName = m.NickName;
    }

    private void OnEventMessage(EventMessage m)
    {
        if (!InRoom) return;
        // The range test must precede the cast to byte below, where an unchecked 256 would turn
        // into event code 0.
        if (m.Code is < 0 or > byte.MaxValue || m.Content is null || !m.Content.TryDecode(out var content, limits.MaxContentItems, limits.MaxStringLength))
        {
            Write(LogLevel.Warning, $"Room service: dropped an unreadable event from actor {m.Sender}.");
            return;
        }
        var e = new RoomEvent((byte)m.Code, content, m.Sender);
        Notify(x => x.OnEvent(e));
    }

    private void OnCallMessage(CallMessage m)
    {
        if (!InRoom) return;
        var args = RoomWire.DecodeArgs(m.Args, limits);
        if (args is null || !limits.IsMethodName(m.Method))
        {
            Write(LogLevel.Warning, $"Room service: dropped an unreadable call on {m.Number} from actor {m.Sender}.");
            return;
        }
        // A call for a number with no registered object is dropped, not kept until one registers.
        if (!objects.TryGetValue(m.Number, out var target))
        {
            Write(LogLevel.Debug, $"Room service: call {m.Method} for unknown object {m.Number}.");
            return;
        }
        target.OnRemoteCall(m.Method, args, new RemoteCallInfo(Sender(m.Sender), m.ServerTime));
    }

    private void OnStreamMessage(StreamMessage m)
    {
        if (!InRoom || m.Frames is null) return;
        var info = new RemoteCallInfo(Sender(m.Sender), m.ServerTime);
        foreach (var f in m.Frames)
        {
            if (f is null || !objects.TryGetValue(f.Number, out var target)) continue;
            // One stream object is refilled for each frame, so a target has to take its values
            // during OnReadState and not keep the stream. An unreadable frame is skipped and the
            // rest of the message still applies.
            if (!RoomWire.DecodeStream(f.Values, readStream, limits))
            {
                Write(LogLevel.Warning, $"Room service: dropped an unreadable state of {f.Number} from actor {m.Sender}.");
                continue;
            }
            target.OnReadState(readStream, info);
        }
    }

    /// <summary>The room's player for a stamped actor number (a stand-in if it already left).</summary>
    private RoomPlayer Sender(int actor) => Find(actor) ?? new RoomPlayer(actor, "", "", isLocal: actor == localPlayer.ActorNumber);
}
