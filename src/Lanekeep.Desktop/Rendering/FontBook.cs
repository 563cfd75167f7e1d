using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>The bundled sans-serif in regular and bold, rasterised on demand by size.</summary>
public sealed class FontBook : IDisposable
{
    // Stroked glyphs carry baked outlines (OutlineGlyphs). Bold (damage numbers, most of the interface) gets
    // one big page: its outline glyphs would spill onto more small pages, and a label whose glyphs sit on two
    // pages breaks the sprite batch at every glyph (hundreds of draws a frame in a battle).
    private readonly FontSystem regular = new(new FontSystemSettings { GlyphRenderer = OutlineGlyphs.Renderer });
    private readonly FontSystem bold = new(new FontSystemSettings { GlyphRenderer = OutlineGlyphs.Renderer, TextureWidth = 2048, TextureHeight = 2048 });

    public FontBook(string fontFolder)
    {
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
    }

    /// <summary>
    /// The font nearest the size, on a grid of half pixels: every distinct size is a font of its own with its own
    /// glyphs, so a label that grows or shrinks smoothly (a number popping, a canvas scaling) would otherwise fill
    /// new glyph atlases frame after frame for as long as the game runs.
    /// </summary>
    public SpriteFontBase Get(float size, bool isBold) => (isBold ? bold : regular).GetFont(Quantize(size));

    internal static float Quantize(float size) => MathF.Round(Math.Clamp(size, 4f, 400f) * 2f) / 2f;

    /// <summary>Glyph atlas pages made so far, both weights (each is a texture on the GPU).</summary>
    public int AtlasPages => regular.Atlases.Count() + bold.Atlases.Count();

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
