using Microsoft.Xna.Framework.Graphics;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Packs small engine textures onto a few large GPU pages, so a frame's sprites share one texture and the sprite
/// batch draws them in a handful of calls instead of one per sprite. Each picture sits in a gutter that repeats its
/// edge pixels (sampling at its border looks as it did with a texture of its own, clamped), aligned to
/// <see cref="Align"/> pixels so the first mip levels stay inside its own cell.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
    public const int Gutter = 8;
    public const int Align = 8;

    /// <summary>
    /// Pictures up to this size in each direction go onto the pages; bigger ones keep their own texture. The big
    /// ones are backgrounds, castles and the loading screen's pieces, drawn once into the cached field or only while
    /// loading: on the pages they would fill a second or third 16 MiB page for a few draws.
    /// </summary>
    public const int MaxPicture = 512;

    private readonly GraphicsDevice device;
    private readonly List<Texture2D> pages = new();
    private int shelfX, shelfY, shelfHeight;
    private readonly bool mipmaps;
    private uint[] padded = Array.Empty<uint>();

    public TextureAtlas(GraphicsDevice device, bool mipmaps)
    {
        this.device = device;
        this.mipmaps = mipmaps;
    }

    public int PageCount => pages.Count;

    public long Bytes => pages.Count == 0 ? 0 : pages.Count * LevelBytes(PageSize, PageSize, pages[0].LevelCount);

    /// <summary>The bytes of an RGBA texture with <paramref name="levels"/> mip levels.</summary>
    public static long LevelBytes(int width, int height, int levels)
    {
        long sum = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) sum += 4L * width * height;
        return sum;
    }

    public static bool Fits(int width, int height) => width <= MaxPicture && height <= MaxPicture;

    /// <summary>Finds room for a picture; returns its page and the cell's top-left (the picture starts one gutter in).</summary>
    public (Texture2D page, int cellX, int cellY) Reserve(int width, int height)
    {
        int cw = RoundUp(width + 2 * Gutter), ch = RoundUp(height + 2 * Gutter);
        if (pages.Count == 0) NewPage();
        if (shelfX + cw > PageSize)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + ch > PageSize) NewPage();
        var at = (pages[^1], shelfX, shelfY);
        shelfX += cw;
        shelfHeight = Math.Max(shelfHeight, ch);
        return at;
    }

    private void NewPage()
    {
        pages.Add(new Texture2D(device, PageSize, PageSize, mipmaps, SurfaceFormat.Color));
        shelfX = shelfY = shelfHeight = 0;
    }

    private static int RoundUp(int v) => (v + Align - 1) / Align * Align;

    /// <summary>Writes a picture (premultiplied) and its gutter into its cell on every mip level.</summary>
    public void Upload(Texture2D page, int cellX, int cellY, ReadOnlySpan<uint> src, int w, int h)
    {
        int pw = RoundUp(w + 2 * Gutter), ph = RoundUp(h + 2 * Gutter);
        if (padded.Length < pw * ph) padded = new uint[pw * ph];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Gutter, 0, h - 1);
            for (int x = 0; x < pw; x++)
                padded[y * pw + x] = TextureCache.Premultiply(src[sy * w + Math.Clamp(x - Gutter, 0, w - 1)]);
        }
        int lw = pw, lh = ph;
        for (int level = 0; level < page.LevelCount; level++)
        {
            if (level > 0)
            {
                int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
                TextureCache.Downsample(padded, lw, lh, nw, nh);
                lw = nw;
                lh = nh;
            }
            int levelSize = Math.Max(1, PageSize >> level);
            int x0 = cellX >> level, y0 = cellY >> level;
            // Past the aligned levels a cell can round onto its neighbour's last texel; that far down nothing shows it.
            int rw = Math.Min(lw, levelSize - x0), rh = Math.Min(lh, levelSize - y0);
            if (rw <= 0 || rh <= 0) continue;
            if (rw == lw) page.SetData(level, new XRect(x0, y0, rw, rh), padded, 0, rw * rh);
            else
            {
                for (int row = 0; row < rh; row++) Array.Copy(padded, row * lw, padded, row * rw, rw);
                page.SetData(level, new XRect(x0, y0, rw, rh), padded, 0, rw * rh);
                break;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Dispose();
        pages.Clear();
    }
}
