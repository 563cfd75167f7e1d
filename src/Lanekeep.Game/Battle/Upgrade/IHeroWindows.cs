using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle.Upgrade;

/// <summary>
/// The hero list, promotion and tower list windows as the upgrade screen uses them. The screen's own small
/// picker stands in for them; the full windows implement this and replace it.
/// </summary>
public interface IHeroWindows
{
    /// <summary>Details of one hero for deck slot <paramref name="slot"/> (−1: not from a slot).</summary>
    void OpenPromotion(HeroData hero, int slot, int promotionLevel);

    void ClosePromotion();

    /// <summary>The hero list; <paramref name="selected"/> none shows no selection.</summary>
    void OpenHeroList(HeroData? selected, int slot);

    void OpenTowerList(HeroData? selected, int slot);

    bool IsTowerListOpen { get; }

    /// <summary>Redraws whatever is open (levels, prices, deck membership changed).</summary>
    void Refresh();
}
