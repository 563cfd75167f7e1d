/*
 * Composites finished sprites on the CPU into one still texture. The contact sheet packs a whole
 * book into rows by pixel position, while the field preview places chosen sprites by world
 * position through BlitWorld, which hands over to Blit when no scaling is needed. Both paths blend
 * each pixel with Over. The blits write the target's pixels directly and do not mark it changed,
 * so a caller must call MarkChanged after its last blit, as both renderers do.
 */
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
            // Only the layout width is capped, so an oversized sprite gets a row to itself; Blit
            // still draws it unscaled and cuts it at the sheet's edge. At the default sizes the
            // cap is 2048 - 24 = 2024.
            int w = Math.Min(s.Width, width - 2 * gap), h = s.Height;
            // Starts a new row below the tallest sprite of the current one when this sprite and
            // its right gap do not fit.
            if (x + w + gap > width) { x = gap; y += rowHeight + gap; rowHeight = 0; }
            placements.Add((s, x, y));
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        // The height is known only after placing everything, hence the separate drawing pass. An
        // empty book gives 12 + 0 + 12 = 24 rows.
        int height = y + rowHeight + gap;
        var canvas = new Canvas(width, height);
        // A checker of two mid greys shows both light and dark pieces and their transparency.
        canvas.FillAll(Lanekeep.Engine.Mathematics.Color.Hex("#7A8088"));
        // Even bands start at 0 and odd ones at 32; stepping by 64 leaves every other square in
        // the base grey.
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
            // The unsigned cast turns a negative coordinate into a huge one, so a single
            // comparison rejects both sides.
            if ((uint)ty >= (uint)target.Height) continue;
            for (int sx = 0; sx < sprite.Width; sx++)
            {
                int tx = x + sx;
                if ((uint)tx >= (uint)target.Width) continue;
                // A sprite may be a region of a larger texture, so its own offset is added and the
                // stride is the texture's width.
                uint src = sprite.Texture.Pixels[(sprite.Y + sy) * sprite.Texture.Width + sprite.X + sx];
                ref uint dst = ref target.Pixels[ty * target.Width + tx];
                dst = Over(src, dst);
            }
        }
    }

    /// <summary>
    /// Blends straight-alpha pixels with red in the low byte and alpha in the top one. Colours are
    /// weighted by alpha and divided by the resulting alpha, which is above zero once the early
    /// return is passed. White at alpha 128 over opaque black gives 128 per channel at alpha 255;
    /// over a clear pixel it stays white at alpha 128.
    /// </summary>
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

    /// <summary>
    /// The field at the 1080×1920 reference with both castles, their walls and a few units on the lanes: a quick
    /// look at whether a busy lane reads at a glance.
    /// </summary>
    public static Texture RenderFieldPreview(ArtBook? book = null)
    {
        book ??= GameArt.Build();
        var target = new Texture("field-preview", 1080, 1920);
        // Later calls cover earlier ones, so the order below is the stacking order, background
        // first.
        void Put(string key, float wx, float wy) => BlitWorld(book.Get(key), target, wx, wy);
        Put("field/background", 0, 0);
        Put("castle/enemy/L3", 0, 7.6f);
        Put("castle/enemy/balcony", 0, 5.7f);
        Put("archer/enemy/L2", -2.2f, 6.0f);
        Put("archer/enemy/L2", 2.2f, 6.0f);
        Put("castle/ally/L5", 0, -7.6f);
        Put("castle/ally/balcony", 0, -5.7f);
        Put("archer/ally/L3", -2.2f, -5.4f);
        Put("archer/ally/L3", 2.2f, -5.4f);
        Put("slot/hero", -1.5f, -4.3f);
        Put("slot/hero/highlight", 1.5f, -4.3f);
        Put("slot/tower", -4.5f, -4.3f);
        Put("slot/tower", 4.5f, -4.3f);
        Put("smoke/2", 2.4f, 8.2f);
        (string key, float x, float y)[] units =
        [
            ("unit/sword/ally/T1", -3, -2.5f), ("unit/bow/ally/T2", -3, -1.2f), ("unit/shield/enemy/T1", -3, 0.3f),
            ("unit/hammer/enemy/T3", 0, 1.2f), ("unit/spear/ally/T1", 0, -0.2f), ("unit/bomb/enemy/T2", 3, 2.4f),
            ("unit/axe/ally/T3", 3, 0.8f), ("unit/crown/enemy/T1", 3, 3.6f), ("unit/leaf/ally/T2", 0, -3.0f),
        ];
        foreach (var (key, x, y) in units)
        {
            // The shadow goes in before its unit so that it lies underneath, 42 pixels lower.
            Put("unit/shadow", x, y - 0.42f);
            Put(key, x, y);
        }
        Put("proj/arrow", -2.2f, 4.4f);
        Put("proj/bomb", 2.5f, 1.6f);
        Put("fx/impact", -3, -0.5f);
        Put("fx/ring", 0, -3.0f);
        Put("fx/tornado", -1.5f, 2.6f);
        Put("status/stun", 0, 1.9f);
        target.MarkChanged();
        return target;
    }

    /// <summary>Composites a sprite by its pivot at a world position, on a 1080×1920 target of 100 px per unit, field centred.</summary>
    public static void BlitWorld(Sprite sprite, Texture target, float worldX, float worldY)
    {
        float scale = 100f / sprite.PixelsPerUnit;
        float w = sprite.Width * scale, h = sprite.Height * scale;
        // The pivot is a fraction of the sprite's size. World y and pivot y both run upward while
        // rows run downward, hence the minus and the 1 - Pivot.Y. World y 7.6 on 1920 rows lands
        // on row 960 - 760 = 200.
        float left = target.Width / 2f + worldX * 100f - sprite.Pivot.X * w;
        float top = target.Height / 2f - worldY * 100f - (1 - sprite.Pivot.Y) * h;
        if (scale == 1f) { Blit(sprite, target, (int)MathF.Round(left), (int)MathF.Round(top)); return; }
        for (int ty = Math.Max(0, (int)top); ty < Math.Min(target.Height, (int)(top + h)); ty++)
            for (int tx = Math.Max(0, (int)left); tx < Math.Min(target.Width, (int)(left + w)); tx++)
            {
                // Picks the nearest source pixel. The clamp matters at the edges: with left 10.6
                // and scale 0.5, column 10 gives -1.2, which truncates to -1 and is pulled back to
                // 0.
                int sx = Math.Clamp((int)((tx - left) / scale), 0, sprite.Width - 1);
                int sy = Math.Clamp((int)((ty - top) / scale), 0, sprite.Height - 1);
                uint src = sprite.Texture.Pixels[(sprite.Y + sy) * sprite.Texture.Width + sprite.X + sx];
                ref uint dst = ref target.Pixels[ty * target.Width + tx];
                dst = Over(src, dst);
            }
    }
}
