/*
 * Gives a circle's signed distance: distance to the centre minus the radius, so the edge is zero.
 */
namespace Lanekeep.Game.Content.Art.Shapes;

public sealed class CircleShape(float cx, float cy, float radius) : IShape
{
    public float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    public PixelBounds Bounds => new(cx - radius, cy - radius, cx + radius, cy + radius);
}
