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
    private static readonly HostScoped<float?> endBattleAfter = new(null);

    public static bool Enabled
    {
        get => enabled.Value;
        set => enabled.Value = value;
    }

    /// <summary>Match-clock seconds after which a battle ends as a win (for recording a result screen unattended); null never.</summary>
    public static float? EndBattleAfterSeconds
    {
        get => endBattleAfter.Value;
        set => endBattleAfter.Value = value;
    }
}
