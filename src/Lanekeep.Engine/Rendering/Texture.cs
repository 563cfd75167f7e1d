using System.Threading;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// An RGBA image held on the CPU (straight alpha, row 0 at the top). Art is painted into these at load; the desktop
/// host uploads them to the GPU lazily and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}×{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Packed RGBA, R in the low byte (see <see cref="Mathematics.Color.ToRgba32"/>).</summary>
    public uint[] Pixels { get; }

    /// <summary>Bumped after the pixels change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];
}
