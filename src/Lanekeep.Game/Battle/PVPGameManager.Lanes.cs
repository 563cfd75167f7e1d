using System.Numerics;

namespace Lanekeep.Game.Battle;

public sealed partial class PVPGameManager
{
    /// <summary>The lane start nearest in x; a later lane wins only when strictly nearer, so ties go to the lower index.</summary>
    public int GetLane(Vector3 unitPosition)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < AllyStartPoint.ChildCount; i++)
        {
            float d = MathF.Abs(AllyStartPoint.GetChild(i).Position.X - unitPosition.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    public Vector3 GetLanePosition(int lane) => AllyStartPoint.GetChild(lane).Position;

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
