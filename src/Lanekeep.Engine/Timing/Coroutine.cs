using System.Collections;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Timing;

/// <summary>A running timed sequence; a handle to stop it or to wait for it from another sequence.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour? owner;
    internal WaitKind wait;
    internal double waitUntil;
    internal int waitFrame;
    internal int suspendedFrame = -1;
    internal Func<bool>? waitPredicate;
    internal bool predicateNegated;
    internal Coroutine? waitOther;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;

    // Started without a handle: the scheduler takes it back for the next such start once it ends.
    internal bool detached;

    internal Coroutine Reuse(Behaviour owner, IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
        this.owner = owner;
        wait = WaitKind.Frame;
        waitUntil = 0;
        waitFrame = 0;
        suspendedFrame = -1;
        waitPredicate = null;
        predicateNegated = false;
        waitOther = null;
        IsRunning = true;
        return this;
    }

    public void Stop() => IsRunning = false;

    internal enum WaitKind { Frame, GameTime, RealTime, Predicate, EndOfFrame, Other }
}
