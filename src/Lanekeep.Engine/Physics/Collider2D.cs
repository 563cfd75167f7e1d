using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Physics;

/// <summary>
/// A shape for overlap queries and pointer picking; there is no simulation. Shapes follow the object's world
/// position, rotation and lossy scale. Touching counts as overlapping: every edge is inclusive.
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal int registrationOrder;
    internal bool registered;

    /// <summary>Centre offset in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Marks a sensing shape; queries include triggers unless <see cref="ColliderRegistry.QueriesHitTriggers"/> is off.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World centre: the offset carried through the object's full transform.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The axis-aligned world rectangle that encloses the shape.</summary>
    public abstract Bounds2D Bounds { get; }

    public abstract bool OverlapPoint(Vector2 point);

    public abstract bool OverlapCircle(Vector2 center, float radius);

    /// <summary>Overlap with a box of <paramref name="size"/> rotated by <paramref name="angle"/> degrees.</summary>
    public abstract bool OverlapBox(Vector2 center, Vector2 size, float angle);

    protected internal override void OnEnable()
    {
        var host = GameHost.Current;
        host.Module<ColliderRegistry>().Add(this);
        host.Module<Input.EventSystem>();
    }

    protected internal override void OnDisable() => GameHost.Current.Module<ColliderRegistry>().Remove(this);
}
