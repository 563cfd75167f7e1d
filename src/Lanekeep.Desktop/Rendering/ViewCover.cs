using Lanekeep.Engine.UI;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// A picture that hides everything drawn before it (the loading screen over a scene being built): the labels under
/// it need no glyphs. Kept apart from the painters so it can be checked without a graphics device.
/// </summary>
public static class ViewCover
{
    /// <summary>
    /// An unclipped, fully opaque image drawn whole (plain or sliced) over at least the view's
    /// <paramref name="width"/> × <paramref name="height"/> pixels; whether its picture lets anything through is asked apart.
    /// </summary>
    public static bool CoversView(in UIDrawItem item, int width, int height)
    {
        if (item.Kind != UIDrawKind.Image || item.HasClip || item.Color.A < 1f) return false;
        if (item.ImageType is not (ImageType.Simple or ImageType.Sliced)) return false;
        var r = item.ScreenRect;
        return r.X <= 0f && r.Y <= 0f && r.XMax >= width && r.YMax >= height;
    }

    /// <summary>True when no pixel lets anything through; most art stops at its first, transparent, corner.</summary>
    public static bool AllOpaque(ReadOnlySpan<uint> pixels)
    {
        foreach (uint p in pixels)
            if (p >> 24 != 0xFF) return false;
        return true;
    }
}
