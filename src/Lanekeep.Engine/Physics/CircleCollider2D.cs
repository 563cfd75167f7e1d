/*
 * Reduces each overlap query to a distance check against the world centre and radius, both derived
 * from the transform on every read.
 */
namespace Lanekeep.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units, scaled by the larger absolute lossy scale of x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Radius 0.5 under scale (-2, 3) gives 1.5; the shape stays a circle under uneven
            // scale.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Bounds2D Bounds => new(WorldCenter, new Vector2(WorldRadius * 2f));

    private const float Epsilon = 1e-5f;

    public override bool OverlapPoint(Vector2 point)
    {
        // The slack keeps a point on the rim inside despite rounding.
        float r = WorldRadius + Epsilon;
        return Vector2.DistanceSquared(point, WorldCenter) <= r * r;
    }

    public override bool OverlapCircle(Vector2 center, float radius)
    {
        float r = WorldRadius + radius + Epsilon;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    /// <summary>
    /// Roles swap here: the box tests this circle and adds its own slack.
    /// </summary>
    public override bool OverlapBox(Vector2 center, Vector2 size, float angle) =>
        new OrientedBox(center, size, angle).OverlapsCircle(WorldCenter, WorldRadius);
}
