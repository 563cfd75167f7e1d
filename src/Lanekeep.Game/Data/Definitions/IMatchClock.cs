namespace Lanekeep.Game.Data;

/// <summary>
/// The battle clock that deployment cooldowns run on: the battle controller provides its match time (wall-clock
/// seconds in online and ranked matches); without a controller it is the game clock.
/// </summary>
public interface IMatchClock
{
    float CurrentTime { get; }
}
