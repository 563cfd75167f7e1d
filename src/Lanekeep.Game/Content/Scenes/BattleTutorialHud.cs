/*
 * Builds the guided steps of the first battle and of the upgrade tour, then hands them to the game
 * manager's Tutorial and Tour objects as arrays and single references. Those objects pick panels
 * by index, so the order of each array is part of the contract. BuildBattle and BuildTour hang
 * their panels on one common layer, and each panel is a list of pages with a text, a card height
 * and sometimes a spot to point at. TutorialHeroCard, at the end, shows the hero the tour asks the
 * player to unlock.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The first battle's tutorial panels 0–9 and the upgrade tour's 0–6, with the fader, the hands and the props.</summary>
internal static class BattleTutorialHud
{
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Offsets from a screen edge, each valid only with the anchor it is paired with below:
    /// FirstCard, AllyBar and ManaBar count from Bottom, EnemyBar from Top. They repeat the layout
    /// of the battle screen by hand, so moving a card or a bar there means changing them here.
    /// </summary>
    private static readonly Vector2 FirstCard = new(-385, 260), AllyBar = new(-250, 428), EnemyBar = new(70, -158), ManaBar = new(296, 428);
    /// <summary>
    /// CastleButton goes with Top and TourSlot with Bottom. TourSlot is also the base for the ring
    /// round the slot, lowered by 160, half the ring's height: (126, 280) becomes (126, 120).
    /// </summary>
    private static readonly Vector2 CastleButton = new(-270, -675), TourSlot = new(126, 280), HeroesButton = new(0, -475);

    /// <summary>
    /// Needs gm.Tutorial and gm.Tour to exist already, since both are filled in here without a null
    /// check.
    /// </summary>
    public static void Build(PVPGameManager gm, HudKit kit, Transform root)
    {
        var layer = HudKit.Fill("Tutorial", root);
        BuildBattle(gm, kit, layer.Transform);
        BuildTour(gm, kit, layer.Transform);
    }

    /// <summary>
    /// Tap and Wait differ in the flag they pass: Tap pages carry text that is only read, while
    /// Wait pages ask for an action in the game, such as placing a hero. The overloads without a
    /// position give a page that points at nothing.
    /// </summary>
    private static TutorialPage Tap(string text, float y = 300f) => new(text, true, y);
    private static TutorialPage Tap(string text, float y, Vector2 at, Vector2 anchor) => new(text, true, y, at, anchor);
    private static TutorialPage Wait(string text, float y, Vector2 at, Vector2 anchor) => new(text, false, y, at, anchor);
    private static TutorialPage Wait(string text, float y = 300f) => new(text, false, y);

    private static void BuildBattle(PVPGameManager gm, HudKit kit, Transform parent)
    {
        var t = gm.Tutorial;
        // The position in this list is the panel's number: Intro is 0 and AfterSpecial is 6. The
        // entries added further down continue with 7 for the hit points group, 8 for AddMore and 9
        // for MergeMore, so a panel inserted in the middle shifts the later numbers.
        var panels = new List<GameObject>
        {
            TutorialPanels.Panel(kit, parent, "Intro", new[] { Tap("Welcome, commander! An enemy is marching on your castle."), Tap("Let's stop it together.") }, 0.35f),
            TutorialPanels.Panel(kit, parent, "PlaceHero", new[] { Tap("Heroes defend your lanes."), Tap("Your cards sit at the bottom."), Wait("Tap a card to place a hero!", 100f, FirstCard, Bottom) }),
            TutorialPanels.Panel(kit, parent, "Cooldown", new[] { Tap("Nice! Placing a hero starts every card's cooldown.", 100f, FirstCard, Bottom), Tap("When the sweep is gone, the card is ready again.", 100f) }),
            TutorialPanels.Panel(kit, parent, "Creep", new[] { Tap("Your hero sends soldiers down its lane."), Tap("They fight whatever comes their way.") }),
            TutorialPanels.Panel(kit, parent, "PlaceMore", new[] { Tap("More enemies are coming!", 100f), Wait("Tap a card to place another hero.", 100f, FirstCard, Bottom) }),
            TutorialPanels.Panel(kit, parent, "Merge", new[] { Tap("Two heroes of a kind can merge.", 400f), Tap("Equal levels cast a special ability.", 400f), Wait("Drag one hero onto the other!", 400f) }),
            TutorialPanels.Panel(kit, parent, "AfterSpecial", new[] { Tap("Boom! Specials turn a fight around."), Tap("Merge often to grow stronger.") }, 0.35f),
        };
        // Three panels share one wrapper and so take up a single number, 7. They are children of
        // the wrapper and are not added to the list themselves.
        var hp = HudKit.Fill("HitPoints", parent);
        TutorialPanels.Panel(kit, hp.Transform, "OwnCastle", new[] { Tap("This is your castle's health. Keep it above zero!", 100f, AllyBar, Bottom) });
        TutorialPanels.Panel(kit, hp.Transform, "Mana", new[] { Tap("Mana fills over time and pays for specials.", 100f, ManaBar, Bottom) });
        TutorialPanels.Panel(kit, hp.Transform, "EnemyCastle", new[] { Tap("Bring the enemy castle down to win!", 250f, EnemyBar, Top) });
        // HudKit.Fill does not hide what it creates, so the wrapper is switched off here.
        hp.GameObject.SetActive(false);
        panels.Add(hp.GameObject);
        panels.Add(TutorialPanels.Panel(kit, parent, "AddMore", new[] { Wait("Your cards are ready. Place more heroes!", 100f, FirstCard, Bottom) }));
        panels.Add(TutorialPanels.Panel(kit, parent, "MergeMore", new[] { Wait("Merge two heroes of a kind to power up!", 400f) }));
        t.InGameTutorialPanels = panels.ToArray();

        // Starts fully transparent as well as inactive, so activating it alone darkens nothing
        // until its alpha is raised.
        var fader = HudKit.Dim("TutorialFader", parent, 0f);
        // A Dim layer is meant to catch taps; this one must let them through, or the player could
        // not reach the cards while it is active.
        fader.RaycastTarget = false;
        fader.GameObject.SetActive(false);
        t.TutorialFader = fader;
        t.TutorialCreepHighlightHand = TutorialPanels.WorldHand(kit, "TutorialCreepHighlightHand");
        t.TutorialHeroMergeHand = TutorialPanels.WorldHand(kit, "TutorialHeroMergeHand");
        t.TutorialHeroMergeMoreHand = TutorialPanels.WorldHand(kit, "TutorialHeroMergeMoreHand");
        t.TutorialCreepHighlightOffset = Vector2.Zero;
        t.TutorialHeroMergeHandOffset = Vector2.Zero;
    }

    private static void BuildTour(PVPGameManager gm, HudKit kit, Transform parent)
    {
        var tour = gm.Tour;
        var castle = TutorialPanels.Panel(kit, parent, "UpgradeCastle", new[] { Tap("Welcome to your camp! Here you make your army stronger.", -200f), Wait("Tap Castle to upgrade it.", -200f, CastleButton, Top) });
        // The level and the cost belong on the second page, the one that asks for the tap on
        // Castle, hence child 1. This relies on the page order above and on the card's name; a
        // missing card fails here at once.
        var castleCard = castle.Transform.GetChild(1).Find("Card")!;
        // Level and cost sit in opposite lower corners of the card, each 40 in from its side and
        // aligned towards it, so longer numbers grow towards the middle. Both stay empty until the
        // tour writes them.
        tour.TutorialCastleCurrentLevelText = HudKit.Text("Level", castleCard, new Vector2(0f, 0f), new Vector2(300, 50), new Vector2(40, 20), "", 36, Palette.StoneLight, bold: true);
        tour.TutorialCastleCurrentLevelText.Alignment = TextAlignment.Left;
        tour.TutorialCastleUpgradeCostText = HudKit.Text("Cost", castleCard, new Vector2(1f, 0f), new Vector2(300, 50), new Vector2(-40, 20), "", 36, Palette.GoldLight, bold: true);
        tour.TutorialCastleUpgradeCostText.Alignment = TextAlignment.Right;

        var slot = TutorialPanels.Panel(kit, parent, "UnlockSlot", new[] { Tap("A bigger deck brings more heroes to battle.", 0f), Wait("Tap the locked slot to open it.", 0f, TourSlot, Bottom) });
        var promote = TutorialPanels.Panel(kit, parent, "OpenPromotion", new[] { Tap("New heroes join from the hero list.", -200f), Wait("Tap this hero to see it.", -200f) });
        var unlock = TutorialPanels.Panel(kit, parent, "UnlockHero", new[] { Wait("Unlock the hero with gold.", 700f) });
        // UnlockHero has a single page, so its card is under child 0 and not child 1 as in the
        // two-page panels.
        tour.TutorialHeroUnlockCost = HudKit.Text("Cost", unlock.Transform.GetChild(0).Find("Card")!, Bottom, new Vector2(400, 50), new Vector2(0, 20), "", 38, Palette.GoldLight, bold: true);
        var close = TutorialPanels.Panel(kit, parent, "ClosePromotion", new[] { Wait("Now add it to your deck.", 700f) });
        var add = TutorialPanels.Panel(kit, parent, "AddHero", new[] { Wait("Tap the open slot to put the hero in it.", 0f, TourSlot, Bottom) });
        var done = TutorialPanels.Panel(kit, parent, "TourDone", new[] { Tap("Well done! Upgrade often, then head into battle.", 0f) }, 0.35f);
        // Numbered 0 to 6 in the order the tour goes through them; the variables are listed in
        // that order on purpose.
        tour.UpgradeTutorialPanels = new[] { castle, slot, promote, unlock, close, add, done };

        // The hero to look at, inside the promotion step; a tap opens its window.
        var heroNode = HudKit.Node("TutorialHeroPromote", promote.Transform.GetChild(1), Centre, new Vector2(260, 320), new Vector2(0, 60));
        var frame = kit.Picture(heroNode, "ui/card");
        // Picture switches raycasts off, and the button added below needs a target to receive its
        // tap.
        frame.RaycastTarget = true;
        var display = heroNode.GameObject.AddComponent<TutorialHeroCard>();
        display.Portrait = kit.Picture(HudKit.Node("Portrait", heroNode.Transform, Top, new Vector2(200, 200), new Vector2(0, -24)), "");
        display.NameText = HudKit.Text("Name", heroNode.Transform, Bottom, new Vector2(250, 60), new Vector2(0, 24), "", 34, bold: true);
        // The card is a plain behaviour without access to the art, so it is given the kit's lookup
        // to call when a hero arrives.
        display.SpriteLookup = kit.Sprite;
        heroNode.GameObject.AddComponent<Button>().OnClick.AddListener(gm.TutorialShowPromotionPanel);
        TutorialPanels.Hand(kit, promote.Transform.GetChild(1), Centre, new Vector2(60, -40));
        tour.TutorialHeroPromote = heroNode.GameObject;

        // A ring round the slot the tour is about; the deck itself stays as it is, so no hider is needed.
        var ring = HudKit.Node("TutorialDeckSlot", parent, Bottom, new Vector2(270, 320), TourSlot - new Vector2(0, 160));
        kit.Picture(ring, "slot/hero/highlight");
        ring.GameObject.SetActive(false);
        tour.TutorialDeckSlot = ring.GameObject;
        // The type is tested once, now, so gm.HeroWindows has to be set before Build; with any
        // other type IsPromotionOpen keeps its earlier value. The open state itself is read afresh
        // on each call.
        if (gm.HeroWindows is UpgradeHeroWindows windows) tour.IsPromotionOpen = () => windows.Promotion.IsEnabled;
    }
}

/// <summary>The tour's picture of the hero to unlock: its portrait and name.</summary>
internal sealed class TutorialHeroCard : Behaviour, IHeroDisplay
{
    /// <summary>
    /// Set by BuildTour after the component is added; Initialize skips whichever of them is still
    /// null.
    /// </summary>
    public Image? Portrait;
    public Label? NameText;
    public Func<string, Sprite?>? SpriteLookup;

    /// <summary>
    /// Fills the card for one hero. The selection flag is part of the interface but has no effect
    /// on this picture.
    /// </summary>
    public void Initialize(HeroData hero, bool isSelected, DataManager gameData)
    {
        _ = isSelected;
        if (NameText is not null) NameText.Text = hero.DisplayName;
        // A hero without promotion values has no current promotion to take a thumbnail from, so
        // the portrait is cleared instead of asking for its progress.
        if (Portrait is not null) Portrait.Sprite = hero.PromotionValues.Count > 0 ? SpriteLookup?.Invoke(gameData.Progress(hero).CurrentPromotion.Thumbnail) : null;
    }
}
