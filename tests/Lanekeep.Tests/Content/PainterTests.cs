using Xunit;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Tests.Content;

public class PainterTests
{
    [Theory]
    [InlineData(20, 20, 1.0, 1.0)]   // centre
    [InlineData(29, 20, 1.0, 1.0)]   // well inside the edge
    [InlineData(32, 20, 0.0, 0.0)]   // beyond the radius
    [InlineData(20, 32, 0.0, 0.0)]
    [InlineData(30, 20, 0.2, 0.8)]   // pixel centre 30.5 sits on the edge at 30.5
    public void FilledCircleCoverageFollowsTheEdge(int x, int y, double minAlpha, double maxAlpha)
    {
        var c = new Canvas(40, 40);
        c.Fill(Shape.Circle(20.5f, 20.5f, 10f), Color.White);
        Assert.InRange(c.AlphaAt(x, y), (float)minAlpha, (float)maxAlpha);
    }

    [Fact]
    public void RoundedRectCutsItsCornersOnly()
    {
        var c = new Canvas(50, 50);
        c.Fill(Shape.Rect(5, 5, 40, 40, 12), Color.White);
        Assert.Equal(0f, c.AlphaAt(5, 5));          // corner is rounded away
        Assert.Equal(1f, c.AlphaAt(25, 5), 3);      // middle of the top edge is full
        Assert.Equal(1f, c.AlphaAt(12, 12), 3);     // inside the corner arc
        Assert.Equal(0f, c.AlphaAt(4, 25));         // left of the box
    }

    [Fact]
    public void PolygonDistanceKnowsInsideOfAConcaveStar()
    {
        var star = PolygonShape.Star(50, 50, 40, 15, 5);
        Assert.True(star.Distance(50, 50) < 0);
        Assert.True(star.Distance(50, 11) < 0);     // just inside the top point
        // Between two points, beyond the inner radius, lies outside.
        float a = (-90f + 36f) * MathF.PI / 180f;
        Assert.True(star.Distance(50 + MathF.Cos(a) * 25, 50 + MathF.Sin(a) * 25) > 0);
    }

    [Fact]
    public void OutlineGrowsTheLayerInTheOutlineColourUnderIt()
    {
        var c = new Canvas(60, 60);
        c.Layer(LayerStyle.Outlined(4f), l => l.Fill(Shape.Circle(30, 30, 12), Color.White));

        var centre = c.ColorAt(30, 30);
        Assert.Equal(1f, centre.R, 2);
        var ring = c.ColorAt(30 + 14, 30);          // two pixels out, inside the 4 px outline
        Assert.InRange(ring.A, 0.8f, 0.9f);
        Assert.Equal(Palette.Outline.R, ring.R, 2);
        Assert.Equal(Palette.Outline.B, ring.B, 2);
        Assert.Equal(0f, c.AlphaAt(30 + 18, 30));  // beyond the outline
    }

    [Fact]
    public void DropShadowIsSoftOffsetAndBlack()
    {
        var c = new Canvas(80, 80);
        c.Layer(LayerStyle.None.WithShadow(6f, 0f, 8f), l => l.Fill(Shape.Rect(20, 20, 40, 30), Color.White));
        var below = c.ColorAt(40, 55);              // under the shape, inside the offset shadow
        Assert.InRange(below.A, 0.1f, 0.26f);
        Assert.Equal(0f, below.R, 2);
        Assert.True(c.AlphaAt(40, 15) < below.A);   // the shadow falls down, not up
        Assert.Equal(1f, c.AlphaAt(40, 30), 3);     // the shape itself stays on top
    }

    [Fact]
    public void OverCompositesPremultiplied()
    {
        var c = new Canvas(4, 4);
        c.FillAll(Color.Hex("#0000FF"));
        c.FillAll(Color.Hex("#FF0000").WithAlpha(0.5f));
        var p = c.ColorAt(1, 1);
        Assert.Equal(1f, p.A, 3);
        Assert.Equal(0.5f, p.R, 2);
        Assert.Equal(0.5f, p.B, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LinearGradientRunsFromStartToEnd(bool vertical)
    {
        var c = new Canvas(100, 100);
        var paint = vertical ? Paint.Vertical(Color.Black, Color.White, 0, 100) : Paint.Horizontal(Color.Black, Color.White, 0, 100);
        c.FillAll(paint);
        Color At(int t) => vertical ? c.ColorAt(50, t) : c.ColorAt(t, 50);
        Assert.True(At(2).R < 0.05f);
        Assert.InRange(At(50).R, 0.45f, 0.55f);
        Assert.True(At(97).R > 0.95f);
    }

    [Fact]
    public void ArcCoversOnlyItsSweep()
    {
        var c = new Canvas(100, 100);
        c.Fill(Shape.Arc(50, 50, 30, 0, 90, 6), Color.White);   // right, sweeping down to the bottom
        Assert.Equal(1f, c.AlphaAt(50 + 21, 50 + 21), 2);         // 45° lies on the arc
        Assert.Equal(0f, c.AlphaAt(50 - 22, 50 - 22));            // 225° does not
        Assert.Equal(0f, c.AlphaAt(50, 50));
    }

    [Fact]
    public void TextureKeepsStraightAlphaWithRedInTheLowByte()
    {
        var c = new Canvas(2, 2);
        c.FillAll(Color.Hex("#FF8000").WithAlpha(0.5f));
        uint p = c.ToTexture("t").GetPixel(0, 0);
        Assert.Equal(0xFFu, p & 0xFF);
        Assert.InRange((p >> 8) & 0xFF, 0x7Fu, 0x81u);
        Assert.Equal(0u, (p >> 16) & 0xFF);
        Assert.InRange(p >> 24, 127u, 128u);
    }
}
