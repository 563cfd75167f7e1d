using Lanekeep.Net.Protocol;

namespace Lanekeep.Net;

/// <summary>How the game reaches its room server.</summary>
public sealed class RoomClientOptions
{
    /// <summary>The server's base address, e.g. http://127.0.0.1:5190/.</summary>
    public required Uri ServerUrl { get; init; }

    /// <summary>This installation's secret (<see cref="InstallSecret.LoadOrCreate"/>).</summary>
    public required string InstallSecret { get; init; }

    /// <summary>The caps checked before sending; the server's defaults.</summary>
    public RoomLimits Limits { get; init; } = new();

    /// <summary>Requests waiting to be written to the connection; past it a request is refused on the spot.</summary>
    public int OutgoingCapacity { get; init; } = 4_096;

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Awaited before every connection (on the network side, not the main thread): the app's own server starts here
    /// the first time a player goes online. When it throws, the connection fails with "the room server could not
    /// start" and its message.
    /// </summary>
    public Func<Task>? BeforeConnect { get; init; }

    /// <summary>Seconds of real time between clock samples while connected.</summary>
    public double ClockSampleSeconds { get; init; } = 5;

    /// <summary>
    /// Called on the network thread right after work was posted to the host's main thread. A headless pump (tests,
    /// benchmarks) waits on it instead of polling; the desktop host steps every frame anyway and needs none.
    /// </summary>
    public Action? WorkPosted { get; init; }
}
