namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// A label's outline baked into its glyphs, so an outlined line is two draws (outline, then fill) instead of
/// nine (see <c>OutlineGlyphs</c>). Widths go on a grid of half pixels. The font keeps effect glyphs apart by
/// effect and amount and pads each by its amount on every side, drawing the padded bitmap where the plain
/// glyph's top left would be; so the amount is the width rounded up (no more margin than the outline needs) and
/// the effect says whether a half pixel comes off it, and the outline pass is drawn <see cref="Pad"/> pixels up
/// and to the left. The mask is what eight copies of the glyph, shifted by the width in the eight compass
/// directions and drawn with linear filtering, cover together: the look of the copies it replaces.
/// </summary>
public static class OutlineMask
{
    /// <summary>The glyph key of an outline of <paramref name="width"/> pixels (at least half a pixel).</summary>
    public static (int Amount, bool Half) Key(float width)
    {
        int halves = Math.Max(1, (int)MathF.Round(width * 2f));
        return ((halves + 1) / 2, halves % 2 == 1);
    }

    /// <summary>The outline width a glyph key stands for.</summary>
    public static float Width(int amount, bool half) => half ? amount - 0.5f : amount;

    /// <summary>How far the outline pass is drawn up and to the left of the fill.</summary>
    public static int Pad(int amount) => amount;

    /// <summary>
    /// Alpha of the outline pass for an outline of alpha <paramref name="alpha"/>. The copies it replaces each
    /// blended at that alpha, so a fading outline stayed darker than its fill; across the ring about three of them
    /// overlap.
    /// </summary>
    public static float PassAlpha(float alpha)
    {
        float clear = 1f - Math.Clamp(alpha, 0f, 1f);
        return 1f - clear * clear * clear;
    }

    /// <summary>
    /// Writes the outline mask (premultiplied white) of a glyph rasterised into <paramref name="input"/> with
    /// <paramref name="amount"/> pixels of empty margin on each side.
    /// </summary>
    public static void Write(byte[] input, byte[] output, int width, int height, int amount, bool half)
    {
        int pad = Pad(amount);
        int gw = width - 2 * pad, gh = height - 2 * pad;
        float ow = Width(amount, half);
        Span<float> dx = stackalloc float[8];
        Span<float> dy = stackalloc float[8];
        for (int k = 0; k < 8; k++)
        {
            // The same angles as the copies had; the cosine of 90 degrees is not quite zero in floats either.
            float ang = k * MathF.PI / 4f;
            dx[k] = MathF.Cos(ang) * ow;
            dy[k] = MathF.Sin(ang) * ow;
        }
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Pixel centre in the glyph's own coordinates (the raster starts at the margin).
                float cx = x - pad + 0.5f, cy = y - pad + 0.5f;
                float clear = 1f;
                for (int k = 0; k < 8; k++)
                {
                    float u = cx - dx[k], v = cy - dy[k];
                    // A shifted copy's quad covers only pixels whose centre lies inside it.
                    if (u < 0f || v < 0f || u >= gw || v >= gh) continue;
                    float a = Bilinear(input, width, pad, gw, gh, u - 0.5f, v - 0.5f);
                    clear *= 1f - a;
                }
                byte m = (byte)MathF.Round((1f - clear) * 255f);
                int o = (y * width + x) * 4;
                output[o] = output[o + 1] = output[o + 2] = output[o + 3] = m;
            }
    }

    // Coverage between texel centres; texels outside the glyph's box are empty (the atlas keeps a gap).
    private static float Bilinear(byte[] input, int stride, int pad, int gw, int gh, float fx, float fy)
    {
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        float a = Texel(input, stride, pad, gw, gh, x0, y0), b = Texel(input, stride, pad, gw, gh, x0 + 1, y0);
        float c = Texel(input, stride, pad, gw, gh, x0, y0 + 1), d = Texel(input, stride, pad, gw, gh, x0 + 1, y0 + 1);
        return (a + (b - a) * tx) * (1f - ty) + (c + (d - c) * tx) * ty;
    }

    private static float Texel(byte[] input, int stride, int pad, int gw, int gh, int x, int y) =>
        x < 0 || y < 0 || x >= gw || y >= gh ? 0f : input[(y + pad) * stride + x + pad] / 255f;
}
