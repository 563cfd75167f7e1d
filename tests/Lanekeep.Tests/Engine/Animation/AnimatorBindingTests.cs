/*
 * Each test lets an Animator run until it has found its targets, receivers or transitions, then
 * changes the tree, the components, a parameter or the controller and checks what the next frame
 * does. The pose clips hold constant values unlike an object's defaults, so a part shows whether
 * it was driven. Since a driven value stays in place afterwards, parts are set back by hand before
 * the frame under test.
 */
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Animation;

/// <summary>
/// The animator remembers what its tracks' paths name, whom its events reach and that its transitions found
/// nothing; each of those must be found again as soon as the tree, the components or the controller change.
/// </summary>
public class AnimatorBindingTests
{
    /// <summary>
    /// Differs from the default y of 0, and is reached exactly from there, so Driven can compare
    /// with plain equality.
    /// </summary>
    private const float PoseY = 7f;
    private const float PoseAlpha = 0.25f;

    /// <summary>An animator on "unit" holding "Body" at y 7 and alpha 0.25; children in order Spare, A, B.</summary>
    public sealed class Rig
    {
        public readonly Animator Animator;
        /// <summary>
        /// Keyed by label and not by object name: A and B are both called Body, and a label stays
        /// with its object through renames.
        /// </summary>
        public readonly Dictionary<string, GameObject> Parts = new();

        public Rig(string path = "Body")
        {
            var root = new GameObject("unit");
            // Creation order is sibling order, which decides between the two bodies: the path
            // finds A first.
            foreach (var (key, name) in new[] { ("Spare", "Spare"), ("A", "Body"), ("B", "Body") })
            {
                var part = root.CreateChild(name);
                part.AddComponent<SpriteRenderer>();
                Parts[key] = part;
            }
            var c = new AnimatorController();
            c.AddState("Pose", Pose(path));
            Animator = root.AddComponent<Animator>();
            Animator.Controller = c;
        }

        public GameObject Root => Animator.GameObject;

        /// <summary>
        /// Puts y back to 0 and alpha to 1. Without it a part driven earlier would still hold the
        /// pose and count as driven in the next check.
        /// </summary>
        public void Reset()
        {
            foreach (var part in Parts.Values)
            {
                part.Transform.LocalPosition = default;
                var r = part.GetComponent<SpriteRenderer>();
                if (r != null) r.Color = Lanekeep.Engine.Mathematics.Color.White;
            }
        }

        /// <summary>The parts the clip drove in the last frame.</summary>
        public string Driven()
        {
            var driven = new List<string>();
            foreach (var (key, part) in Parts)
            {
                if (part.IsDestroyed || part.Transform.LocalPosition.Y != PoseY) continue;
                // The alpha track must have reached the same object as the position track,
                // although one targets a transform and the other a renderer.
                Assert.Equal(PoseAlpha, part.GetComponent<SpriteRenderer>()!.Color.A);
                driven.Add(key);
            }
            // If two parts were driven the result would be a list such as "A,B", which matches no
            // expected value, so a leftover write to the old target fails too.
            return string.Join(",", driven);
        }
    }

    /// <summary>
    /// One key per track gives the same value at any clip time, so the checks need not know how far
    /// the clip has run.
    /// </summary>
    private static AnimationClip Pose(string path, float y = PoseY) => new AnimationClip("Pose", 1f, loop: true)
        .AddTrack(new AnimationTrack(AnimatedProperty.PositionY, path).Key(0f, y))
        .AddTrack(new AnimationTrack(AnimatedProperty.Alpha, path).Key(0f, PoseAlpha));

    /// <summary>
    /// Each edit is made after the clip has bound to A, and the last value is the label that must
    /// be driven from then on. When Spare is renamed, for example, the order reads Body (Spare),
    /// Body (A), Body (B), so Spare wins. The new child is added to Parts so that Reset and Driven
    /// see it.
    /// </summary>
    public static TheoryData<string, Action<Rig>, string> TreeEdits => new()
    {
        { "the first is renamed", r => r.Parts["A"].Name = "Gone", "B" },
        { "the first is destroyed (still in the tree this frame)", r => EngineObject.Destroy(r.Parts["A"]), "B" },
        { "the first moves to the scene root", r => r.Parts["A"].Transform.SetParent(null), "B" },
        { "the first moves behind the second", r => r.Parts["A"].Transform.SetAsLastSibling(), "B" },
        { "an earlier sibling takes the name", r => r.Parts["Spare"].Name = "Body", "Spare" },
        { "a new child of that name is put first", r => { var n = r.Root.CreateChild("Body"); n.AddComponent<SpriteRenderer>(); n.Transform.SetAsFirstSibling(); r.Parts["New"] = n; }, "New" },
        { "both lose the name", r => { r.Parts["A"].Name = "Gone"; r.Parts["B"].Name = "Gone"; }, "" },
        { "a later sibling is renamed (nothing changes)", r => r.Parts["B"].Name = "Other", "A" },
    };

    [Theory]
    [MemberData(nameof(TreeEdits))]
    public void A_track_drives_whatever_its_path_names_now(string edit, Action<Rig> apply, string expected)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        // The tracks must be bound to A before the edit, or there would be no remembered target to
        // go stale.
        host.StepFrames(2);
        Assert.Equal("A", rig.Driven());

        apply(rig);
        // Comes after the edit and before the step, so only what this one frame writes can show.
        rig.Reset();
        host.StepFrames(1);
        Assert.True(expected == rig.Driven(), $"{edit}: expected '{expected}', drove '{rig.Driven()}'");
        // The second round checks that the new target holds, and does not slip back or get lost,
        // on a later frame.
        rig.Reset();
        host.StepFrames(1);     // and again once destroyed objects have left the tree
        Assert.Equal(expected, rig.Driven());
    }

    [Fact]
    public void A_deeper_path_follows_its_middle_object_leaving_and_coming_back()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("unit");
        var pivot = root.CreateChild("Pivot");
        var body = pivot.CreateChild("Body");
        body.AddComponent<SpriteRenderer>();
        var c = new AnimatorController();
        c.AddState("Pose", Pose("Pivot/Body"));
        root.AddComponent<Animator>().Controller = c;
        host.StepFrames(1);
        Assert.Equal(PoseY, body.Transform.LocalPosition.Y);

        // The body keeps its own name and parent here. Only the link above it breaks, so watching
        // the body alone would miss the change.
        pivot.Transform.SetParent(null);
        body.Transform.LocalPosition = default;
        host.StepFrames(1);
        // Stays at the 0 just written, so the clip no longer reaches the body.
        Assert.Equal(0f, body.Transform.LocalPosition.Y);

        var other = root.CreateChild("Other");
        pivot.Transform.SetParent(other.Transform);
        other.Name = "Pivot";           // now the path reads unit/Pivot(other)/… which has no Body
        host.StepFrames(1);
        Assert.Equal(0f, body.Transform.LocalPosition.Y);

        // Renamed before the pivot returns, so the root has just one child called Pivot and the
        // path leads to the body again.
        other.Name = "Elsewhere";
        pivot.Transform.SetParent(root.Transform);
        host.StepFrames(1);
        Assert.Equal(PoseY, body.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Alpha_reaches_a_renderer_added_later_and_the_next_one_when_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("unit");
        var body = root.CreateChild("Body");
        var c = new AnimatorController();
        c.AddState("Pose", Pose("Body"));
        root.AddComponent<Animator>().Controller = c;
        host.StepFrames(2);                                         // no renderer yet: nothing to fade

        var first = body.AddComponent<SpriteRenderer>();
        var second = body.AddComponent<SpriteRenderer>();
        host.StepFrames(1);
        Assert.Equal(PoseAlpha, first.Color.A);
        // With two renderers on the object only the first is faded, and the second keeps its full
        // alpha.
        Assert.Equal(1f, second.Color.A);

        // The body and its path are unchanged, so the lost component alone must send the alpha
        // track on to the second renderer.
        EngineObject.Destroy(first);
        host.StepFrames(1);
        Assert.Equal(PoseAlpha, second.Color.A);
    }

    [Fact]
    public void A_new_controller_drives_its_own_clips_objects()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        host.StepFrames(1);
        Assert.Equal("A", rig.Driven());

        // State and clip have the same names as before and only the path differs, so a target
        // remembered by name would still drive A.
        var c = new AnimatorController();
        c.AddState("Pose", Pose("Spare"));
        rig.Animator.Controller = c;
        rig.Reset();
        host.StepFrames(1);
        Assert.Equal("Spare", rig.Driven());
    }

    private sealed class Listener : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    [Fact]
    public void Events_reach_receivers_added_later_and_skip_destroyed_ones()
    {
        // A frame is as long as the clip and the event lies in its middle, so each frame fires it
        // once and Hits counts frames.
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("unit");
        var first = go.AddComponent<Listener>();
        var c = new AnimatorController();
        c.AddState("Loop", new AnimationClip("Loop", 0.1f, loop: true).AddEvent(0.05f, "Hit"));
        go.AddComponent<Animator>().Controller = c;
        host.StepFrames(2);
        Assert.Equal(2, first.Hits);

        var second = go.AddComponent<Listener>();
        host.StepFrames(1);
        // Both are called: the first goes from 2 to 3, and the second gets its first hit on the
        // frame after it was added.
        Assert.Equal((3, 1), (first.Hits, second.Hits));

        EngineObject.Destroy(first);
        host.StepFrames(1);                 // destroyed this frame, still listed among the components
        host.StepFrames(1);
        // The two frames bring the second from 1 to 3, while the first stays at 3 even in the
        // frame where it is still listed.
        Assert.Equal((3, 3), (first.Hits, second.Hits));

        EngineObject.Destroy(second);
        host.StepFrames(2);
        Assert.Equal(3, second.Hits);
        // Two frames fired the event with nobody to receive it, but the message about it is logged
        // only once.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("Receiver for event 'Hit'")));
    }

    [Fact]
    public void A_quiet_transition_test_is_redone_after_a_parameter_or_controller_change()
    {
        using var host = new HeadlessHost(0.05f);
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddState("Run", new AnimationClip("Run", 1f, loop: true));
        c.AddState("Jump", new AnimationClip("Jump", 1f, loop: true));
        c.AddParameter("Speed", AnimatorParameterType.Float);
        c.AddTransition(new AnimatorTransition("Idle", "Run", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 1f)));
        var anim = new GameObject("unit").AddComponent<Animator>();
        anim.Controller = c;
        anim.SetFloat("Speed", 0.5f);
        // Several frames in which 0.5 > 1 fails give the animator a negative result to remember,
        // which the later changes must undo.
        host.StepFrames(3);
        anim.SetFloat("Speed", 0.5f);       // the same value again
        host.StepFrames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetFloat("Speed", 1.5f);
        host.StepFrames(1);
        Assert.Equal("Run", anim.CurrentStateName);

        // Lowered before the return to Idle, since at 1.5 the transition to Run would fire again.
        anim.SetFloat("Speed", 0.5f);
        anim.Play("Idle");
        host.StepFrames(3);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Nothing about the animator changed, only its controller.
        c.AddTransition(new AnimatorTransition("Idle", "Jump", new AnimatorCondition("Speed", AnimatorConditionMode.Less, 1f)));
        // The added condition 0.5 < 1 holds at once, so a single frame must be enough although no
        // parameter was set.
        host.StepFrames(1);
        Assert.Equal("Jump", anim.CurrentStateName);

        // The parameter joins while the animator is running. Its default of true meets the next
        // condition without a SetBool call.
        c.AddParameter(new AnimatorParameter("Fall", AnimatorParameterType.Bool, DefaultBool: true));
        c.AddTransition(new AnimatorTransition("Jump", "Idle", new AnimatorCondition("Fall", AnimatorConditionMode.If)));
        // Exactly one frame: the move from Idle to Jump still holds at Speed 0.5, so a further
        // frame could leave Idle again.
        host.StepFrames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
    }
}
