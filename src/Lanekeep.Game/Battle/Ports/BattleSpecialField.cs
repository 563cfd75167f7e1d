using System.Numerics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle.Ports;

/// <summary>The lane battle as abilities see it: its lanes, the local player's placed heroes, the camera, the mode.</summary>
public sealed class BattleSpecialField : ISpecialField
{
    private readonly PVPGameManager gm;

    public BattleSpecialField(PVPGameManager gm) => this.gm = gm;

    public bool IsVsAI => PVPGameManager.IsVsAI;

    public int GetLane(Vector3 position) => gm.GetLane(position);

    public Vector3 GetLanePosition(Vector3 position) =>
        gm.AllyStartPoint != null && gm.AllyStartPoint.ChildCount > 0 ? gm.GetLanePosition(position) : new Vector3(position.X, position.Y, 0f);

    public void ShakeCamera() => gm.ShakeCamera();

    // The opponent's placed heroes belong to the opponent's mirror, which lists none yet.
    public int GetRandomSpawnedHero(bool isAlly) => isAlly ? gm.GetRandomSpawnedHero() : -1;

    public PlacedHero? GetSpawnedHero(int slot, bool isAlly) => isAlly ? gm.GetSpawnedHero(slot) : null;

    public void UpdateWaveSpeed() => gm.UpdateWaveSpeed();

    public Vector2 FieldHalfExtents => StandaloneSpecialField.ExtentsOf(UnitManager.Instance);
}
