namespace Lanekeep.Game.Data;

/// <summary>
/// The battle clock that deployment cooldowns run on. Seam: the battle controller provides its match time
/// (wall-clock seconds in online and ranked matches); until then it is the game clock.
/// </summary>
public interface IMatchClock
{
    float CurrentTime { get; }
}
