namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>Box from (x, y) of the given size with a corner radius (clamped to half the short side).</summary>
public sealed class RoundedRectShape : IShape
{
    private readonly float cx, cy, hx, hy, r;

    public RoundedRectShape(float x, float y, float width, float height, float radius)
    {
        hx = width / 2f; hy = height / 2f;
        cx = x + hx; cy = y + hy;
        r = Math.Clamp(radius, 0f, MathF.Min(hx, hy));
        Bounds = new PixelBounds(x, y, x + width, y + height);
    }

    public float Distance(float x, float y)
    {
        float qx = MathF.Abs(x - cx) - (hx - r), qy = MathF.Abs(y - cy) - (hy - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    public PixelBounds Bounds { get; }
}
