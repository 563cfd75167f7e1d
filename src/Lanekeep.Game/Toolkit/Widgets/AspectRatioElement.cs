using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>How <see cref="AspectRatioElement"/> derives one side from the other.</summary>
public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
}

/// <summary>
/// Asks the parent layout group for a size that keeps a width / height ratio, measured against the group's inner
/// rectangle (a hero card that stays square however wide its row is).
/// </summary>
public sealed class AspectRatioElement : Behaviour, ILayoutElement
{
    /// <summary>Which side follows the other; values beyond the named ones act as <see cref="AspectMode.None"/>.</summary>
    public AspectMode AspectMode = AspectMode.None;

    /// <summary>Width / height.</summary>
    public float aspectRatio = 1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public int LayoutPriority { get; set; } = 1;

    /// <summary>The computed width (min and preferred).</summary>
    public float width;

    /// <summary>The computed height (min and preferred).</summary>
    public float height;

    /// <summary>Width / height; writing it recomputes the size at once.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            aspectRatio = value;
            Recalculate();
            GetComponent<RectTransform>()?.MarkDirty();
        }
    }

    public float MinWidth => width;
    public float PreferredWidth => width;
    public float MinHeight => height;
    public float PreferredHeight => height;

    /// <summary>The horizontal pass: derive both sides from the parent group's inner rectangle.</summary>
    public void CalculateLayoutInputHorizontal() => Recalculate();

    /// <summary>The vertical pass needs nothing more: the horizontal one has set both sides.</summary>
    public void CalculateLayoutInputVertical() { }

    private void Recalculate()
    {
        if (!IsActiveAndEnabled) return;
        var group = Transform.Parent?.GameObject.GetComponent<LayoutGroup>();
        if (group is null) return;
        var inner = group.InnerRect;
        width = inner.Width;
        height = inner.Height;
        // A ratio of 0 or less has no meaning: keep the group's size rather than dividing by it.
        if (!(aspectRatio > 0f)) return;
        switch (AspectMode)
        {
            case AspectMode.HeightControlsWidth: width = height * aspectRatio; break;
            case AspectMode.WidthControlsHeight: height = width / aspectRatio; break;
        }
    }
}
