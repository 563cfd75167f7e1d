using System.Threading;

namespace Lanekeep.Engine.Rendering;

/// <summary>Fills <paramref name="into"/> (width × height pixels) with a texture's pixels.</summary>
public delegate void PixelLoader(Span<uint> into);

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
        pixels = new uint[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>
    /// A texture whose pixels are fetched by <paramref name="load"/> on first use (read from a file, say), so a
    /// picture that is never drawn or tested takes no memory. <paramref name="load"/> fills the span it is given;
    /// it runs once for <see cref="Pixels"/> (which then keeps them) and once for every <see cref="CopyPixels"/> before that.
    /// </summary>
    public Texture(string name, int width, int height, PixelLoader load)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}×{height}.");
        Name = name;
        Width = width;
        Height = height;
        pixels = Array.Empty<uint>();
        loader = load;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    private uint[] pixels;
    private volatile PixelLoader? loader;
    private readonly Lock loading = new();

    /// <summary>Packed RGBA, R in the low byte (see <see cref="Mathematics.Color.ToRgba32"/>). Empty once released.</summary>
    public uint[] Pixels
    {
        get
        {
            if (loader is not null) Load();
            return pixels;
        }
    }

    /// <summary>False after <see cref="ReleasePixels"/>: only the GPU copy is left. True for pixels not fetched yet.</summary>
    public bool HasPixels => loader is not null || pixels.Length > 0;

    /// <summary>
    /// Copies the pixels into <paramref name="into"/> (at least width × height long). Pixels not fetched yet are
    /// fetched straight into it and not kept: an uploader passes one buffer for every picture instead of making
    /// an array per picture only to drop it after the upload.
    /// </summary>
    public void CopyPixels(Span<uint> into)
    {
        into = into[..(Width * Height)];
        lock (loading)
        {
            if (loader is { } load) load(into);
            else pixels.AsSpan().CopyTo(into);
        }
    }

    private void Load()
    {
        lock (loading)
        {
            if (loader is not { } load) return;
            var fetched = new uint[Width * Height];
            load(fetched);
            pixels = fetched;
            loader = null;
        }
    }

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
        lock (loading)
        {
            pixels = Array.Empty<uint>();
            loader = null;
        }
        return true;
    }

    /// <summary>Bumped after the pixels change so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public uint GetPixel(int x, int y) => Pixels[y * Width + x];
}
