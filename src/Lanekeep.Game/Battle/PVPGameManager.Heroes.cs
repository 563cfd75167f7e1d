using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// Seam: the upgrade-screen work fills this file (deck editing, hero slots on the upgrade screen, level-ups and
// promotions). Until then the upgrade screen changes nothing; every operation here leaves the profile alone.
public sealed partial class PVPGameManager
{
    /// <summary>Seam: the upgrade screen stands the deck's heroes on the slots here.</summary>
    private void InitializeUpgradeHeroes() { }

    /// <summary>Seam: the upgrade screen's slot tap (pick a deck slot, open the hero window).</summary>
    private void OnUpgradeHeroSpaceTapped(Transform t) { }

    /// <summary>Seam: the upgrade screen clears the pending hero and restores the deck highlights here.</summary>
    private void ResetUpgradeSelection() { }

    public void DisplayHeroAbove(int index) { }

    public void CreateHero(HeroData hero, Transform location) { }

    public void RemoveHero(int position) { }

    public void SpawnHero(int position, HeroData hero) { }

    public void TryLevelUpHero(HeroData hero) { }

    public bool TryPromoteHero(HeroData hero, int newLevel) => false;
}
