/*
 * Measures distance to a thick arc by asking whether the point's angle lies within the sweep.
 * Inside it the ring distance counts, outside it the nearer end point does, which produces the
 * round caps.
 */
namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>
/// A stroked circular arc with round caps. Angles in degrees, 0 = right, growing clockwise on screen (y down),
/// sweeping from <c>startDeg</c> by <c>sweepDeg</c>.
/// </summary>
public sealed class ArcShape : IShape
{
    private readonly float cx, cy, radius, half, start, sweep;
    private readonly float ax, ay, bx, by;

    public ArcShape(float cx, float cy, float radius, float startDeg, float sweepDeg, float thickness)
    {
        this.cx = cx; this.cy = cy; this.radius = radius; half = thickness / 2f;
        // A backward sweep becomes a forward one: start 90 with sweep -30 turns into start 60 with
        // sweep 30.
        if (sweepDeg < 0) { startDeg += sweepDeg; sweepDeg = -sweepDeg; }
        start = Normalize(startDeg * MathF.PI / 180f);
        sweep = MathF.Min(sweepDeg, 360f) * MathF.PI / 180f;
        ax = cx + MathF.Cos(start) * radius; ay = cy + MathF.Sin(start) * radius;
        bx = cx + MathF.Cos(start + sweep) * radius; by = cy + MathF.Sin(start + sweep) * radius;
    }

    private static float Normalize(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        // Measuring from the start handles the wrap at 360: with start 350 and sweep 20, a point
        // at 5 degrees gives 15 and is inside.
        float ang = Normalize(MathF.Atan2(dy, dx) - start);
        if (ang <= sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - half;
        float da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
        float db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
        return MathF.Min(da, db) - half;
    }

    /// <summary>
    /// Boxes the full circle, which is roomy for short arcs but always contains them.
    /// </summary>
    public PixelBounds Bounds => new(cx - radius - half, cy - radius - half, cx + radius + half, cy + radius + half);
}
