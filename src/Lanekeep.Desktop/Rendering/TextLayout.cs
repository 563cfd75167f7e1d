using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>Breaks text into lines at explicit newlines and, when a width is given, at word gaps.</summary>
public static class TextLayout
{
    public static void Wrap(SpriteFontBase font, string text, float maxWidth, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0f || font.MeasureString(paragraph).X <= maxWidth) { lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && font.MeasureString(candidate).X > maxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
    }
}
