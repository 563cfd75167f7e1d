using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Animation;

/// <summary>
/// An animator leaves out the tracks it found standing still (a track holding one value whose last write changed
/// nothing, or a whole clip held at one time). Whatever else touches what those tracks drive — game code, another
/// animator, an event handler, a change of the tree or of the clip — the next frame must show the clip again,
/// exactly as a pass over every track would.
/// </summary>
public class AnimatorSteadyTests
{
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private const float HeldScale = 2f;
    private const float HeldAlpha = 0.5f;

    private static AnimationTrack TrackOf(AnimatedProperty property, string path, params (float T, float V)[] keys)
    {
        var t = new AnimationTrack(property, path);
        foreach (var (time, v) in keys) t.Key(time, v);
        return t;
    }

    /// <summary>Writes the body's scale and alpha from an animation event, once armed.</summary>
    public sealed class Meddler : Behaviour
    {
        public bool Armed;
        public bool InLateUpdate;
        public Transform? Body;

        public void Touch()
        {
            if (!Armed || InLateUpdate) return;
            Armed = false;
            Write();
        }

        protected override void LateUpdate()
        {
            if (!Armed || !InLateUpdate) return;
            Armed = false;
            Write();
        }

        private void Write()
        {
            Body!.LocalScale = new Vector3(7f, 7f, 1f);
            var r = Body.GameObject.GetComponent<SpriteRenderer>()!;
            r.Color = r.Color.WithAlpha(0.9f);
        }
    }

    /// <summary>
    /// "unit" with a "Body" (renderer; a spare "Body" after it) driven by a clip whose y moves, whose scale x (one key), scale y (two equal
    /// keys) and alpha (one key) hold one value; "held" plays it once, so it stands at its end.
    /// </summary>
    public sealed class Rig
    {
        public readonly GameObject World;
        public readonly Animator Animator;
        public readonly Transform Body;
        public readonly SpriteRenderer Renderer;
        public readonly AnimationClip Clip;
        public readonly AnimationTrack MovingY = TrackOf(AnimatedProperty.PositionY, "Body", (0f, 0f), (0.0625f, 4f), (0.125f, 1f), (0.25f, 9f));
        public readonly AnimationTrack HeldX = TrackOf(AnimatedProperty.ScaleX, "Body", (0f, HeldScale));
        // Keyed before play, added to the clip during it.
        public readonly AnimationTrack Extra = TrackOf(AnimatedProperty.ScaleX, "Body", (0f, 3f));
        public readonly Meddler Meddler;

        public Rig(bool held)
        {
            // Made first, so an animator put here steps before the unit's.
            World = new GameObject("world");
            var root = World.CreateChild("unit");
            var body = root.CreateChild("Body");
            Renderer = body.AddComponent<SpriteRenderer>();
            Body = body.Transform;
            body.CreateChild("Hand");
            // A second body of the same name, which the path finds once the first is gone.
            root.CreateChild("Body").AddComponent<SpriteRenderer>();
            // Frames of 1/64 s and a clip of a quarter second keep every clip time exact as the float the state
            // info gives.
            Clip = new AnimationClip("Clip", 0.25f, loop: !held)
                .AddEvent(0.125f, nameof(Meddler.Touch))
                .AddTrack(MovingY)
                .AddTrack(HeldX)
                .AddTrack(TrackOf(AnimatedProperty.ScaleY, "Body", (0f, HeldScale), (0.25f, HeldScale)))
                .AddTrack(TrackOf(AnimatedProperty.Alpha, "Body", (0f, HeldAlpha)));
            var c = new AnimatorController();
            c.AddState("Clip", Clip);
            Meddler = root.AddComponent<Meddler>();
            Meddler.Body = Body;
            Animator = root.AddComponent<Animator>();
            Animator.Controller = c;
        }
    }

    public static TheoryData<string, bool, Action<Rig, HeadlessHost>> Disturbances()
    {
        var cases = new TheoryData<string, bool, Action<Rig, HeadlessHost>>();
        var each = new (string Name, Action<Rig, HeadlessHost> Disturb)[]
        {
            ("game code writes the held scale", (r, _) => r.Body.LocalScale = new Vector3(5f, 6f, 1f)),
            // 2 - 1e8 rounds to -1e8: the first write back gives 0, and only the next one 2.
            ("game code writes a scale so far from the held one that the write back rounds", (r, _) => r.Body.LocalScale = new Vector3(1e8f, HeldScale, 1f)),
            ("game code writes a y so far from the clip's that the write back rounds", (r, _) => r.Body.LocalPosition = new Vector3(0f, 1e8f, 0f)),
            ("game code writes the held alpha", (r, _) => r.Renderer.Color = r.Renderer.Color.WithAlpha(0.9f)),
            ("game code writes the moving y", (r, _) => r.Body.LocalPosition = new Vector3(0f, 42f, 0f)),
            ("a write after the animators, in LateUpdate", (r, h) => { r.Meddler.InLateUpdate = true; r.Meddler.Armed = true; h.StepFrames(1); }),
            ("a write from an animation event, after the tracks", (r, h) =>
            {
                r.Meddler.Armed = true;
                for (int i = 0; i < 40 && r.Meddler.Armed; i++) h.StepFrames(1);
                Assert.False(r.Meddler.Armed);
            }),
            ("the body moves under another parent, keeping its world pose", (r, _) =>
            {
                var other = r.World.CreateChild("Other");
                other.Transform.LocalScale = new Vector3(0.5f, 0.25f, 1f);
                r.Body.SetParent(other.Transform);
                r.Body.SetParent(r.Animator.Transform);
            }),
            ("the body is destroyed and the spare of that name takes over, this frame", (r, _) => EngineObject.Destroy(r.Body.GameObject)),
            ("its renderer is destroyed and a second one takes over", (r, _) =>
            {
                r.Body.GameObject.AddComponent<SpriteRenderer>();
                EngineObject.Destroy(r.Renderer);
            }),
            ("the held track gets a new key", (r, _) => r.HeldX.Key(0.05f, 3f)),
            ("the clip gets a new track on the held scale", (r, _) => r.Clip.AddTrack(r.Extra)),
            ("the animator is disabled and enabled again", (r, h) => { r.Animator.Enabled = false; h.StepFrames(1); r.Body.LocalScale = Vector3.One; r.Animator.Enabled = true; }),
        };
        foreach (bool held in new[] { false, true })
            foreach (var (name, disturb) in each)
                // A clip played once fires no event after its end.
                if (!(held && name.Contains("event", StringComparison.Ordinal))) cases.Add(name, held, disturb);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void After_anything_else_touches_what_the_clip_drives_the_next_frame_shows_the_clip(string disturbance, bool held, Action<Rig, HeadlessHost> disturb)
    {
        using var host = new HeadlessHost(1f / 64f);
        var rig = new Rig(held);
        host.StepFrames(45);                 // long past the first passes: the held tracks (and a held clip) stand still

        disturb(rig, host);
        for (int frame = 0; frame < 3; frame++)
        {
            var body = rig.Animator.Transform.Find("Body")!;
            var renderer = body.GameObject.GetComponent<SpriteRenderer>()!;
            var before = (body.LocalPosition.Y, body.LocalScale.X);
            host.StepFrames(1);
            // Each track's write: what was there, moved all the way to the keyed value.
            static float Rule(float was, float value) => was + (value - was);
            float t = rig.Clip.SampleTime(rig.Animator.GetCurrentAnimatorStateInfo().Time);
            float scaleX = Rule(before.X, rig.HeldX.Evaluate(t));
            if (disturbance.StartsWith("the clip gets", StringComparison.Ordinal)) scaleX = Rule(scaleX, 3f);
            string at = $"{disturbance}, {(held ? "held clip" : "looping clip")}, frame {frame}";
            Assert.True(Bits(scaleX) == Bits(body.LocalScale.X), $"{at}: scale x {body.LocalScale.X}, expected {scaleX}");
            Assert.True(Bits(HeldScale) == Bits(body.LocalScale.Y), $"{at}: scale y {body.LocalScale.Y}");
            Assert.True(Bits(HeldAlpha) == Bits(renderer.Color.A), $"{at}: alpha {renderer.Color.A}");
            float y = Rule(before.Y, rig.MovingY.Evaluate(t));
            Assert.True(Bits(y) == Bits(body.LocalPosition.Y), $"{at}: y {body.LocalPosition.Y}, expected {y}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animator_stepping_first_on_the_same_body_is_overwritten_every_frame(bool held)
    {
        using var host = new HeadlessHost(1f / 60f);
        var rig = new Rig(held);
        // Another animator, stepping before the unit's, holds the body's scale and alpha at other values.
        var other = new AnimatorController();
        other.AddState("Other", new AnimationClip("Other", 1f, loop: true)
            .AddTrack(TrackOf(AnimatedProperty.ScaleX, "unit/Body", (0f, 9f)))
            .AddTrack(TrackOf(AnimatedProperty.Alpha, "unit/Body", (0f, 0.1f))));
        host.StepFrames(20);
        rig.World.AddComponent<Animator>().Controller = other;
        host.StepFrames(1);
        // The world's animator joined after the unit's: it steps last and its values show.
        Assert.Equal((9f, HeldAlpha + (0.1f - HeldAlpha)), (rig.Body.LocalScale.X, rig.Renderer.Color.A));

        // Put it first: re-enabling the unit's animator moves it to the end of the order.
        rig.Animator.Enabled = false;
        rig.Animator.Enabled = true;
        for (int frame = 0; frame < 30; frame++)
        {
            host.StepFrames(1);
            Assert.True((HeldScale, HeldAlpha) == (rig.Body.LocalScale.X, rig.Renderer.Color.A), $"frame {frame}: {rig.Body.LocalScale.X}, {rig.Renderer.Color.A}");
        }
    }

    [Fact]
    public void A_clip_of_poses_alone_moves_on_to_the_spare_the_frame_its_body_is_destroyed()
    {
        using var host = new HeadlessHost(1f / 64f);
        var root = new GameObject("unit");
        var first = root.CreateChild("Body").Transform;
        var spare = root.CreateChild("Body").Transform;
        var clip = new AnimationClip("Clip", 0.25f, loop: true)
            .AddTrack(TrackOf(AnimatedProperty.PositionY, "Body", (0f, 0f), (0.25f, 1f)))
            .AddTrack(TrackOf(AnimatedProperty.ScaleX, "Body", (0f, HeldScale)));
        var c = new AnimatorController();
        c.AddState("Clip", clip);
        root.AddComponent<Animator>().Controller = c;
        host.StepFrames(20);
        Assert.Equal((HeldScale, 1f), (first.LocalScale.X, spare.LocalScale.X));

        EngineObject.Destroy(first.GameObject);
        host.StepFrames(1);                 // the first is still in the tree this frame
        Assert.Equal(HeldScale, spare.LocalScale.X);
    }

    [Fact]
    public void A_held_track_sharing_its_part_with_a_moving_one_is_applied_every_frame()
    {
        // 3e7 then a small value: the second write rounds to 0 from 3e7 but not from the value before, so leaving
        // the held track out would show.
        using var host = new HeadlessHost(1f / 64f);
        var root = new GameObject("unit");
        var body = root.CreateChild("Body").Transform;
        var held = TrackOf(AnimatedProperty.ScaleX, "Body", (0f, 3e7f));
        var moving = TrackOf(AnimatedProperty.ScaleX, "Body", (0f, 0.1f), (0.25f, 0.7f));
        var clip = new AnimationClip("Clip", 0.25f, loop: true).AddTrack(held).AddTrack(moving);
        var c = new AnimatorController();
        c.AddState("Clip", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        static float Rule(float was, float value) => was + (value - was);
        for (int frame = 0; frame < 40; frame++)
        {
            float before = body.LocalScale.X;
            host.StepFrames(1);
            float t = clip.SampleTime(animator.GetCurrentAnimatorStateInfo().Time);
            float expected = Rule(Rule(before, held.Evaluate(t)), moving.Evaluate(t));
            Assert.True(Bits(expected) == Bits(body.LocalScale.X), $"frame {frame}: {body.LocalScale.X}, expected {expected}");
        }
    }

    [Fact]
    public void Tracks_whose_keys_only_look_alike_are_applied_as_keyed()
    {
        // -0 between two keys blends to +0, and a one-key track of -0 stays -0: neither may be taken for the other.
        using var host = new HeadlessHost(1f / 60f);
        var root = new GameObject("unit");
        var body = root.CreateChild("Body").Transform;
        body.GameObject.AddComponent<SpriteRenderer>();
        var twoKeys = TrackOf(AnimatedProperty.PositionX, "Body", (0f, -0f), (1f, -0f));
        var oneKey = TrackOf(AnimatedProperty.PositionZ, "Body", (0f, -0f));
        var clip = new AnimationClip("Clip", 1f, loop: true).AddTrack(twoKeys).AddTrack(oneKey);
        var c = new AnimatorController();
        c.AddState("Clip", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        for (int frame = 0; frame < 90; frame++)
        {
            var before = body.LocalPosition;
            if (frame == 40) body.LocalPosition = before = new Vector3(-0f, 1f, 5f);
            host.StepFrames(1);
            float t = clip.SampleTime(animator.GetCurrentAnimatorStateInfo().Time);
            float x = before.X + (twoKeys.Evaluate(t) - before.X), z = before.Z + (oneKey.Evaluate(t) - before.Z);
            Assert.True(Bits(x) == Bits(body.LocalPosition.X) && Bits(z) == Bits(body.LocalPosition.Z),
                $"frame {frame}: ({body.LocalPosition.X}, {body.LocalPosition.Z}), expected ({x}, {z})");
        }
    }
}

/// <summary>
/// The animator pass steps only animators whose object is active and which are enabled and alive; it reads the
/// animators' own flags, so every way of stopping one from an earlier animator's event must take it out at once.
/// </summary>
public class AnimatorPassMembershipTests
{
    public sealed class Stopper : Behaviour
    {
        public Action? OnHit;

        public void Hit() => OnHit?.Invoke();
    }

    public static TheoryData<string, Action<Animator>> Stops => new()
    {
        { "disabled", b => b.Enabled = false },
        { "its object hidden", b => b.GameObject.SetActive(false) },
        { "its holder hidden", b => b.Transform.Parent!.GameObject.SetActive(false) },
        { "destroyed", b => EngineObject.Destroy(b) },
        { "its object destroyed", b => EngineObject.Destroy(b.GameObject) },
        { "moved under a hidden object", b => { var hidden = new GameObject("hidden"); hidden.SetActive(false); b.Transform.SetParent(hidden.Transform); } },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void An_animator_stopped_by_an_earlier_ones_event_does_not_step_that_frame(string how, Action<Animator> stop)
    {
        using var host = new HeadlessHost(1f / 64f);
        // A steps first and fires "Hit" at 0.25 s; B moves its own x along a ramp every frame.
        var a = new GameObject("a");
        var stopper = a.AddComponent<Stopper>();
        var first = new AnimatorController();
        first.AddState("Tick", new AnimationClip("Tick", 0.5f, loop: true).AddEvent(0.25f, nameof(Stopper.Hit)));
        a.AddComponent<Animator>().Controller = first;
        var holder = new GameObject("holder");
        var bObject = holder.CreateChild("b");
        var second = new AnimatorController();
        var ramp = new AnimationTrack(AnimatedProperty.PositionX).Key(0f, 0f).Key(1f, 64f);
        second.AddState("Ramp", new AnimationClip("Ramp", 1f, loop: true).AddTrack(ramp));
        var b = bObject.AddComponent<Animator>();
        b.Controller = second;
        host.StepFrames(4);
        float before = 0f;
        stopper.OnHit = () => { before = bObject.Transform.LocalPosition.X; stop(b); stopper.OnHit = null; };

        host.StepFrames(20);                 // the event fires at frame 16

        Assert.True(before > 0f, $"{how}: the event did not fire");
        Assert.True(before == bObject.Transform.LocalPosition.X, $"{how}: b moved from {before} to {bObject.Transform.LocalPosition.X}");
    }
}
