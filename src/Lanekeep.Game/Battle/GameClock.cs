using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>The game clock as a match clock: what cooldowns run on once no battle controller is left.</summary>
public sealed class GameClock : IMatchClock
{
    public static readonly GameClock Instance = new();

    public float CurrentTime => Time.GameTime;
}
