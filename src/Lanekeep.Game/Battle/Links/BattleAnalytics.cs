using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Analytics;

namespace Lanekeep.Game.Battle;

/// <summary>
/// Seam: the analytics front (both services, the player's identity) replaces this; until then events go straight
/// to the host's analytics service, which offline drops them.
/// </summary>
public static class BattleAnalytics
{
    public static void LogEvent(string name)
    {
        if (GameHost.CurrentOrNull is { } h && h.Services.TryGet<IAnalytics>(out var a)) a.LogEvent(name);
    }
}
