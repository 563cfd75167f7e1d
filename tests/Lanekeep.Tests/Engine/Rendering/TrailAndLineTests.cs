/*
 * Checks how trails gain and lose points over game time, and how lines report positions, width and
 * colour. The trail tests step a HeadlessHost in frames of 0.1 s, moving the object with Mover or
 * by hand, and then read the points, which run from oldest at index 0 to newest at the end. The
 * render queue shows whether a trail or line has anything to draw.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public class TrailAndLineTests
{
    /// <summary>Moves its object one unit right every frame.</summary>
    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(1f, 0f, 0f);
    }

    [Fact]
    public void Trail_drops_points_older_than_its_time_and_clear_empties_it()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("bolt");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;

        // Two seconds pass, four times the trail's lifetime, so most points must already have
        // expired. One unit of movement a frame exceeds the 0.1 minimum distance, so each frame
        // adds a point.
        host.StepFrames(20);
        double now = host.Clocks.GameTime;
        // Points of the last 0.5 s: ages 0, 0.1 … 0.5 (allowing a float hair either way at the edge).
        Assert.InRange(trail.PointCount, 5, 6);
        for (int i = 0; i < trail.PointCount; i++) Assert.True(now - trail.GetPoint(i).Time <= 0.5 + 1e-6);
        // The newest point equals the final position, so the trail must sample after Mover has
        // moved the object in the same frame.
        Assert.Equal(go.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);
        Assert.True(trail.GetPoint(0).Position.X < trail.GetPoint(trail.PointCount - 1).Position.X);

        trail.Emitting = false;
        // No points are added now, and 0.6 s is longer than the 0.5 s lifetime, so even the newest
        // one expires.
        host.StepFrames(6);
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, host.Module<RenderQueue>().Collect().Length);

        trail.Emitting = true;
        host.StepFrames(3);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_long_trail_keeps_its_live_points_in_order_while_old_ones_drop_off()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("comet");
        go.AddComponent<Mover>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 4f;
        host.StepFrames(45); // full: a point per frame for the last 4 s

        // Each round replaces 37 of about 40 live points. Repeating it shows that however the
        // points are stored, index 0 stays the oldest and neighbours stay one unit apart.
        for (int round = 0; round < 5; round++)
        {
            host.StepFrames(37);
            double now = host.Clocks.GameTime;
            Assert.InRange(trail.PointCount, 40, 41);
            Assert.True(now - trail.GetPoint(0).Time <= 4.0 + 1e-6);
            for (int i = 1; i < trail.PointCount; i++)
                Assert.Equal(trail.GetPoint(i - 1).Position.X + 1f, trail.GetPoint(i).Position.X);
            Assert.Equal(go.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(trail.PointCount));
    }

    [Fact]
    public void Trail_spaces_points_by_min_distance_and_freezes_when_time_stops()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("still");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.MinVertexDistance = 0.5f;
        host.StepFrames(1);
        // The first frame left a point at the origin; 0.2 is below the 0.5 minimum, so the next
        // frame adds none.
        go.Transform.Position = new Vector3(0.2f, 0f, 0f);     // closer than the minimum
        host.StepFrames(1);
        Assert.Equal(1, trail.PointCount);

        go.Transform.Position = new Vector3(1f, 0f, 0f);
        host.StepFrames(1);
        Assert.Equal(2, trail.PointCount);

        // At normal speed these 20 frames would last 2 s and outlive the 0.3 s lifetime many times
        // over.
        Time.TimeScale = 0f;
        host.StepFrames(20);
        Assert.Equal(2, trail.PointCount);                    // game time stands still, nothing ages
    }

    [Fact]
    public void Line_reports_world_points_in_both_spaces_and_interpolates_width_and_colour()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("strike");
        go.Transform.Position = new Vector3(0f, 10f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, new Vector3(4f, 0f, 0f) });
        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.StartColor = Color.White;
        line.EndColor = Color.Black;

        // World space is the default, so the object's height of 10 is ignored. In local space the
        // object's position is added: (4, 0, 0) + (0, 10, 0).
        Assert.Equal(new Vector3(4f, 0f, 0f), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(4f, 10f, 0f), line.GetWorldPosition(1));
        // A quarter of the way from 1 to 0 is 1 − 0.25 = 0.75.
        Assert.Equal(0.75f, line.WidthAt(0.25f), 5);
        Assert.Equal(0.5f, line.ColorAt(0.5f).R, 5);

        Assert.Equal(DrawKind.Line, host.Module<RenderQueue>().Collect()[0].Kind);
        // One point makes no segment, so the line is not collected.
        line.PositionCount = 1;
        Assert.Equal(0, host.Module<RenderQueue>().Collect().Length);
    }
}
