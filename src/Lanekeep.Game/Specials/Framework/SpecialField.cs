using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The field services abilities use. A scene may set its own; otherwise the lane battle's controller serves,
/// and without one the mode's controller through the common interface.
/// </summary>
public static class SpecialField
{
    private static readonly HostScoped<ISpecialField?> current = new(null);
    private static readonly HostScoped<ControllerSpecialField?> fallback = new(null);

    public static ISpecialField? Override
    {
        get => current.Value;
        set => current.Value = value;
    }

    public static ISpecialField Current
    {
        get
        {
            var set = current.Value;
            if (set is not null) return set;
            var f = fallback.Value;
            if (f is null)
            {
                f = new ControllerSpecialField();
                fallback.Value = f;
            }
            return f;
        }
    }

    internal static PVPGameManager? Battle => PVPGameManager.Instance is { } b && b != null ? b : null;
}
