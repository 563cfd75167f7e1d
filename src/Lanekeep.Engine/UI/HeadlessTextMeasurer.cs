/*
 * Estimates text size from character counts alone, with no font data and no state kept between
 * calls. Measure turns the wrap width into a character limit, fills lines word by word, then
 * scales the longest line and the line count to units.
 */
namespace Lanekeep.Engine.UI;

/// <summary>
/// A fixed-advance approximation (0.55 em per character, 0.6 bold; lines 1.2 em) with greedy word wrap, so layout
/// code behaves plausibly without fonts.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public const float Advance = 0.55f;
    public const float BoldAdvance = 0.6f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        float adv = (bold ? BoldAdvance : Advance) * fontSize;
        // At least one character per line, since a limit of 0 would keep the splitting loops below
        // from ending. Width 100 at size 20 gives 100 / 11, so 9 characters.
        int maxChars = wrapWidth > 0f ? Math.Max(1, (int)MathF.Floor(wrapWidth / adv)) : int.MaxValue;

        int lines = 0, widest = 0;
        foreach (var raw in text.Split('\n'))
        {
            lines++;
            int lineLen = 0;
            foreach (var word in raw.Split(' '))
            {
                // The 1 is the space before the word: with a limit of 9, "hello world" needs 5 + 1
                // + 5 = 11 and wraps.
                int need = lineLen == 0 ? word.Length : lineLen + 1 + word.Length;
                if (need <= maxChars || lineLen == 0)
                {
                    lineLen = need;
                    // A word longer than a line breaks inside itself.
                    while (lineLen > maxChars) { widest = Math.Max(widest, maxChars); lines++; lineLen -= maxChars; }
                }
                else
                {
                    widest = Math.Max(widest, lineLen);
                    lines++;
                    lineLen = word.Length;
                    while (lineLen > maxChars) { widest = Math.Max(widest, maxChars); lines++; lineLen -= maxChars; }
                }
            }
            widest = Math.Max(widest, lineLen);
        }
        return new Vector2(widest * adv, lines * LineHeight * fontSize);
    }
}
