using System.Collections;
using System.Reflection;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Timing;

/// <summary>
/// Timed sequences, named delayed calls and delayed actions on the game and real clocks. Everything here
/// runs on the main thread, driven by the host's clocks: never by OS timers.
/// </summary>
public sealed class Scheduler
{
    private readonly GameHost host;
    private readonly List<Coroutine> running = new(256);
    private readonly List<Coroutine> endOfFrame = new(16);
    private readonly List<Coroutine> endBuffer = new(16);
    private readonly Stack<Coroutine> spare = new(32);
    private readonly List<Timed> timed = new(64);
    private readonly List<Timed> dueBuffer = new(64);
    private long sequence;

    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal Scheduler(GameHost host) => this.host = host;

    public int RunningCount => running.Count;

    private readonly struct Timed(long id, bool realTime, double due, Behaviour? owner, EngineObject? target, string? name, Action? action,
        Action<object>? stateAction = null, object? state = null)
    {
        public readonly Action<object>? StateAction = stateAction;
        public readonly object? State = state;
        public readonly long Id = id;
        public readonly bool RealTime = realTime;
        public readonly double Due = due;
        public readonly Behaviour? Owner = owner;
        public readonly EngineObject? Target = target;
        public readonly string? Name = name;
        public readonly Action? Action = action;
    }

    // ---------- timed sequences ----------

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Log.Write($"Coroutine couldn't be started because '{owner.GameObjectOrNull?.Name}' is inactive.");
            co.IsRunning = false;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Starts a sequence no one keeps a handle to (so no one can stop or await it but its owner). Its bookkeeping
    /// is reused once it ends, so a sequence started many times a battle allocates nothing here.
    /// </summary>
    public void StartDetached(Behaviour owner, IEnumerator routine)
    {
        var co = spare.Count > 0 ? spare.Pop().Reuse(owner, routine) : new Coroutine(owner, routine) { detached = true };
        if (!owner.IsActiveAndEnabled)
        {
            Log.Write($"Coroutine couldn't be started because '{owner.GameObjectOrNull?.Name}' is inactive.");
            co.IsRunning = false;
            Retire(co);
            return;
        }
        running.Add(co);
        Advance(co);
    }

    /// <summary>Bookkeeping for <paramref name="count"/> more detached sequences running at once, made ahead of use.</summary>
    public void ReserveDetached(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var co = new Coroutine(null, System.Linq.Enumerable.Empty<object>().GetEnumerator()) { detached = true };
            co.stack.Clear();
            spare.Push(co);
        }
    }

    private void Retire(Coroutine co)
    {
        if (!co.detached) return;
        co.stack.Clear();
        co.owner = null;
        co.waitPredicate = null;
        co.waitOther = null;
        spare.Push(co);
    }

    /// <summary>Starts a sequence that belongs to no component (it stops only by itself or by its handle).</summary>
    public Coroutine StartUnowned(IEnumerator routine) => Start(null, routine);

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (ReferenceEquals(running[i].owner, owner)) running[i].IsRunning = false;
        for (int i = 0; i < endOfFrame.Count; i++)
            if (ReferenceEquals(endOfFrame[i].owner, owner)) endOfFrame[i].IsRunning = false;
    }

    /// <summary>Resumes every sequence whose wait is over; called once per frame after Update.</summary>
    internal void ResumeSequences()
    {
        var clocks = host.Clocks;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var co = running[i];
            if (!co.IsRunning || (co.owner is not null && co.owner.destroyed)) { co.IsRunning = false; continue; }
            if (co.wait == Coroutine.WaitKind.EndOfFrame || co.suspendedFrame == clocks.FrameCount) continue;
            bool ready = co.wait switch
            {
                Coroutine.WaitKind.Frame => clocks.FrameCount >= co.waitFrame,
                Coroutine.WaitKind.GameTime => clocks.GameTime >= co.waitUntil,
                Coroutine.WaitKind.RealTime => clocks.RealTime >= co.waitUntil,
                Coroutine.WaitKind.Predicate => SafePredicate(co),
                Coroutine.WaitKind.Other => co.waitOther is null || !co.waitOther.IsRunning,
                _ => true,
            };
            if (ready) Advance(co);
        }
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var co = running[r];
            if (!co.IsRunning) { Retire(co); continue; }
            if (co.wait == Coroutine.WaitKind.EndOfFrame) { endOfFrame.Add(co); continue; }
            running[w++] = co;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endBuffer.Clear();
        endBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var co in endBuffer)
        {
            if (!co.IsRunning || (co.owner is not null && co.owner.destroyed)) { co.IsRunning = false; Retire(co); continue; }
            Advance(co);
            if (co.IsRunning) running.Add(co);
            else Retire(co);
        }
    }

    private bool SafePredicate(Coroutine co)
    {
        try { return co.waitPredicate!() != co.predicateNegated; }
        catch (Exception e) { Fail(co, e); return false; }
    }

    /// <summary>Runs the sequence up to its next wait.</summary>
    private void Advance(Coroutine co)
    {
        try
        {
            while (co.IsRunning)
            {
                var top = co.stack.Peek();
                if (!top.MoveNext())
                {
                    co.stack.Pop();
                    if (co.stack.Count == 0) { co.IsRunning = false; return; }
                    continue;
                }
                if (SetWait(co, top.Current)) return;
            }
        }
        catch (Exception e)
        {
            Fail(co, e);
        }
    }

    /// <returns>True when the sequence must suspend; false to keep running (a nested routine was pushed).</returns>
    private bool SetWait(Coroutine co, object? current)
    {
        var clocks = host.Clocks;
        co.suspendedFrame = clocks.FrameCount;
        switch (current)
        {
            case null:
                co.wait = Coroutine.WaitKind.Frame; co.waitFrame = clocks.FrameCount + 1; return true;
            case WaitForSeconds s:
                co.wait = Coroutine.WaitKind.GameTime; co.waitUntil = clocks.GameTime + s.Seconds; return true;
            case WaitForSecondsRealtime r:
                co.wait = Coroutine.WaitKind.RealTime; co.waitUntil = clocks.RealTime + r.Seconds; return true;
            case WaitUntil u:
                co.wait = Coroutine.WaitKind.Predicate; co.waitPredicate = u.Predicate; co.predicateNegated = false; return true;
            case WaitWhile ww:
                co.wait = Coroutine.WaitKind.Predicate; co.waitPredicate = ww.Predicate; co.predicateNegated = true; return true;
            case WaitForEndOfFrame:
                co.wait = Coroutine.WaitKind.EndOfFrame; return true;
            case WaitFrames f:
                co.wait = Coroutine.WaitKind.Frame; co.waitFrame = clocks.FrameCount + Math.Max(1, f.Frames); return true;
            case Coroutine other:
                co.wait = Coroutine.WaitKind.Other; co.waitOther = other; return true;
            case IEnumerator nested:
                co.stack.Push(nested); return false;
            default:
                co.wait = Coroutine.WaitKind.Frame; co.waitFrame = clocks.FrameCount + 1; return true;
        }
    }

    private void Fail(Coroutine co, Exception e)
    {
        co.IsRunning = false;
        Log.Write($"Exception in timed sequence of {co.owner?.GetType().Name ?? "host"}: {e}");
        if (host.RethrowErrors) throw new InvalidOperationException("A timed sequence threw.", e);
    }

    // ---------- named delayed calls and delayed actions ----------

    internal void Invoke(Behaviour owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // The owner rides as the call's state through one delegate per method, so a delayed call builds no closure.
        timed.Add(new Timed(++sequence, false, host.Clocks.GameTime + Math.Max(0f, delay), owner, owner, methodName,
            null, InvokerOf(method), owner));
    }

    private static readonly Dictionary<MethodInfo, Action<object>> invokers = new();

    private static Action<object> InvokerOf(MethodInfo method)
    {
        lock (invokers)
        {
            if (!invokers.TryGetValue(method, out var call)) invokers[method] = call = target => method.Invoke(target, null);
            return call;
        }
    }

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (methods)
        {
            if (!methods.TryGetValue((type, name), out var m))
            {
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                methods[(type, name)] = m;
            }
            return m;
        }
    }

    // Runs for every behaviour torn down, so it walks the list in place instead of allocating a predicate.
    internal void CancelInvoke(Behaviour owner, string? name)
    {
        int w = 0;
        for (int r = 0; r < timed.Count; r++)
        {
            var t = timed[r];
            if (ReferenceEquals(t.Owner, owner) && t.Name is not null && (name is null || t.Name == name)) continue;
            if (w != r) timed[w] = t;
            w++;
        }
        if (w < timed.Count) timed.RemoveRange(w, timed.Count - w);
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var t in timed) if (ReferenceEquals(t.Owner, owner) && t.Name == name) return true;
        return false;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="gameSeconds"/>; skipped when <paramref name="target"/> is destroyed by then.</summary>
    public long After(float gameSeconds, Action action, EngineObject? target)
    {
        var id = ++sequence;
        timed.Add(new Timed(id, false, host.Clocks.GameTime + Math.Max(0f, gameSeconds), null, target, null, action));
        return id;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after real milliseconds; skipped when the target is gone.</summary>
    public long AfterRealtime(int milliseconds, Action action, EngineObject? target)
    {
        var id = ++sequence;
        timed.Add(new Timed(id, true, host.Clocks.RealTime + Math.Max(0, milliseconds) / 1000.0, null, target, null, action));
        return id;
    }

    /// <summary>
    /// The same with a state handed to <paramref name="action"/>: a caller keeping one delegate for all its calls
    /// allocates nothing per call, where a lambda capturing the state would.
    /// </summary>
    public long AfterRealtime(int milliseconds, Action<object> action, object state, EngineObject? target)
    {
        var id = ++sequence;
        timed.Add(new Timed(id, true, host.Clocks.RealTime + Math.Max(0, milliseconds) / 1000.0, null, target, null, null, action, state));
        return id;
    }

    // Ids are unique: at most one entry goes, found without allocating a predicate.
    public void Cancel(long id)
    {
        for (int i = 0; i < timed.Count; i++)
            if (timed[i].Id == id) { timed.RemoveAt(i); return; }
    }

    /// <summary>Runs the delayed calls that are due, in due order (ties in the order they were made).</summary>
    internal void RunTimed(bool realTime)
    {
        if (timed.Count == 0) return;
        var clocks = host.Clocks;
        double now = realTime ? clocks.RealTime : clocks.GameTime;
        dueBuffer.Clear();
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            var t = timed[i];
            if (t.RealTime != realTime || t.Due > now) continue;
            dueBuffer.Add(t);
            timed.RemoveAt(i);
        }
        if (dueBuffer.Count == 0) return;
        dueBuffer.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Id.CompareTo(b.Id));
        foreach (var t in dueBuffer)
        {
            if (t.Target is not null && t.Target.destroyed) continue;
            try
            {
                if (t.StateAction is { } withState) withState(t.State!);
                else t.Action!();
            }
            catch (Exception e)
            {
                var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
                Log.Write($"Exception in delayed call {t.Name ?? ""}: {inner}");
                if (host.RethrowErrors) throw new InvalidOperationException("A delayed call threw.", inner);
            }
        }
    }

    /// <summary>An awaitable real-time delay whose continuation runs on the main thread.</summary>
    public RealtimeDelay DelayRealtime(int milliseconds) => new(this, milliseconds);
}
