/*
 * Creates shapes and combines them behind the IShape interface, so calls can be chained. The
 * extension methods wrap their operands in a new shape and leave the originals unchanged, which
 * lets one body serve for shadow, fill and edge.
 */
using System.Numerics;

namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>Short constructors so painting code reads like a list of shapes.</summary>
public static class Shape
{
    public static IShape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);
    public static IShape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);
    public static IShape Rect(float x, float y, float w, float h, float radius = 0f) => new RoundedRectShape(x, y, w, h, radius);
    public static IShape Line(float ax, float ay, float bx, float by, float thickness) => new CapsuleShape(ax, ay, bx, by, thickness);
    public static IShape Line(Vector2 a, Vector2 b, float thickness) => new CapsuleShape(a.X, a.Y, b.X, b.Y, thickness);
    public static IShape Arc(float cx, float cy, float r, float startDeg, float sweepDeg, float thickness) => new ArcShape(cx, cy, r, startDeg, sweepDeg, thickness);
    /// <summary>
    /// A ring is a stroked circle, so r is the radius of the circle being stroked.
    /// </summary>
    public static IShape Ring(float cx, float cy, float r, float thickness) => new StrokeShape(new CircleShape(cx, cy, r), thickness);
    public static IShape Poly(params float[] xy) => PolygonShape.Of(xy);
    public static IShape Union(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOp.Union);
    /// <summary>
    /// Order matters: b is cut out of a.
    /// </summary>
    public static IShape Minus(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOp.Subtract);
    public static IShape Intersect(this IShape a, IShape b) => new CombinedShape(a, b, ShapeOp.Intersect);
    /// <summary>
    /// Chains apply left to right: Grow(-3).Stroke(5) moves the edge inward first, then strokes the
    /// moved edge.
    /// </summary>
    public static IShape Grow(this IShape a, float by) => new GrownShape(a, by);
    public static IShape Stroke(this IShape a, float width) => new StrokeShape(a, width);
}
