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
/// given with --server; either way the game's room service is the SignalR client to it. The app's own server binds
/// its socket at once (its address is shown from the start) and starts when it is first needed: when the player
/// first goes online (a quick match, a friend room, the leaderboard), or when another game connects to it.
/// </summary>
public sealed class DesktopOnline : IDisposable
{
    private readonly OnDemandRoomServer? server;
    private readonly SignalRRoomService client;

    private DesktopOnline(OnDemandRoomServer? server, SignalRRoomService client, ServerAddress address)
    {
        this.server = server;
        this.client = client;
        Address = address;
    }

    public ServerAddress Address { get; }

    /// <summary>The server this game talks to: its own, or the one given with --server.</summary>
    public Uri Url { get; private init; } = null!;

    /// <summary>
    /// Binds the app's own server's socket, or returns null when the game joins the one given with --server. The
    /// server itself starts on first need; a client that connects before it is up waits in the socket's backlog.
    /// </summary>
    public static OnDemandRoomServer? BindServer(DesktopOptions options)
    {
        if (options.ServerUrl is null) return Bind(options.HostLan ? IPAddress.Any : IPAddress.Loopback, ServerData.Folder());
        return null;
    }

    /// <summary>The app's own server on <paramref name="address"/> with a free port, keeping its keys and store in <paramref name="folder"/>.</summary>
    public static OnDemandRoomServer Bind(IPAddress address, string folder)
    {
        var bind = new RoomServerSettings { ListenAddress = address.ToString(), Port = 0 };
        var server = OnDemandRoomServer.Bind(bind, () => new RoomServerSettings
        {
            ListenAddress = bind.ListenAddress,
            TokenKey = ServerData.LoadOrCreateTokenKey(folder),
            // Its remote data (profiles, leaderboard, analytics) beside the key; the leaderboard's opaque ids stay the same across runs.
            Data = new Lanekeep.Server.Data.RemoteDataSettings
            {
                DataFolder = folder,
                IdentityKey = ServerData.LoadOrCreateKey(folder, "identity-key"),
            },
        }, static b => b.AddFilter(static level => level >= Microsoft.Extensions.Logging.LogLevel.Warning));
        return server;
    }

    /// <summary>
    /// Provides the room service, the server's address and when to go online to the game, for the server from
    /// <see cref="BindServer"/> (null: the one given with --server, joined at the start as before).
    /// </summary>
    public static DesktopOnline Start(GameHost host, DesktopOptions options, IPreferencesStore prefs, OnDemandRoomServer? embedded)
    {
        Uri url;
        string? share = null;
        if (embedded is null)
        {
            url = options.ServerUrl ?? throw new InvalidOperationException("No server was bound and none was given.");
        }
        else
        {
            url = embedded.Url;
            if (options.HostLan && LanAddress() is { } lan) share = new UriBuilder(url) { Host = lan.ToString() }.Uri.ToString();
            Log.Write($"Room server in this process: {url}" + (share is null ? "" : $" (friends join: {share})"));
            // Going online starts it, so nothing at the start may ask for a connection.
            host.Services.Provide(new OnlineSettings { ConnectAtStart = false });
            // Told on the main thread: the server starts on a pool thread.
            embedded.Started += _ => host.MainThread.Post(static () => Log.Write("The room server in this process is up."));
            embedded.Failed += e => host.MainThread.Post(() => Log.Write($"The room server in this process could not start: {e.Message}"));
        }
        var rooms = new SignalRRoomService(host, new RoomClientOptions
        {
            ServerUrl = url,
            InstallSecret = InstallSecret.LoadOrCreate(prefs),
            BeforeConnect = embedded is null ? null : embedded.StartAsync,
        });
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
        // A server still starting is waited for, so it stops with the app; one never started only closes its socket.
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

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
