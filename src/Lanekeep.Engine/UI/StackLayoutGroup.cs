/*
 * Measures a row or column of children and then places them, with the subclass choosing the
 * stacking axis through Vertical. Calculate works out minimum, preferred and flexible sizes for
 * one axis, summing sizes along the stack and taking the largest child across it. Arrange
 * refreshes those figures, then walks the children twice: once to total sizes and weights, once to
 * hand out spare room and place each child.
 */
namespace Lanekeep.Engine.UI;

/// <summary>
/// Stacks children along one axis with <see cref="Spacing"/>. Controlled sizes start at the preferred size and share
/// spare room by flexible weight (a forced expand counts as weight 1 at least); on the cross axis a controlled child
/// fills the inner rect when it is flexible or expand is forced, else takes its preferred size. Uncontrolled sizes
/// keep the child's own size.
/// </summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childControlWidth = true, childControlHeight = true, childForceExpandWidth = true, childForceExpandHeight = true;

    /// <summary>
    /// Setting an equal value returns early, so LayoutChanged runs only on a real change.
    /// </summary>
    public float Spacing { get => spacing; set { if (spacing == value) return; spacing = value; LayoutChanged(); } }
    public bool ChildControlWidth { get => childControlWidth; set { if (childControlWidth == value) return; childControlWidth = value; LayoutChanged(); } }
    public bool ChildControlHeight { get => childControlHeight; set { if (childControlHeight == value) return; childControlHeight = value; LayoutChanged(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { if (childForceExpandWidth == value) return; childForceExpandWidth = value; LayoutChanged(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { if (childForceExpandHeight == value) return; childForceExpandHeight = value; LayoutChanged(); } }

    protected abstract bool Vertical { get; }

    private static float ChildSize(RectTransform c, LayoutAxis axis, bool controlled)
    {
        if (controlled) return LayoutUtility.GetPreferredSize(c, axis);
        // A point-anchored child's size is its size delta, known before it was ever laid out.
        if (axis == LayoutAxis.Horizontal) return c.AnchorMin.X == c.AnchorMax.X ? c.SizeDelta.X : c.Rect.Width;
        return c.AnchorMin.Y == c.AnchorMax.Y ? c.SizeDelta.Y : c.Rect.Height;
    }

    public override void CalculateLayoutInputHorizontal() => Calculate(LayoutAxis.Horizontal);

    public override void CalculateLayoutInputVertical() => Calculate(LayoutAxis.Vertical);

    private void Calculate(LayoutAxis axis)
    {
        // True when the measured axis is the stacking axis: both vertical or both horizontal.
        bool main = (axis == LayoutAxis.Vertical) == Vertical;
        bool controlled = axis == LayoutAxis.Horizontal ? ChildControlWidth : ChildControlHeight;
        float sumPref = 0f, maxPref = 0f, sumMin = 0f, maxMin = 0f, flex = 0f;
        int n = 0;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildAt(i);
            if (c is null) continue;
            n++;
            float pref = ChildSize(c, axis, controlled);
            // A child whose size is not controlled is never shrunk, so its minimum equals its
            // size.
            float min = controlled ? LayoutUtility.GetMinSize(c, axis) : pref;
            sumPref += pref; maxPref = MathF.Max(maxPref, pref);
            sumMin += min; maxMin = MathF.Max(maxMin, min);
            // The group is as flexible as its most flexible child; weights are not summed.
            flex = MathF.Max(flex, LayoutUtility.GetFlexibleSize(c, axis));
        }
        float pad = axis == LayoutAxis.Horizontal ? Padding.Horizontal : Padding.Vertical;
        float gaps = main && n > 1 ? Spacing * (n - 1) : 0f;
        // Children of 20, 30 and 50 with spacing 5 and total padding 10 need 100 + 10 + 10 = 120
        // along the stack; the same sizes across it need 50 + 10 = 60.
        float pref0 = (main ? sumPref : maxPref) + pad + gaps;
        float min0 = (main ? sumMin : maxMin) + pad + gaps;
        if (axis == LayoutAxis.Horizontal) { prefW = pref0; minW = min0; flexW = flex; }
        else { prefH = pref0; minH = min0; flexH = flex; }
    }

    internal override void Arrange(Rect rect)
    {
        CalculateLayoutInputHorizontal();
        CalculateLayoutInputVertical();
        var p = Padding;
        float innerW = MathF.Max(0f, rect.Width - p.Horizontal);
        float innerH = MathF.Max(0f, rect.Height - p.Vertical);
        var mainAxis = Vertical ? LayoutAxis.Vertical : LayoutAxis.Horizontal;
        var crossAxis = Vertical ? LayoutAxis.Horizontal : LayoutAxis.Vertical;
        bool controlMain = Vertical ? ChildControlHeight : ChildControlWidth;
        bool controlCross = Vertical ? ChildControlWidth : ChildControlHeight;
        bool expandMain = Vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        bool expandCross = Vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        float innerMain = Vertical ? innerH : innerW;
        float innerCross = Vertical ? innerW : innerH;

        int n = 0;
        float sum = 0f, flexSum = 0f;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildAt(i);
            if (c is null) continue;
            n++;
            sum += ChildSize(c, mainAxis, controlMain);
            flexSum += Flex(c, mainAxis, expandMain && controlMain);
        }
        if (n == 0) return;
        // Negative when the children need more than the inner room; they then keep their sizes and
        // run past the end, starting from cursor 0.
        float spare = innerMain - sum - Spacing * (n - 1);
        bool shares = controlMain && spare > 0f && flexSum > 0f;
        float cursor = 0f;
        // Alignment moves the stack only when no child takes up the spare room.
        if (!shares && spare > 0f) cursor = spare * (Vertical ? AlignYFromTop() : AlignX());

        for (int i = 0; i < children.Count; i++)
        {
            var c = ChildAt(i);
            if (c is null) continue;
            float m = ChildSize(c, mainAxis, controlMain);
            // With 200 inside, preferred sizes 40 and 60 and spacing 10, spare is 90; weights 1
            // and 2 add 30 and 60, and 70 + 10 + 120 fills the 200. Sharing implies controlMain,
            // so the weights match those summed in the first pass.
            if (shares) m += spare * Flex(c, mainAxis, expandMain) / flexSum;

            float cross;
            if (controlCross)
                cross = expandCross || LayoutUtility.GetFlexibleSize(c, crossAxis) > 0f
                    ? innerCross
                    : MathF.Min(innerCross, LayoutUtility.GetPreferredSize(c, crossAxis));
            else cross = ChildSize(c, crossAxis, false);
            // Zero when the child fills the inner rect. An uncontrolled child larger than it gives
            // a negative offset, so a factor of 0.5 lets it spill equally on both sides.
            float crossOffset = (innerCross - cross) * (Vertical ? AlignX() : AlignYFromTop());

            // Place takes left, top, width and height, so the main and cross values trade places
            // between the two calls.
            if (Vertical) Place(c, p.Left + crossOffset, p.Top + cursor, cross, m);
            else Place(c, p.Left + cursor, p.Top + crossOffset, m, cross);
            cursor += m + Spacing;
        }
    }

    private static float Flex(RectTransform c, LayoutAxis axis, bool force)
    {
        // Forcing only lifts low weights: 0 becomes 1, while 3 stays 3 and still gets three times
        // the room.
        float f = LayoutUtility.GetFlexibleSize(c, axis);
        return force ? MathF.Max(f, 1f) : f;
    }
}
