using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>The bundled sans-serif in regular and bold, rasterised on demand by size.</summary>
public sealed class FontBook : IDisposable
{
    private readonly FontSystem regular = new();
    private readonly FontSystem bold = new();

    public FontBook(string fontFolder)
    {
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
    }

    public SpriteFontBase Get(float size, bool isBold) => (isBold ? bold : regular).GetFont(Math.Clamp(size, 4f, 400f));

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
    }
}
