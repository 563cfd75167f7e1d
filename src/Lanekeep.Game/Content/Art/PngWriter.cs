/*
 * Encodes a texture as a PNG stream: signature, header chunk, one compressed data chunk, end
 * chunk. Save and Encode only choose the target, a file or memory, and both pass through Write.
 * WriteChunk frames each part with its length and a checksum taken from a table built once.
 */
using System.IO.Compression;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>Writes a texture as an 8-bit RGBA PNG, for looking at the painted art without a window.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(Texture texture, string path)
    {
        // An existing file at this path is overwritten.
        using var file = File.Create(path);
        Write(texture, file);
    }

    public static byte[] Encode(Texture texture)
    {
        using var ms = new MemoryStream();
        Write(texture, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Leaves the output stream open; the caller owns it.
    /// </summary>
    public static void Write(Texture texture, Stream output)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)texture.Width);
        WriteBigEndian(header, 4, (uint)texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        int w = texture.Width, h = texture.Height;
        // Each row needs one extra byte for its filter type, so a 2 by 2 texture takes (2 * 4 + 1)
        // * 2 = 18 bytes.
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0, o = 0; y < h; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < w; x++)
            {
                uint p = texture.Pixels[y * w + x];
                // Pixels hold red in the lowest byte, so shifting upward yields the R, G, B, A
                // order.
                raw[o++] = (byte)p; raw[o++] = (byte)(p >> 8); raw[o++] = (byte)(p >> 16); raw[o++] = (byte)(p >> 24);
            }
        }
        using var compressed = new MemoryStream();
        // The inner using must end before ToArray, because disposing the compressor writes its
        // last block and trailer. leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        output.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. The first result seeds the second
        // call, and the final inversion happens once, at the end.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc);
        output.Write(crcBytes);
    }

    /// <summary>
    /// Continues a running checksum; the caller supplies the all-ones seed and the final inversion.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs eight bitwise division steps per byte value. For 128, seven shifts leave 1 and
            // the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] buffer, int at, uint value)
    {
        // Highest byte first, as PNG requires: 13 becomes 0, 0, 0, 13.
        buffer[at] = (byte)(value >> 24); buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8); buffer[at + 3] = (byte)value;
    }
}
