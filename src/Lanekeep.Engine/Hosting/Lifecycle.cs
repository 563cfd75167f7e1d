using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// Runs the lifecycle hooks and keeps the update lists. Update order is the order in which behaviours
/// were first awoken; it never changes while they live.
/// </summary>
public sealed class Lifecycle
{
    private readonly GameHost host;
    // Plain arrays rather than lists: a pass walks a span of them with no per-item version or bounds checks. Slots
    // below the end never move or change during a pass (holes are made and closed only at the end of the frame),
    // so a pass may keep the array it started with even when an append grows it.
    private Behaviour?[] updaters = new Behaviour?[1024];
    private int updaterEnd;
    private Behaviour?[] lateUpdaters = new Behaviour?[256];
    private int lateEnd;
    // Beside each slot, whether the pass calls it (runnable and, for Update, not parked), kept in step with the
    // behaviours' own flags: one bit a slot, so a pass finds the next behaviour to call with a bit scan and touches
    // only the behaviours it calls, not the many pooled and hidden ones, with no guess per slot to mispredict.
    // A pass reads the current array each step, as an append may grow it.
    private ulong[] updateOn = new ulong[1024 / 64];
    private ulong[] lateOn = new ulong[256 / 64];
    // Swapped, not copied, at each pass: a set-up that queues thousands of starts grows only the list it filled.
    private List<Behaviour> pendingStart = new(256);
    private List<Behaviour> startBuffer = new(256);
    private readonly List<EngineObject> pendingDestroy = new(64);
    private readonly List<EngineObject> destroyBuffer = new(64);
    private int nullSlots;

    // Read on every awakening, written once per type: lock-free reads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> overrides = new();

    internal Lifecycle(GameHost host) => this.host = host;

    public int UpdaterCount => updaterEnd - nullSlots;

    internal void Awaken(Behaviour b)
    {
        if (b.awoken || b.destroyed) return;
        b.awoken = true;
        var (update, late) = Overrides(b.GetType());
        if (update) b.updateSlot = Append(ref updaters, ref updateOn, ref updaterEnd, b);
        if (late) b.lateSlot = Append(ref lateUpdaters, ref lateOn, ref lateEnd, b);
        if (update || late)
        {
            b.lifecycle = this;
            Reflag(b);
        }
        Guard(b, static x => x.RunAwake());
        if (b.Enabled && !b.destroyed && b.GameObject.ActiveInHierarchy) CallEnable(b);
    }

    private static int Append(ref Behaviour?[] items, ref ulong[] on, ref int end, Behaviour b)
    {
        if (end == items.Length) Array.Resize(ref items, items.Length * 2);
        if (end >> 6 >= on.Length) Array.Resize(ref on, (items.Length + 63) >> 6);
        items[end] = b;
        return end++;
    }

    /// <summary>A behaviour's runnable or parked flag changed: its slots' copies follow.</summary>
    internal void Reflag(Behaviour b)
    {
        if (b.updateSlot >= 0) SetBit(updateOn, b.updateSlot, b.Runnable && !b.UpdateParked);
        if (b.lateSlot >= 0) SetBit(lateOn, b.lateSlot, b.Runnable);
    }

    private static void SetBit(ulong[] bits, int slot, bool on)
    {
        ulong mask = 1UL << (slot & 63);
        if (on) bits[slot >> 6] |= mask;
        else bits[slot >> 6] &= ~mask;
    }

    private static bool Bit(ulong[] bits, int slot) => (bits[slot >> 6] & (1UL << (slot & 63))) != 0;

    private static (bool, bool) Overrides(Type t) => overrides.GetOrAdd(t, static type =>
    {
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        return (type.GetMethod("Update", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour),
                type.GetMethod("LateUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour));
    });

    private void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        // Queued for its first run only while it is enabled: a pooled object that is hidden before it ever
        // starts leaves the queue and comes back when shown, so the queue never fills with idle objects.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        Guard(b, static x => x.RunOnEnable());
    }

    private void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        Guard(b, static x => x.RunOnDisable());
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsActiveAndEnabled) CallEnable(b); else CallDisable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks that the change asks for.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        bool parentActive = go.Transform.Parent is { } p ? p.GameObject.activeInHierarchy : go.scene?.IsLoaded ?? false;
        Apply(go, parentActive);
    }

    private void Apply(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        bool now = parentActive && go.activeSelf;
        bool was = go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (now != was)
        {
            // Components are only ever appended while hooks run (removal waits for the end of the frame), and an
            // appended behaviour runs its own hooks, so walking the first `count` entries is safe and allocates nothing.
            var list = go.components;
            int count = list.Count;
            // Every flag first, before any hook runs: a hook may read or change a sibling.
            for (int i = 0; i < count; i++)
                if (list[i] is Behaviour sibling) sibling.RefreshRunnable();
            for (int i = 0; i < count; i++)
            {
                if (list[i] is not Behaviour b) continue;
                if (now)
                {
                    if (!b.awoken) Awaken(b);
                    else if (b.Enabled) CallEnable(b);
                }
                else
                {
                    host.Scheduler.StopAll(b);
                    CallDisable(b);
                }
            }
        }
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i].GameObject, now);
    }

    internal void RunStarts()
    {
        // A Start may instantiate more objects; those start on the next pass of this loop, still before Update.
        for (int guard = 0; guard < 16 && pendingStart.Count > 0; guard++)
        {
            (startBuffer, pendingStart) = (pendingStart, startBuffer);
            pendingStart.Clear();
            foreach (var b in startBuffer)
            {
                b.startQueued = false;
                if (b.destroyed || b.started || !b.IsActiveAndEnabled) continue;
                b.started = true;
                b.Runnable = true;
                Guard(b, static x => x.RunStart());
            }
        }
    }

    // The handler sits outside the pass: a try inside the loop would keep the loop's locals (and those of every
    // hook the compiler inlines into it) in memory. After a throw the pass goes on with the next behaviour.
    internal void RunUpdates()
    {
        var items = updaters;
        int end = updaterEnd;
        int next = 0;
        while (next < end)
        {
            int from = next;
            try { UpdatePass(this, items, end, ref next); }
            // The hook is the only thing in the pass that can throw, and `next` moved past it before the call.
            catch (Exception e) when (next > from) { Report(items[next - 1]!, e); }
        }
    }

    internal void RunLateUpdates()
    {
        var items = lateUpdaters;
        int end = lateEnd;
        int next = 0;
        while (next < end)
        {
            int from = next;
            try { LateUpdatePass(this, items, end, ref next); }
            catch (Exception e) when (next > from) { Report(items[next - 1]!, e); }
        }
    }

    // Runs the slots from `next` up to `end`, leaving in `next` the slot after the behaviour being called. A slot
    // whose flag is set holds a behaviour (a slot is emptied only with its flag cleared), the same in the array
    // the pass started with: slots below the end never change during a pass. The flags are read afresh after
    // every call, as a hook may stop or start a later behaviour.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void UpdatePass(Lifecycle lifecycle, Behaviour?[] items, int end, ref int next)
    {
        int i = next;
        while (i < end)
        {
            ulong bits = lifecycle.updateOn[i >> 6] & (~0UL << (i & 63));
            if (bits == 0) { i = (i | 63) + 1; continue; }
            int slot = (i & ~63) + System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (slot >= end) break;
            i = next = slot + 1;
            items[slot]!.RunUpdate();
        }
        next = end;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LateUpdatePass(Lifecycle lifecycle, Behaviour?[] items, int end, ref int next)
    {
        int i = next;
        while (i < end)
        {
            ulong bits = lifecycle.lateOn[i >> 6] & (~0UL << (i & 63));
            if (bits == 0) { i = (i | 63) + 1; continue; }
            int slot = (i & ~63) + System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (slot >= end) break;
            i = next = slot + 1;
            items[slot]!.RunLateUpdate();
        }
        next = end;
    }

    internal void Destroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            host.Scheduler.After(delay, () => EngineObject.Destroy(target), null);
            return;
        }
        // Destroyed objects leave the interface at once: their canvas lays out again.
        if (target is GameObject g) g.Transform.LayoutTreeChanged();
        else if (target is Component c) c.GameObjectOrNull?.Transform.LayoutTreeChanged();
        MarkDestroyed(target);
        pendingDestroy.Add(target);
    }

    private void MarkDestroyed(EngineObject target)
    {
        if (target is GameObject go)
        {
            // Hooks see the object as it was: run the disable hooks while still marked alive.
            if (go.activeInHierarchy) Apply(go, false);
            // Apply above also cleared the behaviours' runnable flags (an inactive object's were clear already).
            go.destroyed = true;
            foreach (var c in go.components)
            {
                c.destroyed = true;
                // A destroyed renderer keeps the order it had: an offset it followed may move on without it.
                if (c is Rendering.Renderer r) r.HoldOrder();
            }
            foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
        }
        else if (target is Behaviour b)
        {
            host.Scheduler.StopAll(b);
            CallDisable(b);
            b.destroyed = true;
            if (b is Rendering.Renderer r) r.HoldOrder();
            if (b is Rendering.SpriteRenderer sprite) sprite.PartChanged();
            b.Runnable = false;
        }
        else
        {
            target.destroyed = true;
        }
    }

    /// <summary>End of frame: OnDestroy hooks, then the objects leave the tree and the update lists.</summary>
    internal void FlushDestroyed()
    {
        while (pendingDestroy.Count > 0)
        {
            destroyBuffer.Clear();
            destroyBuffer.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var o in destroyBuffer)
            {
                if (o is GameObject go)
                {
                    RunDestroyHooks(go);
                    if (go.Transform.Parent is not null) go.Transform.DetachFromParentList();
                    else go.Scene?.RemoveRoot(go);
                }
                else if (o is Behaviour b)
                {
                    RunDestroyHook(b);
                    if (b.GameObjectOrNull is { } owner)
                    {
                        ReferenceList.Remove(owner.components, b);
                        owner.componentVersion++;
                        if (b is UI.Canvas) owner.canvasComponents--;
                    }
                }
                else if (o is Component c && c.GameObjectOrNull is { } owner)
                {
                    ReferenceList.Remove(owner.components, c);
                    owner.componentVersion++;
                }
            }
        }
        // Every pass steps over the holes, and closing them is one walk: close them once they are an eighth.
        if (nullSlots >= 16 && nullSlots * 8 >= updaterEnd) Compact();
    }

    private void RunDestroyHooks(GameObject go)
    {
        foreach (var c in go.components) if (c is Behaviour b) RunDestroyHook(b);
        foreach (var child in go.Transform.children) RunDestroyHooks(child.GameObject);
    }

    private void RunDestroyHook(Behaviour b)
    {
        if (b.destroyHooksRun) return;
        b.destroyHooksRun = true;
        host.Scheduler.StopAll(b);
        host.Scheduler.CancelInvoke(b, null);
        if (b.updateSlot >= 0) { updaters[b.updateSlot] = null; SetBit(updateOn, b.updateSlot, false); nullSlots++; b.updateSlot = -1; }
        if (b.lateSlot >= 0) { lateUpdaters[b.lateSlot] = null; SetBit(lateOn, b.lateSlot, false); b.lateSlot = -1; }
        if (b.awoken) Guard(b, static x => x.RunOnDestroy());
    }

    private void Compact()
    {
        updaterEnd = CompactList(updaters, updateOn, updaterEnd, static (b, i) => b.updateSlot = i);
        lateEnd = CompactList(lateUpdaters, lateOn, lateEnd, static (b, i) => b.lateSlot = i);
        nullSlots = 0;
    }

    private static int CompactList(Behaviour?[] items, ulong[] on, int end, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            SetBit(on, w, Bit(on, r));
            setSlot(b, w);
            w++;
        }
        Array.Clear(items, w, end - w);
        for (int r = w; r < end; r++) SetBit(on, r, false);
        return w;
    }

    /// <summary>Tears down a whole scene's objects at once (scene unload); hooks run now.</summary>
    internal void DestroyNow(GameObject go)
    {
        MarkDestroyed(go);
        RunDestroyHooks(go);
    }

    private void Guard(Behaviour b, Action<Behaviour> hook)
    {
        try { hook(b); }
        catch (Exception e) { Report(b, e); }
    }

    private void Report(Behaviour b, Exception e)
    {
        Log.Write($"Exception in {b.GetType().Name} on '{b.GameObjectOrNull?.Name}': {e}");
        if (host.RethrowErrors) throw new HostedCodeException(b, e);
    }
}
