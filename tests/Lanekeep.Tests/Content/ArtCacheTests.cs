/*
 * Tests the art cache in two halves: the key computed from a build name and the picture inputs,
 * and the file that stores pixels under such a key. Textures and Entries describe the same two
 * small pictures, once with pixels and once as the reader's expectation, and must agree in name,
 * size and order. The file tests write them to a temporary folder, then read them back, damage the
 * file or ask for something else. A refused read returns null and gives its reason as text.
 */
using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Tests.Content;

/// <summary>
/// A new instance is made for each test case, so each case gets its own folder and removes it again
/// in Dispose.
/// </summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// The random part keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "lanekeep-art-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The key tests write nothing, so the folder may not exist, and deleting a missing one
        // would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static readonly ArtPictureInputs[] Pictures =
    [
        new("a", 3, 2, null, 100f, null),
        new("b", 2, 2, new Vector2(0.5f, 0f), 50f, NineSlice.Uniform(1)),
    ];

    /// <summary>
    /// Each row changes one thing against Pictures. The order row holds the same two pictures
    /// swapped, so position counts as well as content.
    /// </summary>
    public static TheoryData<string, ArtPictureInputs[]> Changes() => new()
    {
        { "size", [Pictures[0] with { Width = 4 }, Pictures[1]] },
        { "pivot", [Pictures[0] with { Pivot = new Vector2(0.5f, 0.25f) }, Pictures[1]] },
        { "pixels per unit", [Pictures[0], Pictures[1] with { PixelsPerUnit = 100f }] },
        { "border", [Pictures[0], Pictures[1] with { Border = NineSlice.Uniform(2) }] },
        { "key", [Pictures[0] with { Key = "c" }, Pictures[1]] },
        { "order", [Pictures[1], Pictures[0]] },
        { "one more", [.. Pictures, new("d", 1, 1, null, 100f, null)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_changed_input_changes_the_key(string change, ArtPictureInputs[] changed)
    {
        Assert.NotEqual(ArtCacheKey.Compute("build", Pictures), ArtCacheKey.Compute("build", changed));
        // The text only names the row in the test results.
        _ = change;
    }

    [Fact]
    public void The_key_follows_the_painting_code_and_nothing_else()
    {
        // The copied array must give the same key: content decides, not the identity of the array.
        Assert.Equal(ArtCacheKey.Compute("build", Pictures), ArtCacheKey.Compute("build", Pictures.ToArray()));
        Assert.NotEqual(ArtCacheKey.Compute("build", Pictures), ArtCacheKey.Compute("other build", Pictures));
    }

    /// <summary>
    /// The six pixels of the first picture all differ, with low bytes 0, 40 and so on up to 200, so
    /// a swapped or shifted pixel shows up. The second has a half-transparent last pixel, which
    /// checks that alpha survives. New objects come from each call, so a test may change them.
    /// </summary>
    private static Texture[] Textures()
    {
        var a = new Texture("a", 3, 2);
        var b = new Texture("b", 2, 2);
        for (int i = 0; i < a.Pixels.Length; i++) a.Pixels[i] = 0xFF000000u | (uint)(i * 40);
        b.Pixels[3] = 0x80FFFFFFu;
        return [a, b];
    }

    private static ArtCacheEntry[] Entries => [new("a", 3, 2), new("b", 2, 2)];

    [Fact]
    public void What_is_written_reads_back_pixel_for_pixel()
    {
        string path = Path.Combine(folder, "art.bin");
        var written = Textures();
        ArtCacheFile.Write(path, "K", written);
        var read = ArtCacheFile.TryRead(path, "K", Entries, out string refusal);
        Assert.NotNull(read);
        // A successful read leaves the reason empty rather than null.
        Assert.Equal("", refusal);
        for (int i = 0; i < written.Length; i++) Assert.Equal(written[i].Pixels, read[i].Pixels);
    }

    [Fact]
    public void Pixels_are_read_on_first_use_from_the_file_as_it_was_checked()
    {
        string path = Path.Combine(folder, "art.bin");
        var written = Textures();
        ArtCacheFile.Write(path, "K", written);
        var progress = new List<float>();
        var read = ArtCacheFile.TryRead(path, "K", Entries, out _, progress: progress.Add);
        Assert.NotNull(read);
        Assert.Equal(1f, progress[^1]);
        // Progress may repeat a value but must not go back, and it ends at exactly 1.
        Assert.Equal(progress.Order(), progress);
        // Another start writes the cache again before these pictures are drawn: the name moves on, the bytes checked stay.
        var other = Textures();
        // One pixel differs under the same key and path, so pixels taken from the newer file would
        // be noticed.
        other[0].Pixels[0] = 0xFF123456u;
        ArtCacheFile.Write(path, "K", other);
        Assert.All(read, t => Assert.True(t.HasPixels));
        // Longer than the 3 × 2 = 6 pixels of the first picture, which shows that a larger buffer
        // is accepted; only the first six are compared.
        var buffer = new uint[8];
        read[0].CopyPixels(buffer);
        Assert.Equal(written[0].Pixels, buffer[..6]);
        for (int i = 0; i < written.Length; i++) Assert.Equal(written[i].Pixels, read[i].Pixels);
    }

    [Fact]
    public void A_picture_that_cannot_be_read_later_is_painted_instead()
    {
        string path = Path.Combine(folder, "art.bin");
        ArtCacheFile.Write(path, "K", Textures());
        // The repaint callback gets the picture's index and the pixels to fill. Adding the index
        // gives each picture its own colour, so the check below also proves that index 1 was asked
        // for.
        var read = ArtCacheFile.TryRead(path, "K", Entries, out _, repaint: (i, into) => into.Fill(0xFF0000FFu + (uint)i));
        Assert.NotNull(read);
        // Cut the checked file short under the open handle: the later read finds nothing there.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) file.SetLength(10);
        Assert.All(read[1].Pixels, p => Assert.Equal(0xFF0000FFu + 1, p));
    }

    /// <summary>
    /// Pairs a kind of damage with a part of the reason it must give. A cut file and an empty one
    /// share the same reason.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "flipped pixel", "checksum" },
        { "cut short", "ends early" },
        { "extra bytes", "bytes after its pictures" },
        { "empty", "ends early" },
        { "other magic", "not a cache file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_reason(string damage, string reason)
    {
        string path = Path.Combine(folder, "art.bin");
        ArtCacheFile.Write(path, "K", Textures());
        var bytes = File.ReadAllBytes(path);
        // Both edits inside the file stay ahead of its last 32 bytes: the flipped byte lies 8
        // bytes before them, and the extra 1, 2, 3 go in directly in front of them. The default
        // case changes the very first byte.
        bytes = damage switch
        {
            "flipped pixel" => Flip(bytes, bytes.Length - 40),
            "cut short" => bytes[..(bytes.Length - 10)],
            "extra bytes" => [.. bytes[..^32], 1, 2, 3, .. bytes[^32..]],
            "empty" => [],
            _ => Flip(bytes, 0),
        };
        File.WriteAllBytes(path, bytes);
        Assert.Null(ArtCacheFile.TryRead(path, "K", Entries, out string refusal));
        Assert.Contains(reason, refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Changes the given array in place and returns it. The exclusive or toggles a single bit, so
    /// the byte is certain to differ.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x10;
        return bytes;
    }

    [Fact]
    public void A_file_for_another_key_or_other_pictures_is_stale()
    {
        string path = Path.Combine(folder, "art.bin");
        ArtCacheFile.Write(path, "K", Textures());
        Assert.Null(ArtCacheFile.TryRead(path, "L", Entries, out string stale));
        Assert.Contains("stale", stale, StringComparison.Ordinal);
        // The key fits, but the second picture is expected one row taller, so the sizes in the
        // file are checked on their own.
        Assert.Null(ArtCacheFile.TryRead(path, "K", [new("a", 3, 2), new("b", 2, 3)], out string other));
        Assert.Contains("expected 'b' 2×3", other, StringComparison.Ordinal);
        // A missing file is an ordinary refusal with its own text, not an exception, as on a first
        // start.
        Assert.Null(ArtCacheFile.TryRead(Path.Combine(folder, "missing.bin"), "K", Entries, out string missing));
        Assert.Equal("no cache yet", missing);
    }
}
