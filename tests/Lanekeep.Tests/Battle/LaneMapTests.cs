/*
 * Checks that a point belongs to the lane whose start is nearest in x, with ties going to the
 * lower lane, and that LaneMap and ComputerPlayer agree on it.
 */
using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;

namespace Lanekeep.Tests.Battle;

public class LaneMapTests
{
    [Theory]
    [InlineData(-1f, 0)]     // exactly between lanes 0 and 1: the lower lane
    [InlineData(1f, 1)]
    [InlineData(-0.99f, 1)]
    [InlineData(-50f, 0)]
    [InlineData(50f, 2)]
    public void The_nearest_lane_start_in_x_wins_and_ties_go_to_the_lower_lane(float x, int lane)
    {
        using var host = new HeadlessHost();
        var starts = new GameObject("Starts").Transform;
        foreach (float sx in new[] { -2f, 0f, 2f })
            new GameObject("Lane", starts).Transform.Position = new Vector3(sx, 5f, 0f);
        var map = new LaneMap(() => starts);

        Assert.Equal(lane, map.GetLane(new Vector3(x, -3f, 0f)));
        // The starts stand at x -2, 0 and 2, so lane 0 gives (0 - 1) * 2 = -2 and lane 2 gives 2.
        Assert.Equal(new Vector3((lane - 1) * 2f, 5f, 0f), map.GetLanePosition(lane));
        // The computer's side asks the same rule of its own lane starts.
        var ai = new Lanekeep.Game.AI.ComputerPlayer(new Lanekeep.Game.Data.AIData()) { EnemyStartPoint = starts };
        Assert.Equal(lane, ai.GetLane(new Vector3(x, 0f, 0f)));
    }

    /// <summary>
    /// A missing parent of lane starts is a valid input and gives lane 0 for a point at x 3.
    /// </summary>
    [Fact]
    public void Without_lane_starts_everything_is_lane_zero() =>
        Assert.Equal(0, LaneMap.Nearest(null, new Vector3(3f, 0f, 0f)));
}
