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
        var gpu = entry.gpu ?? new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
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
        gpu.SetData(scratch, 0, src.Length);
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in cache.Values) gpu.Dispose();
        cache.Clear();
    }
}
