/*
 * Finds the nearest point on the segment and subtracts half the thickness from the distance to it.
 */
namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>A thick line from a to b with round caps.</summary>
public sealed class CapsuleShape(float ax, float ay, float bx, float by, float thickness) : IShape
{
    private readonly float r = thickness / 2f;

    public float Distance(float x, float y)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float len2 = bax * bax + bay * bay;
        // Clamping to 0..1 rounds the ends; zero length skips the division and leaves a dot.
        float h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public PixelBounds Bounds => new(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
}
