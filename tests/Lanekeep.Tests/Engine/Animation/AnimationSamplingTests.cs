/*
 * Small object trees with an Animator are stepped through a HeadlessHost one frame at a time, and
 * the resulting pose is compared with one worked out here from the tracks' own Evaluate and the
 * clip's SampleTime. Most pose checks need the values from before the step as well, because a
 * track's write starts from what is already there. The event test instead records the frame number
 * of each call and compares the whole list.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Xunit;

namespace Lanekeep.Tests.Engine.Animation;

/// <summary>
/// What any cheaper way of sampling must keep: every frame shows the clip at its time however the time jumped, game
/// code's writes to keyed parts are overwritten and to unkeyed parts kept, children read this frame's pose, and
/// events at both ends of a clip fire in their frames and in loop order.
/// </summary>
public class AnimationSamplingTests
{
    /// <summary>
    /// Comparing bits catches a difference in the last place and tells -0 from +0, which float
    /// equality does not.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static AnimationTrack TrackOf(AnimatedProperty property, string path, params (float T, float V)[] keys)
    {
        var t = new AnimationTrack(property, path);
        foreach (var (time, v) in keys) t.Key(time, v);
        return t;
    }

    /// <summary>"unit" with a "Body" child (with a renderer and a "Hand" below it) driven by a ramp clip and a hold clip.</summary>
    private sealed class Rig
    {
        public readonly Animator Animator;
        public readonly Transform Body;
        public readonly Transform Hand;
        public readonly SpriteRenderer Renderer;
        /// <summary>
        /// Kept as a field so that Expected can evaluate the very track the clip plays. The uneven
        /// key spacing makes a jump in time land in segments of different length and slope.
        /// </summary>
        public readonly AnimationTrack RampY = TrackOf(AnimatedProperty.PositionY, "Body",
            (0f, 0f), (0.1f, 4f), (0.2f, 1f), (0.45f, 9f), (0.7f, -2f), (1f, 5f));
        public readonly AnimationTrack RampRotation = TrackOf(AnimatedProperty.Rotation, "Body", (0f, -10f), (0.5f, 10f), (1f, -10f));
        public readonly AnimationClip Ramp;
        public readonly AnimationClip Hold;

        public Rig(bool loop = true)
        {
            var root = new GameObject("unit");
            var body = root.CreateChild("Body");
            Renderer = body.AddComponent<SpriteRenderer>();
            Body = body.Transform;
            Hand = body.CreateChild("Hand").Transform;
            // The offset from the body makes its rotation and scale show in the hand's world
            // position, not just its movement.
            Hand.LocalPosition = new Vector3(1f, 0f, 0f);
            // Scale x and alpha have one key and scale y has two equal ones, so these hold still
            // while y and rotation move.
            Ramp = new AnimationClip("Ramp", 1f, loop)
                .AddTrack(RampY)
                .AddTrack(TrackOf(AnimatedProperty.ScaleX, "Body", (0f, 2f)))
                .AddTrack(TrackOf(AnimatedProperty.ScaleY, "Body", (0f, 2f), (1f, 2f)))
                .AddTrack(RampRotation)
                .AddTrack(TrackOf(AnimatedProperty.Alpha, "Body", (0f, 0.5f)));
            // Leaves y at 100 and alpha at 1, far from the ramp's values, and keys neither scale
            // nor rotation. Coming back from it, the ramp has to write its constant alpha again.
            Hold = new AnimationClip("Hold", 0.5f, loop: true)
                .AddTrack(TrackOf(AnimatedProperty.PositionY, "Body", (0f, 100f)))
                .AddTrack(TrackOf(AnimatedProperty.Alpha, "Body", (0f, 1f)));
            var c = new AnimatorController();
            // Ramp is the state that plays when a test makes no Play call.
            c.AddState("Ramp", Ramp);
            c.AddState("Hold", Hold);
            Animator = root.AddComponent<Animator>();
            Animator.Controller = c;
        }

        /// <summary>What one frame of the ramp at full weight makes of the pose the body had before it.</summary>
        public (float Y, float Rotation) Expected(float beforeY, float beforeRotation)
        {
            // Holds only outside a transition, where a single clip has full weight.
            float t = Ramp.SampleTime(Animator.GetCurrentAnimatorStateInfo().Time);
            // The sum is not shortened to the track's value: in floats, before + (value - before)
            // can differ from value in the last bit, and the caller compares bits.
            return (beforeY + (RampY.Evaluate(t) - beforeY), beforeRotation + (RampRotation.Evaluate(t) - beforeRotation));
        }
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("fast")]
    [InlineData("slow")]
    [InlineData("other state")]
    [InlineData("fade away and back")]
    [InlineData("disable")]
    [InlineData("one shot")]
    public void Every_frame_shows_the_clip_at_its_time_after_a_jump_in_time(string jump)
    {
        // Frames of 1/64 s and speeds of powers of two keep the clip's time exact as the float the state info gives.
        using var host = new HeadlessHost(1f / 64f);
        // The one-shot case has no branch in the switch below. Its 200 frames last 3.125 s, so the
        // clip of 1 s stands at its end for most of the run.
        var rig = new Rig(loop: jump != "one shot");
        var anim = rig.Animator;
        for (int frame = 0; frame < 200; frame++)
        {
            if (frame == 50 || frame == 130)
            {
                switch (jump)
                {
                    case "restart": anim.Play("Ramp"); break;
                    case "fast": anim.Speed = frame == 50 ? 4f : 1f; break;
                    // The second jump sets the speed to 0, so from frame 130 on the pose must stay
                    // right while the clip's time stands still.
                    case "slow": anim.Speed = frame == 50 ? 0.25f : 0f; break;
                    case "other state": anim.Play("Hold"); host.StepFrames(7); anim.Play("Ramp"); break;
                    // The extra 20 and 5 frames let each fade finish, since the check after the
                    // step requires that no transition is running.
                    case "fade away and back": anim.CrossFade("Hold", 0.1f); host.StepFrames(20); anim.CrossFade("Ramp", 0.05f); host.StepFrames(5); break;
                    case "disable": anim.Enabled = false; host.StepFrames(3); anim.Enabled = true; break;
                }
            }
            // Must be read before the step and after the jump, because the jump may itself step
            // frames and change the pose.
            var before = (rig.Body.LocalPosition.Y, rig.Body.LocalRotation);
            host.StepFrames(1);
            Assert.False(anim.IsInTransition);
            var (y, rotation) = rig.Expected(before.Item1, before.Item2);
            Assert.True(Bits(y) == Bits(rig.Body.LocalPosition.Y), $"frame {frame}: y {rig.Body.LocalPosition.Y}, expected {y}");
            Assert.True(Bits(rotation) == Bits(rig.Body.LocalRotation), $"frame {frame}: rotation {rig.Body.LocalRotation}, expected {rotation}");
            // Scale z has no track and stays at 1. Exact equality works here because 1 + (2 - 1)
            // is exactly 2.
            Assert.Equal(new Vector3(2f, 2f, 1f), rig.Body.LocalScale);
            Assert.Equal(0.5f, rig.Renderer.Color.A);
        }
    }

    [Fact]
    public void What_game_code_writes_between_frames_is_overwritten_where_the_clip_keys_it_and_kept_where_not()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new Rig();
        host.StepFrames(10);

        // Scale and alpha are constant in the clip: the frame after a write must still put them back.
        rig.Body.LocalScale = new Vector3(5f, 6f, 3f);
        // Passes y through, since the clip keys it, and changes x and z, which have no track and
        // so must survive the frame.
        rig.Body.LocalPosition = new Vector3(8f, rig.Body.LocalPosition.Y, 4f);
        rig.Renderer.Color = rig.Renderer.Color.WithAlpha(0.9f);
        host.StepFrames(1);
        // Only x and y return to 2, while the written z of 3 stays.
        Assert.Equal(new Vector3(2f, 2f, 3f), rig.Body.LocalScale);
        Assert.Equal(0.5f, rig.Renderer.Color.A);
        Assert.Equal(8f, rig.Body.LocalPosition.X);
        Assert.Equal(4f, rig.Body.LocalPosition.Z);
    }

    [Fact]
    public void A_child_of_the_animated_object_reads_its_world_position_from_this_frames_pose()
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new Rig();
        var root = rig.Animator.Transform;
        for (int frame = 0; frame < 40; frame++)
        {
            _ = rig.Hand.Position;     // read every frame, so a stale matrix would show
            // Moves the parent as well, so the hand must take in a change two levels up together
            // with the body's new pose.
            if (frame == 20) root.LocalPosition = new Vector3(3f, 0f, 0f);
            host.StepFrames(1);
            // Built from local values alone, so no stored world matrix can enter. With row vectors
            // the body's matrix comes first and the root's second.
            var fresh = Vector3.Transform(rig.Hand.LocalPosition, rig.Body.LocalMatrix * root.LocalMatrix);
            Assert.True(Vector3.Distance(fresh, rig.Hand.Position) < 1e-4f, $"frame {frame}: {rig.Hand.Position} against {fresh}");
        }
    }

    /// <summary>
    /// Receives the clip's events by method name and notes the frame of each call, counted from
    /// First.
    /// </summary>
    private sealed class Marks : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Begin() => Calls.Add($"Begin@{Time.FrameCount - First}");

        public void End() => Calls.Add($"End@{Time.FrameCount - First}");

        public int First;
    }

    /// <summary>
    /// Half a second at 60 frames a second is 30 frames. At each loop end the End event comes
    /// before the Begin of the next loop within the same frame, and 95 frames cover three loops and
    /// a bit. The one-shot clip fires each event once.
    /// </summary>
    [Theory]
    [InlineData(true, "Begin@1 End@30 Begin@30 End@60 Begin@60 End@90 Begin@90")]
    [InlineData(false, "Begin@1 End@30")]
    public void Events_at_both_ends_fire_in_their_frames_and_in_loop_order(bool loop, string expected)
    {
        using var host = new HeadlessHost(1f / 60f);
        var go = new GameObject("unit");
        var marks = go.AddComponent<Marks>();
        var clip = new AnimationClip("Swing", 0.5f, loop)
            .AddEvent(0f, nameof(Marks.Begin))
            .AddEvent(0.5f, nameof(Marks.End))
            .AddTrack(TrackOf(AnimatedProperty.PositionY, "", (0f, 0f), (0.5f, 1f)));
        var c = new AnimatorController();
        c.AddState("Swing", clip);
        // Set before the first step, so that step counts as frame 1.
        marks.First = Time.FrameCount;
        go.AddComponent<Animator>().Controller = c;

        host.StepFrames(95);

        Assert.Equal(expected, string.Join(' ', marks.Calls));
    }
}
