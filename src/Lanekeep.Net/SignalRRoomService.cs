/*
 * Runs one client's session with the room server: sign-in, connection, requests and periodic state
 * streams. Connect starts ConnectAsync, which fetches a token, opens the hub and hands a Link to
 * the main thread; from then on Enqueue can queue requests and PumpAsync sends them. Request
 * methods check State and limits, encode, enqueue, and only then change local state, so a false
 * result leaves that state as it was. Tick, run once a frame, adds clock pings and the streams of
 * owned objects. The generation number ties posted work to its connection attempt, so leftovers of
 * an older one are ignored.
 */
using System.Globalization;
using System.Threading.Channels;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net.Protocol;
using Microsoft.AspNetCore.SignalR.Client;

namespace Lanekeep.Net;

/// <summary>
/// The room service over SignalR, for one game host. Requests are checked and queued on the calling (main) thread and
/// written to the connection in call order by one sender; everything the server sends, and every completion, is
/// posted to <see cref="GameHost.MainThread"/> and applied there, so state and callbacks only ever change on the
/// main thread. The server stamps every relayed message with the sender's actor number; nothing in a message
/// claims who sent it.
/// <para>States: Disconnected → Connecting (token, then the hub) → ConnectedToMaster → JoiningLobby → InLobby →
/// JoiningRoom → Joined → Leaving → ConnectedToMaster (OnLeftRoom, then OnConnectedToMaster, as a leave returns to the
/// master server). A failed create or join returns to the state before it. Disconnecting, or any drop, ends in
/// Disconnected with OnDisconnected(cause); <see cref="Connect"/> again reconnects (a dropped player has left its room).</para>
/// </summary>
public sealed partial class SignalRRoomService : IRoomService, IAsyncDisposable
{
    private readonly GameHost host;
    private readonly RoomClientOptions options;
    private readonly RoomLimits limits;
    private readonly List<IRoomCallbacks> listeners = new();
    /// <summary>
    /// Registered objects by network number. They outlive rooms and connections: only
    /// UnregisterObject takes them out.
    /// </summary>
    private readonly Dictionary<int, INetworkedObject> objects = new();
    /// <summary>
    /// Holds only owners that were set explicitly or passed on when a player left. OwnerOf decides
    /// for numbers without an entry.
    /// </summary>
    private readonly Dictionary<int, int> owners = new();
    private readonly List<RoomPlayer> players = new(2);
    /// <summary>
    /// For each key, how many of this client's own changes are queued or sent but not yet echoed.
    /// MarkPending counts up and Apply counts down; the player table below works the same way.
    /// </summary>
    private readonly Dictionary<string, int> pendingRoomKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> pendingPlayerKeys = new(StringComparer.Ordinal);
    // Made at the first sign-in: a game that never goes online never loads the HTTP stack.
    private HttpClient? http;
    private readonly ServerClockEstimate clock = new();

    /// <summary>
    /// Never null. Its actor number is 0 outside a room, and joining or leaving puts a new object
    /// here, so read it afresh instead of keeping a reference.
    /// </summary>
    private RoomPlayer localPlayer;
    private RoomInfo? currentRoom;
    private IReadOnlyList<RoomInfo> roomList = Array.Empty<RoomInfo>();
    private int masterActor;
    private int sendRate = 10;
    /// <summary>
    /// Raised by Connect, by Disconnect during an attempt, and by DisposeAsync. Posted work
    /// compares its own number with this one and does nothing on a mismatch.
    /// </summary>
    private int generation;
    /// <summary>
    /// Meaningful only during JoiningRoom: BeginSeat writes it, and an unsuccessful create or join
    /// returns to it.
    /// </summary>
    private RoomClientState stateBeforeJoin;
    /// <summary>
    /// Null until a started hub has been adopted on the main thread, and null again once the
    /// connection ends. Enqueue returns false while it is null.
    /// </summary>
    private Link? link;
    /// <summary>
    /// Kept across disconnects together with its user and expiry, so reconnecting as the same user
    /// can skip the sign-in request.
    /// </summary>
    private string? token;
    private string? tokenUser;
    /// <summary>
    /// Already shortened by a minute: an answer of 3600 seconds is trusted for 3540. A lifetime of
    /// 60 seconds or less expires at once, so the next Connect signs in again.
    /// </summary>
    private DateTime tokenExpiresUtc;
    private double lastStreamAt = double.NegativeInfinity;
    private double lastClockSampleAt = double.NegativeInfinity;

    public SignalRRoomService(GameHost host, RoomClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (!InstallSecret.IsWellFormed(options.InstallSecret)) throw new ArgumentException("The install secret must be 32 to 128 URL-safe characters.", nameof(options));
        this.host = host;
        this.options = options;
        limits = options.Limits;
        localPlayer = new RoomPlayer(0, "", "", isLocal: true);
        // Attached last, when the fields the module's calls rely on have been assigned.
        host.Module<RoomClientModule>().Attach(this);
    }

    /// <summary>One connection: the hub, its generation and the queue of requests written in order.</summary>
    private sealed class Link
    {
        public required HubConnection Hub;
        public required int Generation;
        public required Channel<(string Method, object Request)> Outgoing;
        public Task Pump = Task.CompletedTask;
    }

    // ---- state ----

    public RoomClientState State { get; private set; } = RoomClientState.Disconnected;

    /// <summary>
    /// Includes the states that wait for an answer, because the hub is open in them and pings can
    /// be sent.
    /// </summary>
    public bool IsConnected => State is RoomClientState.ConnectedToMaster or RoomClientState.JoiningLobby or RoomClientState.InLobby
        or RoomClientState.JoiningRoom or RoomClientState.Joined or RoomClientState.Leaving;

    /// <summary>
    /// Leaves out JoiningLobby, JoiningRoom and Leaving, where a request is still unanswered.
    /// </summary>
    public bool IsConnectedAndReady => State is RoomClientState.ConnectedToMaster or RoomClientState.InLobby or RoomClientState.Joined;

    public bool InLobby => State == RoomClientState.InLobby;
    public bool InRoom => State == RoomClientState.Joined;

    /// <summary>
    /// Setting it sends nothing. Connect reads it for the sign-in, so a change during a connection
    /// does not alter who is signed in.
    /// </summary>
    public string UserId
    {
        get => localPlayer.UserId;
        set => localPlayer.UserId = value ?? "";
    }

    public string NickName
    {
        get => localPlayer.NickName;
        set
        {
            value ??= "";
            if (value == localPlayer.NickName) return;
            localPlayer.NickName = value;
            // The name is stored locally even when it breaks the limits, but only an acceptable
            // one is sent.
            if (IsConnected && limits.IsNickName(value)) Enqueue(RoomProtocol.ToServer.SetNickName, new NickNameRequest { NickName = value });
        }
    }

    public IReadOnlyList<RoomInfo> RoomList => roomList;
    public RoomInfo? CurrentRoom => currentRoom;
    public RoomPlayer LocalPlayer => localPlayer;
    public IReadOnlyList<RoomPlayer> Players => players;
    /// <summary>
    /// Also null in a room when the master's number matches no listed player.
    /// </summary>
    public RoomPlayer? MasterClient => InRoom ? Find(masterActor) : null;
    public bool IsMasterClient => InRoom && masterActor == localPlayer.ActorNumber;

    /// <summary>Seconds on the server's clock, estimated from round trips (0 before the first answer).</summary>
    public double ServerTime => clock.Now;

    /// <summary>
    /// State streams per second. Values outside the range are clamped, not refused: 0 becomes 1 and
    /// 100 becomes 60. The default of 10 gives one stream about every 0.1 seconds.
    /// </summary>
    public int SendRate
    {
        get => sendRate;
        set => sendRate = Math.Clamp(value, 1, 60);
    }

    public void AddCallbacks(IRoomCallbacks listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveCallbacks(IRoomCallbacks listener) => listeners.Remove(listener);

    // ---- connection ----

    public bool Connect()
    {
        if (State != RoomClientState.Disconnected) return false;
        if (!limits.IsUserId(UserId))
        {
            Write(LogLevel.Warning, $"Room service: cannot connect with user id '{UserId}' (1 to {limits.MaxUserIdLength} of A-Z, a-z, 0-9, '-', '_').");
            return false;
        }
        // The return value only says that an attempt has started; success or failure arrives later
        // through OnConnectedToMaster or OnDisconnected.
        int g = ++generation;
        State = RoomClientState.Connecting;
        // User id and nickname are read here and passed along, so the background work does not
        // depend on localPlayer, which the main thread may change or replace.
        _ = ConnectAsync(g, UserId, NickName);
        return true;
    }

    public void Disconnect()
    {
        switch (State)
        {
            case RoomClientState.Disconnected or RoomClientState.Disconnecting:
                return;
            case RoomClientState.Connecting:
                // Abandon the attempt; whatever it opens is closed when it finishes.
                generation++;
                EndConnection("disconnected by the client");
                return;
        }
        // Set before the stop because the hub's Closed handler reads it to word the cause. That
        // handler also ends the connection, so OnDisconnected comes later through the main thread
        // and not inside this call.
        State = RoomClientState.Disconnecting;
        var l = link;
        if (l is null) EndConnection("disconnected by the client");
        else _ = l.Hub.StopAsync();
    }

    private async Task ConnectAsync(int g, string user, string nick)
    {
        // Declared outside the try so that the catch block can dispose a hub that was built but
        // failed to start.
        HubConnection? hub = null;
        try
        {
            await ServerReadyAsync(options.BeforeConnect).ConfigureAwait(false);
            string t = await TokenAsync(user).ConfigureAwait(false);
            hub = new HubConnectionBuilder()
                .WithUrl(new Uri(options.ServerUrl, RoomProtocol.HubPath), o => o.AccessTokenProvider = () => Task.FromResult<string?>(t))
                .Build();
            // With the default full mode, TryWrite on a full bounded channel returns false instead
            // of dropping an entry. Enqueue relies on that to refuse a request without blocking
            // the main thread.
            var outgoing = Channel.CreateBounded<(string, object)>(new BoundedChannelOptions(options.OutgoingCapacity) { SingleReader = true });
            var l = new Link { Hub = hub, Generation = g, Outgoing = outgoing };
            Listen(l);
            // Limits only the start of the hub. The token request has its own timeout in Http, and
            // BeforeConnect runs without one here.
            using var cts = new CancellationTokenSource(options.ConnectTimeout);
            await hub.StartAsync(cts.Token).ConfigureAwait(false);
            // Started before the link is adopted, which is harmless: only Enqueue writes to the
            // channel, and it reaches it through link, so the pump just waits.
            l.Pump = Task.Run(() => PumpAsync(l));
            Post(() =>
            {
                // The attempt was abandoned while the hub was starting. The hub never became link,
                // so nothing else would close it and it is disposed here.
                if (g != generation || State != RoomClientState.Connecting)
                {
                    _ = hub.DisposeAsync();
                    return;
                }
                // link comes first because Enqueue needs it for the nickname and the first ping.
                // State follows before the callback, so a listener can call JoinLobby or JoinRoom
                // straight away.
                link = l;
                State = RoomClientState.ConnectedToMaster;
                if (nick.Length > 0 && limits.IsNickName(nick)) Enqueue(RoomProtocol.ToServer.SetNickName, new NickNameRequest { NickName = nick });
                SampleClock();
                Notify(static x => x.OnConnectedToMaster());
            });
        }
        catch (Exception e)
        {
            if (hub is not null) _ = hub.DisposeAsync();
            string cause = Cause(e);
            Post(() =>
            {
                // An abandoned attempt has already been ended by Disconnect, so its late failure
                // must not end a newer one.
                if (g != generation) return;
                Write(LogLevel.Warning, $"Room service: connection failed: {cause}");
                EndConnection(cause);
            });
        }
    }

    /// <summary>Runs the connection's preparation; a failure there is the server's, told apart from a refused sign-in.</summary>
    internal static async Task ServerReadyAsync(Func<Task>? beforeConnect)
    {
        if (beforeConnect is null) return;
        try { await beforeConnect().ConfigureAwait(false); }
        catch (Exception e) { throw new ServerUnavailableException("the room server could not start: " + e.Message, e); }
    }

    /// <summary>
    /// Refusals of the token request arrive as TokenRefusedException; the two HttpRequestException
    /// cases cover the same status codes from elsewhere, such as the hub's start. An HttpClient
    /// timeout is an OperationCanceledException as well, so it also reads "timed out".
    /// </summary>
    private static string Cause(Exception e) => e switch
    {
        TokenRefusedException r => r.Message,
        ServerUnavailableException u => u.Message,
        HttpRequestException { StatusCode: System.Net.HttpStatusCode.Unauthorized } => "authentication refused",
        HttpRequestException { StatusCode: System.Net.HttpStatusCode.TooManyRequests } => "too many connection attempts",
        OperationCanceledException => "timed out",
        _ => e.GetType().Name + ": " + e.Message,
    };

    private sealed class TokenRefusedException(string message) : Exception(message);

    internal sealed class ServerUnavailableException(string message, Exception inner) : Exception(message, inner);

    /// <summary>
    /// Attempts can reach this from different threads, and EnsureInitialized makes them all use the
    /// one instance it stores.
    /// </summary>
    private HttpClient Http => LazyInitializer.EnsureInitialized(ref http, () => new HttpClient { BaseAddress = options.ServerUrl, Timeout = options.ConnectTimeout });

    private async Task<string> TokenAsync(string user)
    {
        string? t = token;
        if (t is not null && tokenUser == user && DateTime.UtcNow < tokenExpiresUtc) return t;
        // A leading '/' would resolve from the host's root and lose any path in the base address:
        // with a base ending in /rooms/, "/x" gives /x while "x" gives /rooms/x.
        using var response = await Http.PostAsync(RoomProtocol.TokenPath.TrimStart('/'),
            System.Net.Http.Json.JsonContent.Create(new AuthRequest { UserId = user, Secret = options.InstallSecret })).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new TokenRefusedException(response.StatusCode switch
            {
                System.Net.HttpStatusCode.Unauthorized => "authentication refused: this user id belongs to another install",
                System.Net.HttpStatusCode.TooManyRequests => "too many sign-in attempts",
                _ => string.Create(CultureInfo.InvariantCulture, $"sign-in failed ({(int)response.StatusCode})"),
            });
        var answer = await System.Net.Http.Json.HttpContentJsonExtensions.ReadFromJsonAsync<AuthResponse>(response.Content).ConfigureAwait(false);
        if (answer is null || string.IsNullOrEmpty(answer.Token)) throw new TokenRefusedException("sign-in answer unreadable");
        // Cached only after the answer has proved usable, so a failed sign-in does not overwrite
        // an earlier token.
        token = answer.Token;
        tokenUser = user;
        // Renewed a minute early, so a token never expires between the check and the connection.
        tokenExpiresUtc = DateTime.UtcNow.AddSeconds(Math.Max(0, answer.ExpiresInSeconds - 60));
        return answer.Token;
    }

    private async Task PumpAsync(Link l)
    {
        var reader = l.Outgoing.Reader;
        try
        {
            // Each send is awaited before the next request is read, which keeps the call order.
            // The loop ends when the writer has been completed and the queue is empty.
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
                while (reader.TryRead(out var m))
                    await l.Hub.SendAsync(m.Method, m.Request).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The connection is going away; its Closed handler reports it.
            l.Outgoing.Writer.TryComplete(e);
        }
    }

    /// <summary>Clears every trace of the connection and its room and tells the listeners.</summary>
    private void EndConnection(string cause)
    {
        var l = link;
        link = null;
        // Completing the writer lets the pump finish its loop instead of waiting for more
        // requests.
        l?.Outgoing.Writer.TryComplete();
        // Read before State is overwritten, so ending a connection that is already off raises no
        // second OnDisconnected.
        bool wasOff = State == RoomClientState.Disconnected;
        ClearRoom();
        roomList = Array.Empty<RoomInfo>();
        State = RoomClientState.Disconnected;
        clock.Reset();
        // Comes last, with State already Disconnected, so a listener may call Connect again from
        // inside OnDisconnected.
        if (!wasOff) Notify(x => x.OnDisconnected(cause));
    }

    public bool JoinLobby()
    {
        // True here means the client is already in the lobby; nothing is sent and OnJoinedLobby is
        // not raised again.
        if (State == RoomClientState.InLobby) return true;
        if (State != RoomClientState.ConnectedToMaster) return false;
        if (!Enqueue(RoomProtocol.ToServer.JoinLobby, new EmptyRequest())) return false;
        State = RoomClientState.JoiningLobby;
        return true;
    }

    // ---- rooms ----

    public bool CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!CanSeat("create a room")) return false;
        // A null name is allowed and sent as it is, which leaves the naming to the server.
        if (name is not null && !limits.IsRoomName(name)) return Refuse($"room name '{name}' is not allowed");
        if (options.MaxPlayers < 1 || options.MaxPlayers > limits.MaxPlayers) return Refuse($"rooms hold 1 to {limits.MaxPlayers} players, not {options.MaxPlayers}");
        if (options.PlayerTtlMilliseconds != 0) return Refuse("only a player time-to-live of 0 is served");
        if (options.LobbyProperties.Count > limits.MaxLobbyKeys) return Refuse("too many lobby properties");
        var props = RoomWire.EncodeTable(options.CustomProperties, limits, out var problem);
        if (props is null) return Refuse(problem!);
        // The local player's properties travel with the request, so ones set outside a room meet
        // the limits here for the first time. If they cannot be encoded, the room is not
        // requested.
        var mine = RoomWire.EncodeTable(localPlayer.CustomProperties, limits, out problem);
        if (mine is null) return Refuse(problem!);
        var request = new CreateRoomRequest
        {
            Name = name,
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            PlayerTtlMilliseconds = 0,
            CleanupOnLeave = options.CleanupOnLeave,
            Properties = props,
            LobbyKeys = options.LobbyProperties.ToArray(),
            NickName = SafeNick(),
            PlayerProperties = mine,
        };
        return BeginSeat(RoomProtocol.ToServer.CreateRoom, request);
    }

    public bool JoinRoom(string name)
    {
        if (!CanSeat("join a room")) return false;
        if (!limits.IsRoomName(name)) return Refuse($"room code '{name}' is not allowed");
        var mine = RoomWire.EncodeTable(localPlayer.CustomProperties, limits, out var problem);
        if (mine is null) return Refuse(problem!);
        return BeginSeat(RoomProtocol.ToServer.JoinRoom, new JoinRoomRequest { Name = name, NickName = SafeNick(), PlayerProperties = mine });
    }

    /// <summary>
    /// An unacceptable nickname does not block a create or join: an empty one is sent in its place.
    /// </summary>
    private string SafeNick() => limits.IsNickName(NickName) ? NickName : "";

    private bool CanSeat(string what)
    {
        if (State is RoomClientState.ConnectedToMaster or RoomClientState.InLobby) return true;
        Write(LogLevel.Debug, $"Room service: cannot {what} while {State}.");
        return false;
    }

    private bool BeginSeat(string method, ClientRequest request)
    {
        if (!Enqueue(method, request)) return false;
        // Saved before State is overwritten and only once the request is queued. From InLobby,
        // State goes to JoiningRoom, and a failure brings it back to InLobby.
        stateBeforeJoin = State;
        State = RoomClientState.JoiningRoom;
        return true;
    }

    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        if (!Enqueue(RoomProtocol.ToServer.LeaveRoom, new EmptyRequest())) return false;
        // InRoom turns false at once, so handlers that require it ignore further room messages.
        // CurrentRoom and Players keep their contents until the Left message clears them.
        State = RoomClientState.Leaving;
        return true;
    }

    public bool SetRoomProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!InRoom || changes.Count == 0) return false;
        var wire = RoomWire.EncodeTable(changes, limits, out var problem);
        if (wire is null) return Refuse(problem!);
        if (!Enqueue(RoomProtocol.ToServer.SetRoomProperties, new PropertiesRequest { Changes = wire })) return false;
        // Only an accepted request is counted, since a refused one has no echo to bring the count
        // down again. The merge then shows the change locally at once, while
        // OnRoomPropertiesUpdate waits for the echo.
        MarkPending(pendingRoomKeys, changes);
        currentRoom!.CustomProperties.Merge(changes);
        return true;
    }

    public bool SetRoomAccess(bool isOpen, bool isVisible)
    {
        if (!InRoom || !IsMasterClient) return false;
        // The room's flags are left alone here and change when the server's RoomAccess message
        // arrives.
        return Enqueue(RoomProtocol.ToServer.SetRoomAccess, new AccessRequest { IsOpen = isOpen, IsVisible = isVisible });
    }

    public bool SetLocalPlayerProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        // Outside a room the change is only stored, without a limit check, and goes out with the
        // next create or join. An empty table therefore returns true here but false inside a room.
        if (!InRoom)
        {
            localPlayer.CustomProperties.Merge(changes);
            return true;
        }
        if (changes.Count == 0) return false;
        var wire = RoomWire.EncodeTable(changes, limits, out var problem);
        if (wire is null) return Refuse(problem!);
        if (!Enqueue(RoomProtocol.ToServer.SetPlayerProperties, new PropertiesRequest { Changes = wire })) return false;
        MarkPending(pendingPlayerKeys, changes);
        localPlayer.CustomProperties.Merge(changes);
        return true;
    }

    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true)
    {
        // Runs before the InRoom test, so content is checked even when the event could not be
        // sent.
        NetworkValue.CheckContent(content);
        if (!InRoom) return false;
        if (code > limits.MaxEventCode) return Refuse($"event code {code} is reserved");
        var wire = WireContent.TryEncode(content, limits.MaxStringLength);
        if (wire is null) return Refuse("event content cannot travel (a non-finite float or an over-long or unprintable string)");
        // Two separate caps apply, the number of items and the total text length. Content without
        // an item list counts as 0 items.
        if ((wire.Items?.Length ?? 0) > limits.MaxContentItems || wire.TextLength() > limits.MaxMessageChars) return Refuse("event content is over the size cap");
        return Enqueue(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = code, Content = wire, Receivers = (int)receivers, Reliable = reliable });
    }

    // ---- networked objects ----

    public void RegisterObject(INetworkedObject networked)
    {
        ArgumentNullException.ThrowIfNull(networked);
        // A later object with the same number takes the place of the earlier one.
        objects[networked.NetworkNumber] = networked;
    }

    public void UnregisterObject(INetworkedObject networked)
    {
        // Removes the entry only if it is still this object. If A held number 5 and B has since
        // registered under 5, unregistering A leaves B in place.
        if (objects.TryGetValue(networked.NetworkNumber, out var o) && ReferenceEquals(o, networked))
            objects.Remove(networked.NetworkNumber);
    }

    /// <summary>
    /// A recorded owner wins. Without one, a registered object counts as the local player's and an
    /// unknown number gives 0.
    /// </summary>
    public int OwnerOf(int networkNumber) =>
        owners.TryGetValue(networkNumber, out var a) ? a : objects.ContainsKey(networkNumber) ? localPlayer.ActorNumber : 0;

    /// <summary>
    /// Records the owner on this client. Ownership is agreed, not negotiated: every client's copy is given its owner by
    /// the client's own game logic (the game gives shared objects to the master client on both sides), so no client can
    /// take another's object by saying so. When a player leaves, what it owned passes to the new master client.
    /// </summary>
    public void TransferOwnership(int networkNumber, int actorNumber) => owners[networkNumber] = actorNumber;

    /// <summary>
    /// The number has to be known first. Outside a room the local actor is 0 and OwnerOf gives 0
    /// for an unknown number, so comparing alone would claim objects that do not exist.
    /// </summary>
    public bool IsMine(int networkNumber) =>
        (objects.ContainsKey(networkNumber) || owners.ContainsKey(networkNumber)) && OwnerOf(networkNumber) == localPlayer.ActorNumber;

    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        NetworkValue.CheckArguments(args);
        if (!InRoom) return false;
        if (!limits.IsNetworkNumber(networkNumber)) return Refuse($"network number {networkNumber} is not allowed");
        if (!limits.IsMethodName(method)) return Refuse($"method name '{method}' is not allowed");
        var wire = RoomWire.EncodeArgs(args, limits);
        if (wire is null) return Refuse($"the arguments of {method} cannot travel (too many, a non-finite float or an over-long or unprintable string)");
        // The method name counts towards the cap together with the encoded arguments: a
        // 4-character name with arguments of length 3 and 10 makes 17.
        int chars = method.Length;
        foreach (var a in wire) chars += a.Length;
        if (chars > limits.MaxMessageChars) return Refuse($"the arguments of {method} are over the size cap");
        return Enqueue(RoomProtocol.ToServer.Call, new CallRequest { Number = networkNumber, Method = method, Target = (int)target, Args = wire });
    }

    // ---- frame work: state streams and clock samples ----

    private readonly StateStream writeStream = new();
    private readonly StateStream readStream = new();
    private readonly List<KeyValuePair<int, INetworkedObject>> objectBuffer = new();
    private readonly List<StreamFrame> frameBuffer = new();

    /// <summary>Once a frame, after the game's updates (the module's end-of-frame phase).</summary>
    internal void Tick()
    {
        if (!IsConnected) return;
        double now = host.Clocks.RealTime;
        if (now - lastClockSampleAt >= options.ClockSampleSeconds) SampleClock();
        // The small tolerance keeps rounding from costing a frame: at 10 per second, an elapsed
        // 0.0999995 still counts as 0.1. Clock samples above run in any connected state, streams
        // only in a room.
        if (!InRoom || now - lastStreamAt < 1.0 / sendRate - 1e-6) return;
        // Set to the present moment instead of advanced by one interval, so a long stall is
        // followed by one stream and not a burst.
        lastStreamAt = now;
        SendStreams();
    }

    private void SendStreams()
    {
        objectBuffer.Clear();
        // Works on a copy because OnWriteState is the game's code and may register or unregister
        // objects, which would break a loop over the dictionary itself.
        objectBuffer.AddRange(objects);
        frameBuffer.Clear();
        foreach (var (number, obj) in objectBuffer)
        {
            if (!IsMine(number) || !limits.IsNetworkNumber(number)) continue;
            writeStream.BeginWrite();
            obj.OnWriteState(writeStream);
            if (writeStream.Count == 0) continue;
            // Refuse serves only to log here. The object is left out of this round and the others
            // are still sent.
            if (writeStream.Count > limits.MaxStreamValues) { Refuse($"object {number} streams {writeStream.Count} values"); continue; }
            var values = RoomWire.EncodeStream(writeStream);
            if (values is null) { Refuse($"object {number} streams a non-finite float"); continue; }
            frameBuffer.Add(new StreamFrame { Number = number, Values = values });
        }
        // Splits the frames into messages the limits allow: with a limit of 8, 20 frames go out as
        // 8, 8 and 4. ToArray gives each request its own array, as it may still be queued when the
        // next round clears the buffer.
        for (int start = 0; start < frameBuffer.Count; start += limits.MaxStreamFrames)
        {
            int n = Math.Min(limits.MaxStreamFrames, frameBuffer.Count - start);
            Enqueue(RoomProtocol.ToServer.Stream, new StreamRequest { Frames = frameBuffer.GetRange(start, n).ToArray() });
        }
    }

    private void SampleClock()
    {
        // Noted before the ping is queued, so a refused ping also waits a full interval instead of
        // being retried on each frame.
        lastClockSampleAt = host.Clocks.RealTime;
        Enqueue(RoomProtocol.ToServer.Ping, new PingRequest { ClientStamp = ServerClockEstimate.Stamp() });
    }

    // ---- plumbing ----

    private bool Enqueue(string method, object request)
    {
        var l = link;
        if (l is null) return false;
        if (l.Outgoing.Writer.TryWrite((method, request))) return true;
        Write(LogLevel.Warning, $"Room service: {method} refused: {options.OutgoingCapacity} requests are already waiting to be sent.");
        return false;
    }

    private bool Refuse(string why)
    {
        Write(LogLevel.Warning, "Room service refused a request: " + why);
        return false;
    }

    /// <summary>
    /// Called from network and pool threads as well as the main one, and WorkPosted runs on the
    /// caller's thread. It follows the post, so the action is already queued when the host is told.
    /// </summary>
    private void Post(Action action)
    {
        host.MainThread.Post(action);
        options.WorkPosted?.Invoke();
    }

    private void Write(LogLevel level, string line) => host.Log.Write(line, level);

    private void Notify(Action<IRoomCallbacks> notify)
    {
        // Callbacks may add or remove listeners. The copy keeps the loop valid, the Contains test
        // skips one removed by an earlier callback, and one added now is first called at the next
        // notification.
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
            if (listeners.Contains(l)) notify(l);
    }

    private RoomPlayer? Find(int actor)
    {
        foreach (var p in players) if (p.ActorNumber == actor) return p;
        return null;
    }

    private static void MarkPending(Dictionary<string, int> pending, PropertyTable changes)
    {
        // Two changes of the same key before any echo give a count of 2, which tells Apply to skip
        // the first echo.
        foreach (var (key, _) in changes) pending[key] = pending.TryGetValue(key, out var n) ? n + 1 : 1;
    }

    public async ValueTask DisposeAsync()
    {
        host.Module<RoomClientModule>().Detach(this);
        // Work posted by this connection, including the close report caused by disposing the hub,
        // no longer matches and is dropped, so disposal raises no OnDisconnected.
        generation++;
        var l = link;
        link = null;
        if (l is not null)
        {
            l.Outgoing.Writer.TryComplete();
            try { await l.Hub.DisposeAsync().ConfigureAwait(false); }
            catch (Exception) { /* closing anyway */ }
        }
        // Null if no sign-in request was ever made.
        http?.Dispose();
    }
}
