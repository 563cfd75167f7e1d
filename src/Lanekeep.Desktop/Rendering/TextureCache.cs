using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Lanekeep.Engine.Rendering.Texture;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Where an engine texture lives on the GPU: its texture and the offset of its top-left pixel there, the part
/// of the picture that shows (in the picture's own pixels; the whole picture when unknown), and whether every pixel
/// is opaque (false when unknown).
/// </summary>
public readonly record struct TextureRegion(Texture2D Texture, int X, int Y, VisibleBounds Visible, bool Opaque = false);

/// <summary>
/// GPU copies of the engine's CPU textures, made on first draw and refreshed when a texture changes. Small ones
/// share atlas pages (so sprites batch together); big ones get a texture of their own.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly TextureAtlas atlas;
    private readonly Dictionary<int, (TextureRegion region, int version)> cache = new();
    private readonly List<Texture2D> own = new();
    private readonly List<EngineTexture> kept = new();
    private readonly bool mipmaps;
    private uint[] scratch = Array.Empty<uint>();

    /// <param name="mipmaps">Only worth their third more memory when the art is drawn well below its painted size.</param>
    public TextureCache(GraphicsDevice device, bool mipmaps)
    {
        this.device = device;
        this.mipmaps = mipmaps;
        atlas = new TextureAtlas(device, mipmaps);
        // A white cell on the first page: solid quads and lines batch with the sprites around them.
        var whiteTexture = new EngineTexture("white", 1, 1);
        whiteTexture.Pixels[0] = 0xFFFFFFFF;
        White = Get(whiteTexture);
    }

    /// <summary>One white pixel (its neighbours are white too, so it may be stretched).</summary>
    public TextureRegion White { get; }

    public int AtlasPages => atlas.PageCount;

    /// <summary>What the GPU copies take (atlas pages and own textures with their mip levels), for the frame report.</summary>
    public long GpuBytes => atlas.Bytes + ownBytes;

    private long ownBytes;

    public TextureRegion Get(EngineTexture texture)
    {
        bool known = cache.TryGetValue(texture.Id, out var entry);
        // Without pixels there is nothing to refresh from: the GPU copy is the picture.
        if (known && (entry.version == texture.Version || !texture.HasPixels)) return entry.region;
        var region = known ? entry.region : Place(texture);
        if (texture.HasPixels)
        {
            int w = texture.Width, h = texture.Height;
            if (scratch.Length < w * h) scratch = new uint[w * h];
            // One read through one reused buffer serves the bounds and the upload: pixels still on disk go
            // straight from the file to the GPU.
            texture.CopyPixels(scratch);
            region = region with { Visible = VisibleBounds.Of(scratch, w, h), Opaque = ViewCover.AllOpaque(scratch.AsSpan(0, w * h)) };
            if (TextureAtlas.Fits(w, h))
                atlas.Upload(region.Texture, region.X - TextureAtlas.Gutter, region.Y - TextureAtlas.Gutter, scratch, w, h);
            else Upload(w, h, region.Texture);
            // Nothing in the window reads the CPU copy again; while a background writer still does, try each frame.
            if (!texture.ReleasePixels()) kept.Add(texture);
        }
        cache[texture.Id] = (region, texture.Version);
        return region;
    }

    /// <summary>Releases the pixels of uploaded textures whose readers have finished since.</summary>
    public void ReleaseFinished()
    {
        for (int i = kept.Count - 1; i >= 0; i--)
            if (kept[i].ReleasePixels())
            {
                kept[i] = kept[^1];
                kept.RemoveAt(kept.Count - 1);
            }
    }

    private TextureRegion Place(EngineTexture texture)
    {
        if (TextureAtlas.Fits(texture.Width, texture.Height))
        {
            var (page, x, y) = atlas.Reserve(texture.Width, texture.Height);
            return new TextureRegion(page, x + TextureAtlas.Gutter, y + TextureAtlas.Gutter, new VisibleBounds(0, 0, texture.Width, texture.Height));
        }
        // Mipmaps keep art clean when the window is small and sprites are drawn at a third of their size.
        var gpu = new Texture2D(device, texture.Width, texture.Height, mipmaps, SurfaceFormat.Color);
        own.Add(gpu);
        ownBytes += TextureAtlas.LevelBytes(texture.Width, texture.Height, gpu.LevelCount);
        return new TextureRegion(gpu, 0, 0, new VisibleBounds(0, 0, texture.Width, texture.Height));
    }

    /// <summary>MonoGame blends premultiplied alpha; the engine keeps straight alpha.</summary>
    internal static uint Premultiply(uint p)
    {
        uint a = p >> 24;
        if (a == 255) return p;
        uint r = (p & 0xFF) * a / 255, g = ((p >> 8) & 0xFF) * a / 255, b = ((p >> 16) & 0xFF) * a / 255;
        return r | (g << 8) | (b << 16) | (a << 24);
    }

    /// <summary>Uploads the picture in the scratch buffer (premultiplying it there) with its mip levels.</summary>
    private void Upload(int w, int h, Texture2D gpu)
    {
        int count = w * h;
        for (int i = 0; i < count; i++) scratch[i] = Premultiply(scratch[i]);
        gpu.SetData(0, null, scratch, 0, count);
        for (int level = 1; level < gpu.LevelCount; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Downsample(scratch, w, h, nw, nh);
            gpu.SetData(level, null, scratch, 0, nw * nh);
            w = nw;
            h = nh;
        }
    }

    /// <summary>Box-filters the premultiplied image in place to the next mip level.</summary>
    internal static void Downsample(uint[] px, int w, int h, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, 2 * x), x1 = Math.Min(w - 1, 2 * x + 1);
                int y0 = Math.Min(h - 1, 2 * y), y1 = Math.Min(h - 1, 2 * y + 1);
                uint a = px[y0 * w + x0], b = px[y0 * w + x1], c = px[y1 * w + x0], d = px[y1 * w + x1];
                uint r = 0;
                for (int shift = 0; shift < 32; shift += 8)
                {
                    uint sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
                    r |= ((sum + 2) / 4) << shift;
                }
                // Rows are written in order and each reads rows ≥ 2y ≥ y of the old image, so in place is safe.
                px[y * nw + x] = r;
            }
    }

    public void Dispose()
    {
        atlas.Dispose();
        foreach (var gpu in own) gpu.Dispose();
        own.Clear();
        cache.Clear();
        kept.Clear();
    }
}
