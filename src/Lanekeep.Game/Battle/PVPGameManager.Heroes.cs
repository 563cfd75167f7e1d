using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// Seam: the hero-slot, card and upgrade-screen work fills this file. Until then a battle has no heroes on the
// field and no cards, and the upgrade screen changes nothing; every operation here leaves the profile alone.
public sealed partial class PVPGameManager
{
    public void InitializeHero() => GameSpawnHeroes.Clear();

    public void OnHeroSpaceTapped(Transform t) { }

    private void UpdateHeroCards() { }

    private void UpdateSpawnedHeroes() { }
}
