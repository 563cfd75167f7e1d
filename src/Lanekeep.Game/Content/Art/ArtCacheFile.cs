using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>One picture in the cache: its key and size, as the painter would make it.</summary>
public readonly record struct ArtCacheEntry(string Key, int Width, int Height);

/// <summary>
/// Painted pictures on disk, so a second start reads pixels instead of painting them. The file names the key it
/// was written for and ends with a SHA-256 of everything before it; a file that does not match in every detail
/// is refused with a reason, and the caller paints afresh.
/// </summary>
public static class ArtCacheFile
{
    private static readonly byte[] Magic = "LKART\u0001\r\n"u8.ToArray();
    private const int HashSize = 32;
    private const int MaxPicturePixels = 16 * 1024 * 1024;

    /// <summary>Writes beside the target and moves into place, so a reader never sees half a file.</summary>
    public static void Write(string path, string key, IReadOnlyList<Texture> textures)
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
                PutInt(textures.Count);
                foreach (var t in textures)
                {
                    PutString(t.Name);
                    PutInt(t.Width);
                    PutInt(t.Height);
                    Put(PixelBytes(t));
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
    /// Reads the pictures if the file was written for <paramref name="key"/> with exactly these entries and is
    /// whole; otherwise returns null and says why in <paramref name="refusal"/>. Never throws for a bad file.
    /// </summary>
    public static Texture[]? TryRead(string path, string key, IReadOnlyList<ArtCacheEntry> expected, out string refusal)
    {
        try
        {
            if (!File.Exists(path)) { refusal = "no cache yet"; return null; }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            long length = file.Length;
            void Take(Span<byte> into)
            {
                if (file.Position + into.Length > length - HashSize) throw new InvalidDataException("it ends early");
                file.ReadExactly(into);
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
            var textures = new Texture[expected.Count];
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
                var texture = new Texture(name, w, h);
                Take(PixelBytes(texture));
                textures[i] = texture;
            }
            if (file.Position != length - HashSize) { refusal = "has bytes after its pictures"; return null; }
            var stored = new byte[HashSize];
            file.ReadExactly(stored);
            if (!stored.AsSpan().SequenceEqual(hash.GetHashAndReset())) { refusal = "its checksum does not match (damaged)"; return null; }
            refusal = "";
            return textures;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            refusal = $"unreadable ({e.Message})";
            return null;
        }
    }

    // Pixels are stored as in memory; the key names the byte order, so a file from another kind of machine is stale.
    private static Span<byte> PixelBytes(Texture t) => MemoryMarshal.AsBytes(t.Pixels.AsSpan());
}
