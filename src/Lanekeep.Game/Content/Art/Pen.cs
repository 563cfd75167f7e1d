using System.Numerics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// A local drawing frame: shapes are given in units around an origin (u to the right, v down) and come out in
/// canvas pixels, scaled and turned. Symbols are designed once in a ±1 box and drawn at any size and angle.
/// </summary>
public readonly record struct Pen(float X, float Y, float Scale, float AngleDeg = 0f)
{
    private float Cos => MathF.Cos(AngleDeg * MathF.PI / 180f);
    private float Sin => MathF.Sin(AngleDeg * MathF.PI / 180f);

    public Vector2 P(float u, float v)
    {
        float c = Cos, s = Sin;
        return new Vector2(X + (u * c - v * s) * Scale, Y + (u * s + v * c) * Scale);
    }

    public float S(float length) => length * Scale;

    public Pen Turned(float deg) => this with { AngleDeg = AngleDeg + deg };

    public Pen Moved(float u, float v) { var p = P(u, v); return this with { X = p.X, Y = p.Y }; }

    public IShape Circle(float u, float v, float r) { var p = P(u, v); return Shape.Circle(p.X, p.Y, S(r)); }

    public IShape Line(float u1, float v1, float u2, float v2, float thickness) => Shape.Line(P(u1, v1), P(u2, v2), S(thickness));

    public IShape Poly(params float[] uv)
    {
        var pts = new Vector2[uv.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = P(uv[2 * i], uv[2 * i + 1]);
        return new PolygonShape(pts);
    }

    /// <summary>A box centred at (u, v), turned with the pen, corners rounded by <paramref name="radius"/>.</summary>
    public IShape Box(float u, float v, float w, float h, float radius = 0f)
    {
        float hw = w / 2 - radius, hh = h / 2 - radius;
        if (AngleDeg == 0f)
        {
            var a = P(u - w / 2, v - h / 2);
            return Shape.Rect(a.X, a.Y, S(w), S(h), S(radius));
        }
        var poly = Poly(u - hw, v - hh, u + hw, v - hh, u + hw, v + hh, u - hw, v + hh);
        return radius > 0 ? poly.Grow(S(radius)) : poly;
    }

    public IShape Ellipse(float u, float v, float ru, float rv)
    {
        if (AngleDeg == 0f) { var p = P(u, v); return Shape.Ellipse(p.X, p.Y, S(ru), S(rv)); }
        const int n = 40;
        var uv = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            uv[2 * i] = u + MathF.Cos(a) * ru; uv[2 * i + 1] = v + MathF.Sin(a) * rv;
        }
        return Poly(uv);
    }

    /// <summary>Arc around (u, v); angles in degrees in the pen's frame, 0 = +u, growing toward +v.</summary>
    public IShape Arc(float u, float v, float r, float startDeg, float sweepDeg, float thickness)
    {
        var p = P(u, v);
        return Shape.Arc(p.X, p.Y, S(r), startDeg + AngleDeg, sweepDeg, S(thickness));
    }

    public IShape Star(float u, float v, float outer, float inner, int points, float rotationDeg = 0f)
    {
        var p = P(u, v);
        return PolygonShape.Star(p.X, p.Y, S(outer), S(inner), points, rotationDeg + AngleDeg);
    }
}
