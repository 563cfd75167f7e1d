/*
 * Checks what the upgrade screen shows and does around its purchases: heroes leaving on a preset
 * switch, the way back to the menu, the hint while a hero waits for a slot, and decorations tied
 * to a level. Upgrade brings the screen up with a chosen tutorial level and deck, and the tests
 * then act through the manager or a key press. The last test needs no battle and calls the level
 * unlock component directly on a bare host.
 */
using Lanekeep.Engine.Input;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Tests.Battle.MatchEnd;

namespace Lanekeep.Tests.Battle.Polish;

/// <summary>The upgrade screen as a new player meets it: presets, Add, the back key, the castle's decorations.</summary>
public class UpgradeScreenMendsTests
{
    /// <summary>
    /// The scene type and the deck are set before the host runs, because the manager builds the
    /// screen from them. Without hero numbers the deck holds heroes 1 and 3.
    /// </summary>
    private static BattleFixture Upgrade(int tutorialLevel = 3, params int[] heroes)
    {
        var f = new BattleFixture(start: false, tutorialLevel: tutorialLevel);
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        MatchSetup.GiveDeck(f.Data, heroes.Length == 0 ? new[] { 1, 3 } : heroes);
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is not null, 60));
        f.Host.StepFrames(3);
        return f;
    }

    /// <summary>
    /// Lists the hero positions whose cooldown bar can be seen. ActiveInHierarchy also counts a
    /// hidden parent, and a position without a bar is passed over.
    /// </summary>
    private static List<string> ShownSlotBars(BattleFixture f)
    {
        var shown = new List<string>();
        var slots = f.Gm.HeroPositions;
        for (int i = 0; i < slots.ChildCount; i++)
            if (slots.GetChild(i).Find("CooldownBar") is { } bar && bar.GameObject.ActiveInHierarchy) shown.Add(slots.GetChild(i).GameObject.Name);
        return shown;
    }

    [Fact]
    public void A_preset_switch_takes_the_old_heroes_off_with_their_bars()
    {
        using var f = Upgrade();
        // Heroes must stand on the field first, or the empty checks after the switch would prove
        // nothing.
        Assert.NotEmpty(f.Gm.GameSpawnHeroes);
        Assert.Empty(ShownSlotBars(f));

        // Preset 1 has no deck in this test, so no new heroes take the place of the old ones.
        f.Gm.SetPreset(1);
        f.Host.StepFrames(2);

        Assert.Empty(f.Gm.GameSpawnHeroes);
        Assert.Empty(ShownSlotBars(f));
    }

    /// <summary>
    /// Leaving must work at each of these tutorial levels, the very first one included.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Escape_on_the_upgrade_screen_goes_back_to_the_main_menu(int tutorialLevel)
    {
        using var f = Upgrade(tutorialLevel);
        f.Press(Key.Escape);
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.ActiveScene.BuildIndex == Constants.MainMenuScene, 60));
    }

    [Fact]
    public void After_Add_the_dim_says_what_to_do_and_lights_the_slots_a_tap_fills()
    {
        using var f = Upgrade();
        // Level 0 keeps part of the slots locked, so that the hint has both kinds to tell apart.
        f.Data.CurrentLevel = 0;
        var hero = f.Data.GetHeroAtPoint(1)!;
        var slots = Enumerable.Range(0, f.Gm.HeroDeckSet!.ChildCount)
            .Select(i => f.Gm.HeroDeckSet.GetChild(i).GameObject.GetComponent<UpgradeDeckSlot>()!).ToArray();
        Assert.All(slots, s => Assert.False(s.IsDropTarget));

        f.Gm.SpawnHero(-1, hero);
        var hint = f.Gm.Upgrade.AddHeroHint!;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.Contains(hero.DisplayName, hint.Text, StringComparison.Ordinal);
        // A slot is lit exactly when it is unlocked. The two checks after the loop make sure that
        // lit and unlit slots both occur.
        for (int i = 0; i < slots.Length; i++)
            Assert.Equal(f.Data.HeroSlotUnlockStatus(i, out _, out _) == HeroSlotStatus.Unlocked, slots[i].IsDropTarget);
        Assert.Contains(slots, s => s.IsDropTarget);
        Assert.Contains(slots, s => !s.IsDropTarget);

        // Placing the hero ends the wait, and so does a tap on the dim.
        f.Gm.OnUIHeroSpaceTapped(f.Gm.HeroDeckSet.GetChild(0));
        Assert.False(hint.GameObject.ActiveInHierarchy);
        Assert.All(slots, s => Assert.False(s.IsDropTarget));
        // Starts a second wait, so that cancelling is tested apart from placing.
        f.Gm.SpawnHero(-1, hero);
        f.Gm.CancelHeroToAdd();
        Assert.All(slots, s => Assert.False(s.IsDropTarget));
    }

    [Fact]
    public void Each_castle_decoration_shows_from_its_level_on()
    {
        using var f = Upgrade();
        var items = f.Gm.CastleLockedItems;
        Assert.Equal(BattleFieldDressing.Decorations.Length, items.Length);
        // At least three different levels, so the decorations arrive in steps rather than
        // together.
        Assert.True(items.Select(i => i.UnlockLevel).Distinct().Count() >= 3);
        foreach (var item in items)
        {
            // Probes just below, at and just above the unlock level. For an unlock level of 0 the
            // lower probe of -1 is raised to 0, and the expectation uses the stored level, so the
            // item counts as shown.
            foreach (int level in new[] { item.UnlockLevel - 1, item.UnlockLevel, item.UnlockLevel + 1 })
            {
                f.Data.CastleLevel = Math.Max(level, 0);
                f.Gm.OnCastleUpgraded();
                Assert.Equal(f.Data.CastleLevel >= item.UnlockLevel, item.GameObject.ActiveSelf);
            }
        }
    }

    /// <summary>
    /// The unlock level itself already shows the object: 3 of 4 hides it, 4 of 4 shows it, and 0
    /// needs no progress.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(4, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(0, 0, true)]
    public void A_level_unlock_shows_its_object_from_the_unlock_level_on(int unlockLevel, int level, bool shown)
    {
        using var host = new Lanekeep.Engine.Hosting.HeadlessHost();
        var item = new Lanekeep.Engine.Core.GameObject("Banner").AddComponent<LevelUnlockManager>();
        item.UnlockLevel = unlockLevel;
        item.Evaluate(level);
        Assert.Equal(shown, item.GameObject.ActiveSelf);
    }
}
