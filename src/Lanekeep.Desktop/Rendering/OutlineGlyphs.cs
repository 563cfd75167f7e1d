using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// The fonts' glyph renderer: effect glyphs become outline masks (<see cref="OutlineMask"/>); stroked ones are
/// whole pixels wide, "blurry" ones half a pixel less. Nothing here draws either effect the library's way.
/// </summary>
public static class OutlineGlyphs
{
    public static readonly GlyphRenderer Renderer = (input, output, options) =>
    {
        if (options.Effect == FontSystemEffect.None || options.EffectAmount <= 0)
        {
            GlyphRenderers.Default(input, output, options);
            return;
        }
        OutlineMask.Write(input, output, options.Size.X, options.Size.Y, options.EffectAmount, options.Effect == FontSystemEffect.Blurry);
    };

    public static FontSystemEffect Effect(bool half) => half ? FontSystemEffect.Blurry : FontSystemEffect.Stroked;
}
