using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>
/// A text in its rectangle. Sizes are canvas units (reference pixels). Labels do not catch pointers by default,
/// so text laid over a button leaves the press to the button.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public bool WordWrap { get; set; } = true;

    /// <summary>The size the text needs, wrapped to the label's width when <see cref="WordWrap"/> is on.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            float wrap = WordWrap && RectTransform is { } rt ? rt.Rect.Width : 0f;
            return TextMeasure.Current.Measure(Text, FontSize, Bold, wrap);
        }
    }

    // As a layout element: the unwrapped width, and the height wrapped at the current width.
    public float MinWidth => 0f;
    public float PreferredWidth => TextMeasure.Current.Measure(Text, FontSize, Bold, 0f).X;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => PreferredSize.Y;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
