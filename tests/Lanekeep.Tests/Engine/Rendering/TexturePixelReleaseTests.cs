/*
 * Checks when a texture's pixel memory may be dropped and when deferred pixels are fetched.
 * BeginKeep and EndKeep work as a count that ReleasePixels respects, and a fill callback supplies
 * deferred pixels on demand.
 */
using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public sealed class TexturePixelReleaseTests
{
    [Fact]
    public void Pixels_stay_while_someone_keeps_them_and_go_after()
    {
        var t = new Texture("t", 4, 4);
        // Index 5 is row 1 × width 4 + column 1, the pixel read back below as GetPixel(1, 1).
        t.Pixels[5] = 0xFF00FF00;
        t.BeginKeep();
        t.BeginKeep();
        Assert.False(t.ReleasePixels());
        // One of two keeps is still open, so the release must be refused again with the pixels
        // untouched.
        t.EndKeep();
        Assert.False(t.ReleasePixels());
        Assert.Equal(0xFF00FF00, t.GetPixel(1, 1));
        t.EndKeep();
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Equal((4, 4), (t.Width, t.Height));
    }

    [Fact]
    public void Deferred_pixels_are_fetched_once_on_first_use_and_never_after_release()
    {
        int fetches = 0;
        void Fill(Span<uint> into) { fetches++; into.Fill(0xFF00FF00); }
        var t = new Texture("t", 2, 2, Fill);
        Assert.True(t.HasPixels);
        Assert.Equal(0, fetches);
        var buffer = new uint[4];
        t.CopyPixels(buffer);
        Assert.Equal(1, fetches);
        Assert.All(buffer, p => Assert.Equal(0xFF00FF00, p));
        // Copying out does not keep them: the next reader fetches again, the one after that is served from memory.
        Assert.Equal(0xFF00FF00, t.GetPixel(1, 1));
        Assert.Equal(0xFF00FF00, t.GetPixel(0, 1));
        Assert.Equal(2, fetches);

        // Released before any use: the callback must not run even when Pixels is read, so the
        // counter shared with the first texture stays at 2.
        var released = new Texture("r", 2, 2, Fill);
        Assert.True(released.ReleasePixels());
        Assert.False(released.HasPixels);
        Assert.Empty(released.Pixels);
        Assert.Equal(2, fetches);
    }
}
