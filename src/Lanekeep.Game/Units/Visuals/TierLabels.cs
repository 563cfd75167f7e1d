using System.Globalization;

namespace Lanekeep.Game.Units;

/// <summary>The tier labels "T1", "T2", … made once, so switching artwork per shot allocates nothing.</summary>
public static class TierLabels
{
    private static readonly string[] labels = Make(16);

    public static string Of(int tier) =>
        tier >= 0 && tier < labels.Length ? labels[tier] : string.Format(CultureInfo.InvariantCulture, "T{0}", tier);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = string.Format(CultureInfo.InvariantCulture, "T{0}", i);
        return a;
    }
}
