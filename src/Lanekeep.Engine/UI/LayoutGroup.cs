using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Arranges the active child nodes of its object in the Layout phase, right after its own rectangle is known.
/// Children are anchored at the group's top-left; their positions (and sizes, where controlled) are set each pass.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private Padding padding;
    private TextAlignment childAlignment = TextAlignment.TopLeft;

    public Padding Padding { get => padding; set { padding = value; LayoutChanged(); } }

    public TextAlignment ChildAlignment { get => childAlignment; set { if (childAlignment == value) return; childAlignment = value; LayoutChanged(); } }

    /// <summary>A setting the arrangement reads changed: the group's canvas lays out again.</summary>
    protected void LayoutChanged() => GameObjectOrNull?.Transform.LayoutTreeChanged();

    protected float minW, prefW, flexW, minH, prefH, flexH;

    public float MinWidth => minW;
    public float PreferredWidth => prefW;
    public float FlexibleWidth => flexW;
    public float MinHeight => minH;
    public float PreferredHeight => prefH;
    public float FlexibleHeight => flexH;
    public int LayoutPriority => 0;

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();

    /// <summary>Places the children inside <paramref name="rect"/> (the group's own layout rect).</summary>
    internal abstract void Arrange(Rect rect);

    /// <summary>The group's rectangle less its padding, in canvas units.</summary>
    public Rect InnerRect
    {
        get
        {
            var r = GetComponent<RectTransform>()?.Rect ?? default;
            var p = Padding;
            return new Rect(r.X + p.Left, r.Y + p.Bottom, MathF.Max(0f, r.Width - p.Horizontal), MathF.Max(0f, r.Height - p.Vertical));
        }
    }

    /// <summary>The rect transform of child i when it takes part in the layout.</summary>
    protected RectTransform? ChildAt(int index)
    {
        var go = Transform.children[index].GameObject;
        if (go.destroyed || !go.activeSelf) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null || LayoutUtility.IgnoresLayout(rt)) return null;
        return rt;
    }

    /// <summary>0 left / bottom … 1 right / top share of spare room by the alignment.</summary>
    protected float AlignX() => ChildAlignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f,
        _ => 1f,
    };

    protected float AlignYFromTop() => ChildAlignment switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 0.5f,
        _ => 1f,
    };

    /// <summary>Puts a child's rect at (x from the group's left, y from the group's top) with the given size.</summary>
    protected static void Place(RectTransform child, float xFromLeft, float yFromTop, float width, float height)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        var pv = child.Pivot;
        child.AnchoredPosition = new Vector2(xFromLeft + width * pv.X, -yFromTop - height * (1f - pv.Y));
    }

    protected internal override void OnEnable() => GetComponent<RectTransform>()?.MarkDirty();

    protected internal override void OnDisable() => GetComponent<RectTransform>()?.MarkDirty();
}
