using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own node from the layout elements on it (a list's group, a label) before it is laid out.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode horizontalFit;
    private FitMode verticalFit = FitMode.PreferredSize;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit == value) return; horizontalFit = value; Changed(); } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit == value) return; verticalFit = value; Changed(); } }

    private void Changed() => GameObjectOrNull?.Transform.LayoutTreeChanged();

    internal void Apply(RectTransform rt)
    {
        var size = rt.SizeDelta;
        // Fitting assumes the anchors do not stretch on a fitted axis, as scroll content is authored.
        if (HorizontalFit != FitMode.Unconstrained)
            size.X = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, LayoutAxis.Horizontal) : LayoutUtility.GetPreferredSize(rt, LayoutAxis.Horizontal);
        if (VerticalFit != FitMode.Unconstrained)
            size.Y = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, LayoutAxis.Vertical) : LayoutUtility.GetPreferredSize(rt, LayoutAxis.Vertical);
        rt.SizeDelta = size;
    }
}
