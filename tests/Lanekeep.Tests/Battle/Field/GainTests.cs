/*
 * Checks what the controller does with gold, experience and emeralds gained in battle: the
 * profile's totals, the wave count, the level and the HUD texts must all agree after one call.
 */
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

public class GainTests
{
    [Theory]
    [InlineData(false, 2.5f, 2)]   // halves go to the even neighbour
    [InlineData(false, 3.5f, 4)]
    [InlineData(true, 10f, 10)]    // 5 % tower bonus: 10.5 → 10
    [InlineData(true, 30f, 32)]    // 31.5 → 32
    [InlineData(true, 50f, 52)]    // 52.5 → 52
    public void Gold_gains_add_the_tower_bonus_and_round_half_to_even(bool watchtower, float gold, int expected)
    {
        using var f = new FieldFixture(setup: d =>
        {
            if (!watchtower) return;
            // The bonus comes from a tower in the current preset. Leaving the profile untouched
            // gives the case with no bonus.
            d.V2TowerDatas[0].Progress()[d.CurrentPreset] = 0;
            d.V2TowerDatas[0].HeroLevel = 0;
        });
        int before = f.Data.GoldCollected;
        Assert.Equal(watchtower ? 0.05f : 0f, f.Gm.PlayerGoldBonusPercent, 4);

        int added = f.Gm.PlayerGainGold(gold, spawnUI: true);

        // The returned amount is the rounded one with the bonus included, and the same number goes
        // to the balance and the wave total.
        Assert.Equal(expected, added);
        Assert.Equal(before + expected, f.Data.GoldCollected);
        Assert.Equal(expected, f.Gm.GoldInWave);
    }

    [Fact]
    public void Experience_that_crosses_two_levels_raises_the_level_twice()
    {
        using var f = new FieldFixture();
        int need0 = f.Data.XPForNextLevel;
        // The need depends on the current level, so the level is set to 1 just to read the second
        // need, then put back to 0.
        f.Data.CurrentLevel = 1;
        int need1 = f.Data.XPForNextLevel;
        f.Data.CurrentLevel = 0;
        f.Data.CurrentXP = 0f;

        f.Gm.PlayerGainXP(need0 + need1 + 5);

        Assert.Equal(2, f.Data.CurrentLevel);
        Assert.Equal(5f, f.Data.CurrentXP, 3);
        // The bar shows the level counted from one, so stored level 2 reads as 3. Its fill is the
        // 5 left over, measured against the new level's need.
        Assert.Equal("3", f.Gm.XPFillBar!.DisplayText);
        Assert.Equal(5f / f.Data.XPForNextLevel, f.Gm.XPFillBar.FillPercent, 3);
    }

    [Fact]
    public void A_level_that_needs_no_experience_stops_the_levelling_with_a_log_line()
    {
        using var f = new FieldFixture();
        // A zero base makes the need zero. Levelling that repeats while experience covers the need
        // would then never end, so it has to stop and log instead.
        f.Data.XPFormula = new Formula1 { BaseValue = 0f };
        Assert.True(f.Data.XPForNextLevel <= 0);
        int level = f.Data.CurrentLevel;

        f.Gm.PlayerGainXP(50f);

        Assert.Equal(level, f.Data.CurrentLevel);
        Assert.True(f.Host.Log.Contains("no further level-up"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(3, 3)]
    public void Emeralds_are_added_only_for_a_positive_gain(int gain, int added)
    {
        using var f = new FieldFixture();
        int before = f.Data.EmeraldsCollected;
        f.Gm.PlayerGainEmerald(gain);
        Assert.Equal(before + added, f.Data.EmeraldsCollected);
        // The text must show the right total even when a zero or negative gain added nothing.
        Assert.Equal((before + added).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Gm.EmeraldsText!.Text);
    }
}
