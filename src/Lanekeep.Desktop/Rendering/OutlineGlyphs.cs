using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>The fonts' glyph renderer: stroked glyphs become outline masks (<see cref="OutlineMask"/>).</summary>
public static class OutlineGlyphs
{
    /// <summary>Glyph renderer for a font system: stroked glyphs become outline masks, the rest render as usual.</summary>
    public static readonly GlyphRenderer Renderer = (input, output, options) =>
    {
        if (options.Effect != FontSystemEffect.Stroked || options.EffectAmount <= 0)
        {
            GlyphRenderers.Default(input, output, options);
            return;
        }
        OutlineMask.Write(input, output, options.Size.X, options.Size.Y, options.EffectAmount);
    };
}
