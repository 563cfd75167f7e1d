/*
 * Runs small object trees on a headless host and checks when lifecycle hooks fire around creating,
 * hiding, destroying and scene loading. Each test creates its host first, because new objects land
 * in that host's active scene without being handed it. Probe behaviours append hook names to a
 * list local to the test, and the test moves time on only by stepping the host. The assertions
 * therefore separate what happens inside a call from what waits for a frame. Several tests clear
 * the journal after a warm-up frame, so that only the hooks under test remain.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Tests.Engine.Core;

public class LifecycleTests
{
    [Fact]
    public void LoadedScene_RunsEveryCreatedHookBeforeAnyFirstRun()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scenes.Register(3, "Battle", scene =>
        {
            foreach (var name in new[] { "A", "B", "C" })
                new GameObject(name).AddComponent(new Probe { Journal = journal });
        });
        // The load is carried out at the end of the first stepped frame and the new behaviours
        // start in the second, which is why two frames are needed.
        host.Scenes.LoadScene(3);
        host.StepFrames(2);

        // The last Awake is compared with the first Start, so one object starting before another
        // has woken fails the test. With no Start at all, FindIndex gives -1 and the comparison
        // fails too.
        var awakes = journal.FindLastIndex(l => l.EndsWith(".Awake"));
        var firstStart = journal.FindIndex(l => l.EndsWith(".Start"));
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, journal.Take(6));
        Assert.True(awakes < firstStart, string.Join(", ", journal));
        Assert.Equal(3, journal.Count(l => l.EndsWith(".Start")));
    }

    [Fact]
    public void Instantiate_RunsCreatedHooksInsideTheCall_AndStartBeforeFirstUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Unit", root =>
        {
            root.AddComponent(new Probe { Journal = journal });
            root.CreateChild("Child").AddComponent(new Probe { Journal = journal });
        });

        var go = template.Instantiate(new System.Numerics.Vector3(1, 2, 0));
        // Both pairs are present before any frame is stepped, parent before child. The name is the
        // template's, since none was passed.
        Assert.Equal(new[] { "Unit.Awake", "Unit.OnEnable", "Child.Awake", "Child.OnEnable" }, journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), go.Transform.Position);

        host.Step(0.016f);
        // Skipping the four creation entries leaves one frame's worth: all Starts come before the
        // first Update, not Start and Update object by object.
        Assert.Equal(new[] { "Unit.Start", "Child.Start", "Unit.Update", "Child.Update" }, journal.Skip(4));
    }

    [Fact]
    public void InactiveInstance_WaitsForActivationBeforeAwake()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Popup", root => root.AddComponent(new Probe { Journal = journal }));
        var go = template.Instantiate(active: false, name: "Renamed");
        // A whole frame passes while the object is inactive, which shows that neither Awake nor
        // Start is triggered by stepping alone.
        host.Step(0.016f);
        Assert.Empty(journal);
        Assert.Equal("Renamed", go.Name);

        go.SetActive(true);
        // The name given to Instantiate is already in place when Awake runs, so the entries read
        // "Renamed" and not "Popup".
        Assert.Equal(new[] { "Renamed.Awake", "Renamed.OnEnable" }, journal);
    }

    [Fact]
    public void TemplateComponent_CanBeReadWithoutInstantiating()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Proto", root => root.AddComponent(new Probe { Journal = journal, Tag2 = "x" }));

        Assert.Equal("x", template.GetComponent<Probe>()!.Tag2);
        // Stepping after the read proves that building the prototype for GetComponent neither
        // queued hooks for later frames nor put an object into the scene.
        host.StepFrames(2);
        Assert.Empty(journal);
        Assert.Empty(host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_ReadsAbsentAtOnce_ButTearsDownAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("Unit");
        var probe = go.AddComponent(new Probe { Journal = journal });
        var child = go.CreateChild("Bar");
        // The dictionary's values are typed EngineObject, so the null comparison below is resolved
        // on the base type and not on Probe or GameObject.
        var holder = new Dictionary<string, EngineObject> { ["kept"] = probe };
        host.Step(0.016f);
        journal.Clear();

        EngineObject.Destroy(go);

        Assert.True(go == null);
        Assert.True(child == null);
        Assert.True(holder["kept"] == null);
        Assert.False(EngineObject.IsAlive(probe));
        // OnDisable runs inside the Destroy call, while OnDestroy and the removal from the scene's
        // roots wait for the end of the next step.
        Assert.Equal(new[] { "Unit.OnDisable" }, journal);
        Assert.Contains(go, host.Scenes.ActiveScene.RootObjects);

        host.Step(0.016f);
        Assert.Equal(new[] { "Unit.OnDisable", "Unit.OnDestroy" }, journal);
        Assert.DoesNotContain(go, host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyedDuringUpdate_LaterBehavioursSkipItThisFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var victim = new GameObject("Victim");
        // Killer is added before the victim's Probe, so its Update comes first even though the
        // victim's object is older. Swapping these two lines would let Victim.Update run before
        // the destroy.
        var killer = new GameObject("Killer").AddComponent(new Killer { Target = victim });
        victim.AddComponent(new Probe { Journal = journal });
        host.Step(0.016f);
        Assert.DoesNotContain("Victim.Update", journal);
        Assert.True(killer.Killed);
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Target;
        public bool Killed;

        protected override void Update()
        {
            // The pattern test looks only at the reference, so a destroyed target still passes it;
            // the Killed flag is what limits this to one Destroy call.
            if (Target is null || Killed) return;
            EngineObject.Destroy(Target);
            Killed = true;
        }
    }

    [Fact]
    public void DestroyingAChildThenItsParent_InOneFrame_TearsDownEveryChildOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("P");
        var first = parent.CreateChild("D");
        first.AddComponent(new Probe { Journal = journal });
        var second = parent.CreateChild("C");
        second.AddComponent(new Probe { Journal = journal });
        host.Step(0.016f);
        journal.Clear();

        // The child is destroyed on its own and then again as part of its parent's tree, so
        // teardown meets it by two routes. The counts below require one OnDestroy for C and one
        // for its sibling D, which must not be skipped.
        EngineObject.Destroy(second);
        EngineObject.Destroy(parent);
        // Both read as destroyed now; each still knows its own place.
        Assert.Equal(1, second.Transform.GetSiblingIndex());
        host.Step(0.016f);

        Assert.Equal(1, journal.Count(l => l == "C.OnDestroy"));
        Assert.Equal(1, journal.Count(l => l == "D.OnDestroy"));
    }

    [Fact]
    public void HideThenShow_RunsDisableAndEnableHooks_AndDisabledBehaviourSkipsUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var go = new GameObject("P");
        var probe = go.AddComponent(new Probe { Journal = journal });
        host.Step(0.016f);
        journal.Clear();

        go.SetActive(false);
        host.Step(0.016f);
        go.SetActive(true);
        // Disabling the behaviour on an active object gives the second OnDisable. Neither stepped
        // frame adds an Update, and showing the object again does not repeat Awake or Start.
        probe.Enabled = false;
        host.Step(0.016f);

        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable", "P.OnDisable" }, journal);
    }

    [Fact]
    public void SceneLoad_ReplacesObjects_ButKeepsPersistentOnes()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register(1, "Menu", _ => new GameObject("MenuRoot"));
        host.Scenes.Register(3, "Battle", _ => new GameObject("BattleRoot"));
        var keeper = new GameObject("Keeper");
        host.Scenes.DontDestroyOnLoad(keeper);

        host.Scenes.LoadScene(1);
        Assert.Null(GameObject.Find("MenuRoot")); // loads at the end of the frame, not inside the call
        host.Step(0.016f);
        // The reference is held across the next load so that the replaced object can be seen to
        // compare equal to null, which a fresh Find could not show.
        var menu = GameObject.Find("MenuRoot");
        Assert.NotNull(menu);

        host.Scenes.LoadScene(3);
        host.Step(0.016f);
        Assert.True(menu == null);
        Assert.NotNull(GameObject.Find("BattleRoot"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Equal(3, host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void HookException_IsLoggedAndDoesNotStopOthers_WhenNotRethrowing()
    {
        using var host = new HeadlessHost { RethrowErrors = false };
        var journal = new List<string>();
        // Bad is created first, so its exception is thrown before Good's turn in the same update
        // pass. With RethrowErrors left on, the error is not meant to stay in the log.
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent(new Probe { Journal = journal });
        host.Step(0.016f);
        Assert.Contains("Good.Update", journal);
        Assert.Contains(host.Log.Lines, l => l.Contains("Exception in Thrower"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
