/*
 * Checks the arithmetic that turns anchors, scales and cameras into rects, and the draw list built
 * from them. A test sets up a canvas and its nodes, steps the host once to run the layout, then
 * reads Rect in canvas units or the items of BuildDrawList in screen pixels. The screen canvas
 * measures 1080 by 1920 units with y up, while screen pixels have y down, so expected positions
 * are often flipped. World canvases also need the main camera, through which their points are
 * mapped to the screen.
 */
using System.Numerics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the space left over is split
    /// evenly. For 1920 by 1080 that is 0.5625, so the canvas is 607.5 px wide and each bar (1920 −
    /// 607.5) / 2 = 656.25 px.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]          // same aspect, half size
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // wide window: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]        // tall phone: bars top and bottom
    public void ScreenCanvasFitsAndCentres(int w, int h, float scale, float offX, float offY)
    {
        using var host = new HeadlessHost();
        Screen.Of(host).SetSize(w, h);
        var canvas = UiFixture.ScreenCanvas();
        var bg = RectTransform.Create("Background", canvas.Transform).Stretch();
        bg.GameObject.AddComponent<Image>();
        host.Step(1f / 60f);

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(offX, offY), canvas.LetterboxOffset);
        var item = host.Module<CanvasRegistry>().BuildDrawList().Items[0];
        Assert.Equal(new Rect(offX, offY, 1080f * scale, 1920f * scale), item.ScreenRect);

        // Screen and canvas points map both ways (canvas y up, screen y down).
        Assert.Equal(new Vector2(offX, offY), canvas.CanvasToScreen(new Vector2(0f, 1920f)));
        Assert.True(canvas.ScreenToCanvas(new Vector2(offX + 540f * scale, offY), out var top));
        Assert.Equal(new Vector2(540f, 1920f), top);
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot lands on its own
    /// fraction of that span plus anchoredPosition. In the third case the width is 1080 − 40 = 1040
    /// around x 540, giving 20, and the top edge is at 1920 − 10 = 1910, so a height of 150 starts
    /// at 1760.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect in canvas units
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new Rect(490, 910, 100, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(200, 100), new Rect(860, 1800, 200, 100) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 150), new Rect(20, 1760, 1040, 150) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, -10), new(-40, -80), new Rect(10, 30, 1040, 1840) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPlaceRectsInTheParent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var rt = RectTransform.Create("Node", canvas.Transform);
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        host.Step(1f / 60f);
        Assert.Equal(expected, rt.Rect);
    }

    [Fact]
    public void ChildrenFollowTheirParentWhenItChanges()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var panel = RectTransform.Create("Panel", canvas.Transform).Place(new Vector2(0f, 0f), new Vector2(400, 200));
        var inner = RectTransform.Create("Inner", panel.Transform).Stretch(10, 10, 10, 10);
        host.Step(1f / 60f);
        Assert.Equal(new Rect(10, 10, 380, 180), inner.Rect);

        // Only the parent is changed. The child's own values stay as they are, and its rect must
        // follow in the next layout.
        panel.AnchoredPosition = new Vector2(100, 50);
        host.Step(1f / 60f);
        Assert.Equal(new Rect(110, 60, 380, 180), inner.Rect);

        var stretch = panel.OffsetMin;
        panel.OffsetMin = stretch - new Vector2(50, 0); // grow leftwards, right edge kept
        host.Step(1f / 60f);
        // The panel now runs from x 50 to 500, so it is 450 wide. Ten units of margin on each side
        // leave the child at 60 with a width of 430.
        Assert.Equal(new Rect(60, 60, 430, 180), inner.Rect);
    }

    [Fact]
    public void LocalPositionAndScaleMoveTheDrawnSubtree()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var slider = RectTransform.Create("Slider", canvas.Transform).Place(Vector2.Zero, new Vector2(200, 100));
        // The position given is the image's centre: 100 by 100 around (100, 50) starts at (50, 0).
        var page = UiFixture.ImageAt(slider.Transform, "Page", new Vector2(100, 50), new Vector2(100, 100));
        slider.Transform.LocalPosition = new Vector3(-50f, 10f, 0f);
        slider.Transform.LocalScale = new Vector3(2f, 2f, 1f);   // about the slider's pivot, its bottom-left corner
        host.Step(1f / 60f);

        Assert.Equal(new Rect(50, 0, 100, 100), page.RectTransform!.Rect);   // layout ignores both
        Assert.Equal(new Rect(50, 10, 200, 200), page.RectTransform.DrawRect); // (50, 0) doubled, then shifted
    }

    [Fact]
    public void ZeroSizedScreenKeepsTheLastLayout()
    {
        using var host = new HeadlessHost();
        var screen = Screen.Of(host);
        screen.SetSize(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        var node = RectTransform.Create("Node", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        node.GameObject.AddComponent<Image>();
        host.Step(1f / 60f);
        var before = host.Module<CanvasRegistry>().BuildDrawList().Items[0].ScreenRect;

        // A size of zero would give a scale of zero and divisions by it. The layout is skipped
        // instead, so the new SizeDelta has no effect on Rect until the screen has a size again.
        screen.SetSize(0, 0);
        node.SizeDelta = new Vector2(300, 300);
        host.StepFrames(3);
        Assert.Equal(0.5f, canvas.ScaleFactor);
        Assert.Equal(new Rect(490, 910, 100, 100), node.Rect);
        Assert.False(float.IsNaN(canvas.LetterboxOffset.X));

        screen.SetSize(1080, 1920);
        host.Step(1f / 60f);
        // The size changed during the pause is now applied: 300 units around the centre (540, 960)
        // start at (390, 810).
        Assert.Equal(new Rect(390, 810, 300, 300), node.Rect);
        // At half scale 490 becomes 245, and the top edge at 1010 units lies 505 px above the
        // bottom of the 960 px screen, giving y 455.
        Assert.Equal(new Rect(245, 455, 50, 50), before);
    }

    [Fact]
    public void DrawListAppliesGroupAlphaClipsAndOrdersCanvases()
    {
        using var host = new HeadlessHost();
        // Created before the lower canvas on purpose, so that drawing in order of creation would
        // fail the test.
        var top = UiFixture.ScreenCanvas(sortOrder: 5);
        var bottom = UiFixture.ScreenCanvas(sortOrder: 0);
        var viewport = RectTransform.Create("Viewport", top.Transform).Place(Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        viewport.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inside = UiFixture.ImageAt(viewport.Transform, "Inside", new Vector2(100, 100), new Vector2(50, 50));
        inside.Color = new Lanekeep.Engine.Mathematics.Color(1, 0, 0, 0.8f);
        // Spans x 375 to 425, wholly beyond the 200 unit mask, so it must not reach the draw list.
        UiFixture.ImageAt(viewport.Transform, "Outside", new Vector2(400, 100), new Vector2(50, 50));
        var label = RectTransform.Create("Title", bottom.Transform).Place(new Vector2(0.5f, 1f), new Vector2(600, 100))
            .GameObject.AddComponent<Label>();
        label.Text = "Victory";
        label.FontSize = 64;
        var hidden = UiFixture.ImageAt(bottom.Transform, "Hidden", new Vector2(10, 10), new Vector2(5, 5));
        hidden.GameObject.SetActive(false);
        Screen.Of(host).SetSize(540, 960);
        host.Step(1f / 60f);

        var list = host.Module<CanvasRegistry>().BuildDrawList();
        Assert.Equal(2, list.Batches.Count);
        Assert.Same(bottom, list.Batches[0].Canvas);      // lower sort order drawn first
        // A batch is a range in the shared item list, given by Start and Count. The inactive image
        // is left out, so the label is this batch's only item.
        var text = list.Items[list.Batches[0].Start];
        Assert.Equal(UIDrawKind.Label, text.Kind);
        Assert.Equal(32f, text.FontSize);                 // 64 reference px at half scale
        Assert.Equal(1, list.Batches[0].Count);

        Assert.Equal(1, list.Batches[1].Count);           // the image outside the mask is culled
        var img = list.Items[list.Batches[1].Start];
        // The image's own alpha 0.8 is multiplied by the group's 0.5.
        Assert.Equal(0.4f, img.Color.A, 5);
        Assert.True(img.HasClip);
        // The 200 unit mask at the canvas's bottom left is 100 px at half scale, and with y down
        // it begins at 960 − 100 = 860.
        Assert.Equal(new Rect(0, 860, 100, 100), img.ClipRect);
    }

    /// <summary>
    /// Origin 0 keeps the low end and origin 1 the high end: a quarter of 100 from origin 1 starts
    /// at 75. The texture area shrinks by the same share, so the picture is cut off, not squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 20f, 100f, 20f)]
    public void FilledPartShrinksFromTheOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var part = Image.FilledPart(new Rect(0, 0, 100, 40), ImageType.Filled, method, origin, amount, out var uv);
        Assert.Equal(new Rect(x, y, w, h), part);
        Assert.Equal(w / 100f, uv.Width, 5);
        Assert.Equal(h / 40f, uv.Height, 5);
    }

    [Fact]
    public void WorldCanvasHitsThroughTheCamera()
    {
        using var host = new HeadlessHost();
        // Without a main camera there would be no mapping between world and screen for the raycast
        // to use.
        UiFixture.MainCamera();
        var go = new Lanekeep.Engine.Core.GameObject("HealthBar");
        go.Transform.Position = new Vector3(1f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceResolution = new Vector2(100, 50); // 1 × 0.5 world units around (1, 1)
        var bar = RectTransform.Create("Bar", go.Transform).Stretch().GameObject.AddComponent<Image>();
        host.Step(1f / 60f);

        var es = host.Module<Lanekeep.Engine.Input.EventSystem>();
        // World (1.4, 1.2) → screen (540 + 1.4·192, 960 − 1.2·192).
        Assert.Same(bar.GameObject, es.Raycast(new Vector2(540f + 1.4f * 192f, 960f - 1.2f * 192f)));
        // The canvas spans x from 0.5 to 1.5 in the world, so 1.4 hits the bar while 1.6 misses it
        // by 0.1.
        Assert.Null(es.Raycast(new Vector2(540f + 1.6f * 192f, 960f - 1.2f * 192f)));
        Assert.Equal(192f, canvas.ScaleFactor * 100f, 2);
    }

    // A world canvas that pops and shrinks (a damage number) draws its text at the size its scale gives it when
    // drawn: the font size and the rect agree whether or not the layout ran since the scale changed.
    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0.01f, 0.013f)]
    [InlineData(0.02f, 0.005f)]
    public void WorldCanvasTextFollowsItsScaleWhenDrawn(float laidOut, float drawn)
    {
        using var host = new HeadlessHost();
        UiFixture.MainCamera();
        var go = new Lanekeep.Engine.Core.GameObject("Number");
        go.Transform.LocalScale = new Vector3(laidOut, laidOut, 1f);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceResolution = new Vector2(100, 50);
        var label = RectTransform.Create("Text", go.Transform).Stretch().GameObject.AddComponent<Label>();
        label.Text = "12";
        label.FontSize = 40;
        host.Step(1f / 60f);

        // Changed after the layout and with no further step, so the draw list has to work from the
        // current scale. In the second case the font must be 40 · 0.013 · 192 = 99.84 px, where
        // the scale from the layout would give 76.8.
        go.Transform.LocalScale = new Vector3(drawn, drawn, 1f);
        var item = host.Module<CanvasRegistry>().BuildDrawList().Items[0];
        // 192 px per world unit: the canvas is 100 units wide, 100 · drawn world units.
        Assert.Equal(100f * drawn * 192f, item.ScreenRect.Width, 2);
        Assert.Equal(40f * drawn * 192f, item.FontSize, 2);
        // Read after BuildDrawList, the canvas's own scale factor must agree with what was drawn.
        Assert.Equal(drawn * 192f, canvas.ScaleFactor, 3);
    }
}
