using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Tests.Engine.Core;

/// <summary>
/// What the update passes see when behaviours change one another while a pass runs: each behaviour is looked at
/// as it is when the pass reaches it, and the passes' own bookkeeping never lags behind the public state.
/// </summary>
public class PassChangeTests
{
    // Five behaviours A..E, in this update order, each on its own object under its own holder. C changes the
    // target during its Update in the changed frame; the figures are who ran Update | LateUpdate in that frame
    // and in the one after.
    [Theory]
    [InlineData("disable", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("disable", 'C', "ABCDE|ABDE", "ABDE|ABDE")]
    [InlineData("disable", 'B', "ABCDE|ACDE", "ACDE|ACDE")]
    [InlineData("hide", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("hide", 'C', "ABCDE|ABDE", "ABDE|ABDE")]
    [InlineData("hide-holder", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("move-under-hidden", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("destroy-behaviour", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("destroy-behaviour", 'C', "ABCDE|ABDE", "ABDE|ABDE")]
    [InlineData("destroy-object", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("destroy-object", 'E', "ABCD|ABCD", "ABCD|ABCD")]
    [InlineData("destroy-holder", 'D', "ABCE|ABCE", "ABCE|ABCE")]
    [InlineData("destroy-object", 'B', "ABCDE|ACDE", "ACDE|ACDE")]
    [InlineData("disable-and-enable", 'D', "ABCDE|ABCDE", "ABCDE|ABCDE")]
    [InlineData("add-sibling", 'D', "ABCDE|ABCDE", "ABCDEX|ABCDEX")]
    public void ChangeDuringUpdate_TakesEffectWhenThePassReachesTheTarget(string change, char target, string changedFrame, string frameAfter)
    {
        using var host = new HeadlessHost();
        var row = Row.Build();
        host.Step(0.016f);
        row.C.During = () => Apply(change, row, target);
        row.Journal.Clear();

        host.Step(0.016f);
        Assert.Equal(changedFrame, row.Read());
        row.C.During = null;
        host.Step(0.016f);
        Assert.Equal(frameAfter, row.Read());
    }

    // The same row, with the target stopped before the changed frame (after it had started) and C bringing it back.
    [Theory]
    [InlineData("enable", 'D', "ABCDE|ABCDE")]
    [InlineData("enable", 'B', "ACDE|ABCDE")]
    [InlineData("show", 'D', "ABCDE|ABCDE")]
    [InlineData("show-holder", 'D', "ABCDE|ABCDE")]
    [InlineData("move-out-of-hidden", 'D', "ABCDE|ABCDE")]
    public void BroughtBackDuringUpdate_RunsInThisPassWhenStillAhead(string change, char target, string changedFrame)
    {
        using var host = new HeadlessHost();
        var row = Row.Build();
        host.Step(0.016f);
        var b = row.Get(target);
        switch (change)
        {
            case "enable": b.Enabled = false; break;
            case "show": b.GameObject.SetActive(false); break;
            case "show-holder": b.Transform.Parent!.GameObject.SetActive(false); break;
            case "move-out-of-hidden": b.Transform.SetParent(row.Hidden.Transform); break;
        }
        row.Journal.Clear();
        host.Step(0.016f);
        Assert.DoesNotContain(target, row.Read());
        row.C.During = () =>
        {
            switch (change)
            {
                case "enable": b.Enabled = true; break;
                case "show": b.GameObject.SetActive(true); break;
                case "show-holder": b.Transform.Parent!.GameObject.SetActive(true); break;
                case "move-out-of-hidden": b.Transform.SetParent(null); break;
            }
        };

        host.Step(0.016f);
        Assert.Equal(changedFrame, row.Read());
        row.C.During = null;
        host.Step(0.016f);
        Assert.Equal("ABCDE|ABCDE", row.Read());
    }

    [Fact]
    public void ManyAddedDuringUpdate_StartNextFrame_InOrder_AfterTheRest()
    {
        using var host = new HeadlessHost();
        var row = Row.Build();
        host.Step(0.016f);
        // Far more than the passes' first capacity, so their storage grows while a pass walks it.
        const int added = 3000;
        row.C.During = () =>
        {
            for (int i = 0; i < added; i++) new GameObject("n" + i).AddComponent(new Stepper { Journal = row.Journal });
            row.C.During = null;
        };
        row.Journal.Clear();

        host.Step(0.016f);
        Assert.Equal("ABCDE|ABCDE", row.Read());
        host.Step(0.016f);
        var expected = new List<string>();
        foreach (var pass in new[] { "Update", "LateUpdate" })
        {
            foreach (var n in "ABCDE") expected.Add(n + "." + pass);
            for (int i = 0; i < added; i++) expected.Add("n" + i + "." + pass);
        }
        Assert.Equal(expected, row.Journal);
        Assert.Equal(5 + added, host.Lifecycle.UpdaterCount);
    }

    // The passes keep a flag per slot beside their storage: a change made after the storage grew in the same
    // pass must still reach the flag the pass reads for the slots ahead.
    [Theory]
    [InlineData("disable", "ABCE|ABCE")]
    [InlineData("destroy-object", "ABCE|ABCE")]
    [InlineData("enable", "ABCDE|ABCDE")]
    [InlineData("show", "ABCDE|ABCDE")]
    public void AfterTheStorageGrowsInAPass_AChangeAheadStillTakesEffect(string change, string changedFrame)
    {
        using var host = new HeadlessHost();
        var row = Row.Build();
        host.Step(0.016f);
        var d = row.Get('D');
        if (change == "enable") d.Enabled = false;
        if (change == "show") d.GameObject.SetActive(false);
        host.Step(0.016f);
        row.C.During = () =>
        {
            for (int i = 0; i < 3000; i++) new GameObject("n" + i).AddComponent(new Stepper { Journal = new List<string>() });
            switch (change)
            {
                case "enable": d.Enabled = true; break;
                case "show": d.GameObject.SetActive(true); break;
                default: Apply(change, row, 'D'); break;
            }
            row.C.During = null;
        };
        row.Journal.Clear();

        host.Step(0.016f);
        Assert.Equal(changedFrame, row.Read());
    }

    // Random activation, enabling, moving, adding and destroying over a small tree; before each frame the
    // behaviours that should run are exactly those active and enabled (and, for Update, not parked), in the order
    // they first woke. The larger tree spreads the slots over several words of the passes' flags.
    [Theory]
    [InlineData(1, 30)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 300)]
    public void RandomChanges_TheFramesRunExactlyTheActiveAndEnabled(int seed, int count)
    {
        using var host = new HeadlessHost();
        var rng = new DeterministicRandom(seed);
        var journal = new List<string>();
        var woke = new List<Stepper>();
        var objects = new List<GameObject>();
        int made = 0;

        void Add(GameObject on) => on.AddComponent(new Stepper { Journal = journal, Label = "s" + made++, Woke = woke });

        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("o" + i, i > 0 && rng.Range(0, 3) > 0 ? objects[rng.Range(0, i)].Transform : null);
            objects.Add(go);
            Add(go);
        }

        for (int frame = 0; frame < 60; frame++)
        {
            for (int k = 0; k < 4 * count / 30; k++)
            {
                int at = rng.Range(0, objects.Count);
                var go = objects[at];
                if (go.IsDestroyed) continue;
                switch (rng.Range(0, 11))
                {
                    case 0: case 1: go.SetActive(!go.ActiveSelf); break;
                    case 2: case 3: case 4:
                        foreach (var s in Steppers(go)) if (rng.Range(0, 2) == 0) s.Enabled = !s.Enabled;
                        break;
                    case 5:
                        // Only under an earlier object, so the tree stays a tree.
                        var parent = at > 0 ? objects[rng.Range(0, at)] : null;
                        go.Transform.SetParent(parent is { IsDestroyed: false } && rng.Range(0, 3) > 0 ? parent.Transform : null);
                        break;
                    case 6: case 7: Add(go); break;
                    case 8:
                        var list = Steppers(go);
                        if (list.Count > 0) EngineObject.Destroy(list[rng.Range(0, list.Count)]);
                        break;
                    case 9: if (rng.Range(0, 4) == 0) EngineObject.Destroy(go); break;
                    case 10:
                        foreach (var s in Steppers(go)) if (rng.Range(0, 2) == 0) s.Parked = !s.Parked;
                        break;
                }
            }
            var expected = new List<string>();
            foreach (var s in woke) if (s.IsActiveAndEnabled && !s.Parked) expected.Add(s.Label + ".Update");
            foreach (var s in woke) if (s.IsActiveAndEnabled) expected.Add(s.Label + ".LateUpdate");
            journal.Clear();
            host.Step(0.016f);
            Assert.Equal(expected, journal);
        }
    }

    // A long row of behaviours, one of them changing another in its Update: the passes keep one flag bit a slot, so
    // the slots at the edges of a 64-slot word are the ones to get wrong. A change to a slot ahead takes effect in
    // the same pass, one behind in the next frame; parking stops Update only.
    [Theory]
    [InlineData(10, 63, "park")]
    [InlineData(62, 64, "park")]
    [InlineData(63, 64, "disable")]
    [InlineData(64, 127, "park")]
    [InlineData(127, 128, "disable")]
    [InlineData(5, 199, "park")]
    [InlineData(130, 70, "park")]
    [InlineData(10, 63, "unpark")]
    [InlineData(63, 64, "unpark")]
    [InlineData(64, 127, "enable")]
    [InlineData(127, 128, "unpark")]
    [InlineData(0, 199, "enable")]
    [InlineData(130, 70, "unpark")]
    [InlineData(130, 64, "enable")]
    public void ChangeAcrossTheFlagWords_TakesEffectWhenThePassReachesTheTarget(int changer, int target, string change)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var all = new Stepper[200];
        for (int i = 0; i < all.Length; i++) all[i] = new GameObject("n" + i).AddComponent(new Stepper { Journal = journal });
        host.Step(0.016f);
        var t = all[target];
        if (change == "unpark") t.Parked = true;
        if (change == "enable") t.Enabled = false;
        host.Step(0.016f);
        all[changer].During = () =>
        {
            switch (change)
            {
                case "park": t.Parked = true; break;
                case "unpark": t.Parked = false; break;
                case "disable": t.Enabled = false; break;
                case "enable": t.Enabled = true; break;
            }
            all[changer].During = null;
        };
        journal.Clear();

        host.Step(0.016f);
        bool ahead = target > changer;
        bool stops = change is "park" or "disable";
        bool updatedNow = stops ? !ahead : ahead;
        bool lateNow = change switch { "disable" => false, "enable" => true, _ => true };
        Assert.Equal(Expected(all, target, updatedNow, lateNow), journal);
        journal.Clear();
        host.Step(0.016f);
        Assert.Equal(Expected(all, target, !stops, change != "disable"), journal);
    }

    private static List<string> Expected(Stepper[] all, int target, bool targetUpdates, bool targetLate)
    {
        var expected = new List<string>();
        for (int i = 0; i < all.Length; i++) if (i != target || targetUpdates) expected.Add(all[i].Name + ".Update");
        for (int i = 0; i < all.Length; i++) if (i != target || targetLate) expected.Add(all[i].Name + ".LateUpdate");
        return expected;
    }

    private static List<Stepper> Steppers(GameObject go)
    {
        var list = new List<Stepper>();
        go.GetComponents(list);
        return list;
    }

    private static void Apply(string change, Row row, char target)
    {
        var b = row.Get(target);
        switch (change)
        {
            case "disable": b.Enabled = false; break;
            case "hide": b.GameObject.SetActive(false); break;
            case "hide-holder": b.Transform.Parent!.GameObject.SetActive(false); break;
            case "move-under-hidden": b.Transform.SetParent(row.Hidden.Transform); break;
            case "destroy-behaviour": EngineObject.Destroy(b); break;
            case "destroy-object": EngineObject.Destroy(b.GameObject); break;
            case "destroy-holder": EngineObject.Destroy(b.Transform.Parent!.GameObject); break;
            case "disable-and-enable": b.Enabled = false; b.Enabled = true; break;
            case "add-sibling": b.GameObject.AddComponent(new Stepper { Journal = row.Journal, Label = "X" }); break;
            default: throw new ArgumentException(change);
        }
    }

    private sealed class Row
    {
        public required List<string> Journal { get; init; }
        public required Stepper[] All { get; init; }
        public required GameObject Hidden { get; init; }
        public Stepper C => All[2];

        public Stepper Get(char name) => All[name - 'A'];

        public static Row Build()
        {
            var journal = new List<string>();
            var all = new Stepper[5];
            for (int i = 0; i < all.Length; i++)
            {
                var holder = new GameObject("holder" + i);
                all[i] = holder.CreateChild(((char)('A' + i)).ToString()).AddComponent(new Stepper { Journal = journal });
            }
            var hidden = new GameObject("hidden");
            hidden.SetActive(false);
            return new Row { Journal = journal, All = all, Hidden = hidden };
        }

        /// <summary>"Update runners|LateUpdate runners" since the last read, then forgets them.</summary>
        public string Read()
        {
            var update = string.Concat(Journal.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[0]));
            var late = string.Concat(Journal.Where(l => l.EndsWith(".LateUpdate", StringComparison.Ordinal)).Select(l => l[0]));
            Journal.Clear();
            return update + "|" + late;
        }
    }

    private sealed class Stepper : Behaviour
    {
        public List<string> Journal { get; init; } = new();
        public List<Stepper>? Woke { get; init; }
        public string? Label { get; init; }
        public Action? During { get; set; }

        public bool Parked
        {
            get => UpdateParked;
            set => UpdateParked = value;
        }

        private string Who => Label ?? Name;

        protected override void Awake() => Woke?.Add(this);

        protected override void Update()
        {
            Journal.Add(Who + ".Update");
            During?.Invoke();
        }

        protected override void LateUpdate() => Journal.Add(Who + ".LateUpdate");
    }
}
