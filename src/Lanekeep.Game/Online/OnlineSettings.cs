using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Online;

/// <summary>
/// When the game goes online. A host provides its own through <c>host.Services</c>; otherwise
/// <see cref="Default"/> applies.
/// </summary>
public sealed record OnlineSettings
{
    public static readonly OnlineSettings Default = new();

    /// <summary>
    /// True: the run's room manager connects as soon as the player has an identity, and the cold start waits for the
    /// lobby. False: it connects when the player first asks for a room (quick match, friend room), and nothing at the
    /// start waits for the room service — for a server that starts only when it is first needed.
    /// </summary>
    public bool ConnectAtStart { get; init; } = true;

    public static OnlineSettings Of(GameHost? host) =>
        host is not null && host.Services.TryGet<OnlineSettings>(out var s) ? s : Default;
}
