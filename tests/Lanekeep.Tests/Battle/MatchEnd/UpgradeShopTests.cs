/*
 * Drives the upgrade screen through its game manager and checks what purchases, refusals and deck
 * edits do to the profile, the wallet popup and the notice text. Upgrade builds a fixture without
 * starting a match, sets the scene type and the deck, and runs the host until the screen is up. A
 * test then adjusts the profile, calls a Try method or a tap handler, and compares the result with
 * values it captured beforehand. The scene type and the time scale are static, so a test that
 * changes the scale sets it back to 1 before its closing asserts.
 */
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.MatchEnd;

/// <summary>The between-battle screen's purchases and deck editing.</summary>
public class UpgradeShopTests
{
    /// <summary>
    /// Builds the fixture with start: false so that scene type, deck and money are in place before
    /// the host runs the frames that bring up the manager. Without hero numbers the deck holds
    /// heroes 1 and 3.
    /// </summary>
    private static BattleFixture Upgrade(int gold, int emeralds = 0, params int[] heroes)
    {
        var f = new BattleFixture(start: false);
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        MatchSetup.GiveDeck(f.Data, heroes.Length == 0 ? new[] { 1, 3 } : heroes);
        f.Data.GoldCollected = gold;
        f.Data.EmeraldsCollected = emeralds;
        // Both conditions are needed: a manager instance alone does not tell that the loading
        // screen has gone.
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is not null && !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading, 60));
        f.Host.StepFrames(3);
        return f;
    }

    /// <summary>
    /// Reads the label even while it is inactive, so a matching text alone does not prove that the
    /// notice is on screen. The cap test checks ActiveSelf for that reason.
    /// </summary>
    private static string Notice(BattleFixture f) =>
        f.Gm.NotEnoughResourcesText!.GetComponentInChildren<Lanekeep.Engine.UI.Label>(includeInactive: true)!.Text;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_shows_what_it_cost_and_gave_for_a_moment_and_a_refusal_shows_nothing(bool affordable)
    {
        using var f = Upgrade(0);
        // The price comes from the profile, so the fixture starts with no gold and gets the exact
        // amount only once the price is known.
        int cost = f.Data.CastleUpgradeCost;
        // One coin decides the case: a purse equal to the cost buys, cost - 1 does not.
        f.Data.GoldCollected = affordable ? cost : cost - 1;
        var popup = f.Gm.Wallet.ResourceSpentPopup!;
        Assert.False(popup.GameObject.ActiveSelf);

        f.Gm.TryUpgradeCastle();

        Assert.Equal(affordable, popup.GameObject.ActiveSelf);
        // For a refusal the inactive popup is the whole result; the lines below read texts that a
        // purchase fills in.
        if (!affordable) return;
        Assert.Equal("-" + cost.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.ResourceLostText!.Text);
        // The colours are indexed by the enum's number, so the gold colour must sit at the
        // position of ResourceTypeEnum.Gold.
        Assert.Equal(popup.ResourceTextColors[(int)ResourceTypeEnum.Gold], popup.ResourceLostText.Color);
        Assert.Equal("+Castle Level", popup.AttributeGainedText!.Text);
        // Up for its moment on real time, also when the game is paused, then gone.
        Lanekeep.Engine.Timing.Time.TimeScale = 0f;
        // With the scale at 0 a scaled timer would never run out. The extra 0.2 s carries the run
        // safely past the end of ShowSeconds.
        f.Host.RunFor(popup.ShowSeconds + 0.2f);
        // Restored before the assert, because a failing assert throws and would leave later tests
        // with a frozen clock.
        Lanekeep.Engine.Timing.Time.TimeScale = 1f;
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_castle_upgrade_logs_the_gold_credits_xp_before_taking_it_and_refills_the_castle()
    {
        using var f = Upgrade(0);
        int cost = f.Data.CastleUpgradeCost;
        f.Data.GoldCollected = cost;
        var analytics = new RecordingAnalytics();
        // Provided after the screen is up and before the purchase, so the recorder sees only what
        // happens from here on.
        f.Host.Services.Provide<IAnalytics>(analytics);
        // XP and levels are captured before the call, because the purchase changes the same data
        // object.
        float xp = f.Data.CurrentXP;
        int level = f.Data.CurrentLevel, castle = f.Data.CastleLevel;

        f.Gm.TryUpgradeCastle();

        Assert.Equal(0, f.Data.GoldCollected);
        Assert.Equal(castle + 1, f.Data.CastleLevel);
        Assert.Equal(f.Data.CastleMaxHP, f.Gm.AllyCastleHP);
        // A first castle upgrade gives less XP than a level needs.
        Assert.Equal(level, f.Data.CurrentLevel);
        // The XP comes from the price, not from the gold left over, which is 0 here. A price of
        // 200 at 50 percent would add 100 XP.
        Assert.Equal(xp + cost * f.Data.GoldToXPPercent / 100f, f.Data.CurrentXP, 3);
        var used = Assert.Single(analytics.Events, e => e.Name == "UsedGold");
        Assert.Equal("Castle Level", used.Payload!["Type"]);
        Assert.Equal(cost, used.Payload["GoldChange"]);
        // The label shows the stored level plus one. A castle stored at 0 is stored at 1 after the
        // purchase and reads "Lvl. 2", hence castle + 2.
        Assert.Equal("Lvl. " + (castle + 2), f.Gm.CastleCurrentLevelText!.Text);
    }

    [Fact]
    public void Too_little_gold_refuses_with_the_notice_and_spends_nothing()
    {
        // The 10 gold must stay below the price of the next archer level, or the purchase would go
        // through.
        using var f = Upgrade(10);
        var analytics = new RecordingAnalytics();
        f.Host.Services.Provide<IAnalytics>(analytics);
        int archers = f.Data.ArcherLevel;
        float xp = f.Data.CurrentXP;

        f.Gm.TryUpgradeArcher();

        Assert.Equal(10, f.Data.GoldCollected);
        Assert.Equal(archers, f.Data.ArcherLevel);
        Assert.Equal(xp, f.Data.CurrentXP);
        Assert.Equal("Not Enough Gold!", Notice(f));
        // A refused purchase sends no event at all, not even one with a zero change.
        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void A_hero_level_costs_its_price_and_raises_the_level_by_one()
    {
        // The purse must cover the next level of the hero in slot 0; if prices are raised above
        // 5000, this amount has to follow.
        using var f = Upgrade(5000);
        var hero = f.Data.GetHeroAtPoint(0)!;
        // Read before the call, since levelling changes the hero and later reads would describe
        // the new level.
        int price = hero.GoldForNextLevel, level = hero.HeroLevel;
        f.Gm.TryLevelUpHero(hero);
        Assert.Equal(level + 1, hero.HeroLevel);
        Assert.Equal(5000 - price, f.Data.GoldCollected);
    }

    /// <summary>
    /// Each refused row fails a single condition: 0 emeralds with level 20 lacks only emeralds, 100
    /// emeralds with level 0 lacks only the level. The empty text marks the row that succeeds.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "Not Enough Emeralds!")] // emeralds are tested before the level
    [InlineData(100, 0, "Level up required")]
    [InlineData(100, 20, "")]
    public void Promotion_tests_emeralds_first_then_the_level(int emeralds, int heroLevel, string refusal)
    {
        using var f = Upgrade(0, emeralds);
        var hero = f.Data.GetHeroAtPoint(0)!;
        hero.HeroLevel = heroLevel;
        var tier2 = hero.GetPromotion(2);
        bool expected = refusal.Length == 0;
        // Keeps the rows meaningful when the data changes: with a requirement from 1 to 20, level
        // 0 is always too low and level 20 always enough.
        Assert.InRange(tier2.LevelRequirement, 1, 20);

        Assert.Equal(expected, f.Gm.TryPromoteHero(hero, 2));
        // A hero starts at promotion 1, so a refusal leaves 1 and a success gives the requested
        // tier 2.
        Assert.Equal(expected ? 2 : 1, hero.PromotionLevel);
        Assert.Equal(expected ? emeralds - tier2.EmeraldCost : emeralds, f.Data.EmeraldsCollected);
        if (!expected) Assert.Equal(refusal, Notice(f));
    }

    [Fact]
    public void A_gold_locked_slot_is_bought_and_takes_the_waiting_hero_which_leaves_its_old_slot()
    {
        using var f = Upgrade(10_000, 0, 1, 3);
        // Reach the level of slot 2, then buy it by tapping it with a hero waiting.
        f.Data.CurrentLevel = f.Data.HeroSlotUnlockLevel[2];
        // Reaching the level does not open the slot, it only moves it on to the gold lock. The
        // price handed out here is what the balance is checked against later.
        Assert.Equal(HeroSlotStatus.LockedByGold, f.Data.HeroSlotUnlockStatus(2, out _, out int price));
        var hero = f.Data.GetHeroAtPoint(0)!;

        // With -1 as the slot nothing is placed yet: the hero waits in HeroToAdd and the blocker
        // stays up until a slot is chosen.
        f.Gm.SpawnHero(-1, hero);
        Assert.Same(hero, f.Gm.HeroToAdd);
        Assert.True(f.Gm.AddHeroBlocker!.ActiveSelf);
        // The child index in HeroDeckSet is the same slot number that HeroSlotUnlockStatus and
        // GetHeroAtPoint take, so the children must keep their order.
        f.Gm.OnUIHeroSpaceTapped(f.Gm.HeroDeckSet!.GetChild(2));

        Assert.Equal(HeroSlotStatus.Unlocked, f.Data.HeroSlotUnlockStatus(2, out _, out _));
        Assert.Equal(10_000 - price, f.Data.GoldCollected);
        Assert.Null(f.Gm.HeroToAdd);
        Assert.False(f.Gm.AddHeroBlocker.ActiveSelf);
        Assert.Same(hero, f.Data.GetHeroAtPoint(2));
        // The hero is moved, not copied: a hero left in slot 0 as well would stand in the deck
        // twice.
        Assert.Null(f.Data.GetHeroAtPoint(0));
        Assert.Equal(hero.DisplayName, f.Gm.HeroDeckSet.GetChild(2).GameObject.GetComponent<UpgradeDeckSlot>()!.Title!.Text);
    }

    [Fact]
    public void A_level_locked_slot_only_says_so()
    {
        using var f = Upgrade(10_000);
        // Level 0 with plenty of gold leaves the level as the only thing missing, so the notice
        // cannot come from the price.
        f.Data.CurrentLevel = 0;
        Assert.Equal(HeroSlotStatus.LockedByLevel, f.Data.HeroSlotUnlockStatus(3, out _, out _));
        f.Gm.OnUIHeroSpaceTapped(f.Gm.HeroDeckSet!.GetChild(3));
        Assert.Equal("Level up required", Notice(f));
        Assert.Equal(10_000, f.Data.GoldCollected);
    }

    [Fact]
    public void Presets_keep_their_own_decks()
    {
        using var f = Upgrade(0, 0, 1, 3);
        var first = f.Data.GetHeroAtPoint(0);
        f.Gm.SetPreset(1);
        Assert.Equal(1, f.Data.CurrentPreset);
        // The deck was given to the preset that was current at that time, so slot 0 of preset 1 is
        // empty. Going back must find the very same hero object.
        Assert.Null(f.Data.GetHeroAtPoint(0));
        f.Gm.SetPreset(0);
        Assert.Same(first, f.Data.GetHeroAtPoint(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Castle_and_archer_upgrades_at_the_cap_are_refused_with_the_cap_notice_and_cost_nothing(bool castle)
    {
        // A million gold rules out a refusal for lack of money, which leaves the level cap as the
        // reason.
        using var f = Upgrade(1_000_000);
        if (castle) f.Data.CastleLevel = ProfileLimits.MaxLevel; else f.Data.ArcherLevel = ProfileLimits.MaxLevel;
        float xp = f.Data.CurrentXP;

        if (castle) f.Gm.TryUpgradeCastle(); else f.Gm.TryUpgradeArcher();

        Assert.Equal(1_000_000, f.Data.GoldCollected);
        Assert.Equal(xp, f.Data.CurrentXP);
        Assert.Equal(ProfileLimits.MaxLevel, castle ? f.Data.CastleLevel : f.Data.ArcherLevel);
        Assert.True(f.Gm.NotEnoughResourcesText!.ActiveSelf);
        Assert.Equal(f.Data.UpgradeCapText, Notice(f));
    }

    /// <summary>
    /// The tower returns to its layer at either time scale. The heroes return only while the game
    /// runs; at scale 0 they stay on the overlay.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Ending_a_selection_puts_heroes_and_towers_back_on_one_layer_once_the_game_runs(float timeScale, bool heroesBack)
    {
        using var f = Upgrade(0);
        var tower = f.Data.TowerList[0];
        // The deck supplies heroes only, so a tower is spawned by hand to have both kinds on the
        // field.
        f.Gm.SpawnTower(0, tower);
        f.Gm.DisplayHeroAbove(0);
        f.Gm.DisplayTowerAbove(0);
        Assert.All(Characters(f), c => Assert.Equal(Constants.OverlayLayer, Layer(c)));

        // The scale must be set before the reset call, which is the step that depends on it, and
        // goes back to 1 before the asserts can throw.
        Lanekeep.Engine.Timing.Time.TimeScale = timeScale;
        f.Gm.UpgradeResetHeroAndTowerValues();
        Lanekeep.Engine.Timing.Time.TimeScale = 1f;

        Assert.Equal(Constants.ArcherLayer, Layer(f.Gm.GetTower(0)!.SpawnedCharacter!));
        foreach (var hero in f.Gm.GameSpawnHeroes.Values)
            Assert.Equal(heroesBack ? Constants.ArcherLayer : Constants.OverlayLayer, Layer(hero.SpawnedCharacter!));
    }

    /// <summary>
    /// Gathers heroes and towers into one list. The count check matters because Assert.All passes
    /// on an empty list, which would hide a failed spawn.
    /// </summary>
    private static List<Lanekeep.Game.Units.AttackingUnitCharacter> Characters(BattleFixture f)
    {
        var list = new List<Lanekeep.Game.Units.AttackingUnitCharacter>();
        foreach (var h in f.Gm.GameSpawnHeroes.Values) list.Add(h.SpawnedCharacter!);
        foreach (var t in f.Gm.SpawnedTowers) list.Add(t.SpawnedCharacter!);
        Assert.True(list.Count >= 2);
        return list;
    }

    /// <summary>
    /// The first sprite speaks for the whole character; the layers of its other sprites are not
    /// looked at.
    /// </summary>
    private static string Layer(Lanekeep.Game.Units.AttackingUnitCharacter c) => c.AllSprites[0].SortingLayerName;
}
