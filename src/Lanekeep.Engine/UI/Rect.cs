/*
 * Immutable rectangle values for layout, clipping and scrolling; far edges are derived from corner
 * and size on each read, and sizes are stored unchecked, so a negative one is kept.
 */
using System.Globalization;

namespace Lanekeep.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size. Edges are inclusive.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    /// <summary>
    /// Negated comparisons make a NaN size count as empty, along with zero and negative ones.
    /// </summary>
    public bool IsEmpty => !(Width > 0f) || !(Height > 0f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Touching counts: spans 0..10 and 10..20 overlap, though their intersection is empty.
    /// </summary>
    public bool Overlaps(Rect o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;

    /// <summary>The common part; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // For spans 0..10 and 15..20, x1 - x0 is -5; the clamp gives width 0 with the corner at
        // 15.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})");
}
