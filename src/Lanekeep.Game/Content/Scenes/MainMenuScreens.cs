/*
 * Builds the sliding part of the menu: three full-size panels under one MenuSliderUI, and a bar of
 * tabs that moves it. Build creates the slider and its panels first, hands each panel to the
 * method that fills it, and calls Tabs last with the finished slider. One index ties everything
 * together: 0 is modes, 1 home, 2 leaderboard, in the panel array, the tab names and the start
 * position. Widgets that change later are stored on the MainMenuManager or the LeaderboardManager,
 * and button clicks go to methods of the former.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Menus;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The three sliding screens (modes, home, leaderboard) and the tab bar that picks them.</summary>
internal static class MainMenuScreens
{
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f);
    /// <summary>
    /// Each name's index is also the panel index its tab slides to, so keep this in the order of
    /// slider.Panels.
    /// </summary>
    public static readonly string[] TabNames = { "Modes", "Home", "Ranks" };

    /// <summary>
    /// Call once per board: the leaderboard step appends to board.Rows, so a second call would add
    /// ten more rows to the same list.
    /// </summary>
    public static void Build(MainMenuManager gm, LeaderboardManager board, HudKit kit, Transform root)
    {
        var viewport = HudKit.Fill("Screens", root);
        var sliderNode = HudKit.Fill("Slider", viewport.Transform);
        // An invisible back so a drag anywhere on a screen moves the slider.
        var back = sliderNode.GameObject.AddComponent<Image>();
        back.Color = Color.White.WithAlpha(0f);
        var slider = sliderNode.GameObject.AddComponent<MenuSliderUI>();
        // An index into Panels, so the menu opens on the home screen; change it if the panels are
        // reordered.
        slider.StartPosition = 1;
        slider.TransitionDuration = 0.35f;
        gm.Slider = slider;

        var modes = HudKit.Fill("ModesScreen", sliderNode.Transform);
        var home = HudKit.Fill("HomeScreen", sliderNode.Transform);
        var ranks = HudKit.Fill("LeaderboardScreen", sliderNode.Transform);
        // The array order gives the slide order, and MainMenuScene relies on it too when it opens
        // position 0 for modes and 2 for the leaderboard. All three panels fill the same parent
        // and get no offset here, so placing them side by side is left to the slider.
        slider.Panels = new[] { modes.Transform, home.Transform, ranks.Transform };

        Modes(gm, kit, modes.Transform);
        Home(gm, kit, home.Transform);
        Leaderboard(board, kit, ranks.Transform);
        // The bar hangs from root, not from the slider's node, so it stays still while the screens
        // move.
        Tabs(slider, kit, root);
    }

    /// <summary>
    /// Cards are 340 high and 400 apart, which leaves 60 between them; a fourth would follow at
    /// -1620. The disabled art on the first card is only a picture key: its click is still wired to
    /// gm.StartWaveGame.
    /// </summary>
    private static void Modes(MainMenuManager gm, HudKit kit, Transform screen)
    {
        HudKit.Text("Title", screen, Top, new Vector2(900, 110), new Vector2(0, -220), "Game modes", 72, bold: true);
        ModeCard(kit, screen, "WaveCard", -420, "Wave defence", "Hold your walls against wave after wave", "Coming soon", "ui/button/disabled", gm.StartWaveGame);
        ModeCard(kit, screen, "UpgradeCard", -820, "Upgrades", "Level up your castle, archers and heroes", "Open", "ui/button/primary", gm.StartUpgradeScreen);
        ModeCard(kit, screen, "PracticeCard", -1220, "Practice", "A friendly battle against the computer", "Play", "ui/button/secondary", gm.StartSinglePlayerAIScene);
    }

    private static void ModeCard(HudKit kit, Transform screen, string name, float y, string title, string detail, string action, string buttonArt, Action onClick)
    {
        var card = HudKit.Node(name, screen, Top, new Vector2(960, 340), new Vector2(0, y));
        kit.Picture(card, "ui/card");
        // Dark ink on the cream card, as on the hero cards: white with an outline blurs there.
        var t = HudKit.Text("Title", card.Transform, Top, new Vector2(900, 90), new Vector2(0, -30), title, 60, Palette.OutlineSolid, bold: true);
        t.OutlineWidth = 0;
        var d = HudKit.Text("Detail", card.Transform, Top, new Vector2(880, 80), new Vector2(0, -120), detail, 38, Palette.StoneDark);
        d.OutlineWidth = 0;
        // Lets a detail wider than 880 break into lines instead of running out over the card's
        // edge.
        d.WordWrap = true;
        kit.Button("Button", card.Transform, Bottom, new Vector2(420, 120), new Vector2(0, 30), buttonArt, action, onClick);
    }

    private static void Home(MainMenuManager gm, HudKit kit, Transform screen)
    {
        // The button's own caption stays empty; the player's name gets a separate label on top,
        // which gm holds as PlayerNameText.
        var nameHolder = kit.Button("NameHolder", screen, Top, new Vector2(700, 120), new Vector2(0, -200), "ui/button/secondary", "", gm.ShowNameField);
        gm.PlayerNameText = HudKit.Text(HudKit.Fill("Name", nameHolder.Transform), "", 56, bold: true);
        gm.NameHolder = nameHolder.GameObject;
        kit.IconButton("SettingsButton", screen, new Vector2(1f, 1f), new Vector2(-90, -260), "icon/settings", gm.ShowSettingsPanel);

        var castle = HudKit.Node("Castle", screen, Centre, new Vector2(640, 640), new Vector2(0, 230));
        kit.Picture(castle, "castle/ally/L1");

        var ranked = kit.Button("PVPButton", screen, Centre, new Vector2(760, 190), new Vector2(0, -260), "ui/button/primary", "Battle", gm.StartPVPScreen);
        // The caption is found by the child name "Text" that HudKit.Button has to provide. The !
        // operators check nothing at run time, so renaming that child would throw here while the
        // menu is being built.
        ranked.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.FontSize = 76;
        gm.PVPButtonTransform = ranked.GameObject.GetComponent<RectTransform>();

        var practice = kit.Button("SinglePlayerButton", screen, Centre, new Vector2(370, 140), new Vector2(-195, -470), "ui/button/secondary", "Practice", gm.StartSinglePlayerAIScene);
        // A CanvasGroup acts on the button and its caption together, so gm can fade or block the
        // whole button through one reference. The same goes for the upgrade button below.
        gm.SinglePlayerButton = practice.GameObject.AddComponent<CanvasGroup>();
        var upgrade = kit.Button("UpgradeScreenButton", screen, Centre, new Vector2(370, 140), new Vector2(195, -470), "ui/button/secondary", "Upgrades", gm.StartUpgradeScreen);
        gm.UpgradeScreenButton = upgrade.GameObject.AddComponent<CanvasGroup>();
    }

    private static void Leaderboard(LeaderboardManager board, HudKit kit, Transform screen)
    {
        HudKit.Text("Title", screen, Top, new Vector2(900, 110), new Vector2(0, -200), "Leaderboard", 72, bold: true);
        var list = HudKit.Node("List", screen, Top, new Vector2(980, 1130), new Vector2(0, -310));
        kit.Picture(list, "ui/panel");
        // A hundred rows do not fit: they scroll inside the panel.
        var content = HudKit.ScrollList(list.Transform, 20, 20, 20, 20, 10).Content!;
        // Captures kit and content, so the board can ask for more rows later without knowing how
        // they are drawn. It only creates and returns the row; adding it to board.Rows is up to
        // the caller, as the loop below does.
        LeaderboardManager.Row ListRow(int i)
        {
            var row = Row(kit, content.Transform, "Row" + i, Vector2.Zero);
            // Keep this equal to the height of 100 that Row gives its node, or the list would
            // space the rows for a different size than they are drawn at.
            row.Root.AddComponent<LayoutElement>().PreferredHeight = 100;
            return row;
        }
        // Ten rows exist from the start and take 1000 of the panel's 1130 height; further ones
        // come from MakeRow and look the same.
        for (int i = 0; i < 10; i++) board.Rows.Add(ListRow(i));
        board.MakeRow = ListRow;
        board.StatusText = HudKit.Text("Status", screen, Top, new Vector2(960, 60), new Vector2(0, -1450), "", 36, Palette.StoneLight);
        // Sits outside the scrolling content, so the player's own row stays in view. Measured from
        // the top, the list ends at 310 + 1130 = 1440, the status line runs from 1450 to 1510, and
        // this panel starts at 1520; a change to one height moves those after it.
        var pinned = HudKit.Node("PlayerDisplay", screen, Top, new Vector2(980, 120), new Vector2(0, -1520));
        kit.Picture(pinned, "ui/panel");
        // A row of 100 in a panel of 120, so 10 down centres it.
        board.PlayerDisplay = Row(kit, pinned.Transform, "Row", new Vector2(0, -10));
    }

    /// <summary>
    /// Shared by the list and the pinned display, so a change to the look reaches both. Texts start
    /// empty and the highlight is left as created; the returned Row carries the references needed
    /// to fill and switch them.
    /// </summary>
    private static LeaderboardManager.Row Row(HudKit kit, Transform parent, string name, Vector2 at)
    {
        var node = HudKit.Node(name, parent, Top, new Vector2(940, 100), at);
        var highlight = HudKit.Node("Highlight", node.Transform, Centre, new Vector2(940, 100));
        kit.Picture(highlight, "ui/mask", Palette.Ally.WithAlpha(0.45f));
        var badge = HudKit.Node("Rank", node.Transform, new Vector2(0f, 0.5f), new Vector2(120, 84), new Vector2(20, 0));
        kit.Picture(badge, "ui/button/secondary");
        var rank = HudKit.Text(HudKit.Fill("Text", badge.Transform), "", 40, bold: true);
        var label = HudKit.Text("Name", node.Transform, new Vector2(0f, 0.5f), new Vector2(520, 90), new Vector2(170, 0), "", 44, bold: true);
        label.Alignment = TextAlignment.Left;
        var trophies = HudKit.Node("Trophies", node.Transform, new Vector2(1f, 0.5f), new Vector2(220, 90), new Vector2(-20, 0));
        kit.Picture(HudKit.Node("Icon", trophies.Transform, new Vector2(0f, 0.5f), new Vector2(64, 64)), "icon/trophy");
        var count = HudKit.Text("Value", trophies.Transform, new Vector2(1f, 0.5f), new Vector2(150, 90), Vector2.Zero, "", 44, Palette.GoldLight, bold: true);
        count.Alignment = TextAlignment.Right;
        return new LeaderboardManager.Row { Root = node.GameObject, Highlight = highlight.GameObject, Rank = rank, Name = label, Trophies = count };
    }

    private static void Tabs(MenuSliderUI slider, HudKit kit, Transform root)
    {
        var bar = HudKit.Node("ControlButtons", root, Bottom, new Vector2(1080, 170), Vector2.Zero);
        kit.Picture(bar, "ui/panel");
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every click
            // handler would see its final value, 3, which is no panel.
            int index = i;
            // Tabs start at 20, 370 and 720; the last ends at 1060, leaving 20 of the bar's 1080.
            // A fourth name would need narrower tabs.
            var tab = HudKit.Node("Tab" + i, bar.Transform, new Vector2(0f, 0.5f), new Vector2(340, 140), new Vector2(20 + i * 350, 0));
            var img = kit.Picture(tab, "ui/button/secondary");
            // The button needs a graphic that takes pointer hits, and the tab's own picture serves
            // as that.
            img.RaycastTarget = true;
            kit.Picture(RectTransform.Create("Selected", tab.Transform).Stretch(), "ui/button/primary");
            HudKit.Text(HudKit.Fill("Text", tab.Transform), TabNames[i], 50, bold: true);
            tab.GameObject.AddComponent<Button>().OnClick.AddListener(() =>
            {
                // Instance is looked up at each click; without a SettingsManager the tab still
                // slides, just with no sound.
                SettingsManager.Instance?.PlayUISound();
                slider.UpdatePositionWithAnimation(index);
            });
        }
        // Handed over once all tabs exist, with the bar's children in the same order as the
        // panels.
        slider.ControlButtons = bar.Transform;
    }
}
