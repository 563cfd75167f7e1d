using Lanekeep.Engine.Rendering;
using Xunit;

namespace Lanekeep.Tests.Engine.Rendering;

public sealed class TexturePixelReleaseTests
{
    [Fact]
    public void Pixels_stay_while_someone_keeps_them_and_go_after()
    {
        var t = new Texture("t", 4, 4);
        t.Pixels[5] = 0xFF00FF00;
        t.BeginKeep();
        t.BeginKeep();
        Assert.False(t.ReleasePixels());
        t.EndKeep();
        Assert.False(t.ReleasePixels());
        Assert.Equal(0xFF00FF00, t.GetPixel(1, 1));
        t.EndKeep();
        Assert.True(t.ReleasePixels());
        Assert.False(t.HasPixels);
        Assert.Equal((4, 4), (t.Width, t.Height));
    }
}
