using System.Numerics;

namespace Lanekeep.Game.Battle;

public sealed partial class PVPGameManager
{
    private LaneMap? lanes;

    /// <summary>The own side's lanes: the children of <see cref="AllyStartPoint"/>.</summary>
    public LaneMap Lanes => lanes ??= new LaneMap(() => AllyStartPoint);

    /// <summary>The lane start nearest in x; ties go to the lower index.</summary>
    public int GetLane(Vector3 unitPosition) => Lanes.GetLane(unitPosition);

    public Vector3 GetLanePosition(int lane) => Lanes.GetLanePosition(lane);

    public Vector3 GetLanePosition(Vector3 unitPosition) => GetLanePosition(GetLane(unitPosition));

    /// <summary>The own hero slot numbers that lie in <paramref name="lane"/>, ascending.</summary>
    public List<int> GetSpawnOfLane(int lane)
    {
        var slots = new List<int>();
        for (int i = 0; i < HeroPositions.ChildCount; i++)
            if (GetLane(HeroPositions.GetChild(i).Position) == lane) slots.Add(i);
        return slots;
    }
}
