using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>The bundled sans-serif in regular and bold, rasterised on demand by size.</summary>
public sealed class FontBook : IDisposable
{
    // Stroked glyphs carry baked outlines (OutlineGlyphs).
    private readonly FontSystem regular = new(new FontSystemSettings { GlyphRenderer = OutlineGlyphs.Renderer });
    private readonly FontSystem bold = new(new FontSystemSettings { GlyphRenderer = OutlineGlyphs.Renderer });

    public FontBook(string fontFolder)
    {
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
    }

    public SpriteFontBase Get(float size, bool isBold) => (isBold ? bold : regular).GetFont(Math.Clamp(size, 4f, 400f));

    /// <summary>Glyph pages (atlas textures) allocated so far, for the frame report.</summary>
    public int GlyphPages => regular.Atlases.Count + bold.Atlases.Count;

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
