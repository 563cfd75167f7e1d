namespace Lanekeep.Game.Content.Art.Shapes;

/// <summary>
/// A shape described by its signed distance in pixels (negative inside). Coverage comes from the distance, which
/// gives smooth edges and lets outlines and strokes grow a shape exactly.
/// </summary>
public interface IShape
{
    float Distance(float x, float y);

    /// <summary>Pixel box that holds every point with a distance below zero.</summary>
    PixelBounds Bounds { get; }
}
