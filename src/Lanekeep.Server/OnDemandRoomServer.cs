using System.Net.Sockets;

namespace Lanekeep.Server;

/// <summary>
/// A room server whose socket is bound and listening from the start, so its address is known at once, but which
/// starts only when it is first needed: when <see cref="StartAsync"/> is called (the app's own clients, before they
/// connect), or when a connection arrives on the socket (another game joining with the address). Until then it costs
/// a socket and one parked thread instead of ASP.NET Core, SignalR and the store. A connection made before the
/// server is up waits in the socket's backlog until Kestrel accepts it.
/// <code>
/// await using var server = OnDemandRoomServer.Bind(new RoomServerSettings { Port = 0 }, () => settingsWithKeys);
/// var url = server.Url;   // known now; the server starts on the first connection
/// </code>
/// </summary>
public sealed class OnDemandRoomServer : IAsyncDisposable
{
    private readonly Socket listener;
    private readonly Func<RoomServerSettings> settings;
    private readonly Action<ILoggingBuilder>? logging;
    private readonly object gate = new();
    private Task<RoomServerHost>? start;
    private bool disposed;

    private OnDemandRoomServer(Socket listener, Func<RoomServerSettings> settings, Action<ILoggingBuilder>? logging)
    {
        this.listener = listener;
        this.settings = settings;
        this.logging = logging;
        Url = RoomServerHost.UrlOf(listener);
    }

    /// <summary>
    /// Binds the socket now and watches it for a first connection.
    /// </summary>
    /// <param name="bind">The address and port to bind (0: a free port).</param>
    /// <param name="settings">The server's settings, read only when it starts (key files and the like stay unread until then);
    /// its address and port are those of the bound socket.</param>
    public static OnDemandRoomServer Bind(RoomServerSettings bind, Func<RoomServerSettings>? settings = null, Action<ILoggingBuilder>? logging = null)
    {
        var socket = RoomServerHost.BindListener(bind);
        var server = new OnDemandRoomServer(socket, settings ?? (() => bind), logging);
        // A parked thread with a small stack: it wakes once, when the first connection arrives or the socket closes.
        new Thread(server.WatchForFirstConnection, 128 * 1024) { IsBackground = true, Name = "Room server on demand" }.Start();
        return server;
    }

    /// <summary>What clients connect to; known before the server starts.</summary>
    public Uri Url { get; }

    /// <summary>True once a start has been asked for (it may still be on its way, or have failed).</summary>
    public bool IsStarted
    {
        get { lock (gate) return start is not null; }
    }

    /// <summary>Raised once, on a pool thread, when the server is up and accepting connections.</summary>
    public event Action<RoomServerHost>? Started;

    /// <summary>Raised once, on a pool thread, when the server could not start; the socket is closed by then.</summary>
    public event Action<Exception>? Failed;

    /// <summary>
    /// Starts the server unless a start was asked for already; every caller gets the same start. It fails (here and
    /// for everyone after) when the server cannot start, and the socket is closed then, so waiting connections are
    /// refused instead of timing out.
    /// </summary>
    public Task<RoomServerHost> StartAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return start ??= Task.Run(RunAsync);
        }
    }

    private async Task<RoomServerHost> RunAsync()
    {
        RoomServerHost host;
        try
        {
            var s = settings();
            host = await RoomServerHost.StartAsync(s, logging, listenSocket: listener).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            listener.Dispose();
            Tell("Failed", () => Failed?.Invoke(e));
            throw;
        }
        Tell("Started", () => Started?.Invoke(host));
        return host;
    }

    // A listener that throws must not turn a running server into a failed start; it is said on the console.
    private static void Tell(string what, Action raise)
    {
        try { raise(); }
        catch (Exception e) { Console.Error.WriteLine($"Room server: a listener of {what} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private void WatchForFirstConnection()
    {
        try
        {
            // Readable means a connection waits to be accepted (or the socket was closed): either way, time to look.
            listener.Poll(-1, SelectMode.SelectRead);
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
            return;
        }
        lock (gate)
        {
            if (disposed || start is not null) return;
        }
        // A failed start has told its listeners; nothing waits on this one.
        _ = StartAsync().ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    /// <summary>Stops a server that started (waiting for one still starting); closes the socket of one that never did.</summary>
    public async ValueTask DisposeAsync()
    {
        Task<RoomServerHost>? running;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            running = start;
        }
        if (running is null)
        {
            listener.Dispose();
            return;
        }
        try
        {
            var host = await running.ConfigureAwait(false);
            await host.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // A start that failed has been reported already, and its socket is closed.
        }
    }
}
