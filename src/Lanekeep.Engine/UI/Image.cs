using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a flat colour when none) stretched over its rectangle. Filled images show <see cref="FillAmount"/>
/// of themselves. <see cref="FillOrigin"/>: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    private Sprite? sprite;

    /// <summary>Its pixel size is the image's preferred size in a layout group.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            if (GameObjectOrNull is { } go && go.Transform.layoutSizeRead) go.Transform.LayoutTreeChanged();
        }
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; other values are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Pointers pass through pixels of the sprite whose alpha is below this (0 = the whole rectangle catches).
    /// The sprite is taken as stretched over the rectangle.
    /// </summary>
    public float AlphaHitTestMinimumThreshold { get; set; }

    /// <summary>True when a point (canvas units) inside <paramref name="drawn"/> lands on a pixel opaque enough to catch pointers.</summary>
    internal bool AlphaHit(Rect drawn, Vector2 p)
    {
        if (!(AlphaHitTestMinimumThreshold > 0f) || Sprite is null || drawn.IsEmpty) return true;
        var s = Sprite;
        float u = Math.Clamp((p.X - drawn.X) / drawn.Width, 0f, 1f);
        float v = Math.Clamp((p.Y - drawn.Y) / drawn.Height, 0f, 1f);
        // Texture rows run top-down, canvas y up.
        int px = s.X + Math.Min(s.Width - 1, (int)(u * s.Width));
        int py = s.Y + Math.Min(s.Height - 1, (int)((1f - v) * s.Height));
        var tex = s.Texture;
        if (px < 0 || py < 0 || px >= tex.Width || py >= tex.Height) return false;
        // The host released the CPU copy after upload: the rectangle is all that is left to test.
        if (!tex.HasPixels) return true;
        float alpha = (tex.GetPixel(px, py) >> 24) / 255f;
        return alpha >= AlphaHitTestMinimumThreshold;
    }

    /// <summary>Sliced drawing borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal or vertical fill shows, and the matching fraction of the
    /// sprite (0..1 each way, y up). Unfilled and radial images return the whole rectangle.
    /// </summary>
    public static Rect FilledPart(Rect rect, ImageType type, FillMethod method, int origin, float amount, out Rect uv)
    {
        uv = new Rect(0f, 0f, 1f, 1f);
        if (type != ImageType.Filled || method == FillMethod.Radial360) return rect;
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            if (origin == 1)
            {
                uv = new Rect(1f - amount, 0f, amount, 1f);
                return new Rect(rect.XMax - w, rect.Y, w, rect.Height);
            }
            uv = new Rect(0f, 0f, amount, 1f);
            return new Rect(rect.X, rect.Y, w, rect.Height);
        }
        float h = rect.Height * amount;
        if (origin == 1)
        {
            uv = new Rect(0f, 1f - amount, 1f, amount);
            return new Rect(rect.X, rect.YMax - h, rect.Width, h);
        }
        uv = new Rect(0f, 0f, 1f, amount);
        return new Rect(rect.X, rect.Y, rect.Width, h);
    }

    // As a layout element: the sprite's pixel size (one pixel per canvas unit), nothing without a sprite.
    public float MinWidth => 0f;
    public float PreferredWidth => Sprite?.Width ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Sprite?.Height ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
