using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.AI;

/// <summary>The head-to-head controller seen through <see cref="IOpponentField"/>.</summary>
public sealed class BattleOpponentField : IOpponentField
{
    /// <summary>Merge-born creeps start a little ahead of the hero slots (own side, negative y).</summary>
    public const float DefaultPassiveCreepYPos = -2.2f;

    private readonly PVPGameManager gm;

    public BattleOpponentField(PVPGameManager gm) => this.gm = gm;

    public Vector3 GetLanePosition(int lane) => gm.GetLanePosition(lane);

    public List<int> GetSpawnOfLane(int lane) => gm.GetSpawnOfLane(lane);

    public int GetLane(Vector3 position) => gm.GetLane(position);

    public PlacedHero? GetSpawnedHero(int index) => gm.GameSpawnHeroes.TryGetValue(index, out var h) ? h : null;

    public float PassiveCreepYPos => gm.PassiveCreepYPos;
}
