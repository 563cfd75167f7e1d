/*
 * Places archer units on the wall's child positions and raises their levels, once from the profile
 * and then one step for each later upgrade. InitializeArchers and SpawnUpgradeArcher both place
 * through SpawnArcher, which appends to SpawnedArchers, and both level archers by their index in
 * that list. The profile's CurrentArcherUpgradeIndex says which archer the next upgrade goes to,
 * while OnArcherUpgraded only refreshes the two texts.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>The archers on the own wall and the wall's level texts.</summary>
public sealed class ArcherWall : BattleFeature
{
    public Transform ArcherPositions = null!;
    public Template? ArcherDustPrefab;
    public Label? ArcherCurrentLevelText, ArcherUpgradeCostText;

    public readonly List<AttackingUnitCharacter> SpawnedArchers = new();

    private bool archersInitialized;

    /// <summary>Stands the profile's archers on the wall: one per archer level up to ten, then levels on the archers.</summary>
    public void InitializeArchers()
    {
        if (archersInitialized) return;
        archersInitialized = true;
        if (ArcherPositions is null || ArcherPositions.ChildCount == 0) return;
        int archerLevel = GameData.ArcherLevel;
        if (archerLevel == 0 && GameData.CurrentArcherUpgradeIndex == 0)
        {
            SpawnArcher(0, 0);
            GameData.CurrentArcherUpgradeIndex += 1;
            return;
        }
        int places = Math.Min(Constants.MaximumArcherCount, ArcherPositions.ChildCount);
        int p = 0;
        // The count includes level 0, so level L takes L + 1 steps. With ten places and a maximum
        // of ten, level 12 takes 13: ten archers are placed, p wraps to 0, and three level steps
        // start at the first archer.
        for (int i = 0; i <= archerLevel; i++)
        {
            if (i < Constants.MaximumArcherCount)
            {
                if (SpawnArcher(p, 0) is null) return;
                p = (p + 1) % places;
            }
            else
            {
                if (p >= SpawnedArchers.Count) return;
                // An archer keeps its levels until its looks change; then the next one takes over.
                if (SpawnedArchers[p].IncreaseLevel()) p = (p + 1) % places;
            }
        }
    }

    public AttackingUnitCharacter? SpawnArcher(int position, int lvl)
    {
        if (position < 0 || position >= ArcherPositions.ChildCount) return null;
        var place = ArcherPositions.GetChild(position);
        float depth = GameData.CurrentArcherUpgradeIndex + 1;
        var archer = FieldUnits.SpawnUnit(GameData.ArcherData, place.Position + new Vector3(0f, 0f, depth), true, true, lvl, 1, false);
        var indicator = place.Find(Constants.ScaleIndicatorTag);
        if (indicator is not null) archer.Transform.LocalScale = indicator.LocalScale;
        archer.ResetPosition();
        archer.SetSpriteDistance();
        SpawnedArchers.Add(archer);
        return archer;
    }

    /// <summary>The upgrade screen's archer upgrade: a new archer while fewer than ten stand, otherwise a level.</summary>
    public void SpawnUpgradeArcher()
    {
        int index = GameData.CurrentArcherUpgradeIndex;
        if (index < ArcherPositions.ChildCount) ShowDust(ArcherDustPrefab, ArcherPositions.GetChild(index).Position);
        // While the list is short of the maximum, the index is a place to fill; after that it
        // picks an archer to level. A false from IncreaseLevel returns before the index moves, so
        // the next upgrade goes to the same archer.
        if (SpawnedArchers.Count < Constants.MaximumArcherCount) SpawnArcher(index, 0);
        else if (index < SpawnedArchers.Count && !SpawnedArchers[index].IncreaseLevel()) return;
        GameData.CurrentArcherUpgradeIndex = index + 1;
    }

    public void OnArcherUpgraded()
    {
        // Levels count from 0 in the profile and from 1 on screen, so level 0 reads as 1.
        if (ArcherCurrentLevelText is not null) ArcherCurrentLevelText.Text = string.Format(CultureInfo.InvariantCulture, UpgradeScreen.LevelFormat, GameData.ArcherLevel + 1);
        if (ArcherUpgradeCostText is not null) ArcherUpgradeCostText.Text = GameData.ArcherUpgradeCost.ToKFormat();
    }
}
