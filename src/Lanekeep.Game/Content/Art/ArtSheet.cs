using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>Lays every sprite of a book out on one picture, in key order, to check the art without a window.</summary>
public static class ArtSheet
{
    public static Texture RenderContactSheet(ArtBook? book = null, int width = 2048, int gap = 12)
    {
        book ??= GameArt.Build();
        var placements = new List<(Sprite sprite, int x, int y)>();
        int x = gap, y = gap, rowHeight = 0;
        foreach (var key in book.Keys)
        {
            var s = book.Get(key);
            int w = Math.Min(s.Width, width - 2 * gap), h = s.Height;
            if (x + w + gap > width) { x = gap; y += rowHeight + gap; rowHeight = 0; }
            placements.Add((s, x, y));
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = y + rowHeight + gap;
        var canvas = new Canvas(width, height);
        // A checker of two mid greys shows both light and dark pieces and their transparency.
        canvas.FillAll(Lanekeep.Engine.Mathematics.Color.Hex("#7A8088"));
        for (int cy = 0; cy < height; cy += 32)
            for (int cx = (cy / 32) % 2 * 32; cx < width; cx += 64)
                canvas.Fill(Shape.Rect(cx, cy, 32, 32), Lanekeep.Engine.Mathematics.Color.Hex("#8C929A"));
        var sheet = canvas.ToTexture("art-sheet");
        foreach (var (sprite, px, py) in placements) Blit(sprite, sheet, px, py);
        sheet.MarkChanged();
        return sheet;
    }

    /// <summary>Composites a sprite's pixels "over" a texture with its top-left corner at (x, y).</summary>
    public static void Blit(Sprite sprite, Texture target, int x, int y)
    {
        for (int sy = 0; sy < sprite.Height; sy++)
        {
            int ty = y + sy;
            if ((uint)ty >= (uint)target.Height) continue;
            for (int sx = 0; sx < sprite.Width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)target.Width) continue;
                uint src = sprite.Texture.Pixels[(sprite.Y + sy) * sprite.Texture.Width + sprite.X + sx];
                ref uint dst = ref target.Pixels[ty * target.Width + tx];
                dst = Over(src, dst);
            }
        }
    }

    private static uint Over(uint src, uint dst)
    {
        float sa = (src >> 24) / 255f;
        if (sa <= 0f) return dst;
        float da = (dst >> 24) / 255f;
        float oa = sa + da * (1 - sa);
        uint Ch(int shift)
        {
            float s = ((src >> shift) & 0xFF) / 255f, d = ((dst >> shift) & 0xFF) / 255f;
            float v = (s * sa + d * da * (1 - sa)) / oa;
            return (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        }
        return Ch(0) | (Ch(8) << 8) | (Ch(16) << 16) | ((uint)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255) << 24);
    }
}
