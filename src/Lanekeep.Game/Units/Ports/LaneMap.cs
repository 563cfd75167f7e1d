using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Units;

/// <summary>The lanes of one side: the children of its lane-start node, in order.</summary>
public sealed class LaneMap
{
    private readonly Func<Transform?> starts;

    /// <param name="starts">The lane-start node, read on every query (the scene builder may set it after creation).</param>
    public LaneMap(Func<Transform?> starts) => this.starts = starts;

    /// <summary>The lane start nearest in x; a later lane wins only when strictly nearer, so ties go to the lower index.</summary>
    public int GetLane(Vector3 unitPosition) => Nearest(starts(), unitPosition);

    public Vector3 GetLanePosition(int lane) => starts()!.GetChild(lane).Position;

    public int Count => starts()?.ChildCount ?? 0;

    /// <summary>The start node of <paramref name="lane"/>.</summary>
    public Transform Start(int lane) => starts()!.GetChild(lane);

    /// <summary>The lane rule on any lane-start node; 0 when there is none.</summary>
    public static int Nearest(Transform? laneStarts, Vector3 unitPosition)
    {
        if (laneStarts is null) return 0;
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < laneStarts.ChildCount; i++)
        {
            float d = MathF.Abs(laneStarts.GetChild(i).Position.X - unitPosition.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }
}
