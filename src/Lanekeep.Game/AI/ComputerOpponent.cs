using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

/// <summary>The battle's computer opponent: set-up and decisions by the rules of <see cref="AIData"/>.</summary>
public sealed class ComputerOpponent : IComputerOpponent
{
    public void Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint)
    {
        ai.IsAllySide = false;
        ai.Rival = null;
        ai.Field = GameHost.Current.Services.TryGet<IOpponentField>(out var field) ? field : null;
        ai.Initialize(gameData, UnitManager.Instance, archerSpawn, heroSpawn, towerSpawn, enemyStartPoint);
    }

    public void UpdateAI(AIData ai) => ai.UpdateAI();

    public string GetFirstHero(AIData ai) => ai.GetFirstHero();
}
