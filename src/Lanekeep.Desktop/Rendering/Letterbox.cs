/*
 * Scales the reference size by the tighter of the two window ratios and splits the leftover space
 * evenly; a window without area gets an empty viewport.
 */
namespace Lanekeep.Desktop.Rendering;

/// <summary>Fits the 9:16 portrait reference into any window: the largest centred viewport of that shape.</summary>
public static class Letterbox
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static (int x, int y, int width, int height) Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return (0, 0, 0, 0);
        // A 1920x1080 window gives min(1.78, 0.5625), so the viewport is 608x1080 at x 656.
        float scale = Math.Min((float)windowWidth / ReferenceWidth, (float)windowHeight / ReferenceHeight);
        int w = Math.Max(1, (int)MathF.Round(ReferenceWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(ReferenceHeight * scale));
        return ((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }
}
