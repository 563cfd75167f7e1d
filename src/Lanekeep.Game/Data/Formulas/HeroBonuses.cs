/*
 * Adds up one bonus percentage over a hero list; the percentages are summed, not compounded, and
 * an empty list gives 0.
 */
namespace Lanekeep.Game.Data;

/// <summary>Sums of the heroes' wave-mode bonuses.</summary>
public static class HeroBonuses
{
    public static float GetBonusGoldPercent(this IEnumerable<HeroProgress> heroList)
    {
        float sum = 0f;
        foreach (var h in heroList) sum += h.GoldBonusPercent;
        return sum;
    }

    public static float GetBonusXPPercent(this IEnumerable<HeroProgress> heroList)
    {
        float sum = 0f;
        foreach (var h in heroList) sum += h.XPBonusPercent;
        return sum;
    }
}
