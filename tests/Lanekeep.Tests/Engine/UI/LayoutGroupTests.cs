/*
 * Checks where layout groups and the content size fitter put their children, with exact rectangles
 * measured from the parent's bottom-left corner. The vertical tests share the List helper, change
 * the group or its rows, step the host and then read the rectangles; the horizontal test builds
 * its own bar.
 */
using System.Numerics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Needs a live host, which the tests create first. Each height becomes one row, in order from
    /// the top, and reaches the group as a LayoutElement wish instead of a size on the row itself.
    /// </summary>
    private static (VerticalLayoutGroup group, RectTransform[] rows) List(Vector2 size, params float[] heights)
    {
        var canvas = UiFixture.ScreenCanvas();
        var list = RectTransform.Create("List", canvas.Transform).Place(Vector2.Zero, size);
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        var rows = new RectTransform[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            rows[i] = RectTransform.Create("Row" + i, list.Transform);
            rows[i].GameObject.AddComponent<LayoutElement>().PreferredHeight = heights[i];
        }
        return (group, rows);
    }

    [Fact]
    public void VerticalGroupStacksFromTheTopWithPaddingAndSpacing()
    {
        using var host = new HeadlessHost();
        var (group, rows) = List(new Vector2(300, 500), 100, 50);
        group.Padding = new Padding(10, 20, 30, 0);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        host.Step(1f / 60f);

        // The padding reads left 10, right 20, top 30, so the width is 300 − 10 − 20 = 270. The
        // first row's bottom is 470 − 100 = 370, the second's 370 − 5 − 50 = 315.
        Assert.Equal(new Rect(10, 370, 270, 100), rows[0].Rect);   // top at 500 − 30
        Assert.Equal(new Rect(10, 315, 270, 50), rows[1].Rect);
        Assert.Equal(185f, group.PreferredHeight);                    // 30 + 100 + 5 + 50
    }

    [Fact]
    public void SpareRoomGoesToFlexibleRowsAndInactiveRowsAreSkipped()
    {
        using var host = new HeadlessHost();
        var (group, rows) = List(new Vector2(300, 400), 100, 50, 70);
        group.ChildForceExpandHeight = false;
        rows[1].GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        rows[2].GameObject.SetActive(false);
        host.Step(1f / 60f);

        Assert.Equal(new Rect(0, 300, 300, 100), rows[0].Rect);
        // The hidden row's 70 counts for nothing: 400 − 100 leaves 300, all of it for the flexible
        // row.
        Assert.Equal(new Rect(0, 0, 300, 300), rows[1].Rect);
    }

    [Fact]
    public void FitterSizesScrollContentToItsRows()
    {
        using var host = new HeadlessHost();
        var (group, rows) = List(new Vector2(300, 10), 120, 120, 120);
        group.Spacing = 10;
        group.GameObject.AddComponent<ContentSizeFitter>();
        host.Step(1f / 60f);
        // Three rows and two gaps: 3 × 120 + 2 × 10 = 380, with the last row ending at the bottom.
        // Hiding one also drops its gap, which gives 250.
        Assert.Equal(380f, group.GetComponent<RectTransform>()!.Rect.Height);
        Assert.Equal(0f, rows[2].Rect.Y);

        rows[0].GameObject.SetActive(false);
        host.Step(1f / 60f);
        Assert.Equal(250f, group.GetComponent<RectTransform>()!.Rect.Height);
    }

    [Fact]
    public void HorizontalGroupCentresFixedChildren()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var bar = RectTransform.Create("Bar", canvas.Transform).Place(Vector2.Zero, new Vector2(500, 100));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildAlignment = TextAlignment.Center;
        group.Spacing = 20;
        var a = RectTransform.Create("A", bar.Transform); a.SizeDelta = new Vector2(100, 40);
        var b = RectTransform.Create("B", bar.Transform); b.SizeDelta = new Vector2(100, 60);
        host.StepFrames(2);

        // The children take 100 + 20 + 100 = 220, so they start at (500 − 220) / 2 = 140. Each is
        // centred in height by itself: (100 − 40) / 2 = 30 and (100 − 60) / 2 = 20.
        Assert.Equal(new Rect(140, 30, 100, 40), a.Rect);
        Assert.Equal(new Rect(260, 20, 100, 60), b.Rect);
    }
}
