/*
 * Builds a ComputerPlayer from an AIData and forwards updates and the first-hero query to it,
 * keeping no state of its own, so the caller holds the returned player.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

/// <summary>The battle's computer opponent: set-up and decisions by the rules of an <see cref="AIData"/>.</summary>
public sealed class ComputerOpponent : IComputerOpponent
{
    public ComputerPlayer Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint)
    {
        // Field may stay null here: the player looks the service up again when a decision needs
        // it.
        var player = new ComputerPlayer(ai)
        {
            Field = GameHost.Current.Services.TryGet<IOpponentField>(out var field) ? field : null,
        };
        player.Initialize(gameData, UnitManager.Instance, archerSpawn, heroSpawn, towerSpawn, enemyStartPoint);
        return player;
    }

    public void UpdateAI(ComputerPlayer ai) => ai.UpdateAI();

    public string GetFirstHero(ComputerPlayer ai) => ai.GetFirstHero();
}
