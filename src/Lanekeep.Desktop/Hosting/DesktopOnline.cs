using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Online;
using Lanekeep.Net;
using Lanekeep.Server;
using Microsoft.Extensions.Logging;

namespace Lanekeep.Desktop.Hosting;

/// <summary>
/// The desktop app's online play: its own room server in this process (loopback only unless asked), or the one
/// given with --server; either way the game's room service is the SignalR client to it.
/// </summary>
public sealed class DesktopOnline : IDisposable
{
    private readonly EmbeddedServer? server;
    private readonly SignalRRoomService client;

    private DesktopOnline(EmbeddedServer? server, SignalRRoomService client, ServerAddress address)
    {
        this.server = server;
        this.client = client;
        Address = address;
    }

    public ServerAddress Address { get; }

    /// <summary>The server this game talks to: its own, or the one given with --server.</summary>
    public Uri Url { get; private init; } = null!;

    /// <summary>
    /// Starts the app's own server, or returns null when the game joins the one given with --server. Its socket is
    /// bound here, so its address is known at once; the server itself starts in the background, and a client that
    /// connects before it is up waits in the socket's backlog.
    /// </summary>
    public static EmbeddedServer? StartServer(DesktopOptions options)
    {
        if (options.ServerUrl is not null) return null;
        var listener = RoomServerHost.BindListener(new RoomServerSettings
        {
            ListenAddress = options.HostLan ? IPAddress.Any.ToString() : IPAddress.Loopback.ToString(),
            Port = 0,
        });
        var url = RoomServerHost.UrlOf(listener);
        var host = Task.Run(async () =>
        {
            try
            {
                var settings = new RoomServerSettings
                {
                    ListenAddress = options.HostLan ? IPAddress.Any.ToString() : IPAddress.Loopback.ToString(),
                    Port = ((IPEndPoint)listener.LocalEndPoint!).Port,
                    TokenKey = ServerData.LoadOrCreateTokenKey(ServerData.Folder()),
                    // Its remote data (profiles, leaderboard, analytics) beside the key; the leaderboard's opaque ids stay the same across runs.
                    Data = new Lanekeep.Server.Data.RemoteDataSettings
                    {
                        DataFolder = ServerData.Folder(),
                        IdentityKey = ServerData.LoadOrCreateKey(ServerData.Folder(), "identity-key"),
                    },
                };
                return await RoomServerHost.StartAsync(settings, static b => b.AddFilter(static level => level >= Microsoft.Extensions.Logging.LogLevel.Warning),
                    listenSocket: listener).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Closed, so the clients' connections are refused instead of waiting out their timeout.
                listener.Dispose();
                Log.Write($"The room server in this process could not start: {e.Message}");
                throw;
            }
        });
        return new EmbeddedServer(url, host);
    }

    /// <summary>Provides the room service and the server's address to the game, for the server from <see cref="StartServer"/> (null: the one given with --server).</summary>
    public static DesktopOnline Start(GameHost host, DesktopOptions options, IPreferencesStore prefs, EmbeddedServer? embedded)
    {
        Uri url;
        string? share = null;
        if (embedded is null)
        {
            url = options.ServerUrl ?? throw new InvalidOperationException("No server was started and none was given.");
        }
        else
        {
            url = embedded.Url;
            if (options.HostLan && LanAddress() is { } lan) share = new UriBuilder(url) { Host = lan.ToString() }.Uri.ToString();
            Log.Write($"Room server in this process: {url}" + (share is null ? "" : $" (friends join: {share})"));
        }
        var rooms = new SignalRRoomService(host, new RoomClientOptions { ServerUrl = url, InstallSecret = InstallSecret.LoadOrCreate(prefs) });
        host.Services.Provide<IRoomService>(rooms);
        var address = new ServerAddress(url.ToString(), share);
        host.Services.Provide(address);
        return new DesktopOnline(embedded, rooms, address) { Url = url };
    }

    /// <summary>The first IPv4 address of an interface that is up and not loopback, the one a friend on the LAN can reach.</summary>
    private static IPAddress? LanAddress()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    if (a.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a.Address)) return a.Address;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Write($"Could not list the network addresses: {e.Message}");
        }
        return null;
    }

    public void Dispose()
    {
        client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // A server still starting is waited for, so it stops with the app; one that failed has said so already.
        if (server is null) return;
        Task.WhenAny(server.Host).GetAwaiter().GetResult();
        if (server.Host.IsCompletedSuccessfully) server.Host.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

/// <summary>The app's own room server: its address, known from the start, and the server once it is up.</summary>
public sealed record EmbeddedServer(Uri Url, Task<RoomServerHost> Host);

/// <summary>What the embedded server keeps between runs, in the user's data folder.</summary>
public static class ServerData
{
    public static string Folder() => Path.Combine(FilePreferencesStore.DefaultDataDir(), "Lanekeep", "server");

    /// <summary>The token signing key, made once: sign-ins of an earlier run stay valid across a restart.</summary>
    public static string LoadOrCreateTokenKey(string folder) => LoadOrCreateKey(folder, "token-key");

    /// <summary>A secret key kept in <paramref name="folder"/> under <paramref name="name"/>, readable by the user only; made once.</summary>
    public static string LoadOrCreateKey(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            try
            {
                if (Convert.FromBase64String(text).Length >= 32) return text;
            }
            catch (FormatException) { }
            Log.Write($"The server's key file '{name}' was unreadable; making a new one.");
        }
        var key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var temp = path + ".tmp";
        File.WriteAllText(temp, key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
        return key;
    }
}
