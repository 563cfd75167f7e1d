/*
 * Creates the node tree of the battle's HUD under one canvas and stores the widgets that change
 * during play in fields of the PVPGameManager, which is how the manager reaches them. Build first
 * makes two full-size groups, one for the battle and one for the upgrade screen, then runs a
 * method per section. Bars, clock and cards go under the battle group, while notices and overlays
 * hang from the canvas root, outside both groups. Button presses go back to the manager's methods.
 * The manager's GameData and Wallet must be set before Build runs, since both are read here.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Toolkit;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The battle's screen canvas: opponent banner and castle bar at the top, the clock, the own castle bars, cards,
/// gold, emeralds and XP at the bottom, and the overlays (notices, versus screen, quit confirmation, result).
/// </summary>
internal static class BattleHud
{
    /// <summary>
    /// Anchors run from 0 to 1 with y pointing up, so an offset that moves a node inwards has a
    /// negative y at the top, a positive y at the bottom and a negative x at the right.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);

    public static void Build(PVPGameManager gm, HudKit kit)
    {
        var canvasGo = new GameObject("HUD");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        var root = canvasGo.Transform;

        // Both groups must exist before the sections are built: BuildBottomBar puts the hero deck
        // under the upgrade group and finds it by its node name.
        var battleUi = HudKit.Fill("BattleUI", root);
        var upgradeUi = HudKit.Fill("UpgradeUI", root);
        gm.BattleUI = new[] { battleUi.GameObject };
        gm.UpgradeUI = new[] { upgradeUi.GameObject };

        BuildTopBar(gm, kit, battleUi.Transform);
        BuildClock(gm, kit, battleUi.Transform);
        BuildBottomBar(gm, kit, root, battleUi.Transform);
        BuildNotices(gm, root);
        BuildSpentPopup(gm, kit, root);

        // BattleFieldDressing.Dress switches off the mask it finds in this field and stores a
        // world-space one instead, so this screen mask is in use only as long as Dress has not run
        // after it.
        gm.MergeMask = HudKit.Dim("MergeMask", root, 0.45f).GameObject;
        gm.AddHeroBlocker = HudKit.Dim("AddHeroBlocker", root, 0.3f).GameObject;

        BuildVersusScreen(gm, kit, root);
        BuildQuitConfirm(gm, kit, root);
        UpgradeScreenHud.Build(gm, kit, root);
        BattleTutorialHud.Build(gm, kit, root);
        BattleResultScreen.Build(gm, kit, root);
        SaveStatusBanner.Create(root);
    }

    private static void BuildTopBar(PVPGameManager gm, HudKit kit, Transform parent)
    {
        var bar = HudKit.Node("EnemyBanner", parent, Top, new Vector2(1040, 190), new Vector2(0, -16));
        kit.Picture(bar, "ui/panel");
        var level = HudKit.Node("LevelBadge", bar.Transform, new Vector2(0f, 0.5f), new Vector2(110, 110), new Vector2(24, 14));
        kit.Picture(level, "ui/button/danger");
        gm.EnemyLevelDisplay = HudKit.Text(HudKit.Fill("EnemyLevelDisplay", level.Transform), "1", 56, bold: true);
        gm.EnemyNameDisplay = HudKit.Text("EnemyNameDisplay", bar.Transform, new Vector2(0f, 1f), new Vector2(520, 70), new Vector2(150, -18), "", 48, bold: true);
        gm.EnemyNameDisplay.Alignment = TextAlignment.Left;
        var trophy = HudKit.Node("TrophyIcon", bar.Transform, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-190, -20));
        kit.Picture(trophy, "icon/trophy");
        gm.EnemyTrophiesDisplay = HudKit.Text("EnemyTrophiesDisplay", bar.Transform, new Vector2(1f, 1f), new Vector2(160, 64), new Vector2(-24, -20), "0", 44, Palette.GoldLight, bold: true);
        gm.EnemyTrophiesDisplay.Alignment = TextAlignment.Left;
        gm.EnemyCastleHPFillBar = kit.ValueBar("EnemyCastleHPFillBar", bar.Transform, new Vector2(0.5f, 0f), new Vector2(760, 52), new Vector2(70, 22), Palette.Enemy, "icon/heart");

        // The Leave button of the quit confirmation calls the same method, so a change to
        // ReturnToMainMenu affects both presses.
        gm.BackButton = kit.IconButton("BackButton", parent, TopLeft, new Vector2(24, -224), "icon/back", gm.ReturnToMainMenu).GameObject;
        // The panel is hung beside the battle group, not inside it, so it does not depend on that
        // group being active. This needs a parent that itself has a parent, which holds for the
        // group passed by Build.
        var settings = BuildSettings(gm, kit, parent.Parent!);
        kit.IconButton("SettingsButton", parent, TopRight, new Vector2(-24, -224), "icon/settings", () =>
        {
            gm.ShowSettings();
            settings.SetActive(true);
        });
    }

    /// <summary>
    /// The manager gets no reference to this panel. It is told about opening and closing through
    /// ShowSettings and CloseSettingsPanel, but the node itself is switched by the two button
    /// listeners, so both halves must stay together.
    /// </summary>
    private static GameObject BuildSettings(PVPGameManager gm, HudKit kit, Transform root)
    {
        var node = HudKit.Fill("SettingsPanel", root);
        HudKit.Dim("Dim", node.Transform, 0.5f);
        var panel = HudKit.Node("Panel", node.Transform, Centre, new Vector2(820, 560), Vector2.Zero);
        kit.Picture(panel, "ui/panel");
        HudKit.Text("Title", panel.Transform, Top, new Vector2(760, 110), new Vector2(0, -36), "Settings", 72, bold: true);
        // A volume above zero counts as on: 0.3 starts ticked, 0 starts clear. The value is read
        // once, while the HUD is built; nothing here moves the tick if the volume changes
        // elsewhere later.
        SettingRow(kit, panel.Transform, "Music", 60, gm.GameData.MusicVolume > 0f, gm.ToggleMusic);
        SettingRow(kit, panel.Transform, "Sound", -60, gm.GameData.SFXVolume > 0f, gm.ToggleSFX);
        kit.Button("CloseButton", panel.Transform, Bottom, new Vector2(340, 140), new Vector2(0, 40), "ui/button/primary", "Close", () =>
        {
            gm.CloseSettingsPanel();
            node.GameObject.SetActive(false);
        });
        // Hidden only after it is complete; the settings button shows it again.
        node.GameObject.SetActive(false);
        return node.GameObject;
    }

    private static void SettingRow(HudKit kit, Transform panel, string name, float y, bool on, Action<bool> changed)
    {
        HudKit.Text(name + "Label", panel, Centre, new Vector2(360, 100), new Vector2(-170, y), name, 56, bold: true).Alignment = TextAlignment.Left;
        var box = HudKit.Node(name + "Toggle", panel, Centre, new Vector2(110, 110), new Vector2(220, y));
        // The Toggle sits on this same node, so the box has to take raycasts for a tap to reach
        // it.
        kit.Picture(box, "ui/mask", Palette.OutlineSolid.WithAlpha(0.8f)).RaycastTarget = true;
        // An inset of 16 on each side leaves a tick of 78 by 78 inside the box of 110, so the dark
        // rim stays visible.
        var check = kit.Picture(RectTransform.Create("Check", box.Transform).Stretch(16, 16, 16, 16), "ui/mask", Palette.Emerald);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        // The starting state is set silently and before the listener is added, so building the row
        // does not call ToggleMusic or ToggleSFX and change the player's setting.
        toggle.SetIsOnWithoutNotify(on);
        toggle.OnValueChanged.AddListener(changed);
    }

    private static void BuildClock(PVPGameManager gm, HudKit kit, Transform parent)
    {
        var clock = HudKit.Node("Clock", parent, Top, new Vector2(330, 120), new Vector2(0, -222));
        var back = kit.Picture(clock, "ui/panel");
        // Gives the button on this node a surface to be tapped. The button is added without any
        // condition here, so whether a tap has an effect is left to OnTimerClicked.
        back.RaycastTarget = true;
        // Developer shortcut: tapping the clock skips 15 seconds (only with --dev).
        clock.GameObject.AddComponent<Button>().OnClick.AddListener(gm.OnTimerClicked);
        kit.Picture(HudKit.Node("ClockIcon", clock.Transform, new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(20, 0)), "icon/clock");
        gm.InGameTimer = HudKit.Text(HudKit.Node("InGameTimer", clock.Transform, new Vector2(1f, 0.5f), new Vector2(220, 110), new Vector2(-16, 0)), "0:00", 84, bold: true);
    }

    private static void BuildBottomBar(PVPGameManager gm, HudKit kit, Transform root, Transform parent)
    {
        var bottom = HudKit.Node("BottomBar", parent, Bottom, new Vector2(1080, 470), Vector2.Zero);

        // Side by side just above the cards, so the field above stays clear for the slots.
        gm.AllyCastleHPFillBar = kit.ValueBar("AllyCastleHPFillBar", bottom.Transform, new Vector2(0f, 1f), new Vector2(440, 52), new Vector2(70, -16), Palette.HealthHigh, "icon/heart");
        // The two bars hang from opposite upper corners. Their widths and insets add up to 440 +
        // 440 + 70 + 24 = 974 of the 1080 units, so widening either one eats into the 106 left
        // between them.
        gm.AllyCastleMPFillBar = kit.ValueBar("AllyCastleMPFillBar", bottom.Transform, new Vector2(1f, 1f), new Vector2(440, 52), new Vector2(-24, -16), Palette.Mana, "icon/mana");

        // The four card places; the card bar puts a card of the deck on each.
        var cards = HudKit.Node("HeroCardSpawn", bottom.Transform, Bottom, new Vector2(1040, 280), new Vector2(0, 120));
        // Cards are 230 wide at steps of 255, which leaves gaps of 25. Four of them take 3 * 255 +
        // 230 = 995 of the row's 1040; a fifth would need 1250, so a higher PVPMaxHeroes calls for
        // a smaller step or card.
        for (int i = 0; i < Constants.PVPMaxHeroes; i++)
        {
            var card = HudKit.Node("Card" + i, cards.Transform, new Vector2(0f, 0.5f), new Vector2(230, 280), new Vector2(20 + i * 255, 0));
            // Faint at first, to mark an empty place. When Dress turns the places into cards, it
            // looks for an Image on the node and sets it to full white with raycasts on.
            kit.Picture(card, "ui/card", Color.White.WithAlpha(0.35f));
        }
        // Dress turns each child of this node into a hero card, so nothing but card places may be
        // added under it.
        gm.HeroCardSpawn = cards.Transform;
        // Same size and offset as the card row, so the deck on the upgrade screen appears where
        // the battle's cards are. The lookup goes by name: renaming the "UpgradeUI" node would
        // leave nothing to attach to.
        gm.HeroDeckSet = HudKit.Node("HeroDeckSet", root.Find("UpgradeUI")!, Bottom, new Vector2(1040, 280), new Vector2(0, 120)).Transform;

        // Gold and emeralds follow one pattern: a 72 wide icon, a gap of 10, then a 200 wide
        // number. Gold runs from 10 to 292, just short of the emerald icon at 300, so a wider
        // number would run into it.
        var purse = HudKit.Node("Purse", bottom.Transform, Bottom, new Vector2(1040, 100), new Vector2(0, 12));
        kit.Picture(HudKit.Node("GoldIcon", purse.Transform, new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(10, 0)), "icon/gold");
        gm.GoldText = HudKit.Text("GoldText", purse.Transform, new Vector2(0f, 0.5f), new Vector2(200, 72), new Vector2(92, 0), "0", 48, Palette.GoldLight, bold: true);
        gm.GoldText.Alignment = TextAlignment.Left;
        kit.Picture(HudKit.Node("EmeraldIcon", purse.Transform, new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(300, 0)), "icon/emerald");
        gm.EmeraldsText = HudKit.Text("EmeraldsText", purse.Transform, new Vector2(0f, 0.5f), new Vector2(200, 72), new Vector2(382, 0), "0", 48, Palette.EmeraldLight, bold: true);
        gm.EmeraldsText.Alignment = TextAlignment.Left;

        var xp = HudKit.Node("XPFillBar", purse.Transform, new Vector2(1f, 0.5f), new Vector2(400, 48), new Vector2(-20, 0));
        kit.Picture(xp, "ui/bar/back");
        var xpFill = kit.Picture(RectTransform.Create("Fill", xp.Transform).Stretch(8, 8, 8, 8), "ui/bar/fill", Palette.Gold);
        // With the Filled type the bar is cut off at its fill amount rather than squeezed, and
        // FillMethod only matters for that type.
        xpFill.Type = ImageType.Filled;
        xpFill.FillMethod = FillMethod.Horizontal;
        // An offset of minus half its width centres the badge on the bar's left end. The bar's
        // StatusText is the number in this badge, not a text on the bar.
        var badge = HudKit.Node("LevelBadge", xp.Transform, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(-42, 0));
        kit.Picture(badge, "ui/button/secondary");
        var xpBar = xp.GameObject.AddComponent<UIFillBar>();
        xpBar.FillImage = xpFill;
        xpBar.StatusText = HudKit.Text(HudKit.Fill("Level", badge.Transform), "1", 44, bold: true);
        gm.XPFillBar = xpBar;
    }

    private static void BuildNotices(PVPGameManager gm, Transform root)
    {
        // The three short messages are stacked around the centre so that they can show together:
        // this one covers y from 80 to 440, the refusal from -315 to -205 and the purchase popup
        // from -475 to -325. Check the neighbours before resizing one.
        var time = HudKit.Node("TimeRemainingFeedback", root, Centre, new Vector2(800, 360), new Vector2(0, 260));
        HudKit.Text(HudKit.Node("MainText", time.Transform, Top, new Vector2(800, 200), Vector2.Zero), "", 180, Palette.GoldLight, bold: true);
        HudKit.Text(HudKit.Node("SecondLine", time.Transform, Bottom, new Vector2(800, 160), Vector2.Zero), "", 60, bold: true);
        time.GameObject.AddComponent<TimedNotice>().Duration = 1.6f;
        gm.TimeRemainingFeedback = time.Transform;

        var refusal = HudKit.Node("NotEnoughResourcesText", root, Centre, new Vector2(900, 110), new Vector2(0, -260));
        var back = refusal.GameObject.AddComponent<Image>();
        back.Color = Palette.Panel;
        // The notice lies over the field, so it must let taps through to the slots below.
        back.RaycastTarget = false;
        HudKit.Text(HudKit.Fill("Text", refusal.Transform), "", 52, Palette.EnemyLight, bold: true);
        refusal.GameObject.AddComponent<TimedNotice>().Duration = 1.4f;
        gm.NotEnoughResourcesText = refusal.GameObject;
    }

    /// <summary>What a purchase cost and gave, under the notice line: a rounded card with the resource's icon.</summary>
    private static void BuildSpentPopup(PVPGameManager gm, HudKit kit, Transform root)
    {
        var node = HudKit.Node("ResourceSpentPopup", root, Centre, new Vector2(520, 150), new Vector2(0, -400));
        var card = kit.Picture(node, "ui/panel");
        card.RaycastTarget = false;
        var icon = kit.Picture(HudKit.Node("Icon", node.Transform, new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(30, 0)), "icon/gold");
        icon.RaycastTarget = false;
        var lost = HudKit.Text(HudKit.Node("Lost", node.Transform, new Vector2(0f, 0.5f), new Vector2(360, 70), new Vector2(140, 28)), "", 54, Palette.GoldLight, bold: true);
        lost.Alignment = TextAlignment.Left;
        var gained = HudKit.Text(HudKit.Node("Gained", node.Transform, new Vector2(0f, 0.5f), new Vector2(360, 56), new Vector2(140, -34)), "", 38, Palette.EmeraldLight, bold: true);
        gained.Alignment = TextAlignment.Left;
        var popup = node.GameObject.AddComponent<ResourceDeductedPopup>();
        popup.ResourceImage = icon;
        popup.ResourceLostText = lost;
        popup.AttributeGainedText = gained;
        // Colours and images are both listed with gold first and emeralds second. Keep the two
        // arrays in the same order, and extend both when a resource is added.
        popup.ResourceTextColors = new[] { Palette.GoldLight, Palette.EmeraldLight };
        popup.ResourceImages = new[] { kit.Sprite("icon/gold"), kit.Sprite("icon/emerald") };
        popup.ShowSeconds = 1.6f;
        gm.Wallet.ResourceSpentPopup = popup;
    }

    private static void BuildVersusScreen(PVPGameManager gm, HudKit kit, Transform root)
    {
        // The banners are 520 high and sit 420 above and below the centre, which leaves a band
        // from -160 to 160 for the 220 high "VS" between them.
        var vs = HudKit.Fill("VSScreen", root);
        HudKit.Dim("Dim", vs.Transform, 0.78f);
        var screen = vs.GameObject.AddComponent<VersusScreen>();

        var enemy = HudKit.Node("EnemySide", vs.Transform, Centre, new Vector2(960, 520), new Vector2(0, 420));
        kit.Picture(enemy, "ui/panel", Palette.EnemyLight);
        // Portrait, name and trophies start out empty on both sides and are reached through the
        // manager's fields, because the opponents are not known to this code.
        gm.VSEnemyHeroDisplay = kit.Picture(HudKit.Node("VSEnemyHeroDisplay", enemy.Transform, new Vector2(0f, 0.5f), new Vector2(300, 300), new Vector2(50, 0)), "");
        gm.VSEnemyNameText = HudKit.Text("VSEnemyNameText", enemy.Transform, new Vector2(1f, 0.5f), new Vector2(560, 110), new Vector2(-40, 70), "", 72, bold: true);
        kit.Picture(HudKit.Node("TrophyIcon", enemy.Transform, new Vector2(1f, 0.5f), new Vector2(80, 80), new Vector2(-380, -70)), "icon/trophy");
        gm.VSEnemyTrophiesText = HudKit.Text("VSEnemyTrophiesText", enemy.Transform, new Vector2(1f, 0.5f), new Vector2(300, 90), new Vector2(-60, -70), "", 60, Palette.GoldLight, bold: true);

        HudKit.Text("VS", vs.Transform, Centre, new Vector2(400, 220), Vector2.Zero, "VS", 200, Palette.Gold, bold: true);

        var player = HudKit.Node("PlayerSide", vs.Transform, Centre, new Vector2(960, 520), new Vector2(0, -420));
        kit.Picture(player, "ui/panel", Palette.AllyLight);
        gm.VSPlayerHeroDisplay = kit.Picture(HudKit.Node("VSPlayerHeroDisplay", player.Transform, new Vector2(0f, 0.5f), new Vector2(300, 300), new Vector2(50, 0)), "");
        gm.VSPlayerNameText = HudKit.Text("VSPlayerNameText", player.Transform, new Vector2(1f, 0.5f), new Vector2(560, 110), new Vector2(-40, 70), "", 72, bold: true);
        kit.Picture(HudKit.Node("TrophyIcon", player.Transform, new Vector2(1f, 0.5f), new Vector2(80, 80), new Vector2(-380, -70)), "icon/trophy");
        gm.VSPlayerTrophiesText = HudKit.Text("VSPlayerTrophiesText", player.Transform, new Vector2(1f, 0.5f), new Vector2(300, 90), new Vector2(-60, -70), "", 60, Palette.GoldLight, bold: true);

        // The VersusScreen component is added before its banners exist, so they can only be
        // assigned here, once both sides are built.
        screen.EnemyBanner = enemy;
        screen.PlayerBanner = player;
        gm.VSScreen = vs.GameObject;
    }

    private static void BuildQuitConfirm(PVPGameManager gm, HudKit kit, Transform root)
    {
        var quit = HudKit.Fill("QuitConfirmPanel", root);
        HudKit.Dim("Dim", quit.Transform, 0.6f);
        var panel = HudKit.Node("Panel", quit.Transform, Centre, new Vector2(880, 520), Vector2.Zero);
        kit.Picture(panel, "ui/panel");
        HudKit.Text("Title", panel.Transform, Top, new Vector2(800, 120), new Vector2(0, -40), "Leave the battle?", 72, bold: true);
        HudKit.Text("Body", panel.Transform, Centre, new Vector2(800, 120), new Vector2(0, 20), "This practice match will end.", 48, Palette.StoneLight);
        // Both buttons call the manager directly. Unlike the Close button of the settings, no
        // listener here hides the panel, so that is up to CloseQuitConfirm, and the manager needs
        // the reference stored below.
        kit.Button("StayButton", panel.Transform, BottomLeft, new Vector2(340, 150), new Vector2(60, 50), "ui/button/primary", "Stay", gm.CloseQuitConfirm);
        kit.Button("LeaveButton", panel.Transform, BottomRight, new Vector2(340, 150), new Vector2(-60, 50), "ui/button/danger", "Leave", gm.ReturnToMainMenu);
        gm.QuitConfirmPanel = quit.GameObject;
    }
}
