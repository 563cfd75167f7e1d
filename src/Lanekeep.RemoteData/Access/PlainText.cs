using System.Globalization;
using System.Text;

namespace Lanekeep.RemoteData.Access;

/// <summary>Names shown to other players: plain text only, on one line, of bounded length.</summary>
public static class PlainText
{
    public static string Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        bool space = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            // Control and format characters (bidi overrides, zero-width) and markup brackets are dropped.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            if (rune.Value is '<' or '>') continue;
            if (Rune.IsWhiteSpace(rune)) { space = sb.Length > 0; continue; }
            if (space) { sb.Append(' '); space = false; }
            sb.Append(rune.ToString());
        }
        string clean = sb.ToString();
        var info = new StringInfo(clean);
        return info.LengthInTextElements <= maxLength ? clean : info.SubstringByTextElements(0, maxLength);
    }
}
