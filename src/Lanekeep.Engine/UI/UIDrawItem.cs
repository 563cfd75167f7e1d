using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.UI;

public enum UIDrawKind { Image, Label }

/// <summary>
/// One graphic to draw. Rectangles are screen pixels with the minimum corner at the top-left (y down), after canvas
/// scale, letterbox and the transform scales. Sizes of text are screen pixels too.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    public Graphic Graphic;
    public Rect ScreenRect;
    /// <summary>The graphic's colour with the group alpha applied.</summary>
    public Color Color;
    public bool HasClip;
    /// <summary>Screen-pixel clip of scroll views and masks; meaningful when <see cref="HasClip"/>.</summary>
    public Rect ClipRect;

    // Images
    public Sprite? Sprite;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public Vector4 SliceBorder;

    // Labels
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlignment Alignment;
    public Color OutlineColor;
    public float OutlineWidth;
    public bool WordWrap;
}

/// <summary>The items of one canvas inside <see cref="UIDrawList.Items"/>, back to front.</summary>
public readonly record struct UIDrawBatch(Canvas Canvas, int Start, int Count, bool WorldSpace, long SortingKey);
