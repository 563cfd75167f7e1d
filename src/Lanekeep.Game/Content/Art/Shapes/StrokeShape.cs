namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>The band of the given width centred on another shape's edge.</summary>
public sealed class StrokeShape(IShape inner, float width) : IShape
{
    public float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - width / 2f;

    public PixelBounds Bounds => inner.Bounds.Grow(width / 2f);
}
