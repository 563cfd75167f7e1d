namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>An axis-aligned box in pixel space (y down), min inclusive, max exclusive in spirit.</summary>
public readonly record struct PixelBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    public PixelBounds Grow(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public PixelBounds Union(PixelBounds other) =>
        new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY));
}
