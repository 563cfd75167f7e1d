using System.Numerics;
using Lanekeep.Engine.UI;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Measures text with the same fonts the painter draws with, so layout and drawing agree.</summary>
public sealed class FontTextMeasurer(FontBook fonts) : ITextMeasurer
{
    private readonly List<string> lines = new();

    public Vector2 Measure(string text, float fontSize, bool bold, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        var font = fonts.Get(fontSize, bold);
        TextLayout.Wrap(font, text, wrapWidth, lines);
        float w = 0f;
        foreach (var l in lines) w = Math.Max(w, font.MeasureString(l).X);
        return new Vector2(w, font.LineHeight * lines.Count);
    }
}
