/*
 * Drives the upgrade screen on a headless game and compares what its windows show with what the
 * player's data holds afterwards. Each test except the restart one starts from Upgrade, finds a
 * node by name or by its hero, taps its centre and lets a few frames run before asserting. The
 * usual path goes from a deck slot or the heroes button to the list, from an entry to the hero
 * window, and from there to levelling, promoting, adding or removing. The restart test boots the
 * game twice on one preferences folder through Open and calls the click handlers directly. The
 * scene type and the game manager are static, so a screen must have finished loading before its
 * windows are read.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.UI;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Canvas = Lanekeep.Engine.UI.Canvas;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;
using Lanekeep.Tests.Battle;
using Lanekeep.Tests.Battle.MatchEnd;

namespace Lanekeep.Tests.Menus;

/// <summary>The upgrade screen's hero list, hero window and promotion tiers, driven by taps.</summary>
public class HeroWindowsTests
{
    /// <summary>
    /// Builds a fixture that has not started a battle, then sets the scene type, deck, gold and
    /// emeralds before any frame is waited for, so the screen comes up reading those values. The
    /// caller owns the result and disposes it, since the game manager it relies on is shared static
    /// state.
    /// </summary>
    private static BattleFixture Upgrade(int gold = 0, int emeralds = 0)
    {
        var f = new BattleFixture(start: false);
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        MatchSetup.GiveDeck(f.Data, new[] { 1, 3 });
        f.Data.GoldCollected = gold;
        f.Data.EmeraldsCollected = emeralds;
        // Both conditions are needed: the manager can exist while the loading screen is still up,
        // and the tests need the finished screen. The wait is bounded, so a screen that does not
        // load fails here rather than in a later tap.
        Assert.True(f.Host.RunUntil(() => PVPGameManager.Instance is not null && !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading, 60));
        f.Host.StepFrames(3);
        return f;
    }

    /// <summary>
    /// Fails at once if the manager carries another kind of hero windows, which gives a clearer
    /// error than a null further on.
    /// </summary>
    private static UpgradeHeroWindows Windows(BattleFixture f) => Assert.IsType<UpgradeHeroWindows>(f.Gm.HeroWindows);

    /// <summary>
    /// Inactive children are included, so the text can be read even if the notice is hidden at that
    /// moment.
    /// </summary>
    private static string Notice(BattleFixture f) =>
        f.Gm.NotEnoughResourcesText!.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>A tap at the middle of a node, the way a player's finger lands on it.</summary>
    private static void Tap(BattleFixture f, GameObject node)
    {
        // Layout is brought up to date first, because the tap point comes from the node's
        // rectangle and a stale one would send the tap elsewhere.
        Canvas.ForceUpdateCanvases();
        Assert.True(node.ActiveInHierarchy, node.Name + " is not on screen");
        var canvas = node.GetComponentInParent<Canvas>()!;
        var rect = node.GetComponent<RectTransform>()!.DrawRect;
        // The rectangle is in canvas units while input takes screen positions, so the centre is
        // converted by the canvas that holds the node. The frames after it let the tap be handled
        // before the caller asserts.
        f.Input.Tap(canvas.CanvasToScreen(rect.Center));
        f.Host.StepFrames(4);
    }

    /// <summary>
    /// Despite the parameter's name this matches a single node name, not a path with slashes. The
    /// search starts at the top of the tree that holds the list and takes the first visible match,
    /// so "Close" means whichever close button is showing.
    /// </summary>
    private static void TapButton(BattleFixture f, string path) =>
        Tap(f, FindUnder(TopOf(Windows(f).List.Transform), path) ?? throw new InvalidOperationException("No " + path));

    /// <summary>
    /// Climbs until a transform has no parent, so buttons outside the list's own branch can be
    /// found too.
    /// </summary>
    private static Transform TopOf(Transform t)
    {
        while (t.Parent is { } p) t = p;
        return t;
    }

    private static GameObject? FindUnder(Transform root, string name)
    {
        // Depth-first search in child order. A node with the right name that is hidden does not
        // end the search, which lets several windows reuse a name such as "Close" as long as one
        // of them is showing.
        if (root.GameObject.Name == name && root.GameObject.ActiveInHierarchy) return root.GameObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindUnder(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Collects the entries in child order, which is the order the list shows them, so index 0 is
    /// the top entry. Inactive children and children without an entry component are skipped.
    /// </summary>
    private static List<HeroListEntry> Entries(UpgradeHeroWindows w)
    {
        var result = new List<HeroListEntry>();
        var content = w.List.Scroll!.Content!.Transform;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).GameObject.ActiveSelf && content.GetChild(i).GameObject.GetComponent<HeroListEntry>() is { } e) result.Add(e);
        return result;
    }

    /// <summary>
    /// Single throws when the hero is missing from the list or appears twice, so each tap on an
    /// entry also checks that the hero is listed exactly once.
    /// </summary>
    private static void TapEntry(BattleFixture f, HeroData hero) =>
        Tap(f, Entries(Windows(f)).Single(e => ReferenceEquals(e.Hero, hero)).GameObject);

    private static GameObject Slot(BattleFixture f, int i) => f.Gm.HeroDeckSet!.GetChild(i).GameObject;

    [Fact]
    public void The_heroes_button_lists_every_hero_and_an_entry_opens_its_window()
    {
        using var f = Upgrade();
        var w = Windows(f);
        Assert.False(w.List.IsEnabled);

        TapButton(f, "HeroesButton");
        Assert.True(w.List.IsEnabled);
        Assert.Equal("Heroes", w.List.ListTitle!.Text);
        var entries = Entries(w);
        // Compares element by element, so the entries must follow the order of HeroList as well as
        // hold the same heroes.
        Assert.Equal(f.Data.HeroList, entries.Select(e => e.Hero));
        // Opened from the button there is no slot behind the list, hence no hero to highlight.
        Assert.DoesNotContain(entries, e => e.IsSelected);

        var hero = f.Data.HeroList[3];
        TapEntry(f, hero);
        Assert.False(w.List.IsEnabled);
        Assert.True(w.Promotion.IsEnabled);
        Assert.Same(hero, w.Promotion.SelectedHero);
        Assert.Equal(hero.DisplayName, w.Promotion.TitleText!.Text);
        Assert.Equal("Lvl 1", w.Promotion.LevelText!.Text);
    }

    [Fact]
    public void A_slot_opens_the_list_with_its_hero_once_first_and_highlighted_and_a_filled_slot_opens_the_window()
    {
        using var f = Upgrade();
        var w = Windows(f);
        var onSlot = f.Data.GetHeroAtPoint(0)!;

        Tap(f, Slot(f, 0));
        Assert.True(w.Promotion.IsEnabled);
        Assert.Same(onSlot, w.Promotion.SelectedHero);

        // Closing on the current tier goes back to the list of that slot.
        TapButton(f, "Close");
        Assert.False(w.Promotion.IsEnabled);
        Assert.True(w.List.IsEnabled);
        var entries = Entries(w);
        // The slot's hero moves to the top instead of being added there: it must appear once, and
        // the entry count must still equal the number of heroes.
        Assert.Same(onSlot, entries[0].Hero);
        Assert.True(entries[0].IsSelected);
        Assert.Single(entries, e => ReferenceEquals(e.Hero, onSlot));
        Assert.Equal(f.Data.HeroList.Count, entries.Count);
        Assert.All(entries.Skip(1), e => Assert.False(e.IsSelected));
    }

    [Fact]
    public void A_locked_hero_shows_its_lock_and_price_and_unlocks_for_that_gold()
    {
        // Index of a hero that starts out locked; the assertion below guards that assumption, so a
        // change in the hero data fails here and not in the middle of the purchase.
        var locked = 4;
        using var f = Upgrade(gold: 5000);
        var w = Windows(f);
        var hero = f.Data.HeroList[locked];
        Assert.False(f.Data.Progress(hero).IsUnlocked);
        // Read before the purchase so the gold left over can be worked out from it, as 5000 less
        // the price.
        int price = hero.UnlockCost;

        TapButton(f, "HeroesButton");
        var entry = Entries(w).Single(e => ReferenceEquals(e.Hero, hero));
        Assert.True(entry.Lock!.ActiveSelf);
        Assert.Equal(Lanekeep.Game.Toolkit.ExtentionMethods.ToKFormat(price), entry.UnlockPrice!.Text);
        // A locked entry shows its price in place of a level, so the level text must be empty
        // rather than "Lvl 1".
        Assert.Equal("", entry.Level!.Text);

        TapEntry(f, hero);
        Assert.True(w.Promotion.LockedButtons!.ActiveSelf);
        Assert.False(w.Promotion.UnlockedButtons!.ActiveSelf);
        Assert.False(w.Promotion.AddHeroButton!.ActiveSelf);
        TapButton(f, "Unlock");
        Assert.Equal(5000 - price, f.Data.GoldCollected);
        Assert.True(f.Data.Progress(hero).IsUnlocked);
        // The same window must swap its buttons after the purchase, without being closed and
        // reopened.
        Assert.True(w.Promotion.UnlockedButtons.ActiveSelf);
        Assert.True(w.Promotion.AddHeroButton.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_up_costs_the_next_level_gold_or_is_refused_spending_nothing(bool enough)
    {
        using var f = Upgrade();
        var w = Windows(f);
        var hero = f.Data.GetHeroAtPoint(0)!;
        var progress = f.Data.Progress(hero);
        // Levels are stored from 0 and shown from 1, so a stored 2 reads "Lvl 3", and one level up
        // gives a stored 3 and "Lvl 4".
        progress.HeroLevel = 2;
        int price = progress.GoldForNextLevel;
        Assert.True(price > 0);
        // The two amounts sit either side of the price: with 7 to spare the purchase leaves 7,
        // while one gold short must leave both gold and level as they were.
        f.Data.GoldCollected = enough ? price + 7 : price - 1;
        int gold = f.Data.GoldCollected;

        Tap(f, Slot(f, 0));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Promotion.LevelupCostText!.Text);
        TapButton(f, "LevelUp");

        Assert.Equal(enough ? 3 : 2, progress.HeroLevel);
        Assert.Equal(enough ? gold - price : gold, f.Data.GoldCollected);
        Assert.Equal(enough ? "Lvl 4" : "Lvl 3", w.Promotion.LevelText!.Text);
        // The next level has its own price, so the label must be refreshed after a level up; a
        // refusal reports through the notice.
        if (enough) Assert.Equal(progress.GoldForNextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Promotion.LevelupCostText.Text);
        else Assert.Equal("Not Enough Gold!", Notice(f));
    }

    /// <summary>
    /// The first three rows pin both limits of tier 2: 25 emeralds are enough and 24 are not, and
    /// stored level 5 is enough while 4 is not. Rows that are refused expect tier 1, where the hero
    /// starts. A null notice marks a promotion that goes through.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> PromotionCases => new()
    {
        // tier, emeralds, hero level (0-based), tier after, notice
        { 2, 25, 5, 2, null },
        { 2, 24, 5, 1, "Not Enough Emeralds!" },
        { 2, 25, 4, 1, "Level up required" },
        { 3, 10, 1, 1, "Not Enough Emeralds!" }, // emeralds are checked before the level
        { 3, 60, 12, 3, null }, // a hero may jump from tier 1 straight to 3
    };

    [Theory]
    [MemberData(nameof(PromotionCases))]
    public void A_hero_promotion_costs_its_emeralds_and_needs_its_level(int tier, int emeralds, int level, int after, string? notice)
    {
        using var f = Upgrade(emeralds: emeralds);
        var w = Windows(f);
        var hero = f.Data.GetHeroAtPoint(0)!;
        f.Data.Progress(hero).HeroLevel = level;
        int cost = hero.GetPromotion(tier).EmeraldCost;

        Tap(f, Slot(f, 0));
        TapButton(f, "Tiers");
        Assert.True(w.Promotion.HeroPromotePanel!.ActiveSelf);
        // Tiers count from 1 and the thumbnails from 0, so tier 2 is the thumbnail at index 1.
        // Tapping it only selects the tier; nothing is bought until Promote is tapped.
        Tap(f, w.Promotion.HeroPromoteThumbnails[tier - 1].GameObject);
        Assert.Equal(tier, w.Promotion.PromotionLevel);
        Assert.True(w.Promotion.PromoteButtons!.ActiveSelf);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Promotion.PromotionCostText!.Text);
        TapButton(f, "Promote");

        Assert.Equal(after, f.Data.Progress(hero).PromotionLevel);
        // Reaching the requested tier means the cost was paid, otherwise the emeralds must be
        // untouched. This holds because no row asks for tier 1, which the hero already has.
        Assert.Equal(after == tier ? emeralds - cost : emeralds, f.Data.EmeraldsCollected);
        if (notice is not null) Assert.Equal(notice, Notice(f));
        else Assert.True(w.Promotion.UnlockedButtons!.ActiveSelf); // now the current tier: back to levelling
    }

    [Fact]
    public void Towers_climb_one_tier_at_a_time_but_a_lower_tier_can_be_bought_back()
    {
        using var f = Upgrade(emeralds: 500);
        var w = Windows(f);
        var tower = f.Data.TowerList[0];
        var progress = f.Data.Progress(tower);
        // Level and emeralds are set high so that the order of the tiers is what refuses the first
        // attempt.
        progress.HeroLevel = 20;
        f.Gm.SpawnTower(0, tower);

        // The tower list is opened by a direct call, with the tower placed at point 0 just above
        // as its current one.
        w.OpenTowerList(f.Data.GetTowerAtPoint(0), 0);
        Assert.True(w.IsTowerListOpen);
        Assert.Equal("Towers", w.List.ListTitle!.Text);
        TapEntry(f, tower);
        TapButton(f, "Tiers");
        Assert.True(w.Promotion.TowerPromotePanel!.ActiveSelf);
        // Index 2 is tier 3, which skips tier 2 while the tower is still at tier 1, so the
        // promotion must be refused at no cost.
        Tap(f, w.Promotion.TowerPromoteThumbnails[2].GameObject);
        TapButton(f, "Promote");
        Assert.Equal("Need to unlock level the previous level first", Notice(f));
        Assert.Equal(1, progress.PromotionLevel);
        Assert.Equal(500, f.Data.EmeraldsCollected);

        w.Promotion.SeePromotionPanel(2);
        TapButton(f, "Promote");
        Assert.Equal(2, progress.PromotionLevel);
        w.Promotion.SeePromotionPanel(3);
        TapButton(f, "Promote");
        Assert.Equal(3, progress.PromotionLevel);

        w.Promotion.SeePromotionPanel(1);
        TapButton(f, "Promote");
        Assert.Equal(1, progress.PromotionLevel);
        // Each successful step is paid for, including the way back down: 25 for tier 2 and 60 for
        // tier 3 leave 415, and buying tier 1 again takes its own cost from that.
        Assert.Equal(500 - 25 - 60 - tower.GetPromotion(1).EmeraldCost, f.Data.EmeraldsCollected);
    }

    [Fact]
    public void Closing_another_tier_or_the_tier_page_returns_to_the_current_tier_first()
    {
        using var f = Upgrade();
        var w = Windows(f);
        Tap(f, Slot(f, 0));
        TapButton(f, "Tiers");
        // Close works in steps. From the tier page it goes to the main display, from a tier that
        // is not the current one it goes to the current tier, and only from there does it leave
        // for the list.
        TapButton(f, "Close");
        Assert.True(w.Promotion.IsEnabled);
        Assert.True(w.Promotion.MainPromoteDisplay!.ActiveSelf);

        w.Promotion.SeePromotionPanel(3);
        TapButton(f, "Close");
        Assert.True(w.Promotion.IsEnabled);
        Assert.Equal(1, w.Promotion.PromotionLevel);
        TapButton(f, "Close");
        Assert.False(w.Promotion.IsEnabled);
        Assert.True(w.List.IsEnabled);
    }

    [Fact]
    public void Add_waits_for_a_slot_tap_then_places_the_hero_and_remove_takes_it_off()
    {
        using var f = Upgrade();
        var w = Windows(f);
        var hero = f.Data.HeroList[0];
        f.Data.Progress(hero).HeroLevel = 0;
        // The indexer gives the hero's place in a preset, and -1 means it is not placed; the test
        // needs a hero that is off the deck.
        Assert.Equal(-1, f.Data.Progress(hero)[f.Data.CurrentPreset]);
        f.Data.CurrentLevel = 20;
        f.Data.UnlockHeroSlot(2);
        // The slot was opened in the data only, so the deck display is refreshed before it is
        // tapped.
        f.Gm.UpdateDeckDisplay(-1);

        Tap(f, Slot(f, 2)); // empty and unlocked
        Assert.True(w.List.IsEnabled);
        TapEntry(f, hero);
        TapButton(f, "Add");
        // Add does not place the hero yet. It closes the window and raises the blocker, and the
        // next slot tap decides where the hero goes.
        Assert.False(w.Promotion.IsEnabled);
        Assert.True(f.Gm.AddHeroBlocker!.ActiveSelf);

        Tap(f, Slot(f, 2));
        Assert.Same(hero, f.Data.GetHeroAtPoint(2));
        // The deck data and the heroes standing in the scene are separate, so both are checked
        // after placing and again after removing.
        Assert.Contains(f.Gm.GameSpawnHeroes.Values, h => h.DisplayName == hero.DisplayName);
        Assert.True(w.List.IsEnabled);
        Assert.Same(hero, Entries(w)[0].Hero);
        Assert.True(Entries(w)[0].PlacedMarker!.ActiveSelf);

        TapEntry(f, hero);
        Assert.True(w.Promotion.RemoveHeroButton!.ActiveSelf);
        TapButton(f, "Remove");
        Assert.Null(f.Data.GetHeroAtPoint(2));
        Assert.True(w.Promotion.AddHeroButton!.ActiveSelf);
        Assert.DoesNotContain(f.Gm.GameSpawnHeroes.Values, h => h.DisplayName == hero.DisplayName);
    }

    [Fact]
    public void Levels_promotions_and_the_deck_survive_a_restart()
    {
        // A fresh folder name for each run keeps earlier or parallel runs from supplying the saved
        // values.
        string dir = Path.Combine(Path.GetTempPath(), "lanekeep-herowin-" + Guid.NewGuid().ToString("N"));
        try
        {
            string name;
            using (var host = Open(dir))
            {
                var gm = PVPGameManager.Instance!;
                var data = gm.GameData;
                var w = Assert.IsType<UpgradeHeroWindows>(gm.HeroWindows);
                var hero = data.GetHeroAtPoint(0)!;
                // The hero is remembered by its storage name and looked up again after the
                // restart, in the data of the second game.
                name = hero.StorageName;
                data.GoldCollected = 100_000;
                data.EmeraldsCollected = 100;
                data.Progress(hero).HeroLevel = 4;
                w.OpenPromotion(hero, 0, 1);
                // Levelling must come before promoting: tier 2 needs stored level 5, and the hero
                // starts at 4. The promotion then takes 25 of the 100 emeralds, which gives the 75
                // expected after the restart.
                w.Promotion.OnLevelUpClicked();
                w.Promotion.SeePromotionPanel(2);
                w.Promotion.OnPromoteClicked();
                // Removing first empties slot 0, then Add waits for a slot and the tap on child 1
                // places the hero there. Both ends of the move are checked after the restart.
                w.Promotion.OnRemoveClicked();
                w.Promotion.OnAddClicked();
                gm.OnUIHeroSpaceTapped(gm.HeroDeckSet!.GetChild(1));
                Assert.Same(hero, data.GetHeroAtPoint(1));
                host.StepFrames(2);
            }

            using (Open(dir))
            {
                var data = PVPGameManager.Instance!.GameData;
                var hero = data.HeroList.Single(h => h.StorageName == name);
                Assert.Equal(5, data.Progress(hero).HeroLevel);
                Assert.Equal(2, data.Progress(hero).PromotionLevel);
                Assert.Same(hero, data.GetHeroAtPoint(1));
                Assert.Null(data.GetHeroAtPoint(0));
                Assert.Equal(75, data.EmeraldsCollected);
            }
        }
        finally
        {
            // Runs after both hosts are disposed, and also when an assertion fails. The check
            // covers a run that ended before anything was written.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Boots a whole game on preferences kept in the given folder, so two calls with the same
    /// folder act as a quit and a restart. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Open(string dir)
    {
        var host = new HeadlessHost();
        host.Services.Provide<IPreferencesStore>(new FilePreferencesStore("herowin", dir));
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        GameApp.Boot(host, new GameLaunch(), new SoundBook());
        Assert.True(host.RunUntil(() => !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading, 600));
        // Whatever the start opened (a new player's first battle, or the menu), the windows live on the upgrade screen.
        PVPGameManager.OpenUpgradeScreen(host);
        host.StepFrames(1);
        // All three conditions count, because a first battle may also have a manager; the scene
        // type tells the upgrade screen apart from it.
        Assert.True(host.RunUntil(() => PVPGameManager.Instance is not null && !Lanekeep.Game.Loading.LoadingScreenManager.IsLoading
            && Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade, 600));
        host.StepFrames(3);
        return host;
    }
}
