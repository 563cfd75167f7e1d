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

    private string text = "";
    private float fontSize = 36f;
    private bool bold;
    private bool wordWrap = true;

    public string Text
    {
        get => text;
        set
        {
            if (SizeRead && !string.Equals(text, value, StringComparison.Ordinal)) SizeChanged();
            text = value;
        }
    }

    public float FontSize { get => fontSize; set { if (fontSize != value && SizeRead) SizeChanged(); fontSize = value; } }

    public bool Bold { get => bold; set { if (bold != value && SizeRead) SizeChanged(); bold = value; } }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public bool WordWrap { get => wordWrap; set { if (wordWrap != value && SizeRead) SizeChanged(); wordWrap = value; } }

    // The text's size matters to layout only where a group or fitter reads it; elsewhere a new text lays out nothing.
    private bool SizeRead => GameObjectOrNull is { } go && go.Transform.layoutSizeRead;

    private void SizeChanged() => GameObjectOrNull?.Transform.LayoutTreeChanged();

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
