using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.AI;

/// <summary>
/// What the battle asks of its computer opponent.
/// </summary>
public interface IComputerOpponent
{
    /// <summary>Fills the opponent's run-time state for this battle; the four nodes are its side of the field.</summary>
    void Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint);

    /// <summary>One decision step, every battle frame.</summary>
    void UpdateAI(AIData ai);

    /// <summary>Art key of the versus screen's picture of the opponent; empty for none.</summary>
    string GetFirstHero(AIData ai);
}
