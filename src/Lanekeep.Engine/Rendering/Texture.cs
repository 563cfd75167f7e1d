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

    /// <summary>Packed RGBA, R in the low byte (see <see cref="Mathematics.Color.ToRgba32"/>). Empty once released.</summary>
    public uint[] Pixels { get; private set; }

    /// <summary>False after <see cref="ReleasePixels"/>: only the GPU copy is left.</summary>
    public bool HasPixels => Pixels.Length > 0;

    private int keepers;

    /// <summary>
    /// Someone still reads the pixels after the GPU has them (a cache written in the background): until the matching
    /// <see cref="EndKeep"/>, <see cref="ReleasePixels"/> leaves them. Thread-safe.
    /// </summary>
    public void BeginKeep() => Interlocked.Increment(ref keepers);

    public void EndKeep() => Interlocked.Decrement(ref keepers);

    public bool IsKept => Volatile.Read(ref keepers) > 0;

    /// <summary>
    /// Drops the CPU copy once the host holds the picture elsewhere (a second copy of all the art otherwise stays
    /// for the whole run). Returns false, keeping them, while someone has asked to keep them.
    /// </summary>
    public bool ReleasePixels()
    {
        if (IsKept) return false;
        Pixels = Array.Empty<uint>();
        return true;
    }

    /// <summary>Bumped after the pixels change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];
}
