using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>The current <see cref="ICombatAuthority"/> of the running scene; absent means this client decides.</summary>
public static class CombatAuthority
{
    private static readonly HostScoped<ICombatAuthority?> current = new(null);

    public static ICombatAuthority? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static bool CanUpdateLocally => current.Value?.CanUpdateLocally ?? true;

    public static bool IsInRoom => current.Value?.IsInRoom ?? false;
}
