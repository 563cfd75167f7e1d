/*
 * Keeps the colliders that enter through OnEnable and leave through OnDisable, and answers overlap
 * queries by scanning them all. Each query filters with Eligible, leaves the shape test to the
 * collider, and reports hits in registration order.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Physics;

/// <summary>The enabled colliders of one host, in registration order (the fallback order for picking).</summary>
public sealed class ColliderRegistry : HostModule
{
    private readonly List<Collider2D> colliders = new();
    private int nextOrder;

    /// <summary>When false, queries skip colliders marked as triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int Count => colliders.Count;

    public IReadOnlyList<Collider2D> All => colliders;

    internal void Add(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        // The counter does not go back on removal, so a collider enabled again gets a new number
        // and moves to the end.
        c.registrationOrder = nextOrder++;
        colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
    }

    /// <summary>
    /// Checked at query time, so a changed trigger setting applies to the next query without
    /// registering again.
    /// </summary>
    private bool Eligible(Collider2D c) => c.IsActiveAndEnabled && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// Hits are appended and results is not cleared first; the return value counts only this call's
    /// hits.
    /// </summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Eligible(c) && c.OverlapPoint(point)) { results.Add(c); n++; }
        }
        return n;
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Eligible(c) && c.OverlapCircle(center, radius)) { results.Add(c); n++; }
        }
        return n;
    }

    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results)
    {
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (Eligible(c) && c.OverlapBox(center, size, angle)) { results.Add(c); n++; }
        }
        return n;
    }
}
