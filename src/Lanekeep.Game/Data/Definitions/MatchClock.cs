using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Data;

/// <summary>The current host's battle clock; the game clock until a controller provides one.</summary>
public static class MatchClock
{
    public static float Now =>
        GameHost.Current.Services.TryGet<IMatchClock>(out var c) ? c.CurrentTime : Time.GameTime;

    public static void Use(IMatchClock clock) => GameHost.Current.Services.Provide<IMatchClock>(clock);
}
