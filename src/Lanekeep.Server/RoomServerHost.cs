namespace Lanekeep.Server;

/// <summary>
/// The room server inside another process (the desktop app, tests, benchmarks): on 127.0.0.1 with a free port
/// unless the settings say otherwise. <see cref="Url"/> is what clients connect to.
/// <code>
/// await using var server = await RoomServerHost.StartAsync();
/// var url = server.Url;   // e.g. http://127.0.0.1:38211/
/// </code>
/// </summary>
public sealed class RoomServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private RoomServerHost(WebApplication app, Uri url)
    {
        this.app = app;
        Url = url;
    }

    public Uri Url { get; }

    public IServiceProvider Services => app.Services;

    public ServerStats Stats => app.Services.GetRequiredService<ServerStats>();

    /// <param name="settings">Null: the defaults on 127.0.0.1 with a free port.</param>
    /// <param name="listenSocket">A socket already bound and listening (<see cref="BindListener"/>): its address is known
    /// before the server is up, and the server owns it from here on.</param>
    public static async Task<RoomServerHost> StartAsync(RoomServerSettings? settings = null, Action<ILoggingBuilder>? logging = null,
        CancellationToken cancellationToken = default, System.Net.Sockets.Socket? listenSocket = null)
    {
        settings ??= new RoomServerSettings { Port = 0 };
        var app = RoomServerApp.Build([], settings, logging, listenSocket);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        return new RoomServerHost(app, RoomServerApp.BoundUrl(app));
    }

    /// <summary>
    /// A socket bound to the settings' address and port (0: a free one) and listening, for <see cref="StartAsync"/>;
    /// <see cref="UrlOf"/> gives the address clients use while the server is still starting.
    /// </summary>
    public static System.Net.Sockets.Socket BindListener(RoomServerSettings settings)
    {
        var ip = settings.ParsedListenAddress();
        var socket = new System.Net.Sockets.Socket(ip.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        try
        {
            // As Kestrel's own listener: no dual mode on ::, and a restart may take the port of a run that just ended.
            if (ip.Equals(System.Net.IPAddress.IPv6Any)) socket.DualMode = false;
            if (!OperatingSystem.IsWindows()) socket.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, true);
            socket.Bind(new System.Net.IPEndPoint(ip, settings.Port));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>The URL clients connect to for a socket from <see cref="BindListener"/>.</summary>
    public static Uri UrlOf(System.Net.Sockets.Socket listener)
    {
        var ep = (System.Net.IPEndPoint)listener.LocalEndPoint!;
        var ip = ep.Address.Equals(System.Net.IPAddress.Any) ? System.Net.IPAddress.Loopback
            : ep.Address.Equals(System.Net.IPAddress.IPv6Any) ? System.Net.IPAddress.IPv6Loopback : ep.Address;
        return new UriBuilder(Uri.UriSchemeHttp, ip.ToString(), ep.Port, "/").Uri;
    }

    public Task StopAsync() => app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        try { await app.StopAsync().ConfigureAwait(false); }
        finally { await app.DisposeAsync().ConfigureAwait(false); }
    }
}
