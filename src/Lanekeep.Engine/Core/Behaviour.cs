using System.Collections;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The host calls, in this order:
/// Awake (inside instantiation), OnEnable, Start (once, before the first Update), Update, LateUpdate,
/// OnDisable and OnDestroy. See docs/ARCHITECTURE.md for the frame order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal bool destroyHooksRun;
    internal int updateSlot = -1;
    // Set by a behaviour whose Update has nothing to do until something it watches changes; it keeps its place in
    // the update order and the pass steps over it. Whoever sets it must clear it the moment that change happens.
    private bool updateParked;
    internal int lateSlot = -1;
    // Started, enabled, alive and active in the hierarchy: whether the passes call this behaviour. Kept here, next to
    // the object the pass is about to call, so a pass reads one flag instead of walking to the game object for each.
    // Every write of the state it sums up refreshes it.
    private bool runnable;
    // The lifecycle holding this behaviour's slots, which keeps a copy of the two flags beside them.
    internal Lifecycle? lifecycle;

    internal bool Runnable
    {
        get => runnable;
        set
        {
            if (runnable == value) return;
            runnable = value;
            lifecycle?.Reflag(this);
        }
    }

    /// <summary>
    /// Set by a behaviour whose Update has nothing to do until something it watches changes: the update pass steps
    /// over it, and it keeps its place in the update order. Whoever parks it must clear this the moment that change
    /// happens. LateUpdate and the other hooks are not affected.
    /// </summary>
    protected internal bool UpdateParked
    {
        get => updateParked;
        set
        {
            if (updateParked == value) return;
            updateParked = value;
            lifecycle?.Reflag(this);
        }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshRunnable();
            GameObjectOrNull?.Transform.LayoutTreeChanged();
            if (GameObject.ActiveInHierarchy && awoken) GameHost.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    internal void RefreshRunnable() => Runnable = started && enabled && !destroyed && GameObjectOrNull is { activeInHierarchy: true, destroyed: false };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // The host calls the hooks through these. Outside the engine assembly, override the hooks as 'protected override'.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a timed sequence; its body runs synchronously up to the first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameHost.Current.Scheduler.Start(this, routine);

    /// <summary>A sequence without a handle (see <see cref="Scheduler.StartDetached"/>); it stops with this behaviour.</summary>
    public void StartDetachedCoroutine(IEnumerator routine) => GameHost.Current.Scheduler.StartDetached(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => GameHost.Current.Scheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => GameHost.Current.Scheduler.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => GameHost.Current.Scheduler.CancelInvoke(this, methodName);

    public void CancelInvoke() => GameHost.Current.Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => GameHost.Current.Scheduler.IsInvoking(this, methodName);
}
