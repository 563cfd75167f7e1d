using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.UI;

/// <summary>
/// The placement of an interface node inside its parent's rectangle, in canvas units (y up). Anchors are fractions
/// of the parent rectangle; <see cref="AnchoredPosition"/> places the pivot relative to the anchors' pivot point;
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. The transform's local scale is honoured about the
/// pivot (press feedback, pop-ins) and its local position moves the node on top of its anchored place (slides);
/// its rotation is not used on interface nodes.
/// </summary>
public sealed class RectTransform : Behaviour
{
    // The layout pass asks every node for these each frame; remembered until the node's components change.
    internal Core.CachedComponent<ContentSizeFitter> fitterCache;
    internal Core.CachedComponent<LayoutGroup> layoutGroupCache;
    internal Core.CachedComponent<CanvasGroup> groupCache;
    internal Core.CachedComponent<RectMask> maskCache;
    internal Core.CachedComponent<Graphic> graphicCache;

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    internal bool dirty = true;
    internal Transform? laidOutParent;
    internal Vector2 laidOutAnchoredPosition;
    internal Graphic? graphic;
    internal Vector2 mapScale = Vector2.One;
    internal Vector2 mapOffset;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition == value) return; anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; MarkDirty(); } }

    /// <summary>Bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
            MarkDirty();
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
            MarkDirty();
        }
    }

    /// <summary>The layout rectangle in canvas units (before the transform scales).</summary>
    public Rect Rect { get; private set; }

    /// <summary>The rectangle as drawn and hit, in canvas units: <see cref="Rect"/> after the local scales up the tree.</summary>
    public Rect DrawRect { get; internal set; }

    /// <summary>Product of the enabled canvas groups' alphas up to the canvas, as of the last layout.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>Intersection of the clipping rectangles above (canvas units); <see cref="HasClip"/> false when none.</summary>
    public Rect ClipRect { get; internal set; }

    public bool HasClip { get; internal set; }

    /// <summary>The root canvas that laid this node out last, if any.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>False until the node has been laid out once.</summary>
    public bool HasLayout { get; private set; }

    /// <summary>Fills the parent rectangle, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each way) with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        MarkDirty();
        return this;
    }

    public void MarkDirty()
    {
        dirty = true;
        GameObjectOrNull?.Transform.LayoutTreeChanged();
    }

    /// <summary>Makes a child interface node with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>Recomputes <see cref="Rect"/> inside the parent's rect; true when it moved or changed size.</summary>
    internal bool ComputeRect(Rect parentRect)
    {
        float ax0 = parentRect.X + parentRect.Width * anchorMin.X;
        float ax1 = parentRect.X + parentRect.Width * anchorMax.X;
        float ay0 = parentRect.Y + parentRect.Height * anchorMin.Y;
        float ay1 = parentRect.Y + parentRect.Height * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X;
        float h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        var r = new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
        bool moved = false;
        // Never keep a NaN rect: a bad value in a parent must not poison the whole tree.
        if (float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height))
        {
            moved = r != Rect;
            Rect = r;
        }
        laidOutAnchoredPosition = anchoredPosition;
        dirty = false;
        HasLayout = true;
        return moved;
    }

    /// <summary>The layout rectangle moved by anchored-position changes made since the last layout.</summary>
    internal Rect CurrentRect
    {
        get
        {
            var d = anchoredPosition - laidOutAnchoredPosition;
            var r = Rect;
            return new Rect(r.X + d.X, r.Y + d.Y, r.Width, r.Height);
        }
    }

    protected internal override void Awake() => MarkDirty();
}
