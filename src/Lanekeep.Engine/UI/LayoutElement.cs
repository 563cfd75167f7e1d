using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Authored size wishes for a node in a layout group (−1 leaves a value to other elements).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Left out of its parent group's arrangement entirely.</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
