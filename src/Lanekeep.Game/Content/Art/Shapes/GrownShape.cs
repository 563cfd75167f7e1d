namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>Another shape grown (positive) or shrunk (negative) by a number of pixels; rounds corners when growing.</summary>
public sealed class GrownShape(IShape inner, float by) : IShape
{
    public float Distance(float x, float y) => inner.Distance(x, y) - by;

    public PixelBounds Bounds => inner.Bounds.Grow(MathF.Max(by, 0f));
}
