/*
 * Combines two signed distances with min or max; negating the second turns its inside out for
 * subtraction.
 */
namespace Lanekeep.Game.Content.Art.Shapes;

public enum ShapeOp { Union, Subtract, Intersect }

/// <summary>Union, difference or intersection of two shapes.</summary>
public sealed class CombinedShape(IShape a, IShape b, ShapeOp op) : IShape
{
    public float Distance(float x, float y) => op switch
    {
        ShapeOp.Union => MathF.Min(a.Distance(x, y), b.Distance(x, y)),
        ShapeOp.Subtract => MathF.Max(a.Distance(x, y), -b.Distance(x, y)),
        _ => MathF.Max(a.Distance(x, y), b.Distance(x, y)),
    };

    /// <summary>
    /// Subtracting or intersecting cannot reach outside the first shape, so its box suffices.
    /// </summary>
    public PixelBounds Bounds => op == ShapeOp.Union ? a.Bounds.Union(b.Bounds) : a.Bounds;
}
