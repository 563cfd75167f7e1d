namespace Lanekeep.Game.Menus;

/// <summary>What a player name may be: trimmed, 1 to 16 printable characters, no markup brackets.</summary>
public static class NameRules
{
    public const int MaxLength = 16;
    public const string TooLongText = "Names can be at most 16 characters";
    public const string MarkupText = "Names can't contain < or >";
    public const string UnprintableText = "Names can use only printable characters";

    /// <summary>Null when <paramref name="trimmed"/> (already trimmed, not empty) is a usable name, else the message to show.</summary>
    public static string? Problem(string trimmed)
    {
        if (trimmed.Length > MaxLength) return TooLongText;
        for (int i = 0; i < trimmed.Length; i++)
        {
            char c = trimmed[i];
            if (c is '<' or '>') return MarkupText;
            if (char.IsControl(c) || char.IsSurrogate(c)) return UnprintableText;
            var cat = char.GetUnicodeCategory(c);
            // Invisible formatting and separators other than a plain space would make names that look alike.
            if (cat is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned) return UnprintableText;
            if (cat == System.Globalization.UnicodeCategory.SpaceSeparator && c != ' ') return UnprintableText;
        }
        return null;
    }

    /// <summary>Trims the typed text; empty means "keep the stored name".</summary>
    public static string Clean(string? typed) => (typed ?? "").Trim();
}
