using System.Collections;
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.Timing;

/// <summary>A running timed sequence; a handle to stop it or to wait for it from another sequence.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal readonly Behaviour? owner;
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

    public void Stop() => IsRunning = false;

    internal enum WaitKind { Frame, GameTime, RealTime, Predicate, EndOfFrame, Other }
}
