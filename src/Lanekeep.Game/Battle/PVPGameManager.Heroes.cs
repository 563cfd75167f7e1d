using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// Seam: the hero-slot, card and upgrade-screen work fills this file. Until then a battle has no heroes on the
// field and no cards, and the upgrade screen changes nothing; every operation here leaves the profile alone.
public sealed partial class PVPGameManager
{
    public void InitializeHero() => GameSpawnHeroes.Clear();

    public void OnHeroSpaceTapped(Transform t) { }

    public void DisplayHeroAbove(int index) { }

    public void CreateHero(HeroData hero, Transform location) { }

    public void RemoveHero(int position) { }

    public void SpawnHero(int position, HeroData hero) { }

    public void TryLevelUpHero(HeroData hero) { }

    public bool TryPromoteHero(HeroData hero, int newLevel) => false;

    public void UpgradeResetHeroAndTowerValues() { }

    private void UpdateHeroCards() { }

    private void UpdateSpawnedHeroes() { }
}
