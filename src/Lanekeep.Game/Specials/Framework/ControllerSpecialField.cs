using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Field services over the running controller: the lane battle's lanes and hero slots when it runs, the common
/// controller interface otherwise (one straight field without lanes, no placed heroes).
/// </summary>
public sealed class ControllerSpecialField : ISpecialField
{
    public bool IsVsAI => SpecialField.Battle is null || PVPGameManager.IsVsAI;

    public int GetLane(Vector3 position)
    {
        var b = SpecialField.Battle;
        if (b is not null && b.AllyStartPoint != null) return b.GetLane(position);
        return Constants.GameManager?.GetLane(position) ?? -1;
    }

    public Vector3 GetLanePosition(Vector3 position)
    {
        var b = SpecialField.Battle;
        if (b is not null && b.AllyStartPoint != null && b.AllyStartPoint.ChildCount > 0) return b.GetLanePosition(position);
        return new Vector3(position.X, position.Y, 0f);
    }

    public void ShakeCamera()
    {
        var b = SpecialField.Battle;
        if (b is not null) b.ShakeCamera();
        else Constants.GameManager?.BossShakeCamera();
    }

    // Seam: the opponent's placed heroes belong to the battle's opponent mirror; until it lists them, none.
    public int GetRandomSpawnedHero(bool isAlly) => isAlly && SpecialField.Battle is { } b ? b.GetRandomSpawnedHero() : -1;

    public PlacedHero? GetSpawnedHero(int slot, bool isAlly) => isAlly && SpecialField.Battle is { } b ? b.GetSpawnedHero(slot) : null;

    public void UpdateWaveSpeed() => Constants.GameManager?.UpdateWaveSpeed();

    public Vector2 FieldHalfExtents
    {
        get
        {
            var um = UnitManager.Instance;
            float halfY = um is null ? 10f : MathF.Max(MathF.Abs(um.EnemyStart), MathF.Abs(um.CastleFinal)) + 1f;
            var cam = Camera.Main;
            float halfX = cam is not null && cam != null ? cam.HalfWidth : 5f;
            if (um is not null) halfX = MathF.Max(halfX, um.MaxXPoint);
            return new Vector2(halfX, halfY);
        }
    }
}
