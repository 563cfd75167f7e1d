using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Rendering;
using Microsoft.Win32.SafeHandles;

namespace Lanekeep.Game.Content.Art;

/// <summary>Paints picture <paramref name="index"/> into <paramref name="into"/>.</summary>
public delegate void PixelRepaint(int index, Span<uint> into);

/// <summary>One picture in the cache: its key and size, as the painter would make it.</summary>
public readonly record struct ArtCacheEntry(string Key, int Width, int Height);

/// <summary>
/// Painted pictures on disk, so a second start reads pixels instead of painting them, and only those of pictures
/// it uses. The file names the key it was written for and ends with a SHA-256 of everything before it; a file that
/// does not match in every detail is refused with a reason, and the caller paints afresh.
/// </summary>
public static class ArtCacheFile
{
    private static readonly byte[] Magic = "LKART\u0001\r\n"u8.ToArray();
    private const int HashSize = 32;
    private const int MaxPicturePixels = 16 * 1024 * 1024;

    /// <summary>
    /// Writes beside the target and moves into place, so a reader never sees half a file. Pixels are stored as in
    /// memory; the key names the byte order, so a file from another kind of machine is stale.
    /// </summary>
    public static void Write(string path, string key, IReadOnlyList<Texture> textures) =>
        Write(path, key, textures.Select(t => new ArtCacheEntry(t.Name, t.Width, t.Height)).ToArray(), i => textures[i].Pixels);

    /// <summary>Writes pictures given as their entries and a way to get each one's pixels (width × height of them).</summary>
    public static void Write(string path, string key, IReadOnlyList<ArtCacheEntry> pictures, Func<int, uint[]> pixels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
            {
                void Put(ReadOnlySpan<byte> bytes)
                {
                    file.Write(bytes);
                    hash.AppendData(bytes);
                }
                var number = new byte[4];
                void PutInt(int v)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(number, v);
                    Put(number);
                }
                void PutString(string s)
                {
                    var bytes = Encoding.UTF8.GetBytes(s);
                    PutInt(bytes.Length);
                    Put(bytes);
                }
                Put(Magic);
                PutString(key);
                PutInt(pictures.Count);
                for (int i = 0; i < pictures.Count; i++)
                {
                    var (name, width, height) = pictures[i];
                    var px = pixels(i);
                    if (px.Length != width * height) throw new ArgumentException($"'{name}' has {px.Length} pixels, not {width}×{height}.", nameof(pixels));
                    PutString(name);
                    PutInt(width);
                    PutInt(height);
                    Put(MemoryMarshal.AsBytes(px.AsSpan()));
                }
                file.Write(hash.GetHashAndReset());
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Checks that the file was written for <paramref name="key"/> with exactly these entries and is whole, and
    /// returns its pictures, each reading its pixels from the file on first use; otherwise returns null and says
    /// why in <paramref name="refusal"/>. Never throws for a bad file. The check streams the file through one small
    /// buffer, so no picture is held in memory before something asks for it.
    /// </summary>
    /// <param name="progress">Told how far the check is, 0 to 1, as it goes.</param>
    /// <param name="repaint">Makes picture i afresh if its pixels cannot be read later (the disk failed).</param>
    public static Texture[]? TryRead(string path, string key, IReadOnlyList<ArtCacheEntry> expected, out string refusal,
        Action<float>? progress = null, PixelRepaint? repaint = null)
    {
        if (!File.Exists(path)) { refusal = "no cache yet"; return null; }
        SafeFileHandle? handle = null;
        try
        {
            // Kept open for the pictures read later: a cache written again meanwhile replaces the name, not these
            // bytes, so what is read later is what was checked now.
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var offsets = Check(handle, key, expected, out refusal, progress);
            if (offsets is null) return null;
            var pixels = new CachedPixels(handle, path, offsets, expected, repaint);
            handle = null;
            var textures = new Texture[expected.Count];
            for (int i = 0; i < textures.Length; i++)
            {
                int at = i;
                textures[i] = new Texture(expected[i].Key, expected[i].Width, expected[i].Height, into => pixels.Fetch(at, into));
            }
            return textures;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            refusal = $"unreadable ({e.Message})";
            return null;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>Walks and hashes the whole file; returns where each picture's pixels start, or null with a reason.</summary>
    private static long[]? Check(SafeFileHandle handle, string key, IReadOnlyList<ArtCacheEntry> expected, out string refusal, Action<float>? progress)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long length = RandomAccess.GetLength(handle), position = 0;
        void Take(Span<byte> into)
        {
            if (position + into.Length > length - HashSize) throw new InvalidDataException("it ends early");
            ReadAt(handle, into, position);
            position += into.Length;
            hash.AppendData(into);
        }
        var number = new byte[4];
        int TakeInt()
        {
            Take(number);
            return BinaryPrimitives.ReadInt32LittleEndian(number);
        }
        string TakeString()
        {
            int n = TakeInt();
            if (n < 0 || n > 4096) throw new InvalidDataException("a name has an impossible length");
            var bytes = new byte[n];
            Take(bytes);
            return Encoding.UTF8.GetString(bytes);
        }

        var magic = new byte[Magic.Length];
        Take(magic);
        if (!magic.AsSpan().SequenceEqual(Magic)) { refusal = "not a cache file of this kind"; return null; }
        if (TakeString() != key) { refusal = "painted by other code or inputs (stale)"; return null; }
        if (TakeInt() != expected.Count) { refusal = "holds a different number of pictures"; return null; }
        var offsets = new long[expected.Count];
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            for (int i = 0; i < expected.Count; i++)
            {
                var want = expected[i];
                string name = TakeString();
                int w = TakeInt(), h = TakeInt();
                if (name != want.Key || w != want.Width || h != want.Height)
                {
                    refusal = $"picture {i} is '{name}' {w}×{h}, expected '{want.Key}' {want.Width}×{want.Height}";
                    return null;
                }
                if (w <= 0 || h <= 0 || (long)w * h > MaxPicturePixels) { refusal = $"picture '{name}' has an impossible size"; return null; }
                offsets[i] = position;
                for (long left = 4L * w * h; left > 0;)
                {
                    int n = (int)Math.Min(left, chunk.Length);
                    Take(chunk.AsSpan(0, n));
                    left -= n;
                }
                progress?.Invoke((float)position / length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        if (position != length - HashSize) { refusal = "has bytes after its pictures"; return null; }
        var stored = new byte[HashSize];
        ReadAt(handle, stored, position);
        if (!stored.AsSpan().SequenceEqual(hash.GetHashAndReset())) { refusal = "its checksum does not match (damaged)"; return null; }
        progress?.Invoke(1f);
        refusal = "";
        return offsets;
    }

    private const int ChunkBytes = 1 << 20;

    private static void ReadAt(SafeFileHandle handle, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int n = RandomAccess.Read(handle, into, offset);
            if (n <= 0) throw new EndOfStreamException("it ends early");
            into = into[n..];
            offset += n;
        }
    }

    /// <summary>The checked file, open while its pictures may still be asked for.</summary>
    private sealed class CachedPixels(SafeFileHandle handle, string path, long[] offsets, IReadOnlyList<ArtCacheEntry> entries, PixelRepaint? repaint)
    {
        public void Fetch(int index, Span<uint> into)
        {
            try
            {
                ReadAt(handle, MemoryMarshal.AsBytes(into), offsets[index]);
            }
            catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Log.Write($"Warning: could not read '{entries[index].Key}' from the art cache '{path}' ({e.Message}); painting it instead.");
                into.Clear();
                repaint?.Invoke(index, into);
            }
        }
    }
}
