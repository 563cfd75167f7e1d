/*
 * Passes each query straight to the PVPGameManager given at construction and keeps no copy of the
 * answers, so results follow that controller's state at the time of the call.
 */
using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle.Ports;

/// <summary>The head-to-head controller seen through <see cref="IOpponentField"/>.</summary>
public sealed class BattleOpponentField : IOpponentField
{
    private readonly PVPGameManager gm;

    public BattleOpponentField(PVPGameManager gm) => this.gm = gm;

    public Vector3 GetLanePosition(int lane) => gm.GetLanePosition(lane);

    public List<int> GetSpawnOfLane(int lane) => gm.GetSpawnOfLane(lane);

    public int GetLane(Vector3 position) => gm.GetLane(position);

    /// <summary>
    /// An index with no entry gives null instead of throwing.
    /// </summary>
    public PlacedHero? GetSpawnedHero(int index) => gm.GameSpawnHeroes.TryGetValue(index, out var h) ? h : null;

    public float PassiveCreepYPos => gm.PassiveCreepYPos;
}
