namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>Axis-aligned ellipse; the distance is a close approximation, exact on the axes.</summary>
public sealed class EllipseShape(float cx, float cy, float rx, float ry) : IShape
{
    public float Distance(float x, float y)
    {
        float px = (x - cx), py = (y - cy);
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        return k0 * (k0 - 1f) / k1;
    }

    public PixelBounds Bounds => new(cx - rx, cy - ry, cx + rx, cy + ry);
}
