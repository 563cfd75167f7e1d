namespace Lanekeep.Game.Battle;

/// <summary>A match's result, always from the local player's point of view.</summary>
public enum GameResultStatus
{
    Won = 0,
    Draw = 1,
    Lost = 2,
}
