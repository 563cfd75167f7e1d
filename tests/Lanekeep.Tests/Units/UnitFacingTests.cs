using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>
/// A unit's body turns towards its heading at a fixed speed, at most a quarter turn from its art; once it faces
/// its heading it rests until the heading changes, and then it turns again from where it stands.
/// </summary>
public class UnitFacingTests
{
    private const float Frame = 1f / 60f;
    private const float Step = 540f * Frame;

    // Art facing up (allies) or down (enemies); the first heading snaps, the second is turned to after a rest of
    // `rest` frames; the figures are the body's turn in degrees.
    [Theory]
    [InlineData(true, 1f, 0f, -80f, 0f, 1f, 0f, 0)]
    [InlineData(true, 0f, 1f, 0f, -1f, 0f, 80f, 30)]
    [InlineData(true, 1f, 1f, -45f, -1f, 1f, 45f, 200)]
    [InlineData(false, 1f, 0f, 80f, -1f, 0f, -80f, 5)]
    [InlineData(false, 0f, -1f, 0f, 1f, -1f, 45f, 90)]
    public void TheBodyTurnsToEachHeading_AtItsSpeed_AlsoAfterResting(bool ally, float x1, float y1, float first, float x2, float y2, float second, int rest)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var root = new GameObject("unit");
        var pivot = root.CreateChild("Pivot");
        var facing = root.AddComponent<UnitFacing>();
        facing.Pivot = pivot.Transform;
        facing.SetArtFacing(ally);

        facing.SetDirection(new Vector3(x1, y1, 0f));
        Assert.Equal(first, pivot.Transform.LocalRotation, 3);
        for (int i = 0; i < rest; i++)
        {
            host.Step(Frame);
            Assert.Equal(first, pivot.Transform.LocalRotation, 3);
        }
        host.Step(Frame);

        facing.SetDirection(new Vector3(x2, y2, 0f));
        float expected = first;
        for (int i = 0; i < 40; i++)
        {
            host.Step(Frame);
            float diff = second - expected;
            expected = MathF.Abs(diff) <= Step ? second : expected + MathF.Sign(diff) * Step;
            Assert.Equal(expected, pivot.Transform.LocalRotation, 3);
        }
        Assert.Equal(second, pivot.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_heading_changed_while_turning_and_back_again_ends_on_the_last_heading()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var root = new GameObject("unit");
        var facing = root.AddComponent<UnitFacing>();
        facing.SetArtFacing(true);
        facing.SetDirection(new Vector3(0f, 1f, 0f));
        for (int i = 0; i < 10; i++) host.Step(Frame);

        facing.SetDirection(new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 3; i++) host.Step(Frame);
        Assert.Equal(-3f * Step, root.Transform.LocalRotation, 3);
        facing.SetDirection(new Vector3(0f, 1f, 0f));
        for (int i = 0; i < 10; i++) host.Step(Frame);
        Assert.Equal(0f, root.Transform.LocalRotation, 3);

        facing.SetDirection(new Vector3(-1f, 0f, 0f));
        host.Step(Frame);
        Assert.Equal(Step, root.Transform.LocalRotation, 3);
    }
}
