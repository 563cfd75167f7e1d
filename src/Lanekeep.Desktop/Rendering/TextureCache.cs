using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Lanekeep.Engine.Rendering.Texture;

namespace Lanekeep.Desktop.Rendering;

/// <summary>GPU copies of the engine's CPU textures, made on first draw and refreshed when a texture changes.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<int, (Texture2D gpu, int version)> cache = new();
    private uint[] scratch = Array.Empty<uint>();

    public TextureCache(GraphicsDevice device) => this.device = device;

    public Texture2D Get(EngineTexture texture)
    {
        if (cache.TryGetValue(texture.Id, out var entry) && entry.version == texture.Version) return entry.gpu;
        // Mipmaps keep art clean when the window is small and sprites are drawn at a third of their size.
        var gpu = entry.gpu ?? new Texture2D(device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color);
        Upload(texture, gpu);
        cache[texture.Id] = (gpu, texture.Version);
        return gpu;
    }

    private void Upload(EngineTexture texture, Texture2D gpu)
    {
        var src = texture.Pixels;
        if (scratch.Length < src.Length) scratch = new uint[src.Length];
        // MonoGame blends premultiplied alpha; the engine keeps straight alpha.
        for (int i = 0; i < src.Length; i++)
        {
            uint p = src[i];
            uint a = p >> 24;
            if (a == 255) { scratch[i] = p; continue; }
            uint r = (p & 0xFF) * a / 255, g = ((p >> 8) & 0xFF) * a / 255, b = ((p >> 16) & 0xFF) * a / 255;
            scratch[i] = r | (g << 8) | (b << 16) | (a << 24);
        }
        gpu.SetData(0, null, scratch, 0, src.Length);
        int w = texture.Width, h = texture.Height;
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
    private static void Downsample(uint[] px, int w, int h, int nw, int nh)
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
        foreach (var (gpu, _) in cache.Values) gpu.Dispose();
        cache.Clear();
    }
}
