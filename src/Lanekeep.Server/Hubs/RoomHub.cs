/*
 * Runs the game room service for connected clients. Connecting builds a session with an outbox and
 * a token bucket, registers it and keeps it in the connection's items; disconnecting undoes this.
 * A request passes admission (session, rate, shape and, where needed, room membership), then its
 * own rules, and only then reaches the room store. The session's Room, InLobby and NickName mirror
 * what the store accepted and must change along with it. Refusals go through the refusal log, and
 * failed attempts to create or join a room also post JoinFailed.
 */
using System.Security.Cryptography;
using Lanekeep.Net.Protocol;
using Lanekeep.Server.Auth;
using Lanekeep.Server.Rooms;
using Lanekeep.Server.Safety;
using Lanekeep.Server.Sessions;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;

namespace Lanekeep.Server.Hubs;

/// <summary>
/// The room service over SignalR. Every method takes one request, answers through the connection's outbox (never
/// a return value, so that answers keep their place among the room's messages), and refuses — counted, logged and
/// told — whatever is malformed, oversize, too frequent or not this connection's to do.
/// </summary>
[Authorize(AuthenticationSchemes = TokenAuthenticationHandler.SchemeName)]
public sealed class RoomHub : Hub
{
    /// <summary>
    /// Hub objects last for one call, so the session is kept in Context.Items under this key and
    /// looked up again by each request.
    /// </summary>
    private const string SessionKey = "session";
    private const string CodeAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private readonly SessionRegistry sessions;
    private readonly IRoomStore store;
    private readonly RequestRules rules;
    private readonly RefusalLog refusals;
    private readonly ServerClock clock;
    private readonly RoomServerSettings settings;
    private readonly ServerStats stats;
    private readonly JoinLimiter joins;
    /// <summary>
    /// Handed to the outbox, which goes on sending after the hub object that made it is gone; the
    /// hub's own Clients property must not be used beyond its call.
    /// </summary>
    private readonly IHubContext<RoomHub> hubContext;

    public RoomHub(SessionRegistry sessions, IRoomStore store, RequestRules rules, RefusalLog refusals, ServerClock clock,
        RoomServerSettings settings, ServerStats stats, JoinLimiter joins, IHubContext<RoomHub> hubContext)
    {
        this.sessions = sessions;
        this.store = store;
        this.rules = rules;
        this.refusals = refusals;
        this.clock = clock;
        this.settings = settings;
        this.stats = stats;
        this.joins = joins;
        this.hubContext = hubContext;
    }

    public override Task OnConnectedAsync()
    {
        string? userId = Context.UserIdentifier;
        if (userId is null || !rules.Limits.IsUserId(userId))
        {
            Context.Abort();
            return Task.CompletedTask;
        }
        var outbox = new Outbox(Context.ConnectionId, settings.OutboxCapacity, hubContext, stats);
        var session = new ClientSession(Context, userId, outbox, new TokenBucket(settings.MessageBurst, settings.MessagesPerSecond));
        // A session closed here or just below is never put in Context.Items, so
        // OnDisconnectedAsync finds nothing to undo for it.
        if (sessions.Count >= settings.MaxConnections)
        {
            refusals.Close(session, RefusalReasons.ServerFull, "too many connections");
            return Task.CompletedTask;
        }
        if (!sessions.TryAdd(session, settings.MaxConnectionsPerUser))
        {
            refusals.Close(session, RefusalReasons.NotAllowed, $"user already has {settings.MaxConnectionsPerUser} connections");
            return Task.CompletedTask;
        }
        // Stored only after TryAdd succeeded, which keeps the cleanup on disconnect matched to
        // sessions that were registered.
        Context.Items[SessionKey] = session;
        // The handler is attached before the outbox starts and before anything is posted, so that
        // an early overflow also closes the session.
        outbox.Overflowed += () => refusals.Close(session, RefusalReasons.SlowReader, "outbox full: the client is not reading");
        outbox.Start();
        // SignalR finishes OnConnectedAsync before it dispatches the client's calls, so Welcome is
        // queued ahead of the answer to any request.
        outbox.TryPost(RoomProtocol.ToClient.Welcome, new WelcomeMessage { UserId = userId, ServerTime = clock.Now });
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (Context.Items.TryGetValue(SessionKey, out var o) && o is ClientSession s)
        {
            // Player time-to-live 0: a dropped player leaves the room at once.
            if (s.Room is { } room) store.Leave(room, s.ConnectionId, tellLeaver: false);
            // Clearing the session's state after the store has let the player go leaves no stale
            // room name on a session object that others may still hold.
            s.Room = null;
            s.InLobby = false;
            sessions.Remove(s);
            // The outbox is completed without waiting, so a slow finish does not hold up the
            // disconnect.
            _ = s.Outbox.CompleteAsync();
        }
        return Task.CompletedTask;
    }

    public void Ping(PingRequest request)
    {
        if (!Admit(RoomProtocol.ToServer.Ping, out var s) || Refused(s, RoomProtocol.ToServer.Ping, rules.Shape(request))) return;
        s.Outbox.TryPost(RoomProtocol.ToClient.Pong, new PongMessage { ClientStamp = request.ClientStamp, ServerTime = clock.Now });
    }

    public void JoinLobby(EmptyRequest request)
    {
        if (!Admit(RoomProtocol.ToServer.JoinLobby, out var s) || Refused(s, RoomProtocol.ToServer.JoinLobby, rules.Shape(request))) return;
        // Lobby and room exclude each other: this check keeps a seated player out of the lobby,
        // and taking a seat clears InLobby.
        if (s.Room is not null)
        {
            refusals.Refuse(s, RoomProtocol.ToServer.JoinLobby, RefusalReasons.NotAllowed, "in a room");
            return;
        }
        s.InLobby = true;
        s.Outbox.TryPost(RoomProtocol.ToClient.LobbyJoined, new RoomListMessage { Rooms = store.ListVisible(settings.MaxListedRooms).ToArray() });
    }

    public void CreateRoom(CreateRoomRequest request)
    {
        const string what = RoomProtocol.ToServer.CreateRoom;
        if (!AdmitSeat(what, true, out var s)) return;
        if (RefusedSeat(s, what, true, rules.Create(request))) return;
        var props = request.PlayerProperties ?? new Dictionary<string, string>();
        var seat = new Seat(s.ConnectionId, s.UserId, request.NickName, props);
        StoreResult result = default;
        // The service names an unnamed room: a code from a cryptographic generator, so it can be typed and cannot be guessed.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // Six characters from an alphabet of 36 give 36^6, about 2.18 billion codes, so a
            // clash is rare but possible. A name chosen by the client is used unchanged.
            string name = request.Name ?? RandomNumberGenerator.GetString(CodeAlphabet, 6);
            var newRoom = new NewRoom(name, request.MaxPlayers, request.IsVisible, request.IsOpen, request.CleanupOnLeave,
                request.Properties ?? new Dictionary<string, string>(), request.LobbyKeys ?? []);
            result = store.Create(newRoom, seat);
            if (result.IsOk)
            {
                // The session takes the room and nickname only after the store accepted them, so a
                // failed attempt leaves it as it was.
                s.Room = name;
                s.InLobby = false;
                s.NickName = request.NickName;
                return;
            }
            // Trying again helps only when a generated code was already in use. A clash on the
            // client's own name, or any other error, ends the loop at once; after five clashes the
            // last one is reported.
            if (request.Name is not null || result.Code != RoomErrorCodes.GameIdAlreadyExists) break;
        }
        SeatFailed(s, what, true, result);
    }

    public void JoinRoom(JoinRoomRequest request)
    {
        const string what = RoomProtocol.ToServer.JoinRoom;
        if (!AdmitSeat(what, false, out var s)) return;
        if (RefusedSeat(s, what, false, rules.Join(request))) return;
        var result = store.Join(request.Name, new Seat(s.ConnectionId, s.UserId, request.NickName, request.PlayerProperties ?? new Dictionary<string, string>()));
        if (!result.IsOk)
        {
            SeatFailed(s, what, false, result);
            return;
        }
        // Later requests find their room through this field, so it is set only once the store has
        // given the connection its seat.
        s.Room = request.Name;
        s.InLobby = false;
        s.NickName = request.NickName;
    }

    public void LeaveRoom(EmptyRequest request)
    {
        const string what = RoomProtocol.ToServer.LeaveRoom;
        if (!Admit(what, out var s) || Refused(s, what, rules.Shape(request))) return;
        if (s.Room is not { } room)
        {
            refusals.Refuse(s, what, RefusalReasons.NotInRoom, "not in a room");
            return;
        }
        store.Leave(room, s.ConnectionId, tellLeaver: true);
        // InLobby was cleared when the seat was taken and is not restored, so the client has to
        // send JoinLobby to be listed there again.
        s.Room = null;
    }

    public void SetRoomProperties(PropertiesRequest request)
    {
        const string what = RoomProtocol.ToServer.SetRoomProperties;
        if (!AdmitInRoom(what, request, out var s, out var room)) return;
        if (Refused(s, what, rules.Properties(request.Changes, allowEmpty: false, out _))) return;
        // Changes is used as non-null here, which relies on the rules check above having run
        // first.
        Stored(s, what, store.SetRoomProperties(room, s.ConnectionId, request.Changes!));
    }

    public void SetRoomAccess(AccessRequest request)
    {
        const string what = RoomProtocol.ToServer.SetRoomAccess;
        if (!AdmitInRoom(what, request, out var s, out var room)) return;
        Stored(s, what, store.SetRoomAccess(room, s.ConnectionId, request.IsOpen, request.IsVisible));
    }

    public void SetPlayerProperties(PropertiesRequest request)
    {
        const string what = RoomProtocol.ToServer.SetPlayerProperties;
        if (!AdmitInRoom(what, request, out var s, out var room)) return;
        if (Refused(s, what, rules.Properties(request.Changes, allowEmpty: false, out _))) return;
        Stored(s, what, store.SetPlayerProperties(room, s.ConnectionId, request.Changes!));
    }

    public void SetNickName(NickNameRequest request)
    {
        const string what = RoomProtocol.ToServer.SetNickName;
        if (!Admit(what, out var s) || Refused(s, what, rules.Shape(request))) return;
        if (!rules.Limits.IsNickName(request.NickName))
        {
            refusals.Refuse(s, what, RefusalReasons.Invalid, "bad nickname");
            return;
        }
        // The name is kept on the session even outside a room. The store is told only when there
        // is a room whose players need to learn of it.
        s.NickName = request.NickName;
        if (s.Room is { } room) Stored(s, what, store.SetNickName(room, s.ConnectionId, request.NickName));
    }

    public void RaiseEvent(EventRequest request)
    {
        const string what = RoomProtocol.ToServer.RaiseEvent;
        if (!AdmitInRoom(what, request, out var s, out var room) || Refused(s, what, rules.Event(request))) return;
        // Missing content is replaced by the empty value, so the store is not handed null.
        Stored(s, what, store.RaiseEvent(room, s.ConnectionId, request.Code, request.Content ?? WireContent.Empty, request.Receivers));
    }

    public void Call(CallRequest request)
    {
        const string what = RoomProtocol.ToServer.Call;
        if (!AdmitInRoom(what, request, out var s, out var room) || Refused(s, what, rules.Call(request))) return;
        Stored(s, what, store.Call(room, s.ConnectionId, request.Number, request.Method, request.Target, request.Args ?? []));
    }

    public void Stream(StreamRequest request)
    {
        const string what = RoomProtocol.ToServer.Stream;
        if (!AdmitInRoom(what, request, out var s, out var room) || Refused(s, what, rules.Stream(request))) return;
        Stored(s, what, store.Stream(room, s.ConnectionId, request.Frames!));
    }

    // ---- admission ----

    private bool Admit(string what, out ClientSession session)
    {
        // Counted before any check, so the figure includes requests that are then refused.
        stats.CountIn();
        // No session means that connecting was turned down or has already been undone, so the
        // connection is aborted. The null handed out is not used, since callers stop on false.
        if (!Context.Items.TryGetValue(SessionKey, out var o) || o is not ClientSession s)
        {
            session = null!;
            Context.Abort();
            return false;
        }
        session = s;
        if (s.Messages.TryTake()) return true;
        refusals.Refuse(s, what, RefusalReasons.RateLimited, $"over {settings.MessagesPerSecond} requests per second");
        return false;
    }

    /// <summary>
    /// Runs the checks shared by the requests that act inside a room: session and rate, then shape,
    /// then membership. The room name comes from the session and not from the request, so a client
    /// can act only on the room it sits in. On false, room is the empty string.
    /// </summary>
    private bool AdmitInRoom(string what, ClientRequest? request, out ClientSession session, out string room)
    {
        room = "";
        if (!Admit(what, out session) || Refused(session, what, rules.Shape(request))) return false;
        if (session.Room is not { } r)
        {
            refusals.Refuse(session, what, RefusalReasons.NotInRoom, "not in a room");
            return false;
        }
        room = r;
        return true;
    }

    /// <summary>Creating and joining also answer a refusal with JoinFailed, so the client's request ends either way.</summary>
    private bool AdmitSeat(string what, bool create, out ClientSession session)
    {
        stats.CountIn();
        if (!Context.Items.TryGetValue(SessionKey, out var o) || o is not ClientSession s)
        {
            session = null!;
            Context.Abort();
            return false;
        }
        session = s;
        // RefusedSeat returns true whenever it is given a problem, so the negation makes each of
        // these returns false: the refusal is reported and the caller stops.
        if (!s.Messages.TryTake())
            return !RefusedSeat(s, what, create, new Problem(RefusalReasons.RateLimited, $"over {settings.MessagesPerSecond} requests per second"), RoomErrorCodes.RateLimited);
        // This limit is keyed by user id, so a second connection does not bring a fresh allowance.
        // It is taken after the message token and before the room check: a request over the
        // message rate costs no join allowance, while one from a player already in a room does.
        if (!joins.TryTake(s.UserId))
            return !RefusedSeat(s, what, create, new Problem(RefusalReasons.JoinRateLimited, $"over {settings.JoinsPerMinute} room requests per minute"), RoomErrorCodes.RateLimited);
        if (s.Room is not null)
            return !RefusedSeat(s, what, create, new Problem(RefusalReasons.NotAllowed, "already in a room"), RoomErrorCodes.AlreadyInRoom);
        return true;
    }

    /// <summary>
    /// A null problem means nothing is wrong and returns false. Otherwise the refusal is logged and
    /// JoinFailed is posted with the same detail; the code falls back to InvalidRequest unless the
    /// caller names a closer one.
    /// </summary>
    private bool RefusedSeat(ClientSession s, string what, bool create, Problem? problem, short code = RoomErrorCodes.InvalidRequest)
    {
        if (problem is not { } p) return false;
        refusals.Refuse(s, what, p.Reason, p.Detail);
        s.Outbox.TryPost(RoomProtocol.ToClient.JoinFailed, new JoinFailedMessage { Create = create, Code = code, Message = p.Detail });
        return true;
    }

    private void SeatFailed(ClientSession s, string what, bool create, StoreResult result)
    {
        // An ordinary miss (no such room, full, closed) is no refusal of the client's conduct, but bad codes are logged.
        if (result.Code is RoomErrorCodes.InvalidRequest or RoomErrorCodes.ServerFull)
            refusals.Refuse(s, what, result.Code == RoomErrorCodes.ServerFull ? RefusalReasons.ServerFull : RefusalReasons.Oversize, result.Message);
        // Posted for ordinary misses as well, because the client is waiting for an outcome whether
        // or not the failure was logged.
        s.Outbox.TryPost(RoomProtocol.ToClient.JoinFailed, new JoinFailedMessage { Create = create, Code = result.Code, Message = result.Message });
    }

    /// <summary>
    /// Lets callers chain checks with ||: false means no problem and the next check runs, true
    /// means the refusal has been reported and the request is over.
    /// </summary>
    private bool Refused(ClientSession s, string what, Problem? problem)
    {
        if (problem is not { } p) return false;
        refusals.Refuse(s, what, p.Reason, p.Detail);
        return true;
    }

    /// <summary>
    /// Ends a request that acted on a room. Success sends nothing from here; a failure is
    /// translated from the store's code to a refusal reason.
    /// </summary>
    private void Stored(ClientSession s, string what, StoreResult result)
    {
        if (result.IsOk) return;
        // GameDoesNotExist becomes NotInRoom, since the session names a room that the store does
        // not have. InvalidRequest becomes Oversize, and a code without its own arm counts as
        // Invalid.
        string reason = result.Code switch
        {
            RoomErrorCodes.NotAllowed => RefusalReasons.NotAllowed,
            RoomErrorCodes.GameDoesNotExist => RefusalReasons.NotInRoom,
            RoomErrorCodes.InvalidRequest => RefusalReasons.Oversize,
            _ => RefusalReasons.Invalid,
        };
        refusals.Refuse(s, what, reason, result.Message);
    }
}
