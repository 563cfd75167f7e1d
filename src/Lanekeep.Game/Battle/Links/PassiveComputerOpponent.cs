using Lanekeep.Engine.Core;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// An opponent that makes no moves, for battles that test the player's side alone. It gives the opponent an
/// honest identity (the first authored name, the player's trophies and level, a castle of the player's castle level).
/// </summary>
public sealed class PassiveComputerOpponent : IComputerOpponent
{
    public ComputerPlayer Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint) => new(ai)
    {
        EnemyStartPoint = enemyStartPoint,
        HeroPositions = heroSpawn,
        AIInfo = new PlayerInfo
        {
            Name = ai.PlayerNames.Count > 0 ? ai.PlayerNames[0] : ai.AssetName,
            Trophies = gameData.Trophies,
            Level = gameData.CurrentLevel,
            MaxHP = gameData.GetCastleMaxHPAtLevel(gameData.CastleLevel),
        },
    };

    public void UpdateAI(ComputerPlayer ai) { }

    public string GetFirstHero(ComputerPlayer ai) => "";
}
