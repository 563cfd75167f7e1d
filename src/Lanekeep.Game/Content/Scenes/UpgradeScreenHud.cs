/*
 * Builds the upgrade screen's widgets in code and hands them to the game manager. Build is the
 * entry point: it lays out the header and buttons under "UpgradeUI", then the add-hero hint, the
 * deck layer and the hero windows, calling BuildPresets, UpgradeButton and DeckSlot for the
 * repeated pieces. Nothing is kept in this class; labels, toggles, the deck and the windows are
 * stored on gm, and taps come back through gm's methods. The deck layer hangs directly under the
 * root, so Build also has to register it in gm.UpgradeUI.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The upgrade screen's canvas parts: presets, the battle buttons, castle and archer upgrades, the deck slots
/// (above the blocker that waits for a slot tap) and the hero windows.
/// </summary>
internal static class UpgradeScreenHud
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so widgets anchored at Top take
    /// negative y offsets to move down into the screen.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>
    /// The root must already hold a child named "UpgradeUI"; the null-forgiving mark only quiets
    /// the compiler and checks nothing. The purse, by contrast, may be missing and is then skipped.
    /// </summary>
    public static void Build(PVPGameManager gm, HudKit kit, Transform root)
    {
        var upgradeUi = root.Find("UpgradeUI")!;

        // Gold, emeralds and XP are wanted on both screens.
        root.Find("BattleUI/BottomBar/Purse")?.SetParent(root, false);

        var header = HudKit.Node("UpgradeHeader", upgradeUi, Top, new Vector2(1040, 170), new Vector2(0, -16));
        kit.Picture(header, "ui/panel");
        HudKit.Text("Title", header.Transform, new Vector2(0f, 0.5f), new Vector2(420, 110), new Vector2(40, 0), "Your deck", 64, bold: true).Alignment = TextAlignment.Left;
        BuildPresets(gm, kit, header.Transform);

        kit.Button("BattleButton", upgradeUi, Top, new Vector2(520, 170), new Vector2(-150, -220), "ui/button/primary", "Battle",
            () => { gm.PlayUISound(); PVPGameManager.StartComputerBattle(GameHost.Current, ranked: false); });
        kit.Button("RankedButton", upgradeUi, Top, new Vector2(280, 170), new Vector2(300, -220), "ui/button/secondary", "Ranked",
            () => { gm.PlayUISound(); PVPGameManager.StartComputerBattle(GameHost.Current, ranked: true); });
        // HeroWindows is read when the button is tapped, not now, because Build assigns it further
        // down. If it holds something other than UpgradeHeroWindows, the tap only plays the click
        // sound.
        kit.Button("HeroesButton", upgradeUi, Top, new Vector2(340, 130), new Vector2(0, -410), "ui/button/secondary", "Heroes",
            () => { gm.PlayUISound(); (gm.HeroWindows as UpgradeHeroWindows)?.ShowHeroList(); });

        (gm.CastleCurrentLevelText, gm.CastleUpgradeCostText) = UpgradeButton(kit, upgradeUi, "CastleUpgrade", "Castle", -270, gm.TryUpgradeCastle);
        (gm.ArcherCurrentLevelText, gm.ArcherUpgradeCostText) = UpgradeButton(kit, upgradeUi, "ArcherUpgrade", "Archers", 270, gm.TryUpgradeArcher);

        // A tap on the dim layer drops the hero that waits for a slot.
        if (gm.AddHeroBlocker is { } blocker)
        {
            // The listener sits on the blocker itself, so the whole dim layer acts as a cancel
            // button. Without a blocker this block is skipped and no hint label is assigned.
            blocker.AddComponent<Button>().OnClick.AddListener(gm.CancelHeroToAdd);
            // The dim alone does not say what to do: a line just above the deck does.
            var hint = HudKit.Node("AddHeroHint", blocker.Transform, Bottom, new Vector2(1000, 150), new Vector2(0, 450));
            kit.Picture(hint, "ui/panel");
            var line = HudKit.Text(HudKit.Fill("Text", hint.Transform), "", 44, bold: true);
            // The label starts empty and is handed to gm.Upgrade, which owns the reference from
            // here on.
            gm.Upgrade.AddHeroHint = line;
        }

        // Above the blocker, so the waiting hero can be dropped into a slot.
        var deckLayer = HudKit.Fill("DeckLayer", root);
        // An existing deck is reused, otherwise a new one is made. The next two lines move a
        // reused deck into the layer and give it the same rectangle as a new one, so both cases
        // end up with an identical layout.
        var deck = gm.HeroDeckSet ?? HudKit.Node("HeroDeckSet", deckLayer.Transform, Bottom, new Vector2(1040, 300), new Vector2(0, 130)).Transform;
        deck.SetParent(deckLayer.Transform, false);
        if (deck.GameObject.GetComponent<RectTransform>() is { } deckRect) deckRect.Place(Bottom, new Vector2(1040, 300), new Vector2(0, 130));
        for (int i = 0; i < Constants.PVPMaxHeroes; i++) DeckSlot(gm, kit, deck, i);
        gm.HeroDeckSet = deck;

        gm.HeroWindows = HeroWindowsLayout.Build(kit, root, gm.GameData);

        // The deck layer is a sibling of "UpgradeUI" and not its child, so it has to be listed
        // here to be handled with the rest of the screen. An array can't grow, hence the copy
        // through a list.
        var ui = new List<GameObject>(gm.UpgradeUI) { deckLayer.GameObject };
        gm.UpgradeUI = ui.ToArray();
    }

    private static void BuildPresets(PVPGameManager gm, HudKit kit, Transform parent)
    {
        // The shared group lives on the header and ties the preset toggles together as one choice.
        var group = parent.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[Constants.PVPMaxPresets];
        for (int i = 0; i < toggles.Length; i++)
        {
            // A for loop has one variable for all its passes, so the listener captures this copy.
            // Capturing i would make each toggle pass the final value, toggles.Length, to
            // SetPreset.
            int preset = i;
            // Offsets count back from the right edge in steps of 150, which leaves 20 between
            // toggles 130 wide. With three presets they are -340, -190 and -40, so the last stays
            // put however many there are.
            var node = HudKit.Node("Preset" + i, parent, new Vector2(1f, 0.5f), new Vector2(130, 120), new Vector2(-40 - (toggles.Length - 1 - i) * 150, 0));
            var back = kit.Picture(node, "ui/button/secondary");
            back.RaycastTarget = true;
            var check = kit.Picture(RectTransform.Create("On", node.Transform).Stretch(10, 10, 10, 10), "ui/button/primary");
            HudKit.Text(HudKit.Fill("Text", node.Transform), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, bold: true);
            var t = node.GameObject.AddComponent<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            // The listener acts only on the toggle being switched on; a change to off is ignored,
            // so moving between presets doesn't set the one being left. The index passed is
            // zero-based while the label shows i + 1.
            t.OnValueChanged.AddListener(on => { if (on) gm.SetPreset(preset); });
            toggles[i] = t;
        }
        gm.PresetToggle = toggles;
    }

    /// <summary>
    /// Makes one upgrade button and returns its two labels, which Build stores on gm so that level
    /// and cost can be updated later. Only x differs in placement: at -270 and 270, buttons 420
    /// wide leave a gap of 120.
    /// </summary>
    private static (Label level, Label cost) UpgradeButton(HudKit kit, Transform parent, string name, string title, float x, Action onClick)
    {
        var b = kit.Button(name, parent, Top, new Vector2(420, 190), new Vector2(x, -580), "ui/button/secondary", "", onClick);
        HudKit.Text("Title", b.Transform, Top, new Vector2(400, 70), new Vector2(0, -14), title, 50, bold: true);
        // Inset past the sliced corners, which keep their size in screen pixels in a small window.
        var level = HudKit.Text("Level", b.Transform, new Vector2(0f, 0f), new Vector2(180, 70), new Vector2(48, 26), "Lvl. 1", 42, bold: true);
        level.Alignment = TextAlignment.Left;
        kit.Picture(HudKit.Node("GoldIcon", b.Transform, new Vector2(1f, 0f), new Vector2(56, 56), new Vector2(-176, 32)), "icon/gold");
        var cost = HudKit.Text("Cost", b.Transform, new Vector2(1f, 0f), new Vector2(130, 70), new Vector2(-40, 26), "0", 42, Palette.GoldLight, bold: true);
        cost.Alignment = TextAlignment.Left;
        return (level, cost);
    }

    /// <summary>
    /// Assembles one deck slot and wires its parts into an UpgradeDeckSlot. Slots are 240 wide and
    /// step by 258, leaving 18 between them: four take 3 × 258 + 240 = 1014 of the deck's 1040
    /// units, while five would need 1272.
    /// </summary>
    private static void DeckSlot(PVPGameManager gm, HudKit kit, Transform deck, int index)
    {
        var node = HudKit.Node("DeckSlot" + index, deck, new Vector2(0f, 0.5f), new Vector2(240, 290), new Vector2(10 + index * 258, 0));
        // The glow reaches 22 units past the slot on each side, so it must not be a raycast
        // target, or it would catch taps meant for what lies beside the slot. It starts hidden.
        var glow = HudKit.Fill("DropGlow", node.Transform);
        glow.Stretch(-22, -22, -22, -22);
        kit.Picture(glow, "ui/card/glow").RaycastTarget = false;
        glow.GameObject.SetActive(false);
        var frame = kit.Picture(node, "ui/card");
        // The frame has to accept raycasts, as it is the surface through which the slot's button
        // gets its taps.
        frame.RaycastTarget = true;
        var slot = node.GameObject.AddComponent<UpgradeDeckSlot>();
        slot.DropGlow = glow.GameObject;
        slot.Frame = frame;
        slot.SpriteLookup = kit.Sprite;
        slot.Portrait = kit.Picture(HudKit.Node("Portrait", node.Transform, Top, new Vector2(170, 170), new Vector2(0, -20)), "");
        slot.LockIcon = kit.Picture(HudKit.Node("Lock", node.Transform, Top, new Vector2(110, 110), new Vector2(0, -50)), "icon/lock");
        slot.PriceIcon = kit.Picture(HudKit.Node("PriceIcon", node.Transform, Bottom, new Vector2(50, 50), new Vector2(-60, 22)), "icon/gold");
        slot.Title = HudKit.Text("Title", node.Transform, Bottom, new Vector2(230, 50), new Vector2(0, 70), "", 28, bold: true);
        slot.Detail = HudKit.Text("Detail", node.Transform, Bottom, new Vector2(230, 56), new Vector2(0, 18), "", 36, Palette.GoldLight, bold: true);
        // The handler receives the slot's transform and not its index, so gm identifies the slot
        // by its object.
        var t = node.Transform;
        node.GameObject.AddComponent<Button>().OnClick.AddListener(() => gm.OnUIHeroSpaceTapped(t));
    }
}
