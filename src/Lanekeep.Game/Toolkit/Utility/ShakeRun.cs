using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// A shake of a node's local position around where it started, settling back exactly; the steps behind
/// <see cref="ExtentionMethods.Shake"/>. A run can be kept and started again (the battle's camera shake does): a
/// stopped run ends at its next step without moving the node, and may be begun again only once <see cref="Done"/>,
/// so an old sequence never steps a newer shake.
/// </summary>
public sealed class ShakeRun : IEnumerator
{
    private readonly Action<ShakeRun>? ended;
    private Transform? t;
    private float duration, speed, radius, elapsed;
    private Vector3 origin, target;
    private int stage;
    private bool stopped;

    /// <param name="ended">Called when a run settles (not when it is stopped or its node is gone).</param>
    internal ShakeRun(Action<ShakeRun>? ended) => this.ended = ended;

    /// <summary>True once its last sequence took its final step (and before its first start).</summary>
    public bool Done { get; private set; } = true;

    public object? Current => null;

    internal ShakeRun Begin(Transform node, float seconds, float moveSpeed, float randomRadius)
    {
        t = node;
        duration = seconds;
        speed = moveSpeed;
        radius = randomRadius;
        stage = 0;
        stopped = false;
        Done = false;
        return this;
    }

    internal void Stop() => stopped = true;

    public bool MoveNext()
    {
        if (Done) return false;
        if (stopped) return Finish();
        if (stage == 0)
        {
            origin = t!.LocalPosition;
            elapsed = 0f;
            target = origin + GameRandom.InsideUnitSphere * radius;
            stage = 1;
        }
        if (stage == 1)
        {
            if (elapsed < duration)
            {
                if (t == null) return Finish();
                float dt = Time.DeltaTime;
                elapsed += dt;
                t.LocalPosition = ExtentionMethods.MoveTowards(t.LocalPosition, target, speed * dt);
                if (Vector3.Distance(t.LocalPosition, target) < ExtentionMethods.ArrivalTolerance)
                    target = origin + GameRandom.InsideUnitSphere * radius;
                return true;
            }
            stage = 2;
        }
        if (t != null && Vector3.Distance(t.LocalPosition, origin) >= ExtentionMethods.ArrivalTolerance)
        {
            t.LocalPosition = ExtentionMethods.MoveTowards(t.LocalPosition, origin, speed * Time.DeltaTime);
            return true;
        }
        if (t == null) return Finish();
        t.LocalPosition = origin;
        Finish();
        ended?.Invoke(this);
        return false;
    }

    private bool Finish()
    {
        Done = true;
        t = null;
        return false;
    }

    public void Reset() { }
}
