namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// The part of a picture that is not fully transparent, grown by a margin. A software renderer pays for every pixel
/// of a quad, seen or not; unit art is a third empty border, so sprites drawn whole are drawn as this part only.
/// </summary>
public readonly record struct VisibleBounds(int X, int Y, int Width, int Height)
{
    /// <summary>Texels kept around what shows, so linear filtering at the edge reads the same neighbours as before.</summary>
    public const int Margin = 2;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// Scans straight-alpha RGBA pixels (alpha in the high byte) from the edges inwards, so a picture with a narrow
    /// border costs little more than the border. A fully transparent picture gives an empty rectangle.
    /// </summary>
    public static VisibleBounds Of(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (pixels.Length < width * height) throw new ArgumentException($"{pixels.Length} pixels cannot hold {width}×{height}.", nameof(pixels));
        int top = 0;
        while (top < height && RowEmpty(pixels.Slice(top * width, width))) top++;
        if (top == height) return new VisibleBounds(0, 0, 0, 0);
        int bottom = height - 1;
        while (RowEmpty(pixels.Slice(bottom * width, width))) bottom--;
        int left = width, right = -1;
        for (int y = top; y <= bottom; y++)
        {
            var row = pixels.Slice(y * width, width);
            for (int x = 0; x < left; x++)
                if (row[x] >> 24 != 0) { left = x; break; }
            for (int x = width - 1; x > right; x--)
                if (row[x] >> 24 != 0) { right = x; break; }
        }
        int x0 = Math.Max(0, left - Margin), y0 = Math.Max(0, top - Margin);
        int x1 = Math.Min(width - 1, right + Margin), y1 = Math.Min(height - 1, bottom + Margin);
        return new VisibleBounds(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static bool RowEmpty(ReadOnlySpan<uint> row)
    {
        foreach (uint p in row)
            if (p >> 24 != 0) return false;
        return true;
    }
}
