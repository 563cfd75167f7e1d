using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Analytics;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle's events go to the host's analytics service (the analytics front with its two sinks in the game, a
/// recorder in tests, nothing when none is provided).
/// </summary>
public static class BattleAnalytics
{
    public static void LogEvent(string name)
    {
        if (GameHost.CurrentOrNull is { } h && h.Services.TryGet<IAnalytics>(out var a)) a.LogEvent(name);
    }
}
