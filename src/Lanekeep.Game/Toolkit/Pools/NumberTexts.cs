using System.Globalization;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// The texts of a popup number with its sign ("-12", "+40"), built once for 0 up to a bound so a number shown
/// mid-battle allocates nothing; a number past the bound (or below 0) is formatted when shown.
/// </summary>
public sealed class NumberTexts
{
    private readonly string sign;
    private readonly string[] texts;

    public NumberTexts(char sign, int count)
    {
        this.sign = sign.ToString();
        texts = new string[Math.Max(count, 0)];
        for (int i = 0; i < texts.Length; i++) texts[i] = Format(i);
    }

    /// <summary>How many numbers, from 0, are kept.</summary>
    public int Count => texts.Length;

    public string this[int n] => (uint)n < (uint)texts.Length ? texts[n] : Format(n);

    private string Format(int n) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", sign, n);
}
