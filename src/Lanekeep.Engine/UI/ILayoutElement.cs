namespace Lanekeep.Engine.UI;

/// <summary>
/// Size wishes of a node for the layout group above it, in canvas units. Negative values mean "no opinion";
/// of several elements on one node the highest <see cref="LayoutPriority"/> with an opinion wins.
/// The two calculate calls run before the sizes are read (horizontal first).
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
}
