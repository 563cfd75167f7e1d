using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Content.Art;

/// <summary>How a painted layer sits on the canvas: an outline grown under it and a soft shadow under that.</summary>
public readonly record struct LayerStyle(float OutlineWidth, Color OutlineColor, float ShadowBlur, float ShadowOffsetX, float ShadowOffsetY, float ShadowOpacity)
{
    public static readonly LayerStyle None = new(0, Color.Clear, 0, 0, 0, 0);

    public static LayerStyle Outlined(float width) => new(width, Palette.Outline, 0, 0, 0, 0);

    public static LayerStyle OutlinedWithShadow(float width, float blur, float offsetY) =>
        new(width, Palette.Outline, blur, 0, offsetY, Palette.ShadowOpacity);

    public LayerStyle WithShadow(float blur, float offsetX, float offsetY, float opacity = Palette.ShadowOpacity) =>
        this with { ShadowBlur = blur, ShadowOffsetX = offsetX, ShadowOffsetY = offsetY, ShadowOpacity = opacity };
}
