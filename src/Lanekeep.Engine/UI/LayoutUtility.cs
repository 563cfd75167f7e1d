using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>Reads the combined size wishes of a node from its enabled layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, LayoutAxis axis) => Get(rt, axis, 0);

    public static float GetPreferredSize(RectTransform rt, LayoutAxis axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));

    public static float GetFlexibleSize(RectTransform rt, LayoutAxis axis) => Get(rt, axis, 2);

    public static bool IgnoresLayout(RectTransform rt) =>
        rt.GetComponent<LayoutElement>() is { } e && e.Enabled && e.IgnoreLayout;

    private static void LayoutVolatile(RectTransform rt)
    {
        var t = rt.Transform;
        (t.layoutCanvas ?? t.Parent?.layoutCanvas)?.MarkLayoutDirty();
    }

    /// <summary>kind: 0 min, 1 preferred, 2 flexible.</summary>
    private static float Get(RectTransform rt, LayoutAxis axis, int kind)
    {
        // From now on this node's texts and sprites matter to layout (see Label.Text).
        rt.Transform.layoutSizeRead = true;
        var comps = rt.GameObject.components;
        float best = 0f;
        int bestPriority = int.MinValue;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].destroyed) continue;
            if (comps[i] is Behaviour b && !b.Enabled) continue;
            // The engine's own elements report their changes; any other may change without telling, so its
            // canvas is laid out at every pass.
            if (e is not (LayoutElement or Label or Image or LayoutGroup)) LayoutVolatile(rt);
            if (axis == LayoutAxis.Horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            float v = (axis, kind) switch
            {
                (LayoutAxis.Horizontal, 0) => e.MinWidth,
                (LayoutAxis.Horizontal, 1) => e.PreferredWidth,
                (LayoutAxis.Horizontal, _) => e.FlexibleWidth,
                (LayoutAxis.Vertical, 0) => e.MinHeight,
                (LayoutAxis.Vertical, 1) => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0f || float.IsNaN(v)) continue;
            if (e.LayoutPriority > bestPriority || (e.LayoutPriority == bestPriority && v > best))
            {
                best = v;
                bestPriority = e.LayoutPriority;
            }
        }
        return best;
    }
}
