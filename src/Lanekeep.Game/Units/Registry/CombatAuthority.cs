using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// Who decides shared battle state for the units of the running scene. A provided <see cref="ICombatAuthority"/>
/// wins; otherwise the lane battle's rule applies while its controller exists, and elsewhere (wave and tile
/// modes, the sandbox) this client decides.
/// </summary>
public static class CombatAuthority
{
    private static readonly HostScoped<ICombatAuthority?> current = new(null);

    public static ICombatAuthority? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static bool CanUpdateLocally
    {
        get
        {
            var c = current.Value;
            if (c is not null) return c.CanUpdateLocally;
            return PVPGameManager.Instance is null || PVPGameManager.CanUpdateLocally;
        }
    }

    /// <summary>In a room with another player, so unit deaths are told to the other client.</summary>
    public static bool IsInRoom => current.Value?.IsInRoom ?? BattleRoom.PlayerCount > 1;
}
