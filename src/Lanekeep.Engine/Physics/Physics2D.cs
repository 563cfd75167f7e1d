using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Physics;

/// <summary>
/// Overlap queries against the current host's colliders. Every query returns all hits in registration order;
/// the list overloads append to the caller's list (not cleared) and return how many they added.
/// </summary>
public static class Physics2D
{
    private static ColliderRegistry Registry => GameHost.Current.Module<ColliderRegistry>();

    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle)
    {
        var list = new List<Collider2D>();
        Registry.OverlapBox(center, size, angle, list);
        return list.ToArray();
    }

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results) =>
        Registry.OverlapBox(center, size, angle, results);

    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius)
    {
        var list = new List<Collider2D>();
        Registry.OverlapCircle(center, radius, list);
        return list.ToArray();
    }

    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results) =>
        Registry.OverlapCircle(center, radius, results);

    public static Collider2D[] OverlapPointAll(Vector2 point)
    {
        var list = new List<Collider2D>();
        Registry.OverlapPoint(point, list);
        return list.ToArray();
    }

    public static int OverlapPointAll(Vector2 point, List<Collider2D> results) => Registry.OverlapPoint(point, results);

    /// <summary>The first collider (in registration order) containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        var all = Registry.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (Registry.QueriesHitTriggers || !c.IsTrigger) && c.OverlapPoint(point)) return c;
        }
        return null;
    }
}
