using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.UI;

/// <summary>
/// The enabled canvases of one host: lays them out in the Layout phase, answers pointer hits and builds the draw list.
/// Screen canvases keep their last layout while the window is 0-sized.
/// </summary>
public sealed class CanvasRegistry : HostModule
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly UIDrawList drawList = new();
    private int nextOrder;
    // Set when a canvas is marked from outside a pass: pointer hits and drawing lay out first. Marks made by a pass
    // itself (a group placing its children) wait for the next Layout phase, as they always have.
    private bool anyDirty = true;
    private bool walking;
    private int screenVersion = -1;
    private ITextMeasurer? measurer;
    // Of the canvas being laid out: did a rect change, and did a layout group or fitter read sizes?
    private bool passRectChanged;
    private bool passSized;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void NoteDirty()
    {
        if (!walking) anyDirty = true;
    }

    internal void Add(Canvas c)
    {
        if (c.registered) return;
        c.registered = true;
        c.registrationOrder = nextOrder++;
        c.registryIndex = canvases.Count;
        c.registry = this;
        canvases.Add(c);
        c.MarkLayoutDirty();
    }

    internal void Remove(Canvas c)
    {
        if (!c.registered) return;
        c.registered = false;
        // Swap-remove: pooled popups with their own canvas hide and show all the time. Drawing and hit order come
        // from sort order and registration order, never from this list's order.
        int i = c.registryIndex, last = canvases.Count - 1;
        if (i < 0 || i > last || !ReferenceEquals(canvases[i], c)) i = canvases.IndexOf(c);
        if (i < 0) return;
        var moved = canvases[last];
        canvases[i] = moved;
        moved.registryIndex = i;
        canvases.RemoveAt(last);
        c.registryIndex = -1;
    }

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.Layout) LayoutAll();
    }

    /// <summary>Lays out when something changed since the last pass (pointer hits before this frame's layout).</summary>
    internal void EnsureLayout()
    {
        if (anyDirty || Screen.Of(Host).Version != screenVersion) LayoutAll();
    }

    /// <summary>Lays out every canvas, changed or not: the way out for code that changed something layout cannot see.</summary>
    internal void ForceLayoutAll()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].MarkLayoutDirty();
        LayoutAll();
    }

    /// <summary>
    /// Refreshes every root screen canvas's fit to the window, then walks the trees of those marked since their last
    /// pass (or never laid out, just made root, or resized). Every change a pass reads marks the canvas of the node it
    /// happened on, so a skipped tree would come out exactly as it is.
    /// </summary>
    internal void LayoutAll()
    {
        anyDirty = false;
        var screen = Screen.Of(Host);
        screenVersion = screen.Version;
        bool zero = screen.IsZeroSized;
        var m = Host.Services.TryGet<ITextMeasurer>(out var found) ? found : HeadlessTextMeasurer.Instance;
        if (!ReferenceEquals(m, measurer))
        {
            // Text sizes feed layout groups and fitters.
            measurer = m;
            for (int i = 0; i < canvases.Count; i++) canvases[i].layoutDirty = true;
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) { c.laidOutAsRoot = false; continue; }
            if (!c.IsWorldSpace)
            {
                if (zero) continue;
                c.RefreshScale();
            }
            var area = c.Area;
            bool force = !c.hasLayout || !c.laidOutAsRoot || area != c.laidOutArea;
            if (!force && !c.layoutDirty) continue;
            c.layoutDirty = false;
            Layout(c, area, force);
            c.hasLayout = true;
            c.laidOutAsRoot = true;
            c.laidOutArea = area;
            c.LayoutCount++;
        }
    }

    private void Layout(Canvas canvas, Rect area, bool force)
    {
        canvas.flat.Clear();
        canvas.Transform.layoutCanvas = canvas;
        var ctx = new Context
        {
            Rect = area,
            Scale = Vector2.One,
            Offset = Vector2.Zero,
            Alpha = 1f,
            Changed = force,
        };
        var group = canvas.GameObject.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled) ctx.Alpha *= group.Alpha;
        passRectChanged = false;
        passSized = false;
        walking = true;
        bool finished = false;
        try
        {
            var children = canvas.Transform.children;
            for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], ctx);
            finished = true;
        }
        finally
        {
            walking = false;
            // A pass cut short by a failing size wish is tried again next frame.
            if (!finished) canvas.layoutDirty = true;
        }
        // Groups and fitters read rects of the pass before (a label wraps at its last width): when rects moved
        // under them, one more pass settles them, as the every-frame layout always did.
        if (passRectChanged && passSized) canvas.layoutDirty = true;
    }

    private struct Context
    {
        public Rect Rect;
        public Vector2 Scale;
        public Vector2 Offset;
        public float Alpha;
        public bool HasClip;
        public Rect Clip;
        public bool Changed;
    }

    private void Walk(Canvas canvas, Transform t, Context parent)
    {
        var go = t.GameObject;
        t.layoutCanvas = canvas;
        if (go.destroyed || !go.activeSelf) return;
        var ctx = parent;
        var rt = t.rectCache.Get(go);
        t.layoutReadsPose = rt is not null;
        if (rt is not null)
        {
            var fitter = rt.fitterCache.Get(go);
            if (fitter is not null && fitter.Enabled) { fitter.Apply(rt); passSized = true; }
            bool changed = parent.Changed || rt.dirty || !ReferenceEquals(rt.laidOutParent, t.Parent);
            if (changed && rt.ComputeRect(parent.Rect)) passRectChanged = true;
            var layoutGroup = rt.layoutGroupCache.Get(go);
            if (layoutGroup is not null && layoutGroup.Enabled) { layoutGroup.Arrange(rt.Rect); passSized = true; }
            rt.laidOutParent = t.Parent;
            rt.Canvas = canvas;

            var r = rt.Rect;
            var k = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            var pivotPoint = new Vector2(r.X + r.Width * rt.Pivot.X, r.Y + r.Height * rt.Pivot.Y);
            ctx.Scale = parent.Scale * k;
            // The local position shifts the node (and its subtree) on top of its anchored place: slides and nudges.
            var shift = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
            ctx.Offset = parent.Offset + parent.Scale * (pivotPoint * (Vector2.One - k) + shift);
            var a = ctx.Offset + ctx.Scale * r.Min;
            var b = ctx.Offset + ctx.Scale * r.Max;
            rt.DrawRect = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            rt.mapScale = ctx.Scale;
            rt.mapOffset = ctx.Offset;
            ctx.Rect = r;
            ctx.Changed = changed;

            var group = rt.groupCache.Get(go);
            if (group is not null && group.Enabled) ctx.Alpha *= group.Alpha;
            rt.EffectiveAlpha = ctx.Alpha;
            var mask = rt.maskCache.Get(go);
            if (mask is not null && mask.Enabled)
            {
                ctx.Clip = ctx.HasClip ? ctx.Clip.Intersect(rt.DrawRect) : rt.DrawRect;
                ctx.HasClip = true;
            }
            rt.HasClip = ctx.HasClip;
            rt.ClipRect = ctx.Clip;
            rt.graphic = rt.graphicCache.Get(go);
            canvas.flat.Add(rt);
        }
        else
        {
            var group = t.canvasGroupCache.Get(go);
            if (group is not null && group.Enabled) ctx.Alpha *= group.Alpha;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], ctx);
    }

    /// <summary>The topmost raycast-target graphic of the screen canvases under a screen point, or null.</summary>
    public Graphic? RaycastScreen(Vector2 screenPoint)
    {
        EnsureLayout();
        Order();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var c = ordered[i];
            if (c.IsWorldSpace) continue;
            var hit = RaycastCanvas(c, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The topmost world canvas graphic under a screen point (through the main camera), with its canvas.</summary>
    public Graphic? RaycastWorld(Vector2 screenPoint, out Canvas? canvas)
    {
        EnsureLayout();
        Order();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var c = ordered[i];
            if (!c.IsWorldSpace) continue;
            var hit = RaycastCanvas(c, screenPoint);
            if (hit is not null) { canvas = c; return hit; }
        }
        canvas = null;
        return null;
    }

    private static Graphic? RaycastCanvas(Canvas c, Vector2 screenPoint)
    {
        if (!c.ScreenToCanvas(screenPoint, out var p)) return null;
        var flat = c.flat;
        for (int i = flat.Count - 1; i >= 0; i--)
        {
            var rt = flat[i];
            var g = rt.graphic;
            if (g is null || !g.RaycastTarget || !g.IsActiveAndEnabled || !rt.GameObject.ActiveInHierarchy) continue;
            if (!rt.DrawRect.Contains(p)) continue;
            if (rt.HasClip && !rt.ClipRect.Contains(p)) continue;
            if (g is Image img && !img.AlphaHit(rt.DrawRect, p)) continue;
            if (!CanvasGroup.ChainBlocksRaycasts(rt.Transform)) continue;
            return g;
        }
        return null;
    }

    /// <summary>Canvases in drawing order: world canvases by sorting key, then screen canvases by sort order (ties by registration).</summary>
    private void Order()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            int j = ordered.Count;
            ordered.Add(c);
            while (j > 0 && Before(c, ordered[j - 1])) { ordered[j] = ordered[j - 1]; j--; }
            ordered[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.IsWorldSpace != b.IsWorldSpace) return a.IsWorldSpace;
        if (a.IsWorldSpace)
        {
            long ka = a.SortingKey, kb = b.SortingKey;
            if (ka != kb) return ka < kb;
        }
        else if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.registrationOrder < b.registrationOrder;
    }

    /// <summary>Fills and returns the reused draw list from the latest layout. The desktop calls it once per drawn frame.</summary>
    public UIDrawList BuildDrawList()
    {
        EnsureLayout();
        Order();
        drawList.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (!c.hasLayout) continue;
            int start = drawList.items.Count;
            var flat = c.flat;
            float scale = c.ScaleFactor;
            for (int k = 0; k < flat.Count; k++) AddItem(c, flat[k], scale);
            int count = drawList.items.Count - start;
            if (count > 0) drawList.batches.Add(new UIDrawBatch(c, start, count, c.IsWorldSpace, c.IsWorldSpace ? c.SortingKey : c.SortOrder));
        }
        return drawList;
    }

    private void AddItem(Canvas c, RectTransform rt, float scale)
    {
        var g = rt.graphic;
        if (g is null || !g.IsActiveAndEnabled || !rt.GameObject.ActiveInHierarchy) return;
        var rect = rt.DrawRect;
        if (rect.IsEmpty) return;
        if (rt.HasClip && (rt.ClipRect.IsEmpty || !rt.ClipRect.Overlaps(rect))) return;
        var color = g.Color.WithAlpha(g.Color.A * rt.EffectiveAlpha);
        if (color.A <= 0f) return;

        var item = new UIDrawItem
        {
            Graphic = g,
            ScreenRect = c.CanvasToScreenRect(rect),
            Color = color,
            HasClip = rt.HasClip,
            ClipRect = rt.HasClip ? c.CanvasToScreenRect(rt.ClipRect) : default,
        };
        float pxPerUnit = scale * MathF.Abs(rt.mapScale.Y);
        if (g is Image img)
        {
            item.Kind = UIDrawKind.Image;
            item.Sprite = img.Sprite;
            item.ImageType = img.Type;
            item.FillMethod = img.FillMethod;
            item.FillAmount = img.FillAmount;
            item.FillOrigin = img.FillOrigin;
            item.FillClockwise = img.FillClockwise;
            item.SliceBorder = img.SliceBorder;
            if (img.Type == ImageType.Filled && img.FillAmount <= 0f) return;
        }
        else if (g is Label label)
        {
            if (string.IsNullOrEmpty(label.Text)) return;
            item.Kind = UIDrawKind.Label;
            item.Text = label.Text;
            item.FontSize = label.FontSize * pxPerUnit;
            item.Bold = label.Bold;
            item.Alignment = label.Alignment;
            item.OutlineColor = label.OutlineColor.WithAlpha(label.OutlineColor.A * rt.EffectiveAlpha);
            item.OutlineWidth = label.OutlineWidth * pxPerUnit;
            item.WordWrap = label.WordWrap;
        }
        else return;
        drawList.items.Add(item);
    }
}
