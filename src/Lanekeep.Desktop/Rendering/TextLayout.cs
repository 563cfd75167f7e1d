using FontStashSharp;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Breaks text into lines at explicit newlines and, when a width is given, at word gaps. Labels repeat the same
/// text every frame, so broken text is remembered by text, font and width: steady frames split nothing.
/// </summary>
public static class TextLayout
{
    private const int MaxRemembered = 512;
    private static readonly Dictionary<(string text, SpriteFontBase font, float width), string[]> remembered = new();

    public static void Wrap(SpriteFontBase font, string text, float maxWidth, List<string> lines)
    {
        lines.Clear();
        // One line that fits needs no split and no memory.
        if (text.IndexOf('\n') < 0 && (maxWidth <= 0f || font.MeasureString(text).X <= maxWidth))
        {
            lines.Add(text);
            return;
        }
        var key = (text, font, maxWidth);
        if (!remembered.TryGetValue(key, out var known))
        {
            if (remembered.Count >= MaxRemembered) remembered.Clear();
            known = Break(font, text, maxWidth);
            remembered[key] = known;
        }
        lines.AddRange(known);
    }

    private static string[] Break(SpriteFontBase font, string text, float maxWidth)
    {
        var lines = new List<string>();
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
        return lines.ToArray();
    }
}
