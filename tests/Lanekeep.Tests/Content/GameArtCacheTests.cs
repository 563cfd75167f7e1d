using Lanekeep.Game.Content.Art;

namespace Lanekeep.Tests.Content;

/// <summary>The whole book through its cache file: a first start paints and writes it, a second reads it, a damaged one is painted again.</summary>
public sealed class GameArtCacheTests(ArtFixture art) : IClassFixture<ArtFixture>, IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "lanekeep-game-art-" + Guid.NewGuid().ToString("N"), "art.bin");

    public void Dispose()
    {
        var folder = Path.GetDirectoryName(path)!;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static readonly string[] Samples = ["field/background", "castle/ruins", "unit/bomb/enemy/T3", "loading/bar/fill", "ui/panel"];

    private void SamePixelsAsPainted(ArtBook book)
    {
        Assert.Equal(art.Book.Keys, book.Keys);
        foreach (var key in Samples) Assert.Equal(art.Book.Get(key).Texture.Pixels, book.Get(key).Texture.Pixels);
    }

    [Fact]
    public async Task A_first_start_paints_behind_the_book_then_a_second_reads_it_and_a_damaged_file_is_painted_again()
    {
        var first = GameArt.Build(path);
        // Every key is there at once; a picture asked for early is painted for the one asking.
        Assert.Equal(art.Book.Keys, first.Keys);
        Assert.Equal(art.Book.Get("loading/logo").Texture.Pixels, first.Get("loading/logo").Texture.Pixels);
        await first.Completion;
        Assert.Equal(1f, first.Progress);
        SamePixelsAsPainted(first);
        Assert.True(File.Exists(path));
        var written = File.ReadAllBytes(path);

        var second = GameArt.Build(path);
        Assert.True(second.Completion.IsCompleted);
        Assert.Equal(1f, second.Progress);
        SamePixelsAsPainted(second);
        Assert.Equal(written, File.ReadAllBytes(path));

        written[written.Length / 2] ^= 0x40;
        File.WriteAllBytes(path, written);
        var third = GameArt.Build(path);
        SamePixelsAsPainted(third);
        await third.Completion;
        written[written.Length / 2] ^= 0x40;
        Assert.Equal(written, File.ReadAllBytes(path));
        Assert.True(GameArt.Build(path).Completion.IsCompleted);
    }
}
