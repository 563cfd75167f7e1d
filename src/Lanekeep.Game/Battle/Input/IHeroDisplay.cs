using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// One entry of a hero list: shows a hero and whether it is in the deck.
/// </summary>
public interface IHeroDisplay
{
    void Initialize(HeroData hero, bool isSelected, DataManager gameData);
}
