/*
 * Checks how the saved archer level is turned into wall archers when a battle is set up.
 */
using Lanekeep.Game.Battle;

namespace Lanekeep.Tests.Battle.Field;

public class ArcherTests
{
    // The wall archer's looks change at levels 3 and 7.
    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(4, 5, 0, 0)]
    [InlineData(9, 10, 0, 0)]
    [InlineData(11, 10, 2, 0)]
    [InlineData(12, 10, 3, 0)]  // archer 0 takes levels until its looks change at 3
    [InlineData(14, 10, 3, 2)]  // then archer 1 continues
    public void Archers_stand_one_per_level_up_to_ten_then_levels_go_to_one_archer_until_its_looks_change(
        int archerLevel, int archers, int firstLevel, int secondLevel)
    {
        using var f = new FieldFixture(setup: d =>
        {
            d.ArcherLevel = archerLevel;
            d.CurrentArcherUpgradeIndex = archerLevel == 0 ? 0 : 3;
        });
        var list = f.Gm.SpawnedArchers;
        Assert.Equal(archers, list.Count);
        Assert.Equal(firstLevel, list[0].Level);
        if (list.Count > 1) Assert.Equal(secondLevel, list[1].Level);
        for (int i = 2; i < list.Count; i++) Assert.Equal(0, list[i].Level);
        for (int i = 0; i < list.Count; i++)
            Assert.Equal(f.Gm.ArcherPositions.GetChild(i).Position.X, list[i].Transform.Position.X, 3);
        // Starting from level 0 also moves the stored upgrade index from 0 to 1.
        if (archerLevel == 0) Assert.Equal(1, f.Data.CurrentArcherUpgradeIndex);
    }
}
