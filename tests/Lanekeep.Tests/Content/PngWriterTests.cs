/*
 * Checks the PNG encoder by taking its output apart by hand: signature, chunks with their
 * checksums, header size and inflated pixel rows. The checksum routine gets a test of its own
 * against a standard value, because the chunk test computes its checksums with that same routine
 * and could not tell if it were wrong.
 */
using Xunit;
using System.IO.Compression;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Tests.Content;

public class PngWriterTests
{
    private static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    [Fact]
    public void EncodesChunksWithValidCrcsAndThePixelsRoundTrip()
    {
        var tex = new Texture("t", 3, 2);
        // Each pixel gets four different bytes, so swapped channels or pixels would show.
        for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = (uint)(0x11223344 * (i + 1));
        var png = PngWriter.Encode(tex);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new Dictionary<string, byte[]>();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the step of
        // 12 + len. The CRC covers type and data but not the length.
        for (int at = 8; at < png.Length;)
        {
            int len = (int)BigEndian(png, at);
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            uint crc = PngWriter.Crc32(png.AsSpan(at + 4, len + 4), 0xFFFFFFFFu) ^ 0xFFFFFFFFu;
            Assert.Equal(BigEndian(png, at + 8 + len), crc);
            chunks[type] = data;
            at += 12 + len;
        }
        Assert.Equal(3u, BigEndian(chunks["IHDR"], 0));
        Assert.Equal(2u, BigEndian(chunks["IHDR"], 4));
        Assert.True(chunks.ContainsKey("IEND"));

        using var z = new ZLibStream(new MemoryStream(chunks["IDAT"]), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte plus 3 pixels of 4 bytes, 13 in all. Filter 0 leaves the
        // bytes as they are, so they can be compared directly.
        Assert.Equal((3 * 4 + 1) * 2, bytes.Length);
        for (int y = 0; y < 2; y++)
        {
            Assert.Equal(0, bytes[y * 13]);
            for (int x = 0; x < 3; x++)
            {
                int o = y * 13 + 1 + x * 4;
                uint p = tex.GetPixel(x, y);
                Assert.Equal(p, (uint)(bytes[o] | bytes[o + 1] << 8 | bytes[o + 2] << 16 | bytes[o + 3] << 24));
            }
        }
    }

    [Fact]
    public void Crc32MatchesTheStandardCheckValue()
    {
        var data = System.Text.Encoding.ASCII.GetBytes("123456789");
        Assert.Equal(0xCBF43926u, PngWriter.Crc32(data, 0xFFFFFFFFu) ^ 0xFFFFFFFFu);
    }
}
