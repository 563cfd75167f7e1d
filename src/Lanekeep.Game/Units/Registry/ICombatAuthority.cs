namespace Lanekeep.Game.Units;

/// <summary>
/// Who decides shared battle state (unit and castle hit points). The running mode provides this through the
/// host's services; without one (the sandboxes, tests) this client decides.
/// </summary>
public interface ICombatAuthority
{
    /// <summary>True against the computer, on the room's master client, and in the single-player modes.</summary>
    bool CanUpdateLocally { get; }

    /// <summary>True while this client is in an online room with another player.</summary>
    bool IsInRoom { get; }
}
