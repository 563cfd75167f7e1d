/*
 * Checks that laying out just what changed gives the same result as laying out everything, and
 * that layout stops once nothing changes. The main theory builds a Screenful, lets it settle, has
 * Apply make one named change, steps a single frame and compares Snapshot values taken before the
 * change, after that frame and after a forced full layout. The facts below it read LayoutCount to
 * learn whether a pass ran, or read rectangles and hits straight after a change. Each test creates
 * its HeadlessHost before any canvas, and layout moves on when the host is stepped, a hit is asked
 * for or an update is forced.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Xunit;

namespace Lanekeep.Tests.Engine.UI;

/// <summary>
/// Layout only walks canvases that changed since their last pass. Each change below must show in the very next
/// pass, and that pass must agree with a full re-layout of every canvas.
/// </summary>
public class LayoutChangeTrackingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A screen with a panel, a fitted list of text rows, a hidden subtree and a second canvas.</summary>
    private sealed class Screenful
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so both canvases already exist when
        /// the constructor hangs nodes under them.
        /// </summary>
        public readonly Canvas Canvas = UiFixture.ScreenCanvas();
        public readonly Canvas Other = UiFixture.ScreenCanvas(sortOrder: 1);
        public readonly RectTransform Panel, Inner, Spare, Hidden, HiddenChild, List, Badge;
        public readonly Label[] Rows = new Label[3];
        public readonly VerticalLayoutGroup Group;
        public readonly Image Icon;
        public readonly CanvasGroup PanelGroup;
        public readonly LayoutElement RowElement;

        /// <summary>
        /// Every node here is the target of a change in Apply or is affected by one, so a node that
        /// is removed or given other settings can leave a case with nothing to show.
        /// </summary>
        public Screenful()
        {
            Panel = UiFixture.Node(Canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(600, 400));
            Panel.GameObject.AddComponent<Image>();
            PanelGroup = Panel.GameObject.AddComponent<CanvasGroup>();
            // An alpha other than 1 makes the group's effect visible, so disabling or destroying
            // the group changes the panel's effective alpha and not just lowering it further.
            PanelGroup.Alpha = 0.5f;
            // Inner stretches with its parent, so resizing the panel, or moving Inner to another
            // parent, has to change Inner's rectangle although its own settings stay as they are.
            Inner = RectTransform.Create("Inner", Panel.Transform).Stretch(20, 20, 20, 20);
            Inner.GameObject.AddComponent<Image>();
            Spare = UiFixture.Node(Canvas.Transform, "Spare", new Vector2(0f, 0f), new Vector2(200, 200), new Vector2(150, 150));
            Hidden = UiFixture.Node(Canvas.Transform, "Hidden", new Vector2(1f, 1f), new Vector2(100, 100));
            HiddenChild = UiFixture.Node(Hidden.Transform, "HiddenChild", new Vector2(0.5f, 0.5f), new Vector2(50, 50));
            HiddenChild.GameObject.AddComponent<Image>();
            // The subtree is switched off before the host steps a frame, so no pass has visited
            // HiddenChild when the "show a never-walked subtree" case turns it on.
            Hidden.GameObject.SetActive(false);

            // The height of 10 is just a starting value: the fitter added below replaces it with
            // the height the rows ask for, so a change in one row also shows in the list's own
            // rectangle.
            List = UiFixture.Node(Canvas.Transform, "List", new Vector2(0f, 1f), new Vector2(400, 10));
            Group = List.GameObject.AddComponent<VerticalLayoutGroup>();
            Group.ChildForceExpandHeight = false;
            List.GameObject.AddComponent<ContentSizeFitter>();
            for (int i = 0; i < Rows.Length; i++)
            {
                Rows[i] = RectTransform.Create("Row" + i, List.Transform).GameObject.AddComponent<Label>();
                Rows[i].Text = "row " + i;
            }
            RowElement = Rows[0].GameObject.AddComponent<LayoutElement>();   // no wishes until a case sets them
            Icon = RectTransform.Create("Icon", List.Transform).GameObject.AddComponent<Image>();

            Badge = UiFixture.Node(Other.Transform, "Badge", new Vector2(0.5f, 0f), new Vector2(80, 80));
            Badge.GameObject.AddComponent<Image>();
        }
    }

    /// <summary>
    /// A record struct compares field by field, which lets SequenceEqual and Assert.Equal compare
    /// whole snapshots by value. The floats must match exactly, with no tolerance.
    /// </summary>
    private readonly record struct NodeState(string Name, Rect Rect, Rect DrawRect, float Alpha, bool HasClip, Rect Clip);

    /// <summary>
    /// Of the colour just the alpha is kept, and neither the sprite nor the font size is recorded.
    /// A case that changes one of those has to show through a rectangle instead.
    /// </summary>
    private readonly record struct ItemState(string Name, Rect ScreenRect, float Alpha, bool HasClip, Rect Clip, string? Text);

    /// <summary>Every laid-out node of both canvases and what would be drawn.</summary>
    private static (List<NodeState> nodes, List<ItemState> items) Snapshot(HeadlessHost host, Screenful s)
    {
        var rects = new List<RectTransform>();
        // Inactive nodes are asked for too, so the Hidden subtree and a hidden row stay in the
        // comparison and a stale rectangle on them would be noticed.
        s.Canvas.GameObject.GetComponentsInChildren(rects, includeInactive: true);
        s.Other.GameObject.GetComponentsInChildren(rects, includeInactive: true);
        var nodes = new List<NodeState>();
        // Destroyed nodes are left out, so "destroy node" shows as a shorter list in the later
        // snapshots as well as in the places of the remaining rows.
        foreach (var rt in rects)
            if (!rt.IsDestroyed)
                nodes.Add(new NodeState(rt.Name, rt.Rect, rt.DrawRect, rt.EffectiveAlpha, rt.HasClip, rt.ClipRect));
        var items = new List<ItemState>();
        // Items come in draw order, so a changed order counts as a difference even when the
        // rectangles are equal.
        foreach (var item in host.Module<CanvasRegistry>().BuildDrawList().Items)
            items.Add(new ItemState(item.Graphic.Name, item.ScreenRect, item.Color.A, item.HasClip, item.ClipRect, item.Text));
        return (nodes, items);
    }

    /// <summary>
    /// The full type name is needed in the body because this method is itself called Sprite and
    /// would hide the type there.
    /// </summary>
    private static Sprite Sprite(int w, int h) => Lanekeep.Engine.Rendering.Sprite.Whole(new Texture("icon", w, h));

    /// <summary>
    /// Each string must match a case label in Apply exactly. A name without a case ends in the
    /// ArgumentException there, so a misspelt entry fails instead of passing untested.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchor", "size of a parent", "pivot", "local scale", "local position",
        "hide a row", "show a never-walked subtree", "reparent", "move to the other canvas", "sibling order",
        "new node", "instantiate a template", "destroy node", "destroy component", "add graphic", "mask",
        "canvas group alpha", "canvas group disabled", "group disabled",
        "label text in a list", "label font size in a list", "layout element", "spacing", "padding",
        "sprite in a list", "fitter mode", "ignore layout", "reference resolution", "screen size", "other canvas only",
    };

    /// <summary>
    /// Makes one change and steps no frame, so the caller's next step holds the first regular pass
    /// that can see it. Some cases edit a node directly, others edit a parent, a component or the
    /// screen and must reach nodes that were not touched themselves.
    /// </summary>
    private static void Apply(string change, Screenful s)
    {
        switch (change)
        {
            case "anchor": s.Inner.AnchorMin = new Vector2(0.5f, 0f); break;
            // The node to watch is Inner: it is not edited, yet its rectangle follows the panel's
            // from 600 by 400 to 800 by 300.
            case "size of a parent": s.Panel.SizeDelta = new Vector2(800, 300); break;
            case "pivot": s.Spare.Pivot = new Vector2(1f, 1f); break;
            case "local scale": s.Panel.Transform.LocalScale = new Vector3(0.5f, 2f, 1f); break;
            case "local position": s.Inner.Transform.LocalPosition = new Vector3(30f, -10f, 0f); break;
            case "hide a row": s.Rows[1].GameObject.SetActive(false); break;
            case "show a never-walked subtree": s.Hidden.GameObject.SetActive(true); break;
            case "reparent": s.Inner.Transform.SetParent(s.Spare.Transform, worldPositionStays: false); break;
            // Touches both canvases at once: one loses a node and the other gains it, so a pass
            // over just one of them would leave a difference from the full layout.
            case "move to the other canvas": s.Inner.Transform.SetParent(s.Other.Transform, worldPositionStays: false); break;
            // Moves the last label to the top of the stack. No size changes, so the difference
            // lies in the positions and the order of the nodes.
            case "sibling order": s.Rows[2].Transform.SetAsFirstSibling(); break;
            case "new node":
                UiFixture.ImageAt(s.Inner.Transform, "Added", new Vector2(10, 10), new Vector2(20, 20));
                break;
            case "instantiate a template":
                new Template("Chip", go => UiFixture.ImageAt(go.Transform, "Chip", new Vector2(5, 5), new Vector2(10, 10)))
                    .Instantiate(parent: s.Inner.Transform);
                break;
            // Destroying the first row also takes its LayoutElement along, and the rows below it
            // have to close the gap.
            case "destroy node": EngineObject.Destroy(s.Rows[0].GameObject); break;
            case "destroy component": EngineObject.Destroy(s.PanelGroup); break;
            case "add graphic": s.Spare.GameObject.AddComponent<Image>(); break;
            case "mask": s.Panel.GameObject.AddComponent<RectMask>(); break;
            case "canvas group alpha": s.PanelGroup.Alpha = 0.25f; break;
            case "canvas group disabled": s.PanelGroup.Enabled = false; break;
            case "group disabled": s.Group.Enabled = false; break;   // the fitter then finds no size wishes
            case "label text in a list": s.Rows[1].Text = "a much longer row that wraps onto more than one line of text here"; break;
            // The snapshot holds no font size, so this shows through the size the label asks for
            // and the places of the rows after it.
            case "label font size in a list": s.Rows[0].FontSize = 90f; break;
            case "layout element": s.RowElement.PreferredHeight = 250f; break;
            case "spacing": s.Group.Spacing = 33f; break;
            case "padding": s.Group.Padding = new Padding(5, 6, 7, 8); break;
            // The icon had no sprite before, and the snapshot does not record one, so the case
            // shows through the size that a 64 by 48 sprite makes the icon ask for.
            case "sprite in a list": s.Icon.Sprite = Sprite(64, 48); break;
            case "fitter mode": s.List.GetComponent<ContentSizeFitter>()!.HorizontalFit = FitMode.PreferredSize; break;
            case "ignore layout": s.RowElement.IgnoreLayout = true; break;
            case "reference resolution": s.Canvas.ReferenceResolution = new Vector2(800, 1200); break;
            // Sets the size on the current screen, which is half of 1080 by 1920 in both
            // directions, so what is drawn shrinks even where canvas rectangles keep their values.
            case "screen size": Screen.Current.SetSize(540, 960); break;
            case "other canvas only": s.Badge.AnchoredPosition = new Vector2(0, 300); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheNextPassShowsTheChangeAndAgreesWithAFullLayout(string change)
    {
        using var host = new HeadlessHost();
        var s = new Screenful();
        // Several frames let text and fitted sizes settle first. Otherwise a late correction could
        // be taken for the effect of the change.
        host.StepFrames(3);
        var before = Snapshot(host, s);

        Apply(change, s);
        // Exactly one frame: a second one would hide a change that arrives a pass late.
        host.Step(Frame);
        var after = Snapshot(host, s);
        // The forced layout must come after the second snapshot, since it would repair whatever
        // the ordinary pass had missed and so hide the error.
        Canvas.ForceUpdateCanvases();
        var full = Snapshot(host, s);

        // Guards against an empty success. A change with no visible effect would make the two
        // comparisons below pass without testing anything.
        Assert.False(before.nodes.SequenceEqual(after.nodes) && before.items.SequenceEqual(after.items), "the change showed nowhere");
        Assert.Equal(full.nodes, after.nodes);
        Assert.Equal(full.items, after.items);
    }

    [Fact]
    public void IdleFramesAndUnrelatedChangesLayNothingOut()
    {
        using var host = new HeadlessHost();
        var s = new Screenful();
        // The label hangs directly under the canvas and not under List, so its text size has no
        // influence on another node.
        var free = RectTransform.Create("Free", s.Canvas.Transform).GameObject.AddComponent<Label>();
        host.StepFrames(3);
        // Baselines are taken after settling; the later assertions count passes from these two
        // numbers.
        int main = s.Canvas.LayoutCount, other = s.Other.LayoutCount;

        host.StepFrames(10);
        free.Text = "12 elixir";                           // no group or fitter reads this label's size
        s.Panel.GetComponent<Image>()!.Color = Lanekeep.Engine.Mathematics.Color.Black;
        s.Panel.Transform.LocalRotation = 30f;             // interface nodes ignore rotation
        // Writing an equal value must not mark the canvas as changed, or code that sets the same
        // anchors on every frame would cause endless layout.
        s.Inner.AnchorMin = s.Inner.AnchorMin;             // same value
        host.StepFrames(10);
        Assert.Equal(main, s.Canvas.LayoutCount);
        Assert.Equal(other, s.Other.LayoutCount);

        s.Badge.AnchoredPosition = new Vector2(0, 300);    // only the other canvas changes
        host.Step(Frame);
        Assert.Equal(main, s.Canvas.LayoutCount);
        // Exactly one more pass here and none on the main canvas shows that changes are tracked
        // per canvas.
        Assert.Equal(other + 1, s.Other.LayoutCount);

        s.Rows[0].Text = "longer text for the first row";  // read by the list: one pass, then one to settle at most
        host.StepFrames(5);
        // The lower bound proves that the new text was noticed, the upper one that layout stopped
        // again within the five frames.
        Assert.InRange(s.Canvas.LayoutCount - main, 1, 2);
    }

    [Fact]
    public void HitsRightAfterAChangeSeeIt()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var button = UiFixture.ImageAt(canvas.Transform, "Button", new Vector2(100, 100), new Vector2(100, 100));
        host.Step(Frame);
        var registry = host.Module<CanvasRegistry>();
        // Canvas (100, 100) is screen (100, 1820) at scale 1.
        Assert.Same(button, registry.RaycastScreen(new Vector2(100, 1820)));

        // The local position adds to the anchored (100, 100), so the centre moves to canvas (600,
        // 100). The button now spans x 550 to 650, and the old spot must miss without a frame
        // having run.
        button.Transform.LocalPosition = new Vector3(500f, 0f, 0f);   // no frame in between
        Assert.Null(registry.RaycastScreen(new Vector2(100, 1820)));
        Assert.Same(button, registry.RaycastScreen(new Vector2(600, 1820)));

        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        // Widening about the centre makes the button span x 450 to 750. The point at 700 lay
        // outside the former right edge of 650, so a hit proves that the new size was used, also
        // after being switched off and on.
        button.RectTransform!.SizeDelta = new Vector2(300, 100);
        Assert.Same(button, registry.RaycastScreen(new Vector2(700, 1820)));

        Screen.Of(host).SetSize(540, 960);                            // half scale: canvas (700, 100) is (350, 910)
        Assert.Same(button, registry.RaycastScreen(new Vector2(350, 910)));
    }

    [Fact]
    public void NarrowerTextSettlesOnTheNextFrameAndThenLayoutStops()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var panel = UiFixture.Node(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 300));
        var caption = RectTransform.Create("Caption", panel.Transform);
        caption.AnchorMin = new Vector2(0f, 0.5f);
        caption.AnchorMax = new Vector2(1f, 0.5f);       // as wide as the panel, fitted to its text's height
        caption.SizeDelta = new Vector2(0f, 10f);
        var label = caption.GameObject.AddComponent<Label>();
        label.Text = "ten chars ten chars";               // 19 characters: one line at 400 wide, two at 200
        caption.GameObject.AddComponent<ContentSizeFitter>();
        host.StepFrames(3);
        float oneLine = HeadlessTextMeasurer.LineHeight * label.FontSize;
        Assert.Equal(oneLine, caption.Rect.Height, 3);

        panel.SizeDelta = new Vector2(200, 300);          // nothing on the caption itself changes
        host.Step(Frame);                                 // the text was measured at the width it had
        Assert.Equal(200f, caption.Rect.Width);
        Assert.Equal(oneLine, caption.Rect.Height, 3);
        host.Step(Frame);                                 // and wraps at the new width one frame later
        Assert.Equal(2 * oneLine, caption.Rect.Height, 3);

        // Fitted text could keep a canvas busy, since its height depends on a width that layout
        // sets. After three more frames the count must stand still for five.
        host.StepFrames(3);
        int settled = canvas.LayoutCount;
        host.StepFrames(5);
        Assert.Equal(settled, canvas.LayoutCount);
    }

    [Fact]
    public void ANewReferenceResolutionLaysOutTheWholeTree()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var page = RectTransform.Create("Page", canvas.Transform).Stretch();
        var corner = UiFixture.Node(page.Transform, "Corner", new Vector2(1f, 1f), new Vector2(100, 100));
        host.StepFrames(2);

        // Neither the page nor the corner is edited, so both have to be reached through the
        // canvas. The corner ends at x 800 − 100 = 700 and y 1200 − 100 = 1100.
        canvas.ReferenceResolution = new Vector2(800, 1200);
        host.Step(Frame);
        Assert.Equal(new Rect(0, 0, 800, 1200), page.Rect);
        Assert.Equal(new Rect(700, 1100, 100, 100), corner.Rect);   // pinned to the new top-right corner
    }

    /// <summary>
    /// Ignores font size and wrap width and answers a fixed height of 77, so a list of that height
    /// can only have come from this measurer.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, bool bold, float wrapWidth) => new(100f * text.Length, 77f);
    }

    [Fact]
    public void ANewTextMeasurerLaysOutTextSizesAgain()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var list = UiFixture.Node(canvas.Transform, "List", new Vector2(0f, 1f), new Vector2(400, 10));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        list.GameObject.AddComponent<ContentSizeFitter>();
        RectTransform.Create("Row", list.Transform).GameObject.AddComponent<Label>().Text = "hi";
        host.StepFrames(3);
        Assert.Equal(HeadlessTextMeasurer.LineHeight * 36f, list.Rect.Height, 3);

        // Replaces the measurer while the label keeps its text and font, so sizes remembered from
        // the former one have to be dropped by the next pass.
        host.Services.Provide<ITextMeasurer>(new WideMeasurer());
        host.Step(Frame);
        Assert.Equal(77f, list.Rect.Height);
    }

    /// <summary>A size wish the layout cannot watch: its canvas is laid out at every pass.</summary>
    private sealed class GrowingElement : Behaviour, ILayoutElement
    {
        /// <summary>
        /// A plain field: writing it notifies nobody, which is why layout has to read the wish
        /// again by itself.
        /// </summary>
        public float Height = 50f;
        public float MinWidth => -1f;
        public float PreferredWidth => -1f;
        public float FlexibleWidth => -1f;
        public float MinHeight => -1f;
        public float PreferredHeight => Height;
        public float FlexibleHeight => -1f;
        public int LayoutPriority => 2;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
    }

    [Fact]
    public void SizeWishesFromOutsideTheEngineAreReadEveryPass()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.ScreenCanvas();
        var list = UiFixture.Node(canvas.Transform, "List", new Vector2(0f, 1f), new Vector2(300, 10));
        list.GameObject.AddComponent<VerticalLayoutGroup>();
        list.GameObject.AddComponent<ContentSizeFitter>();
        var row = RectTransform.Create("Row", list.Transform);
        var grow = row.GameObject.AddComponent<GrowingElement>();
        host.StepFrames(3);
        Assert.Equal(50f, row.Rect.Height);

        grow.Height = 120f;
        host.StepFrames(2);
        Assert.Equal(120f, row.Rect.Height);
        // The list holds one row and has no padding set, so the fitted height equals the row's
        // wish.
        Assert.Equal(120f, list.Rect.Height);
    }

    [Fact]
    public void ANestedCanvasLaidOutOnItsOwnAgainUsesItsOwnArea()
    {
        using var host = new HeadlessHost();
        var outer = UiFixture.ScreenCanvas();
        var innerGo = new GameObject("Popup", outer.Transform);
        var inner = innerGo.AddComponent<Canvas>();
        inner.ReferenceResolution = new Vector2(500, 500);
        var node = UiFixture.Node(innerGo.Transform, "Node", new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        // Both areas centre the same 100 by 100 node: (500 − 100) / 2 = 200 in the popup's own 500
        // by 500, and (1080 − 100) / 2 = 490 by (1920 − 100) / 2 = 910 in the outer canvas.
        var ownArea = new Rect(200, 200, 100, 100);
        var outerArea = new Rect(490, 910, 100, 100);

        outer.Enabled = false;           // the popup is a root canvas
        host.Step(Frame);
        Assert.Equal(ownArea, node.Rect);
        outer.Enabled = true;            // a plain node of the outer canvas
        host.Step(Frame);
        Assert.Equal(outerArea, node.Rect);
        // The node and the popup's settings are unchanged since the first pass, so a rectangle
        // left over from the outer canvas would show here.
        outer.Enabled = false;           // on its own again: its area, not the outer one's
        host.Step(Frame);
        Assert.Equal(ownArea, node.Rect);
    }
}
