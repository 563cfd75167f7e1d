using Lanekeep.Engine.Core;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// Seam: stands in until the computer-opponent work lands. It gives the opponent an honest identity (the first
/// authored name, the player's trophies and level, a castle of the player's castle level) and makes no moves.
/// </summary>
public sealed class PassiveComputerOpponent : IComputerOpponent
{
    public void Initialize(AIData ai, DataManager gameData, Transform archerSpawn, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint)
    {
        ai.EnemyStartPoint = enemyStartPoint;
        ai.HeroPositions = heroSpawn;
        ai.GameSpawnHeroes.Clear();
        ai.TempAILevels.Clear();
        ai.AIInfo = new PlayerInfo
        {
            Name = ai.PlayerNames.Length > 0 ? ai.PlayerNames[0] : ai.AssetName,
            Trophies = gameData.Trophies,
            Level = gameData.CurrentLevel,
            MaxHP = gameData.GetCastleMaxHPAtLevel(gameData.CastleLevel),
        };
    }

    public void UpdateAI(AIData ai) { }

    public string GetFirstHero(AIData ai) => "";
}
