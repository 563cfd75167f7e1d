/*
 * Stores a closed outline and computes the signed distance to it, with factories that generate
 * common corner lists. The constructor copies the corners and fixes the bounds once, so later
 * changes to the caller's list have no effect. Distance visits each edge for both the nearest
 * point and the inside test. Corners may run in either direction, but neighbours must differ,
 * since a zero-length edge would divide zero by zero.
 */
using System.Numerics;

namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>Any simple polygon (convex or not) by its corners, with an exact signed distance.</summary>
public sealed class PolygonShape : IShape
{
    private readonly Vector2[] points;

    public PolygonShape(IReadOnlyList<Vector2> corners)
    {
        if (corners.Count < 3) throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        points = corners.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        Bounds = new PixelBounds(minX, minY, maxX, maxY);
    }

    public PixelBounds Bounds { get; }

    public float Distance(float x, float y)
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, points[0]);
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            Vector2 e = points[j] - points[i], w = p - points[i];
            // Position of the nearest point along the edge, clamped so that points beyond an end
            // measure to the corner.
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * h).LengthSquared());
            // Flips the flag when the edge crosses the point's row on one chosen side. Pairing >=
            // with < counts a corner exactly on that row once, not twice.
            bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        // Distances stay squared in the loop, so one root is enough here.
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }

    /// <summary>Regular polygon with the first corner pointing up.</summary>
    public static PolygonShape Regular(float cx, float cy, float radius, int sides, float rotationDeg = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            // Subtracting 90 degrees puts the first corner at the top, because y grows downward.
            float a = (rotationDeg - 90f + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
        return new PolygonShape(pts);
    }

    public static PolygonShape Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Outer and inner corners alternate at half steps: 5 points give 10 corners, 36
            // degrees apart, beginning with an outer one at the top.
            float a = (rotationDeg - 90f + 180f * i / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return new PolygonShape(pts);
    }

    /// <summary>Heater shield: flat top, straight sides, curved to a point at the bottom.</summary>
    public static PolygonShape Shield(float cx, float cy, float width, float height)
    {
        // The curve begins 35% down: a height of 100 has its shoulder 35 below the top.
        float hw = width / 2f, top = cy - height / 2f, bottom = cy + height / 2f, shoulder = top + height * 0.35f;
        var pts = new List<Vector2> { new(cx - hw, top), new(cx + hw, top), new(cx + hw, shoulder) };
        const int steps = 10;
        // Starts at 1 because the right shoulder is already listed; the last step lands on the
        // bottom tip.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = t * MathF.PI / 2f;
            pts.Add(new Vector2(cx + hw * MathF.Cos(a), shoulder + (bottom - shoulder) * MathF.Sin(a)));
        }
        // Mirrors the curve upward without repeating the tip and ends on the left shoulder.
        for (int i = steps - 1; i >= 0; i--)
        {
            float t = i / (float)steps;
            float a = t * MathF.PI / 2f;
            pts.Add(new Vector2(cx - hw * MathF.Cos(a), shoulder + (bottom - shoulder) * MathF.Sin(a)));
        }
        return new PolygonShape(pts);
    }

    public static PolygonShape Of(params float[] xy)
    {
        // Reads x, y pairs. An odd last value is dropped by the integer division, and fewer than
        // three pairs make the constructor throw.
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
}
