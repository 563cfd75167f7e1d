/*
 * Plays small hand-built clips through an Animator and checks event timing, state changes,
 * parameters and track blending. Each test creates a HeadlessHost first, builds a controller,
 * attaches it to an object, then steps the host by known amounts so that clip times can be worked
 * out by hand. Animation events call methods by name on the behaviours beside the Animator, and
 * the Recorder turns those calls into strings that the tests read back. Frame numbers are compared
 * relative to the count taken before the first step.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Xunit;

namespace Lanekeep.Tests.Engine.Animation;

public class AnimatorTests
{
    /// <summary>Records every animation event with the frame it arrived in.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Holds calls in arrival order, in two shapes: "Name@frame", which FramesOf can parse, and
        /// "Name:argument", which tests compare as whole strings.
        /// </summary>
        public readonly List<string> Calls = new();

        /// <summary>
        /// Private, so the tests that expect a hit here also require event lookup to find
        /// non-public methods.
        /// </summary>
        private void Hit() => Calls.Add($"Hit@{Time.FrameCount}");

        public void Say(string text) => Calls.Add($"Say:{text}");

        public void Count(int n) => Calls.Add($"Count:{n}");

        public void Scale(float f) => Calls.Add($"Scale:{f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        /// <summary>
        /// The event is named Start0, but the entry is written as "Start@", so FramesOf has to be
        /// asked for "Start".
        /// </summary>
        public void Start0() => Calls.Add($"Start@{Time.FrameCount}");
    }

    /// <summary>
    /// Offers a second Hit on another type, which shows whether an event stops at the first
    /// receiver or goes on to the others.
    /// </summary>
    private sealed class SecondReceiver : Behaviour
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    /// <summary>
    /// Needs a live host. The update mode is set before the controller, so the animator already has
    /// its clock choice when it receives its states.
    /// </summary>
    private static (Animator, Recorder) Make(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var go = new GameObject("unit");
        var rec = go.AddComponent<Recorder>();
        var anim = go.AddComponent<Animator>();
        anim.UpdateMode = mode;
        anim.Controller = controller;
        return (anim, rec);
    }

    /// <summary>
    /// Matches the prefix together with "@" and parses what follows: for "Hit@30" the slice starts
    /// at index 4 and gives 30. Entries with an argument after a colon are skipped.
    /// </summary>
    private static List<int> FramesOf(Recorder rec, string prefix)
    {
        var frames = new List<int>();
        foreach (var c in rec.Calls)
            if (c.StartsWith(prefix + "@", StringComparison.Ordinal)) frames.Add(int.Parse(c[(prefix.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return frames;
    }

    /// <summary>
    /// At 60 steps a second, 0.5 s is reached in step 30 and each further loop adds 60, giving 30,
    /// 90 and 150 within the 180 steps. Without looping the clip ends at 1 s and the event is not
    /// met again.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 30, 90, 150 })]
    [InlineData(false, new[] { 30 })]
    public void Event_at_half_a_second_fires_in_frame_30_and_once_per_loop(bool loop, int[] expected)
    {
        using var host = new HeadlessHost(1f / 60f);
        var clip = new AnimationClip("Walk", 1f, loop).AddEvent(0.5f, "Hit");
        var c = new AnimatorController();
        c.AddState("Walk", clip);
        var (_, rec) = Make(c);
        // Taken before any step, so subtracting it numbers the steps from 1 whatever the counter
        // held at the start.
        int first = Time.FrameCount;

        host.StepFrames(180);

        var frames = FramesOf(rec, "Hit");
        for (int i = 0; i < frames.Count; i++) frames[i] -= first;
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Event_at_zero_fires_on_entering_and_on_each_wrap()
    {
        using var host = new HeadlessHost(1f / 60f);
        var clip = new AnimationClip("Idle", 1f, loop: true).AddEvent(0f, "Start0");
        var c = new AnimatorController();
        c.AddState("Idle", clip);
        var (_, rec) = Make(c);
        int first = Time.FrameCount;

        // 125 steps take in the wraps at 60 and 120 but not the one at 180. The entry event shows
        // up in step 1, the first update, and not while the object is being built.
        host.StepFrames(125);

        var frames = FramesOf(rec, "Start");
        for (int i = 0; i < frames.Count; i++) frames[i] -= first;
        Assert.Equal(new[] { 1, 60, 120 }, frames);
    }

    [Fact]
    public void A_long_frame_fires_every_loop_it_covers()
    {
        using var host = new HeadlessHost();
        // The clip is shorter than the step, so one update spans three and a half loops and has to
        // report each crossing. The second step ends at 0.7 s, which leaves the event at 0.75 s
        // out.
        var clip = new AnimationClip("Spin", 0.1f, loop: true).AddEvent(0.05f, "Hit");
        var c = new AnimatorController();
        c.AddState("Spin", clip);
        var (_, rec) = Make(c);

        host.Step(0.35f);   // 0.05, 0.15, 0.25 and 0.35 (t ≤ now)
        Assert.Equal(4, rec.Calls.Count);
        host.Step(0.35f);   // 0.45, 0.55, 0.65
        Assert.Equal(7, rec.Calls.Count);
    }

    [Fact]
    public void Events_pass_their_argument_and_reach_every_behaviour_that_has_the_method()
    {
        using var host = new HeadlessHost();
        // The four events with a listener cover no argument, string, int and float. The last one
        // names a method that neither behaviour has, and must leave a log line without disturbing
        // the others.
        var clip = new AnimationClip("Attack", 1f)
            .AddEvent(0.1f, "Hit")
            .AddEvent(new AnimationEvent(0.2f, "Say") { StringParameter = "boom" })
            .AddEvent(new AnimationEvent(0.3f, "Count") { IntParameter = 7 })
            .AddEvent(new AnimationEvent(0.4f, "Scale") { FloatParameter = 1.5f })
            .AddEvent(0.5f, "NobodyListens");
        var c = new AnimatorController();
        c.AddState("Attack", clip);
        var (anim, rec) = Make(c);
        var second = anim.GameObject.AddComponent<SecondReceiver>();
        second.Enabled = false;     // messages reach disabled behaviours too

        host.RunFor(1f);

        Assert.Equal(4, rec.Calls.Count);
        // Entry 0 is the Hit, whose text contains a frame number, so the exact comparison starts
        // at index 1.
        Assert.Equal(new[] { "Say:boom", "Count:7", "Scale:1.5" }, rec.Calls.GetRange(1, 3));
        Assert.Equal(1, second.Hits);
        Assert.Contains(host.Log.Lines, l => l.Contains("NobodyListens"));
    }

    // Receivers built ahead (a pooled object) must still follow the object's components: one added afterwards
    // hears the events, one removed afterwards does not.
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 1, 0)]
    public void Prepared_receivers_still_follow_components_added_or_removed_later(bool removeSecond, int recorderHits, int secondHits)
    {
        using var host = new HeadlessHost();
        var clip = new AnimationClip("Attack", 1f).AddEvent(0.5f, "Hit");
        var c = new AnimatorController();
        c.AddState("Attack", clip);
        var (anim, rec) = Make(c);
        var second = anim.GameObject.AddComponent<SecondReceiver>();
        // Called while the second receiver exists and the third does not, so whatever is built
        // here is out of date by the time the event fires at 0.5 s.
        anim.PrepareEventReceivers();
        if (removeSecond) EngineObject.Destroy(second);
        // Expected to get one hit in both cases, whether or not another component of its type was
        // removed just before.
        var third = anim.GameObject.AddComponent<SecondReceiver>();

        host.RunFor(1f);

        Assert.Equal(recorderHits, FramesOf(rec, "Hit").Count);
        Assert.Equal(secondHits, second.Hits);
        Assert.Equal(1, third.Hits);
    }

    /// <summary>
    /// A looping Idle, a one-shot Attack and a Die state, shared by the state tests. Tests that set
    /// no EntryState still expect to begin in Idle, the first state added.
    /// </summary>
    private static AnimatorController Combat()
    {
        var c = new AnimatorController("Combat");
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("CharacterState", AnimatorParameterType.Int);
        c.AddParameter(new AnimatorParameter("AttackRate", AnimatorParameterType.Float, DefaultFloat: 1f));
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var attack = c.AddState("Attack", new AnimationClip("Attack", 0.5f).AddEvent(0.25f, "Hit"));
        // Scales how fast Attack plays: at the default of 1 it lasts 0.5 s, at 2 it lasts 0.25 s
        // and the hit comes after 0.125 s.
        attack.SpeedParameter = "AttackRate";
        c.AddState("Die", new AnimationClip("Die", 1f));
        c.AddTransition(new AnimatorTransition("Idle", "Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If)));
        // Has no condition, so exit time alone triggers it. The value is a fraction of the clip: 1
        // means the full 0.5 s at normal rate.
        c.AddTransition(new AnimatorTransition("Attack", "Idle") { HasExitTime = true, ExitTime = 1f });
        // A null source state makes this apply from any state, and it stays true for as long as
        // CharacterState remains 3.
        c.AddTransition(new AnimatorTransition(null, "Die", new AnimatorCondition("CharacterState", AnimatorConditionMode.Equals, 3)));
        return c;
    }

    [Fact]
    public void Trigger_moves_to_attack_once_and_exit_time_returns_to_idle()
    {
        using var host = new HeadlessHost(0.05f);
        var (anim, rec) = Make(Combat());
        host.StepFrames(3);
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("Attack");
        host.StepFrames(1);
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.False(anim.GetBool("Attack"));     // consumed by the transition

        host.StepFrames(10);                        // 0.5 s of attack, then exit time
        Assert.Single(rec.Calls);
        host.StepFrames(1);
        Assert.Equal("Idle", anim.CurrentStateName);
        // One more second in Idle shows that the used trigger does not start a second attack; the
        // call count must still be one.
        host.StepFrames(20);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Speed_parameter_and_any_state_int_condition()
    {
        using var host = new HeadlessHost(0.05f);
        var (anim, rec) = Make(Combat());
        anim.SetFloat("AttackRate", 2f);
        anim.SetTrigger("Attack");
        host.StepFrames(2);                         // twice 2 × 0.05 s: 0.2 s of attack, the hit at 0.25 is next
        Assert.Empty(rec.Calls);
        host.StepFrames(1);
        Assert.Single(rec.Calls);
        // Three steps of 0.05 s at rate 2 give 0.3 s, and 0.3 / 0.5 is 0.6. This only adds up if
        // the step that takes the transition also advances the new state.
        Assert.Equal(0.6f, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 3);

        anim.SetInteger("CharacterState", 3);
        host.StepFrames(1);
        Assert.Equal("Die", anim.CurrentStateName);
        host.StepFrames(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo().IsName("Die"));   // no self-restart from any state
        // Six steps in Die, the entering one included, make 0.3 s of a 1 s clip. The condition
        // still holds throughout, so a restart would show here as a smaller value.
        Assert.Equal(0.3f, anim.GetCurrentAnimatorStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Missing_parameters_and_states_are_harmless_and_logged_once()
    {
        using var host = new HeadlessHost();
        var (anim, _) = Make(Combat());
        anim.SetInteger("Nope", 3);
        anim.SetInteger("Nope", 4);
        anim.SetFloat("Nope", 1f);
        anim.SetTrigger("AlsoMissing");
        anim.ResetTrigger("AlsoMissing");
        anim.Play("NoSuchState");
        Assert.Equal(0, anim.GetInteger("Nope"));
        Assert.False(anim.GetBool("AlsoMissing"));
        host.StepFrames(2);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Three setter calls of two types and one read all use this name, yet they may produce one
        // line between them. The quotes in the search text tie the match to the quoted name.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("'Nope'")));
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("'NoSuchState'")));

        // There is nothing to assert here: the calls and the step pass if none of them throws
        // while the controller is null.
        var bare = new GameObject("bare").AddComponent<Animator>();
        bare.SetBool("Anything", true);                 // no controller at all
        bare.Play("Idle");
        host.StepFrames(1);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Unscaled_animators_run_while_time_is_stopped(AnimatorUpdateMode mode, float expectedTime)
    {
        using var host = new HeadlessHost(0.05f);
        var c = new AnimatorController();
        c.AddState("Panel", new AnimationClip("Panel", 2f));
        var (anim, _) = Make(c, mode);
        Time.TimeScale = 0f;
        // Ten steps of 0.05 s make 0.5 s of real time. The scaled clock gains nothing, so the
        // Normal animator stays at 0.
        host.StepFrames(10);
        Assert.Equal(expectedTime, anim.GetCurrentAnimatorStateInfo().Time, 4);
    }

    [Fact]
    public void Re_enabling_restarts_from_the_entry_state_with_default_parameters()
    {
        using var host = new HeadlessHost(0.05f);
        var c = Combat();
        c.EntryState = "Idle";
        var (anim, rec) = Make(c);
        anim.SetFloat("AttackRate", 3f);
        anim.Play("Attack");
        // One step at rate 3 moves Attack to 0.15 s, short of the hit at 0.25 s, which is why the
        // call list can still be empty at the end.
        host.StepFrames(1);
        Assert.Equal("Attack", anim.CurrentStateName);

        anim.GameObject.SetActive(false);
        // Had the animator kept running while inactive, these steps would have carried Attack past
        // its hit.
        host.StepFrames(5);
        anim.GameObject.SetActive(true);
        // Read without a step in between, so the reset must happen inside SetActive itself and not
        // in the next update.
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo().NormalizedTime);
        Assert.Equal(1f, anim.GetFloat("AttackRate"));

        // Repeats the check through the component's own switch, with the object left active.
        anim.Enabled = false;
        anim.Enabled = true;
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Tracks_drive_child_position_and_alpha_and_cross_fade_blends_them()
    {
        using var host = new HeadlessHost(0.1f);
        var root = new GameObject("root");
        var body = root.CreateChild("Body");
        var sr = body.AddComponent<SpriteRenderer>();
        // The track path "Body" names a child of the object that holds the Animator. After 0.3 s
        // the keys give a height of 3 and an alpha of 0.7.
        var up = new AnimationClip("Up", 1f)
            .AddTrack(new AnimationTrack(AnimatedProperty.PositionY, "Body").Key(0f, 0f).Key(1f, 10f))
            .AddTrack(new AnimationTrack(AnimatedProperty.Alpha, "Body").Key(0f, 1f).Key(1f, 0f));
        // A single key holds its value at all times, so the blend target is a constant 100 and
        // only the weight and the fading clip vary.
        var hold = new AnimationClip("Hold", 1f, loop: true)
            .AddTrack(new AnimationTrack(AnimatedProperty.PositionY, "Body").Key(0f, 100f));
        var c = new AnimatorController();
        c.AddState("Up", up);
        c.AddState("Hold", hold);
        var anim = root.AddComponent<Animator>();
        anim.Controller = c;

        host.StepFrames(3);
        Assert.Equal(3f, body.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.7f, sr.Color.A, 4);

        anim.CrossFade("Hold", 0.4f);
        host.StepFrames(1);     // Up at 0.4 → 4, Hold 100, weight 0.25
        Assert.True(anim.IsInTransition);
        // Works out to 28. The weight is 0.1 s elapsed of a 0.4 s fade, and the outgoing clip
        // keeps advancing from 3 to 4 meanwhile.
        Assert.Equal(4f + (100f - 4f) * 0.25f, body.Transform.LocalPosition.Y, 3);
        host.StepFrames(3);
        Assert.False(anim.IsInTransition);
        // Four steps complete the 0.4 s fade, so nothing of the old clip may remain in Y. No track
        // drives X or Z, and they must still be 0.
        Assert.Equal(new Vector3(0f, 100f, 0f), body.Transform.LocalPosition);
    }
}
