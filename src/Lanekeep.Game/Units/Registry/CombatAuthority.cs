using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Game.Units;

/// <summary>
/// Finds who decides shared battle state. The running mode provides an <see cref="ICombatAuthority"/> through the
/// host's services; without one (the sandboxes, modes with one player) this client decides.
/// </summary>
public static class CombatAuthority
{
    /// <summary>This client decides; deaths are still told to a room with another player in it.</summary>
    public static readonly ICombatAuthority Local = new LocalAuthority();

    public static ICombatAuthority Resolve(ServiceRegistry services) =>
        services.TryGet<ICombatAuthority>(out var a) ? a : Local;

    /// <summary>The authority of the current host; callers that ask often keep what this returns.</summary>
    public static ICombatAuthority Resolve() => GameHost.CurrentOrNull is { } h ? Resolve(h.Services) : Local;

    private sealed class LocalAuthority : ICombatAuthority
    {
        public bool CanUpdateLocally => true;

        public bool IsInRoom =>
            GameHost.CurrentOrNull is { } h && h.Services.TryGet<IRoomService>(out var r) && r.InRoom && r.Players.Count > 1;
    }
}
