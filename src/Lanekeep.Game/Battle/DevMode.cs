using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// Developer shortcuts (free gold, emeralds and XP keys, the clock skip) exist only in a run started with
/// --dev; a player's build never offers them.
/// </summary>
public static class DevMode
{
    private static readonly HostScoped<bool> enabled = new(false);

    public static bool Enabled
    {
        get => enabled.Value;
        set => enabled.Value = value;
    }
}
