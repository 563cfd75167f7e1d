/*
 * Stores size wishes that LayoutUtility reads when a group or fitter sizes the node. Each setter
 * returns early on an equal value and otherwise reports the change through the transform, so a new
 * wish reaches the next layout.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Authored size wishes for a node in a layout group (−1 leaves a value to other elements).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Left out of its parent group's arrangement entirely.</summary>
    private bool ignoreLayout;
    /// <summary>
    /// LayoutUtility skips negative values, so an unset wish falls through to the node's other
    /// elements.
    /// </summary>
    private float minWidth = -1f, preferredWidth = -1f, flexibleWidth = -1f;
    private float minHeight = -1f, preferredHeight = -1f, flexibleHeight = -1f;
    /// <summary>
    /// Outranks the 0 of Label, Image and LayoutGroup: a preferred width of 200 here beats a
    /// label's 350, though it is larger.
    /// </summary>
    private int layoutPriority = 1;

    /// <summary>
    /// Honoured only while this component is enabled; LayoutGroup.ChildAt then skips the node.
    /// </summary>
    public bool IgnoreLayout { get => ignoreLayout; set { if (ignoreLayout == value) return; ignoreLayout = value; Changed(); } }
    public float MinWidth { get => minWidth; set { if (minWidth == value) return; minWidth = value; Changed(); } }
    public float PreferredWidth { get => preferredWidth; set { if (preferredWidth == value) return; preferredWidth = value; Changed(); } }
    public float FlexibleWidth { get => flexibleWidth; set { if (flexibleWidth == value) return; flexibleWidth = value; Changed(); } }
    public float MinHeight { get => minHeight; set { if (minHeight == value) return; minHeight = value; Changed(); } }
    public float PreferredHeight { get => preferredHeight; set { if (preferredHeight == value) return; preferredHeight = value; Changed(); } }
    public float FlexibleHeight { get => flexibleHeight; set { if (flexibleHeight == value) return; flexibleHeight = value; Changed(); } }
    public int LayoutPriority { get => layoutPriority; set { if (layoutPriority == value) return; layoutPriority = value; Changed(); } }

    private void Changed() => GameObjectOrNull?.Transform.LayoutTreeChanged();

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
