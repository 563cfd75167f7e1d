using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.AI;

/// <summary>
/// What the battle asks of its computer opponent.
/// </summary>
public interface IComputerOpponent
{
    /// <summary>The opponent of this battle, played by <paramref name="ai"/>'s rules; the four nodes are its side of the field.</summary>
    ComputerPlayer Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint);

    /// <summary>One decision step, every battle frame.</summary>
    void UpdateAI(ComputerPlayer ai);

    /// <summary>Art key of the versus screen's picture of the opponent; empty for none.</summary>
    string GetFirstHero(ComputerPlayer ai);
}
