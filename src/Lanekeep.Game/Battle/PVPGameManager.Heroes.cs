using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Battle;

// The upgrade screen's hooks into hero-slot handling; the operations themselves are in the upgrade part.
public sealed partial class PVPGameManager
{
    /// <summary>One preview copy of each deck hero on the field, in deck order.</summary>
    private void InitializeUpgradeHeroes()
    {
        UpdateDeckDisplay(-1);
        for (int slot = 0; slot < Constants.PVPMaxHeroes; slot++)
            if (GameData.GetHeroAtPoint(slot) is { } hero) SpawnHeroMerge(hero);
    }

    private void OnUpgradeHeroSpaceTapped(Transform t) => _ = t;

    private void ResetUpgradeSelection() => ResetUpgradeHighlights();
}
