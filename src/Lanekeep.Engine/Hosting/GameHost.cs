using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// One running game: clocks, scene tree, lifecycle, scheduler, modules and services. Exactly one host is
/// current at a time (the desktop app's, or a test's headless one); statics of the engine read it.
/// </summary>
public class GameHost : IDisposable
{
    private static GameHost? current;
    private readonly List<HostModule> modules = new();
    // At each module type's slot number (TypeSlot): engine statics look modules up every frame.
    private HostModule?[] moduleByType = new HostModule?[32];
    private Action<Exception>? reportQueued;

    public GameHost(IWallClock wallClock)
    {
        current = this;
        Generation = ++generations;
        Clocks = new Clocks(wallClock);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
    }

    private static int generations;

    /// <summary>Counts hosts made in this process (from 1); caches keyed by host compare it instead of holding the host.</summary>
    public int Generation { get; }

    public static GameHost Current => current ?? NoHost();

    // Kept out of line so the getter above stays small enough to inline at every call.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn, System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static GameHost NoHost() => throw new InvalidOperationException("No game host is running.");

    public static GameHost? CurrentOrNull => current;

    /// <summary>Makes this host the current one outside its frame (a test driving two clients side by side).</summary>
    public void MakeCurrent() => current = this;

    public Clocks Clocks { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public TemplateLibrary Templates { get; } = new();
    public LogBook Log { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    public ServiceRegistry Services { get; } = new();

    /// <summary>The shared generator (seeded by the online room); shuffles use their own instances.</summary>
    public DeterministicRandom Random { get; } = new(Environment.TickCount);

    /// <summary>Tests turn this on so that an exception in hosted code fails the test instead of being logged.</summary>
    public bool RethrowErrors { get; set; }

    /// <summary>True while the host runs without a window (tests, benchmarks, tools).</summary>
    public virtual bool IsHeadless => true;

    /// <summary>The module of type <typeparamref name="T"/>, made on first use.</summary>
    public T Module<T>() where T : HostModule, new()
    {
        int slot = TypeSlot<T>.Index;
        var all = moduleByType;
        // Only this method fills the slot, with a T.
        if ((uint)slot < (uint)all.Length && all[slot] is { } m) return System.Runtime.CompilerServices.Unsafe.As<T>(m);
        return Make<T>(slot);
    }

    private T Make<T>(int slot) where T : HostModule, new()
    {
        var made = new T { Host = this };
        TypeSlot.Fit(ref moduleByType, slot);
        moduleByType[slot] = made;
        modules.Add(made);
        return made;
    }

    public bool HasModule<T>() where T : HostModule
    {
        int slot = TypeSlot<T>.Index;
        return (uint)slot < (uint)moduleByType.Length && moduleByType[slot] is not null;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds. Order: see docs/ARCHITECTURE.md.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        current = this;
        Clocks.BeginFrame(unscaledDeltaSeconds);
        OnFrameBegin(Clocks.UnscaledDeltaTime);
        MainThread.Drain(reportQueued ??= ReportQueued);
        Scheduler.RunTimed(realTime: true);
        RunModules(FramePhase.Input);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Scheduler.RunTimed(realTime: false);
        Scheduler.ResumeSequences();
        RunModules(FramePhase.Animation);
        Lifecycle.RunLateUpdates();
        RunModules(FramePhase.Layout);
        Scheduler.ResumeEndOfFrame();
        Lifecycle.FlushDestroyed();
        Scenes.ProcessPending();
        RunModules(FramePhase.EndOfFrame);
    }

    /// <summary>Hook for hosts whose other clocks move with the frame (the headless wall clock).</summary>
    protected virtual void OnFrameBegin(float unscaledDelta) { }

    private void RunModules(FramePhase phase)
    {
        for (int i = 0; i < modules.Count; i++)
        {
            try { modules[i].OnPhase(phase); }
            catch (Exception e)
            {
                Log.Write($"Exception in {modules[i].GetType().Name}: {e}");
                if (RethrowErrors) throw;
            }
        }
    }

    private void ReportQueued(Exception e)
    {
        Log.Write($"Exception in main-thread completion: {e}");
        if (RethrowErrors) throw new InvalidOperationException("A main-thread completion threw.", e);
    }

    public virtual void Dispose()
    {
        foreach (var m in modules) m.OnShutdown();
        if (ReferenceEquals(current, this)) current = null;
        GC.SuppressFinalize(this);
    }
}
