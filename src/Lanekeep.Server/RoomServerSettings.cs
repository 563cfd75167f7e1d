using System.Net;
using Lanekeep.Net.Protocol;
using Lanekeep.Server.Data;

namespace Lanekeep.Server;

/// <summary>
/// The server's configuration, section "RoomServer" (appsettings.json, environment variables RoomServer__Port …,
/// or the command line: --port, --listen, --RoomServer:Key=value).
/// </summary>
public sealed class RoomServerSettings
{
    public const string Section = "RoomServer";

    /// <summary>The address to listen on: loopback unless told otherwise ("0.0.0.0" or "::" listens beyond it).</summary>
    public string ListenAddress { get; set; } = "127.0.0.1";

    /// <summary>0 takes a free port.</summary>
    public int Port { get; set; } = 5190;

    /// <summary>Base64 of at least 32 bytes signing the tokens; empty makes a fresh key for this run (tokens die with it).</summary>
    public string TokenKey { get; set; } = "";

    public int TokenLifetimeMinutes { get; set; } = 12 * 60;

    /// <summary>Install secrets are 32 to this many characters.</summary>
    public int MaxSecretLength { get; set; } = 128;

    public int MaxAccounts { get; set; } = 200_000;
    public int MaxConnections { get; set; } = 5_000;
    public int MaxConnectionsPerUser { get; set; } = 2;
    public int MaxRooms { get; set; } = 5_000;

    /// <summary>Rooms sent in one lobby list.</summary>
    public int MaxListedRooms { get; set; } = 100;

    public int LobbyUpdateIntervalMilliseconds { get; set; } = 100;

    /// <summary>The SignalR transport's cap on one incoming message; a bigger one closes the connection.</summary>
    public int MaxMessageBytes { get; set; } = 32 * 1024;

    /// <summary>Messages a connection may have waiting to go out; a client that stops reading is disconnected past it.</summary>
    public int OutboxCapacity { get; set; } = 4_096;

    /// <summary>Requests of one connection: a bucket of <see cref="MessageBurst"/> refilled at this rate.</summary>
    public double MessagesPerSecond { get; set; } = 60;
    public int MessageBurst { get; set; } = 240;

    /// <summary>Room creations and joins of one user, across connections: a bucket of <see cref="JoinBurst"/> refilled at this rate.</summary>
    public double JoinsPerMinute { get; set; } = 30;
    public int JoinBurst { get; set; } = 10;

    /// <summary>Token requests per minute from one address.</summary>
    public int TokenRequestsPerMinute { get; set; } = 30;

    /// <summary>Connection attempts (negotiations) per minute from one address.</summary>
    public int ConnectsPerMinute { get; set; } = 60;

    /// <summary>Refusals within <see cref="FloodWindowSeconds"/> after which a connection is closed.</summary>
    public int FloodDisconnectRefusals { get; set; } = 400;
    public int FloodWindowSeconds { get; set; } = 10;

    /// <summary>Refusal lines logged per connection per window; the rest are counted and summed up in one line.</summary>
    public int RefusalLogLinesPerWindow { get; set; } = 20;

    /// <summary>Serves <see cref="RoomProtocol.StatsPath"/> (loopback callers only).</summary>
    public bool ExposeStats { get; set; }

    public RoomLimits Limits { get; set; } = new();

    /// <summary>The remote database and analytics store (section "RoomServer:Data").</summary>
    public RemoteDataSettings Data { get; set; } = new();

    public IPAddress ParsedListenAddress() =>
        IPAddress.TryParse(ListenAddress, out var a) ? a : throw new InvalidOperationException($"RoomServer:ListenAddress '{ListenAddress}' is not an IP address.");

    public void Validate()
    {
        ParsedListenAddress();
        Data.Validate();
        if (Port is < 0 or > 65535) throw new InvalidOperationException($"RoomServer:Port {Port} is out of range.");
        if (TokenKey.Length > 0)
        {
            byte[] key;
            try { key = Convert.FromBase64String(TokenKey); }
            catch (FormatException) { throw new InvalidOperationException("RoomServer:TokenKey is not base64."); }
            if (key.Length < 32) throw new InvalidOperationException("RoomServer:TokenKey must hold at least 32 bytes.");
        }
        if (TokenLifetimeMinutes < 1) throw new InvalidOperationException("RoomServer:TokenLifetimeMinutes must be at least 1.");
        if (Limits.MaxPlayers < 1) throw new InvalidOperationException("RoomServer:Limits:MaxPlayers must be at least 1.");
        if (MessagesPerSecond <= 0 || MessageBurst < 1 || JoinsPerMinute <= 0 || JoinBurst < 1)
            throw new InvalidOperationException("RoomServer rate limits must be positive.");
    }
}
