namespace Lanekeep.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units, scaled by the lossy scale and turned by the world rotation.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Size in world units (absolute lossy scale applied).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    internal OrientedBox WorldBox => new(WorldCenter, WorldSize, Transform.Rotation);

    public override Bounds2D Bounds => WorldBox.Bounds;

    public override bool OverlapPoint(Vector2 point) => WorldBox.Contains(point);

    public override bool OverlapCircle(Vector2 center, float radius) => WorldBox.OverlapsCircle(center, radius);

    public override bool OverlapBox(Vector2 center, Vector2 size, float angle) => WorldBox.Overlaps(new OrientedBox(center, size, angle));
}
