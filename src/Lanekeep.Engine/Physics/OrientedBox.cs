/*
 * Precomputes half extents and two perpendicular unit axes so that rotated tests become simple
 * ones. Points and circles are taken into the box's own frame by ToLocal, while two boxes are
 * compared by projection onto their axes.
 */
namespace Lanekeep.Engine.Physics;

/// <summary>A rotated rectangle: centre, half extents and its unit axes. Shared maths of boxes and queries.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector2 Center;
    public readonly Vector2 Half;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;

    public OrientedBox(Vector2 center, Vector2 size, float angleDegrees)
    {
        Center = center;
        // Half extents must not be negative: Math.Clamp in OverlapsCircle throws when its lower
        // limit exceeds the upper.
        Half = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float r = angleDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        AxisX = new Vector2(c, s);
        AxisY = new Vector2(-s, c);
    }

    // Slack so that exactly touching edges still overlap after the rotation maths.
    private const float Epsilon = 1e-5f;

    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisY));
    }

    public bool Contains(Vector2 p)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X + Epsilon && MathF.Abs(l.Y) <= Half.Y + Epsilon;
    }

    public bool OverlapsCircle(Vector2 center, float radius)
    {
        var l = ToLocal(center);
        // Clamping finds the box point nearest the circle's centre, or the centre itself when
        // inside. With Half (2, 1), centre (5, 1) gives (2, 1), a distance of 3.
        var nearest = new Vector2(Math.Clamp(l.X, -Half.X, Half.X), Math.Clamp(l.Y, -Half.Y, Half.Y));
        float r = radius + Epsilon;
        return Vector2.DistanceSquared(l, nearest) <= r * r;
    }

    /// <summary>
    /// A gap along one axis proves the boxes apart, so the first one found ends the test.
    /// </summary>
    public bool Overlaps(in OrientedBox other)
    {
        // Separating axes: the two axes of each box.
        return !Separated(AxisX, other) && !Separated(AxisY, other) && !Separated(other.AxisX, other) && !Separated(other.AxisY, other);
    }

    private bool Separated(Vector2 axis, in OrientedBox other)
    {
        float dist = MathF.Abs(Vector2.Dot(other.Center - Center, axis));
        return dist > ProjectedRadius(axis) + other.ProjectedRadius(axis) + Epsilon;
    }

    /// <summary>
    /// Half the length the box covers along a unit axis.
    /// </summary>
    private float ProjectedRadius(Vector2 axis) =>
        Half.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AxisY, axis));

    public Bounds2D Bounds
    {
        get
        {
            // A 2 by 2 box turned 45 degrees gives ex of about 1.41, so bounds about 2.83 wide.
            float ex = Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X);
            float ey = Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y);
            return new Bounds2D(Center, new Vector2(ex, ey) * 2f);
        }
    }
}
