/*
 * Gives online tests a real room server on a local port, players on headless hosts, a networked
 * object that records its traffic, and a client that drives the hub directly. A test starts a
 * TestServer, hands its Url to the clients, then acts and awaits Pump.Until, which steps the
 * registered players. While they step, room callbacks append to plain lists that the test's
 * condition reads. RawClient stays outside that loop: its hub handlers write to a channel, and
 * Next drains it.
 */
using System.Collections.Concurrent;
using System.Net.Http.Json;
using System.Threading.Channels;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net;
using Lanekeep.Net.Protocol;
using Lanekeep.Server;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;

namespace Lanekeep.Tests.Online;

/// <summary>Keeps every log line of a server in memory.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent because the server logs from its own threads while the test reads; enumerating
    /// walks a snapshot, so entries may arrive meanwhile.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Category, string Message)> Entries { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public bool Has(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// A lazy query: enumerating it again rereads the queue, so refusals logged later show up in a
    /// sequence taken earlier.
    /// </summary>
    public IEnumerable<string> Refusals => Entries.Where(e => e.Category == "Lanekeep.Server.Refusals").Select(e => e.Message);

    public string All => string.Join("\n", Entries.Select(e => $"{e.Level} {e.Category}: {e.Message}"));

    /// <summary>
    /// Leaves the entries in place, so the log can still be read after the server has shut down.
    /// </summary>
    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Debug lines need two switches: this test and the builder's minimum level set in
        /// TestServer.StartAsync, because the logger factory filters before it reaches a provider.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= (Environment.GetEnvironmentVariable("LK_DEBUG_LOG") == "1" ? LogLevel.Debug : LogLevel.Information);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The exception's message is appended, without its stack trace, so that Has can find
            // the text of a failure.
            if (IsEnabled(logLevel)) owner.Entries.Enqueue((logLevel, category, formatter(state, exception) + (exception is null ? "" : " " + exception.Message)));
        }
    }
}

/// <summary>A real server on 127.0.0.1 with a free port, its log kept.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public required RoomServerHost Host { get; init; }
    public required LogCapture Log { get; init; }
    public Uri Url => Host.Url;
    public ServerStats Stats => Host.Stats;

    public static async Task<TestServer> StartAsync(Action<RoomServerSettings>? configure = null)
    {
        // Port 0 lets the system pick a free port, so servers do not collide; the port in use is
        // read back through Url. The short lobby interval keeps waits for room lists brief.
        // configure runs afterwards and can override both.
        var settings = new RoomServerSettings { Port = 0, LobbyUpdateIntervalMilliseconds = 20 };
        configure?.Invoke(settings);
        var log = new LogCapture();
        var host = await RoomServerHost.StartAsync(settings, b =>
        {
            b.ClearProviders();
            if (Environment.GetEnvironmentVariable("LK_DEBUG_LOG") == "1") b.SetMinimumLevel(LogLevel.Debug);
            b.AddProvider(log);
        });
        return new TestServer { Host = host, Log = log };
    }

    public ValueTask DisposeAsync() => Host.DisposeAsync();
}

/// <summary>Steps the players' hosts until a condition holds, waiting between rounds on their network posts, never on a timer.</summary>
internal sealed class Pump
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>One frame is a tenth of a second of host time: at the default send rate of 10 every frame streams, so
    /// each round of frames makes network work that wakes the next one.</summary>
    public const float FrameSeconds = 0.1f;
    /// <summary>
    /// Counts posts instead of holding a flag: a Wake that comes while players are being stepped
    /// stays as a permit, so the next wait returns at once rather than missing it.
    /// </summary>
    private readonly SemaphoreSlim posted = new(0);
    private readonly List<TestPlayer> players = new();

    public void Wake() => posted.Release();

    /// <summary>
    /// Nothing removes a player again, so its host must remain usable for as long as Until is
    /// called on this pump.
    /// </summary>
    public void Add(TestPlayer p) => players.Add(p);

    /// <summary>
    /// Steps before it looks, so a condition that already holds still costs one frame. The deadline
    /// spans the whole wait: with 15 seconds, wakes that use up 5 leave 10 for the rest.
    /// </summary>
    public async Task Until(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultTimeout);
        while (true)
        {
            foreach (var p in players) p.Host.Step(FrameSeconds);
            if (condition()) return;
            var left = deadline - DateTime.UtcNow;
            // The sign is checked first because WaitAsync rejects most negative spans and takes
            // minus one millisecond as endless.
            if (left <= TimeSpan.Zero || !await posted.WaitAsync(left))
            {
                // One last frame handles work that arrived as time ran out, before the failure
                // reports the state of the players.
                foreach (var p in players) p.Host.Step(FrameSeconds);
                if (condition()) return;
                throw new TimeoutException($"Timed out waiting for: {what}\n" + string.Join("\n", players.Select(p => p.Describe())));
            }
        }
    }
}

/// <summary>One game: a headless host, the SignalR room client, and a record of its callbacks.</summary>
internal sealed class TestPlayer : IRoomCallbacks, IAsyncDisposable
{
    /// <summary>
    /// Registers with the pump last, once client and callbacks are in place. It does not connect;
    /// the test calls Rooms.Connect itself.
    /// </summary>
    public TestPlayer(Pump pump, Uri server, string userId, string? secret = null, string? nick = null, Func<Task>? beforeConnect = null)
    {
        Host = new HeadlessHost();
        Secret = secret ?? InstallSecret.New();
        Rooms = new SignalRRoomService(Host, new RoomClientOptions { ServerUrl = server, InstallSecret = Secret, WorkPosted = pump.Wake, BeforeConnect = beforeConnect });
        Rooms.UserId = userId;
        Rooms.NickName = nick ?? userId;
        Rooms.AddCallbacks(this);
        Name = userId;
        pump.Add(this);
    }

    public string Name { get; }
    public string Secret { get; }
    public HeadlessHost Host { get; }
    public SignalRRoomService Rooms { get; }
    public List<string> Log { get; } = new();
    public List<RoomEvent> Events { get; } = new();
    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = new();
    public List<(short Code, string Message)> JoinFailures { get; } = new();
    public List<(short Code, string Message)> CreateFailures { get; } = new();
    public string? DisconnectCause { get; private set; }
    public int ConnectedCount { get; private set; }

    public int Actor => Rooms.LocalPlayer.ActorNumber;

    public string Describe() => $"{Name}: {Rooms.State}, actor {Actor}, log [{string.Join("; ", Log.TakeLast(12))}]";

    public void OnConnectedToMaster() { ConnectedCount++; Log.Add("connected"); }
    public void OnJoinedLobby() => Log.Add("lobby");
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { RoomLists.Add(rooms); Log.Add("list " + string.Join(",", rooms.Select(r => r.Name))); }
    public void OnCreatedRoom() => Log.Add("created");
    public void OnCreateRoomFailed(short code, string message) { CreateFailures.Add((code, message)); Log.Add($"create failed {code}"); }
    public void OnJoinedRoom() => Log.Add("joined " + Rooms.CurrentRoom?.Name);
    public void OnJoinRoomFailed(short code, string message) { JoinFailures.Add((code, message)); Log.Add($"join failed {code}"); }
    public void OnLeftRoom() => Log.Add("left");
    public void OnPlayerEnteredRoom(RoomPlayer player) => Log.Add($"entered #{player.ActorNumber}");
    public void OnPlayerLeftRoom(RoomPlayer player) => Log.Add($"player left #{player.ActorNumber}");
    public void OnRoomPropertiesUpdate(PropertyTable changed) => Log.Add("room props " + string.Join(",", changed.Select(c => c.Key)));
    public void OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed) => Log.Add($"player props #{player.ActorNumber} " + string.Join(",", changed.Select(c => c.Key)));
    public void OnMasterClientSwitched(RoomPlayer newMaster) => Log.Add($"master #{newMaster.ActorNumber}");
    /// <summary>
    /// Not written to Log, so a stream of events cannot push the useful lines out of the twelve
    /// that Describe prints.
    /// </summary>
    public void OnEvent(RoomEvent roomEvent) { Events.Add(roomEvent); }
    public void OnDisconnected(string cause) { DisconnectCause = cause; Log.Add("disconnected: " + cause); }

    public async ValueTask DisposeAsync()
    {
        // The client goes first because it was built on the host.
        await Rooms.DisposeAsync();
        Host.Dispose();
    }
}

/// <summary>A networked object that records what reaches it and streams what it is told to.</summary>
internal sealed class TestObject(int number) : INetworkedObject
{
    public int NetworkNumber { get; } = number;
    public List<(string Method, object?[] Args, int Sender)> Calls { get; } = new();
    public List<(int I, float F, bool B, System.Numerics.Vector2 V, int Sender)> States { get; } = new();
    public int Written { get; private set; }
    public bool Streaming { get; set; }

    public void OnRemoteCall(string method, object?[] args, RemoteCallInfo info) => Calls.Add((method, args, info.Sender.ActorNumber));

    public void OnWriteState(StateStream stream)
    {
        if (!Streaming) return;
        // All four values derive from this counter, so a receiver can check them against each
        // other: the third write sends 3, 1.5, false and (1.25, -3).
        Written++;
        stream.Write(Written);
        stream.Write(Written * 0.5f);
        stream.Write(Written % 2 == 0);
        stream.Write(new System.Numerics.Vector2(1.25f, -Written));
    }

    public void OnReadState(StateStream stream, RemoteCallInfo info) =>
        States.Add((stream.ReadInt(), stream.ReadFloat(), stream.ReadBool(), stream.ReadVector2(), info.Sender.ActorNumber));
}

/// <summary>A client that speaks the hub protocol by hand, to send what the game's client never would.</summary>
internal sealed class RawClient : IAsyncDisposable
{
    private readonly Channel<(string Method, object Message)> inbox = Channel.CreateUnbounded<(string, object)>();

    public required HubConnection Hub { get; init; }
    /// <summary>
    /// Continuations run asynchronously so that a test awaiting this does not resume inside the
    /// hub's Closed handler.
    /// </summary>
    public TaskCompletionSource<Exception?> Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public List<(string Method, object Message)> Seen { get; } = new();

    public static async Task<string> TokenAsync(Uri server, string userId, string secret)
    {
        // Without its leading slash the token path resolves beneath the base address instead of
        // from the root of the host.
        using var http = new HttpClient { BaseAddress = server };
        var r = await http.PostAsJsonAsync(RoomProtocol.TokenPath.TrimStart('/'), new AuthRequest { UserId = userId, Secret = secret });
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<AuthResponse>())!.Token;
    }

    public static async Task<RawClient> ConnectAsync(Uri server, string token)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(server, RoomProtocol.HubPath), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
            .Build();
        var c = new RawClient { Hub = hub };
        // Handlers are registered before StartAsync so that a message sent right after connecting
        // is not lost. To wait for another kind, add a line below; the type given here is the one
        // Next must be asked for, or its cast throws.
        void On<T>(string m) where T : class => hub.On<T>(m, x => c.inbox.Writer.TryWrite((m, x)));
        On<WelcomeMessage>(RoomProtocol.ToClient.Welcome);
        On<JoinedMessage>(RoomProtocol.ToClient.Joined);
        On<JoinFailedMessage>(RoomProtocol.ToClient.JoinFailed);
        On<RefusedMessage>(RoomProtocol.ToClient.Refused);
        On<EventMessage>(RoomProtocol.ToClient.Event);
        On<PongMessage>(RoomProtocol.ToClient.Pong);
        On<PlayerSnapshot>(RoomProtocol.ToClient.PlayerJoined);
        hub.Closed += e => { c.Closed.TrySetResult(e); return Task.CompletedTask; };
        await hub.StartAsync();
        return c;
    }

    /// <summary>The next message of the given kind (others seen on the way are kept in <see cref="Seen"/>).</summary>
    public async Task<T> Next<T>(string method, TimeSpan? timeout = null)
    {
        // One timeout covers the whole search, and running out throws OperationCanceledException.
        // Messages passed over have left the channel: if an event comes before the awaited pong, a
        // later Next will not return that event, and it has to be looked up in Seen.
        using var cts = new CancellationTokenSource(timeout ?? Pump.DefaultTimeout);
        while (true)
        {
            var m = await inbox.Reader.ReadAsync(cts.Token);
            Seen.Add(m);
            if (m.Method == method) return (T)m.Message;
        }
    }

    public ValueTask DisposeAsync() => Hub.DisposeAsync();
}
