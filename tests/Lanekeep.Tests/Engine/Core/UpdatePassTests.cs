/*
 * Steps a headless host through whole frames and checks which behaviours ran, in what order, and
 * how a throwing one is reported. The behaviours in a test write to one shared list, so a single
 * comparison covers both order and count: all Update calls in creation order, then all LateUpdate
 * calls. The host's RethrowErrors setting decides whether a fault is logged and the frame goes on,
 * or the fault leaves Step as an exception.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Core;

/// <summary>The per-frame passes go on after a behaviour throws, in order, each behaviour once, the thrower named.</summary>
public class UpdatePassTests
{
    [Theory]
    [InlineData("U", false)]
    [InlineData("U", true)]
    [InlineData("-U-", false)]
    [InlineData("UU--U", false)]
    [InlineData("UU--U", true)]
    [InlineData("-LL-", true)]
    [InlineData("U-L-UL", false)]
    public void ThrowingBehaviours_AreReported_AndTheRestRunOnceInOrder(string pattern, bool afterFirstFrame)
    {
        using var host = new HeadlessHost { RethrowErrors = false };
        var journal = new List<string>();
        var names = new List<string>();
        // One object per character: 'U' throws in Update, 'L' throws in LateUpdate, and '-' does
        // not throw.
        for (int i = 0; i < pattern.Length; i++)
        {
            var name = "N" + i;
            names.Add(name);
            new GameObject(name).AddComponent(new Stepper
            {
                Journal = journal,
                ThrowInUpdate = pattern[i] == 'U',
                ThrowInLate = pattern[i] == 'L',
            });
        }
        // With this extra step the throwers have already failed once, so the measured frame shows
        // that a fault does not drop a behaviour from later frames. Its journal entries and log
        // lines are kept out by the clear and by the starting index below.
        if (afterFirstFrame) host.Step(0.016f);
        journal.Clear();
        int logged = host.Log.Lines.Count;

        host.Step(0.016f);

        var expected = new List<string>();
        foreach (var n in names) expected.Add(n + ".Update");
        foreach (var n in names) expected.Add(n + ".LateUpdate");
        Assert.Equal(expected, journal);
        var reported = new List<string>();
        for (int i = logged; i < host.Log.Lines.Count; i++) reported.Add(host.Log.Lines[i]);
        // One log line is expected per thrower: "U-L-UL" gives four.
        int throwers = pattern.Replace("-", "").Length;
        Assert.Equal(throwers, reported.Count);
        int r = 0;
        // Faults are logged pass by pass, not object by object, so "U-L-UL" must report N0, N4,
        // N2, N5.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < pattern.Length; i++)
                if (pattern[i] == (pass == 0 ? 'U' : 'L'))
                    Assert.Contains($"Exception in Stepper on 'N{i}'", reported[r++]);
    }

    [Fact]
    public void Rethrowing_NamesTheThrower_AndTheNextFrameRunsEveryoneAgain()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var journal = new List<string>();
        new GameObject("A").AddComponent(new Stepper { Journal = journal });
        var bad = new GameObject("B").AddComponent(new Stepper { Journal = journal, ThrowInUpdate = true });
        new GameObject("C").AddComponent(new Stepper { Journal = journal });

        var e = Assert.Throws<HostedCodeException>(() => host.Step(0.016f));
        Assert.Same(bad, e.Behaviour);
        // The exception ends the frame at B, so neither C.Update nor any LateUpdate is journaled.
        Assert.Equal(new[] { "A.Update", "B.Update" }, journal);

        bad.ThrowInUpdate = false;
        journal.Clear();
        host.Step(0.016f);
        Assert.Equal(new[] { "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, journal);
    }

    [Theory]
    [InlineData(40, 3)]
    [InlineData(200, 2)]
    [InlineData(200, 7)]
    public void DestroyingManyBehaviours_KeepsTheOrderOfTheRest_AndLaterDestroysHitTheRightOnes(int count, int every)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var journal = new List<string>();
        var alive = new List<Stepper>();
        for (int i = 0; i < count; i++)
            alive.Add(new GameObject("N" + i).AddComponent(new Stepper { Journal = journal }));
        host.Step(0.016f);

        // Waves of destroys leave holes in the update lists, and each wave is followed by a few newcomers.
        int made = count;
        for (int wave = 0; wave < 4; wave++)
        {
            // Going from the back keeps the indices still to be visited valid after RemoveAt. With
            // 40 and 3, the first wave removes 39, 36, down to 0, which is 14 objects.
            for (int i = alive.Count - 1 - wave; i >= 0; i -= every)
            {
                EngineObject.Destroy(alive[i].GameObject);
                alive.RemoveAt(i);
            }
            for (int i = 0; i < 3; i++)
                alive.Add(new GameObject("N" + made++).AddComponent(new Stepper { Journal = journal }));
            // This step takes in the destroys and the newcomers; only the step after it is
            // compared.
            host.Step(0.016f);

            journal.Clear();
            host.Step(0.016f);
            var expected = new List<string>();
            foreach (var b in alive) expected.Add(b.Name + ".Update");
            foreach (var b in alive) expected.Add(b.Name + ".LateUpdate");
            Assert.Equal(expected, journal);
            Assert.Equal(alive.Count, host.Lifecycle.UpdaterCount);
        }
    }

    private sealed class Stepper : Behaviour
    {
        public List<string> Journal { get; init; } = new();
        public bool ThrowInUpdate { get; set; }
        public bool ThrowInLate { get; set; }

        protected override void Update()
        {
            // Journaled before the throw, so a failing call still counts as a run.
            Journal.Add(Name + ".Update");
            if (ThrowInUpdate) throw new InvalidOperationException("update fault");
        }

        protected override void LateUpdate()
        {
            Journal.Add(Name + ".LateUpdate");
            if (ThrowInLate) throw new InvalidOperationException("late fault");
        }
    }
}
