/*
 * Checks when coroutines, named invokes, realtime delays and posted actions run, by stepping a
 * headless host one frame at a time. Runner components note the frame number as each step runs, so
 * the expected strings fix both order and timing. Make uses up frame 1, which means that the first
 * step a test takes after it is frame 2. Game waits follow the time scale, while realtime waits
 * count the full length of the stepped frames. The second class covers detached sequences, using
 * an enumerator that can be started again.
 */
using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Tests.Engine.Core;

namespace Lanekeep.Tests.Engine.Timing;

public class SchedulerTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// The part before the yield runs when the coroutine is started and is noted without a
        /// frame. The part after it notes the frame in which the wait ended.
        /// </summary>
        public IEnumerator Sequence(object wait, string label)
        {
            Steps.Add($"{label}:before");
            yield return wait;
            Steps.Add($"{label}:after@{Time.FrameCount}");
        }

        /// <summary>
        /// Started by name through Invoke, so nameof at the call sites has to match this method and
        /// Tip.
        /// </summary>
        public void Hint() => Steps.Add($"Hint@{Time.FrameCount}");

        public void Tip() => Steps.Add($"Tip@{Time.FrameCount}");
    }

    /// <summary>
    /// The step makes the new component live before the test begins and leaves the frame count at
    /// 1. The host is handed to the caller, who must dispose it; hence the using variable named _
    /// in the tests.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Make(float frame = 0.1f)
    {
        var host = new HeadlessHost(frame);
        var runner = new GameObject("R").AddComponent<Runner>();
        host.Step(frame);
        return (host, runner);
    }

    [Fact]
    public void StartCoroutine_RunsBodyToFirstWaitSynchronously()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCoroutine(r.Sequence(new WaitForSeconds(1), "s"));
        // No frame has been stepped since the start, so the first part must have run inside
        // StartCoroutine itself.
        Assert.Equal(new[] { "s:before" }, r.Steps);
    }

    [Fact]
    public void TimeScaleZero_FreezesGameWaits_ButRealtimeFramesAndUpdatesGoOn()
    {
        var (host, r) = Make();
        using var _ = host;
        Time.TimeScale = 0f;
        r.StartCoroutine(r.Sequence(new WaitForSeconds(0.25f), "game"));
        r.StartCoroutine(r.Sequence(new WaitForSecondsRealtime(0.25f), "real"));
        r.StartCoroutine(r.Sequence(null!, "frame"));
        var probe = new GameObject("P").AddComponent(new Probe { Journal = new List<string>() });

        host.StepFrames(5);

        Assert.Contains("frame:after@2", r.Steps);
        Assert.Contains("real:after@4", r.Steps); // 0.1 s frames: real time reaches 0.3 ≥ 0.25 on frame 4
        Assert.DoesNotContain(r.Steps, s => s.StartsWith("game:after"));
        Assert.Contains("P.Update", probe.Journal!);
        Assert.Equal(0f, Time.DeltaTime);

        // The game wait gained nothing in the five frozen frames. It now counts 0.1, 0.2 and 0.3
        // seconds on frames 7, 8 and 9, and passes 0.25 on the last.
        Time.TimeScale = 1f;
        host.StepFrames(3);
        Assert.Contains("game:after@9", r.Steps);
    }

    [Fact]
    public void Sequences_StopWithOwnerDeactivationOrDestruction()
    {
        var (host, r) = Make();
        using var _ = host;
        var co = r.StartCoroutine(r.Sequence(new WaitForSeconds(0.15f), "a"));
        r.GameObject.SetActive(false);
        // Deactivation ends the sequence at once, without a frame in between. Activating the
        // object again does not revive it, as the missing a:after shows at the end.
        Assert.False(co.IsRunning);
        r.GameObject.SetActive(true);
        var co2 = r.StartCoroutine(r.Sequence(new WaitForSeconds(0.15f), "b"));
        EngineObject.Destroy(r.GameObject);
        host.StepFrames(5);
        Assert.False(co2.IsRunning);
        Assert.DoesNotContain(r.Steps, s => s.Contains(":after"));
    }

    [Fact]
    public void WaitingForAnotherSequence_AndNestedRoutines()
    {
        var (host, r) = Make();
        using var _ = host;
        var inner = r.StartCoroutine(r.Sequence(new WaitFrames(3), "inner"));
        // Yielding the handle of a running coroutine waits for that one to end. Outer may resume
        // only after inner has noted its last step, even if both happen in one frame.
        r.StartCoroutine(r.Sequence(inner, "outer"));
        r.StartCoroutine(Nested(r));
        host.StepFrames(5);
        var i = r.Steps.IndexOf(r.Steps.First(s => s.StartsWith("inner:after")));
        var o = r.Steps.IndexOf(r.Steps.First(s => s.StartsWith("outer:after")));
        Assert.True(i < o);
        Assert.Contains("nested:after@2", r.Steps);
        Assert.Contains("done", r.Steps);
    }

    private static IEnumerator Nested(Runner r)
    {
        // Yielding a bare enumerator runs it as a child. Its own one-frame wait ends on frame 2,
        // and only then does this routine go on.
        yield return r.Sequence(null!, "nested");
        yield return null;
        r.Steps.Add("done");
    }

    [Fact]
    public void NamedInvoke_RunsOnGameTime_CanBeCancelled_AndIsDroppedWithOwner()
    {
        var (host, r) = Make();
        using var _ = host;
        r.Invoke(nameof(Runner.Hint), 0.5f);
        Assert.True(r.IsInvoking(nameof(Runner.Hint)));
        // Four frames bring 0.4 seconds, short of the 0.5 asked for. The fifth is frame 6, when
        // the call runs.
        host.StepFrames(4);
        Assert.Empty(r.Steps);
        host.StepFrames(1);
        Assert.Equal(new[] { "Hint@6" }, r.Steps);

        r.Invoke(nameof(Runner.Hint), 0.2f);
        r.CancelInvoke(nameof(Runner.Hint));
        host.StepFrames(5);
        Assert.Single(r.Steps);

        r.Invoke(nameof(Runner.Hint), 0.2f);
        // Only the component is destroyed here, not its GameObject, and that alone must drop the
        // pending call.
        EngineObject.Destroy(r);
        host.StepFrames(5);
        Assert.Single(r.Steps);
    }

    /// <summary>
    /// With 0.1 second frames counted from frame 2, the six delays fall on frames 3 to 8: 0.15 is
    /// passed on frame 3, 0.25 on frame 4, and so on. Cancelling Hint removes frames 3 and 8 but
    /// leaves the other runner's Hint on frame 5.
    /// </summary>
    [Theory]
    [InlineData(nameof(Runner.Hint), "Tip@4,other:Hint@5,other:Tip@6,Tip@7")]
    [InlineData(nameof(Runner.Tip), "Hint@3,other:Hint@5,other:Tip@6,Hint@8")]
    [InlineData(null, "other:Hint@5,other:Tip@6")]
    public void CancelInvoke_DropsOnlyThatOwnersCalls_AndTheRestKeepTheirOrder(string? name, string expected)
    {
        var (host, r) = Make();
        using var _ = host;
        var other = new GameObject("O").AddComponent<Runner>();
        var log = new List<string>();
        // Half a frame off the frame times, so each call falls in its own frame.
        r.Invoke(nameof(Runner.Hint), 0.15f);
        r.Invoke(nameof(Runner.Tip), 0.25f);
        other.Invoke(nameof(Runner.Hint), 0.35f);
        other.Invoke(nameof(Runner.Tip), 0.45f);
        r.Invoke(nameof(Runner.Tip), 0.55f);
        r.Invoke(nameof(Runner.Hint), 0.65f);
        // Null stands for the overload without a name, which drops all of this runner's calls.
        if (name is null) r.CancelInvoke(); else r.CancelInvoke(name);
        host.StepFrames(8);

        foreach (var s in r.Steps) log.Add(s);
        foreach (var s in other.Steps) log.Add("other:" + s);
        // Both runners' notes are merged by frame. List.Sort does not keep the order of equal
        // items, but no two calls share a frame here.
        log.Sort(static (a, b) => Frame(a).CompareTo(Frame(b)));
        Assert.Equal(expected, string.Join(",", log));
        Assert.False(r.IsInvoking(nameof(Runner.Hint)) || r.IsInvoking(nameof(Runner.Tip)));
    }

    /// <summary>
    /// Reads the number after the @, so other:Hint@5 gives 5. A step without a frame number would
    /// make the parse throw.
    /// </summary>
    private static int Frame(string step) => int.Parse(step[(step.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void RealtimeDelay_RunsOnMainThreadAtTimeScaleZero_AndSkipsDestroyedTarget()
    {
        var (host, r) = Make();
        using var _ = host;
        Time.TimeScale = 0;
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // The delay is in milliseconds: two frames give 200, and the third passes 250. The last
        // argument is the target whose destruction cancels the call.
        host.Scheduler.AfterRealtime(250, () => ranOn = Environment.CurrentManagedThreadId, r);
        var doomed = new GameObject("D");
        bool ranForDoomed = false;
        host.Scheduler.AfterRealtime(100, () => ranForDoomed = true, doomed);
        EngineObject.Destroy(doomed);

        host.StepFrames(2);
        Assert.Equal(-1, ranOn);
        host.StepFrames(1);
        Assert.Equal(mainThread, ranOn);
        Assert.False(ranForDoomed);
    }

    /// <summary>Calls carrying a state run in due order among plain ones, each with its own state, and skip a destroyed target.</summary>
    [Fact]
    public void RealtimeCallsWithState_RunInDueOrderWithTheirStates()
    {
        var (host, r) = Make();
        using var _ = host;
        var ran = new List<string>();
        Action<object> record = s => ran.Add((string)s);
        // Added first but due last, so running in the order of adding would fail the test.
        host.Scheduler.AfterRealtime(200, record, "late", r);
        host.Scheduler.AfterRealtime(50, record, "early", r);
        host.Scheduler.AfterRealtime(120, () => ran.Add("plain"), r);
        var doomed = new GameObject("D");
        host.Scheduler.AfterRealtime(60, record, "doomed", doomed);
        EngineObject.Destroy(doomed);

        // At 100 ms both early (50) and doomed (60) are due, but the target of doomed is gone, so
        // only early runs.
        host.StepFrames(1);
        Assert.Equal(new[] { "early" }, ran);
        host.StepFrames(2);
        Assert.Equal(new[] { "early", "plain", "late" }, ran);
    }

    [Fact]
    public async Task AwaitedRealtimeDelay_ContinuesInsideAFrame()
    {
        using var host = new HeadlessHost(0.1f);
        int frameSeen = -1;
        async Task Expire()
        {
            await host.Scheduler.DelayRealtime(300);
            frameSeen = Time.FrameCount;
        }
        // The method runs up to its await at once, so the 300 ms count from before the first frame
        // and end on frame 3. Make is not used here.
        var task = Expire();
        host.StepFrames(4);
        // The task has finished by now. Had the continuation run outside the frames, the number
        // seen could differ from 3.
        await task;
        Assert.Equal(3, frameSeen);
    }

    [Fact]
    public void MainThreadQueue_RunsPostsFromOtherThreadsAtFrameStart()
    {
        using var host = new HeadlessHost();
        int seenFrame = -1;
        var t = new Thread(() => host.MainThread.Post(() => seenFrame = Time.FrameCount));
        // Joining makes sure that the post has been made. The action still waits in the queue
        // until the next frame begins on the main thread.
        t.Start(); t.Join();
        Assert.Equal(-1, seenFrame);
        host.Step(0.016f);
        Assert.Equal(1, seenFrame);
    }

    [Fact]
    public void EndOfFrameWait_ResumesAfterLateUpdateInSameFrame()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartCoroutine(r.Sequence(WaitForEndOfFrame.Instance, "eof"));
        Assert.Equal(new[] { "eof:before" }, r.Steps);
        // The wait ends within frame 2, the first one stepped after the start, not one frame
        // later.
        host.Step(0.1f);
        Assert.Contains("eof:after@2", r.Steps);
    }
}

/// <summary>
/// A detached start gives these tests no handle to ask, so they judge by the noted steps and the
/// scheduler's RunningCount.
/// </summary>
public class DetachedSequenceTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
    }

    // A sequence whose every wait is the same reused predicate; it can be started again once it ended.
    private sealed class Reusable(Runner owner) : IEnumerator
    {
        private int step;
        private string label = "";
        public bool Open;
        /// <summary>
        /// Used when Open is already true at the start: the wait is met at its first check, yet the
        /// sequence still has to pass through it.
        /// </summary>
        private readonly WaitUntil gate = new(() => true);

        /// <summary>
        /// Rewinds and relabels the object, then returns it so the call can be passed straight to a
        /// start method. An earlier run must have ended or been stopped, since both would share the
        /// step counter.
        /// </summary>
        public Reusable Begin(string l)
        {
            label = l;
            step = 0;
            return this;
        }

        public object? Current { get; private set; }

        /// <summary>
        /// The first call notes the start and hands out a wait; the second notes the end and
        /// returns false. Current must be set before true is returned, because the scheduler reads
        /// the wait from it.
        /// </summary>
        public bool MoveNext()
        {
            if (step++ == 0)
            {
                owner.Steps.Add($"{label}:before@{Time.FrameCount}");
                Current = Open ? gate : new WaitUntil(() => Open);
                return true;
            }
            owner.Steps.Add($"{label}:after@{Time.FrameCount}");
            return false;
        }

        public void Reset() => step = 0;
    }

    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost(0.1f);
        var runner = new GameObject("R").AddComponent<Runner>();
        host.Step(0.1f);
        return (host, runner);
    }

    [Fact]
    public void A_detached_sequence_resumes_on_the_same_frame_as_one_with_a_handle_and_is_reused_clean_after_it_ends()
    {
        var (host, r) = Make();
        using var _ = host;
        var seq = new Reusable(r);
        r.StartDetachedCoroutine(seq.Begin("a"));
        r.StartCoroutine(Plain(r, "p"));
        host.StepFrames(2);
        seq.Open = true;
        host.Step(0.1f);
        Assert.Equal(new[] { "a:before@1", "p:before@1", "p:after@2", "a:after@4" }, r.Steps);
        // Both sequences have ended, so this count is the baseline. Finding it unchanged at the
        // end shows that the second run left no entry behind.
        int running = host.Scheduler.RunningCount;

        // The ended sequence's bookkeeping serves the next start: it waits anew rather than carrying the old wait.
        r.Steps.Clear();
        seq.Open = false;
        r.StartDetachedCoroutine(seq.Begin("b"));
        host.StepFrames(3);
        Assert.Equal(new[] { "b:before@4" }, r.Steps);
        seq.Open = true;
        host.Step(0.1f);
        Assert.Equal(new[] { "b:before@4", "b:after@8" }, r.Steps);
        Assert.Equal(running, host.Scheduler.RunningCount);
    }

    [Fact]
    public void A_detached_sequence_stops_with_its_owner_and_a_later_start_on_an_enabled_owner_runs()
    {
        var (host, r) = Make();
        using var _ = host;
        var seq = new Reusable(r);
        r.StartDetachedCoroutine(seq.Begin("a"));
        r.GameObject.SetActive(false);
        seq.Open = true;
        host.StepFrames(2);
        Assert.Equal(new[] { "a:before@1" }, r.Steps);

        // The owner is inactive, so the start is refused with a log line and the body does not run
        // at all: no off:before is noted.
        r.StartDetachedCoroutine(seq.Begin("off"));
        Assert.Contains(host.Log.Lines, l => l.Contains("couldn't be started", StringComparison.Ordinal));
        r.GameObject.SetActive(true);
        r.StartDetachedCoroutine(seq.Begin("on"));
        host.Step(0.1f);
        Assert.Equal(new[] { "a:before@1", "on:before@3", "on:after@4" }, r.Steps);
    }

    private static IEnumerator Plain(Runner r, string label)
    {
        r.Steps.Add($"{label}:before@{Time.FrameCount}");
        yield return null;
        r.Steps.Add($"{label}:after@{Time.FrameCount}");
    }
}
