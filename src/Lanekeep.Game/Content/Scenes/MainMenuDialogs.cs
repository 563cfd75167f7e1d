/*
 * Builds the main menu's overlays in code and wires their buttons straight to methods of
 * MainMenuManager and SettingsManager. Build creates each overlay hidden and stores it in a
 * manager field, through which the manager can show it later; texts that change are stored the
 * same way and start empty. Most overlays start from Dialog, which supplies the dimmed layer, the
 * titled panel and the close button. Flights is a separate entry point for the icons of gold,
 * emeralds and trophies, and Build does not call it.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The menu's dialogs: online choices, the friend room, the shared popup, the name, the settings, the tutorial steps.</summary>
internal static class MainMenuDialogs
{
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), TopRight = new(1f, 1f);
    /// <summary>
    /// In seconds. The settings panel makes one button per entry and gives the same array to
    /// TimeToggle, so buttons and values stay in step when a length is added or removed.
    /// </summary>
    public static readonly float[] MatchLengths = { 120f, 180f, 240f };

    /// <summary>
    /// Both managers must exist, and gm.GameData must be set, because the settings panel copies
    /// that reference while it is built. The call order is also the sibling order under root, with
    /// the shared popup last.
    /// </summary>
    public static void Build(MainMenuManager gm, SettingsManager settings, HudKit kit, Transform root)
    {
        gm.PVPSelectionScreen = PvpSelection(gm, kit, root);
        gm.FriendPVPScreen = FriendScreen(gm, kit, root);
        gm.CreateFriendScreen = CreateFriend(gm, kit, root);
        Tutorials(gm, kit, root);
        gm.NameSetPanel = NamePanel(gm, kit, root);
        settings.SettingsPanel = SettingsPanel(gm, settings, kit, root);
        gm.FindingOpponentScreen = Popup(gm, kit, root);
    }

    /// <summary>
    /// Returns two things: the layer, which is what gets shown and hidden, and the panel, to which
    /// the caller adds its content. The close action is passed in, so each dialog decides what its
    /// X does.
    /// </summary>
    private static (GameObject layer, Transform panel) Dialog(HudKit kit, Transform root, string name, Vector2 size, string title, Action close)
    {
        var layer = HudKit.Fill(name, root);
        var dim = HudKit.Dim("Dim", layer.Transform, 0.6f);
        // Keeps taps off the menu behind the dialog. The layer has no button of its own, so a tap
        // beside the panel does not close it.
        dim.RaycastTarget = true;
        var panel = HudKit.Node("Panel", layer.Transform, Centre, size);
        kit.Picture(panel, "ui/panel");
        // The title is 260 narrower than the panel to keep clear of the corner button: on a panel
        // 900 wide it gets 640, leaving 130 on each side.
        HudKit.Text("Title", panel.Transform, Top, new Vector2(size.X - 260, 110), new Vector2(0, -30), title, 62, bold: true);
        kit.Button("CloseButton", panel.Transform, TopRight, new Vector2(110, 110), new Vector2(-24, -24), "ui/button/danger", "X", close);
        // Hidden before the caller adds its content, so the dialog does not appear while it is
        // still being filled.
        layer.GameObject.SetActive(false);
        return (layer.GameObject, panel.Transform);
    }

    private static GameObject PvpSelection(MainMenuManager gm, HudKit kit, Transform root)
    {
        var (layer, panel) = Dialog(kit, root, "PVPSelectionScreen", new Vector2(900, 760), "Battle", gm.ClosePVPSelection);
        // Offsets count from the panel's top edge, so rows further down have a more negative Y.
        kit.Button("QuickMatch", panel, Top, new Vector2(700, 170), new Vector2(0, -190), "ui/button/primary", "Quick match", gm.QuickMatchButton);
        HudKit.Text("QuickDetail", panel, Top, new Vector2(800, 60), new Vector2(0, -370), "Ranked: win trophies and gold", 36, Palette.StoneLight);
        kit.Button("FriendMatch", panel, Top, new Vector2(700, 170), new Vector2(0, -470), "ui/button/secondary", "Play a friend", gm.ShowFriendFindScreen);
        return layer;
    }

    private static GameObject FriendScreen(MainMenuManager gm, HudKit kit, Transform root)
    {
        var (layer, panel) = Dialog(kit, root, "FriendPVPScreen", new Vector2(900, 900), "Play a friend", gm.CloseFriendFindScreen);
        kit.Button("CreateRoom", panel, Top, new Vector2(700, 160), new Vector2(0, -180), "ui/button/primary", "Create a room", gm.CreateFriendMatch);
        HudKit.Text("JoinTitle", panel, Top, new Vector2(800, 70), new Vector2(0, -390), "Or type your friend's code", 40, Palette.StoneLight);
        var field = Field(kit, panel, "RoomCode", new Vector2(560, 130), new Vector2(0, -480), "ABC123", 60);
        // The limit comes from CharacterLimiter, whose component is added to the same node next,
        // so the field and the limiter agree on the code's length.
        field.CharacterLimit = CharacterLimiter.RoomCodeLength;
        field.GameObject.AddComponent<CharacterLimiter>();
        // The manager keeps the field itself, so it can read what was typed when Join is pressed.
        gm.FriendJoinRoomText = field;
        kit.Button("JoinRoom", panel, Top, new Vector2(560, 150), new Vector2(0, -660), "ui/button/secondary", "Join", gm.JoinFriendMatch);
        return layer;
    }

    private static GameObject CreateFriend(MainMenuManager gm, HudKit kit, Transform root)
    {
        // Closing this dialog means leaving the room: the X and the Leave button below call the
        // same method, so the player cannot dismiss the dialog and stay in the room unawares.
        var (layer, panel) = Dialog(kit, root, "CreateFriendScreen", new Vector2(900, 720), "Your room", gm.LeaveRoom);
        HudKit.Text("Hint", panel, Top, new Vector2(800, 70), new Vector2(0, -160), "Share this code with your friend", 40, Palette.StoneLight);
        var code = HudKit.Node("Code", panel, Top, new Vector2(520, 150), new Vector2(0, -260));
        kit.Picture(code, "ui/mask", Palette.StoneDark.WithAlpha(0.6f));
        gm.FriendCreateRoomText = HudKit.Text(HudKit.Fill("Text", code.Transform), "", 84, Palette.GoldLight, bold: true);
        kit.Button("Leave", panel, Top, new Vector2(520, 150), new Vector2(0, -480), "ui/button/danger", "Leave room", gm.LeaveRoom);
        return layer;
    }

    /// <summary>
    /// Built without Dialog because it has no title or corner X, only a message and an OK button,
    /// with Cancel outside the panel. The manager reuses it for different messages, so the text is
    /// set at run time.
    /// </summary>
    private static GameObject Popup(MainMenuManager gm, HudKit kit, Transform root)
    {
        var layer = HudKit.Fill("FindingOpponentScreen", root);
        var dim = HudKit.Dim("Dim", layer.Transform, 0.65f);
        dim.RaycastTarget = true;
        var panel = HudKit.Node("Panel", layer.Transform, Centre, new Vector2(900, 520));
        kit.Picture(panel, "ui/panel");
        var text = HudKit.Text("Text", panel.Transform, Top, new Vector2(800, 260), new Vector2(0, -50), "", 50, bold: true);
        // Messages vary in length, so they wrap inside the 800 wide area.
        text.WordWrap = true;
        var repeater = text.GameObject.AddComponent<TextPoolRepeater>();
        // Four endings from no dots to three, for a waiting message that appears to be working.
        repeater.Texts = new[] { "", ".", "..", "..." };
        // The manager gets the repeater and not the label, so popup messages go through the
        // component that adds the dots.
        gm.PopupText = repeater;
        kit.Button("CloseButton", panel.Transform, Bottom, new Vector2(360, 130), new Vector2(0, 40), "ui/button/primary", "OK", gm.TryClosePopup);
        var cancel = kit.Button("CancelButton", layer.Transform, Bottom, new Vector2(360, 130), new Vector2(0, 300), "ui/button/danger", "Cancel", gm.CancelPopup);
        // Hidden on its own as well as with the layer, so showing the popup does not bring up
        // Cancel; it has to be activated separately.
        cancel.GameObject.SetActive(false);
        layer.GameObject.SetActive(false);
        return layer.GameObject;
    }

    private static GameObject NamePanel(MainMenuManager gm, HudKit kit, Transform root)
    {
        var (layer, panel) = Dialog(kit, root, "NameSetPanel", new Vector2(900, 640), "Your name", gm.CloseNameSetPanel);
        var field = Field(kit, panel, "NameInput", new Vector2(760, 130), new Vector2(0, -170), "Type a name", 52);
        // Taken from NameRules, so the input box follows when the permitted length changes.
        field.CharacterLimit = NameRules.MaxLength;
        gm.NameInputField = field;
        gm.NameErrorText = HudKit.Text("Error", panel, Top, new Vector2(800, 70), new Vector2(0, -320), "", 38, Palette.EnemyLight, bold: true);
        kit.Button("Submit", panel, Top, new Vector2(460, 150), new Vector2(0, -420), "ui/button/primary", "Save", gm.OnNameSubmitClicked);
        return layer;
    }

    /// <summary>
    /// Makes an input box from a tappable background and two labels. Both labels fill the same area
    /// at the same font size, so the hint stands exactly where typed text will appear. The caller
    /// sets the character limit.
    /// </summary>
    private static InputField Field(HudKit kit, Transform parent, string name, Vector2 size, Vector2 at, string placeholder, float fontSize)
    {
        var node = HudKit.Node(name, parent, Top, size, at);
        // The background must catch the tap that puts the cursor in the field.
        kit.Picture(node, "ui/mask", Palette.StoneLight).RaycastTarget = true;
        var text = HudKit.Text(HudKit.Fill("Text", node.Transform), "", fontSize, bold: true);
        var hint = HudKit.Text(HudKit.Fill("Placeholder", node.Transform), placeholder, fontSize, Color.White.WithAlpha(0.45f));
        var field = node.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    private static GameObject SettingsPanel(MainMenuManager gm, SettingsManager settings, HudKit kit, Transform root)
    {
        var (layer, panel) = Dialog(kit, root, "SettingsPanel", new Vector2(900, 900), "Settings", settings.CloseSettingsPanel);
        // Each switch calls its method with the new state, and the settings manager keeps the
        // toggles so it can set them itself.
        settings.MusicToggle = Switch(kit, panel, "Music", -190, settings.ToggleMusic);
        settings.SFXToggle = Switch(kit, panel, "Sound effects", -340, settings.ToggleSFX);

        HudKit.Text("LengthTitle", panel, Top, new Vector2(800, 70), new Vector2(0, -500), "Match length", 46, bold: true);
        var lengths = HudKit.Node("TimeToggle", panel, Top, new Vector2(780, 130), new Vector2(0, -590));
        var group = lengths.GameObject.AddComponent<ToggleGroup>();
        var time = lengths.GameObject.AddComponent<TimeToggle>();
        // This is the reference as it stands now; assigning another GameData to gm later would not
        // reach the toggle.
        time.GameData = gm.GameData;
        time.ToggleValues = MatchLengths;
        for (int i = 0; i < MatchLengths.Length; i++)
        {
            // Buttons are 240 wide and start every 270, leaving gaps of 30. Three of them end at 2
            // * 270 + 240 = 780, exactly the row's width, so a fourth length needs a new layout.
            var node = HudKit.Node("Length" + i, lengths.Transform, new Vector2(0f, 0.5f), new Vector2(240, 120), new Vector2(i * 270, 0));
            kit.Picture(node, "ui/button/secondary").RaycastTarget = true;
            // The chosen look is a second button picture covering the whole first one, shown as
            // the toggle's checkmark. The label is created after it, so it is the later sibling.
            var check = kit.Picture(RectTransform.Create("On", node.Transform).Stretch(), "ui/button/primary");
            // 120 seconds reads "2 min". The format has no decimals, so a length of 90 would be
            // shown rounded as "2 min".
            HudKit.Text(HudKit.Fill("Text", node.Transform), (MatchLengths[i] / 60f).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " min", 46, bold: true);
            var t = node.GameObject.AddComponent<Toggle>();
            t.Checkmark = check;
            // The shared group ties the buttons together as one choice.
            t.Group = group;
            // The toggle is declared inside the loop, so each listener captures its own. The new
            // state is dropped here because TimeToggle receives the whole toggle.
            t.OnValueChanged.AddListener(_ => time.OnValueChanged(t));
        }
        HudKit.Text("LengthNote", panel, Top, new Vector2(800, 60), new Vector2(0, -740), "Battles against the computer, this session", 32, Palette.StoneLight);
        return layer;
    }

    /// <summary>A sliding on/off switch with its label.</summary>
    private static Toggle Switch(HudKit kit, Transform panel, string title, float y, Action<bool> changed)
    {
        var row = HudKit.Node(title, panel, Top, new Vector2(780, 120), new Vector2(0, y));
        var label = HudKit.Text("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(460, 100), new Vector2(0, 0), title, 50, bold: true);
        label.Alignment = TextAlignment.Left;
        var sw = HudKit.Node("Switch", row.Transform, new Vector2(1f, 0.5f), new Vector2(220, 100));
        kit.Picture(sw, "ui/bar/back").RaycastTarget = true;
        var sliderNode = RectTransform.Create("Slider", sw.Transform).Stretch(10, 10, 10, 10);
        var fillArea = RectTransform.Create("Fill", sliderNode.Transform).Stretch();
        kit.Picture(fillArea, "ui/bar/fill", Palette.HealthHigh);
        // The handle's centre travels an area inset by half its width, so at either end it stays inside the track.
        var handleArea = RectTransform.Create("HandleArea", sliderNode.Transform).Stretch(40, 0, 40, 0);
        var handle = RectTransform.Create("Handle", handleArea.Transform);
        handle.AnchorMin = new Vector2(0f, 0f);
        handle.AnchorMax = new Vector2(0f, 1f);
        // The widths add up as follows: the switch is 220, the slider inside it 200, and the
        // handle area 120 after an inset of 40 at each end. The handle, 80 wide, therefore moves
        // its centre over 120. Its height delta of 0 makes it as tall as the area.
        handle.SizeDelta = new Vector2(80, 0);
        kit.Picture(handle, "ui/button/secondary");
        var slider = sliderNode.GameObject.AddComponent<Slider>();
        slider.FillRect = fillArea;
        slider.HandleRect = handle;
        // The slider only displays the state. Taps belong to the Toggle on the switch node, so the
        // handle cannot be dragged to a position that disagrees with it.
        slider.Interactable = false;
        var on = HudKit.Text("OnText", sw.Transform, new Vector2(0f, 0.5f), new Vector2(110, 80), new Vector2(10, 0), "ON", 34, bold: true);
        var off = HudKit.Text("OffText", sw.Transform, new Vector2(1f, 0.5f), new Vector2(110, 80), new Vector2(-10, 0), "OFF", 34, Palette.StoneLight, bold: true);
        var toggle = sw.GameObject.AddComponent<Toggle>();
        // Starts on without raising the event, so building the panel does not count as the player
        // changing a setting.
        toggle.SetIsOnWithoutNotify(true);
        var custom = sw.GameObject.AddComponent<CustomToggleSlider>();
        custom.OnField = on.GameObject;
        custom.OffField = off.GameObject;
        // Attached last, once the starting state and the ON and OFF labels are in place.
        toggle.OnValueChanged.AddListener(v => changed(v));
        return toggle;
    }

    /// <summary>
    /// Creates the invitation to the first battle and the three later tutorials. Each starts
    /// hidden, and the manager receives them through FirstTutorialPanel and UpgradeTutorialPanels.
    /// </summary>
    private static void Tutorials(MainMenuManager gm, HudKit kit, Transform root)
    {
        var first = HudKit.Fill("FirstTutorialPanel", root);
        HudKit.Dim("Dim", first.Transform, 0.6f).RaycastTarget = true;
        var card = HudKit.Node("Card", first.Transform, Centre, new Vector2(880, 460));
        kit.Picture(card, "ui/panel");
        HudKit.Text("Text", card.Transform, Top, new Vector2(800, 200), new Vector2(0, -40), "Your first battle awaits!", 56, bold: true).WordWrap = true;
        kit.Button("Start", card.Transform, Bottom, new Vector2(460, 150), new Vector2(0, 40), "ui/button/primary", "Fight", gm.StartTutorial);
        first.GameObject.SetActive(false);
        gm.FirstTutorialPanel = first.GameObject;

        // The order matters: the manager knows these by index, and the name tutorial is fetched
        // again below as number 2 to receive its extra labels.
        gm.UpgradeTutorialPanels = new[]
        {
            TutorialPanel(kit, root, "GoldTutorial", new[] { Blocking("Welcome back, commander!"), Blocking("A gift for you: 11000 gold!"), Blocking("Spend it on upgrades to grow stronger") }),
            TutorialPanel(kit, root, "UpgradeTutorial", new[] { Blocking("Your castle can grow stronger"), Pointing("Tap Upgrades below", 560f, UpgradesButtonBottom, Centre) }),
            TutorialPanel(kit, root, "NameTutorial", new[] { Blocking("Every commander needs a name"), Pointing("Tap your name at the top to change it", 0f, NameButtonBottom, Top) }),
        };
        // The first step's card, grown to show the current name and trophies between its line and its hint.
        var nameCard = gm.UpgradeTutorialPanels[2].Transform.GetChild(0).Find("Card")!;
        var cardRect = nameCard.GameObject.GetComponent<RectTransform>()!;
        // Only the height changes; the width stays as the page builder set it.
        cardRect.SizeDelta = new Vector2(cardRect.SizeDelta.X, 440);
        // Name and trophies are placed from the card's bottom edge, at 150 and 90, so they stand
        // 60 apart above the hint.
        gm.TutorialPlayerName = HudKit.Text("PlayerName", nameCard, Bottom, new Vector2(600, 70), new Vector2(0, 150), "", 46, bold: true);
        gm.TutorialPlayerTrophies = HudKit.Text("PlayerTrophies", nameCard, Bottom, new Vector2(600, 60), new Vector2(0, 90), "", 40, Palette.GoldLight, bold: true);
    }

    // Where the pointing steps' fingertips rest: just under the home screen's Upgrades button and the name button.
    private static readonly Vector2 UpgradesButtonBottom = new(195, -540), NameButtonBottom = new(0, -262);

    /// <summary>
    /// The flag is true for a step that waits for a tap anywhere and false for one that asks for a
    /// particular button, whose position is then given as an offset from the anchor.
    /// </summary>
    private static TutorialPage Blocking(string text) => new(text, true, 0f);

    private static TutorialPage Pointing(string text, float cardY, Vector2 at, Vector2 anchor) => new(text, false, cardY, at, anchor);

    /// <summary>One step per child; a step that blocks the screen waits for a tap and keeps it off the menu, the others only point.</summary>
    private static GameObject TutorialPanel(HudKit kit, Transform root, string name, TutorialPage[] steps)
    {
        var panel = HudKit.Fill(name, root);
        // Steps become children in array order, so child 0 is the first step; the name tutorial's
        // lookup of its card depends on that.
        for (int i = 0; i < steps.Length; i++) TutorialPanels.Page(kit, panel.Transform, "Step" + i, steps[i], 0.55f, blockTaps: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Sets up the flying reward icons on a layer of their own, which must exist before the manager
    /// starts a flight.
    /// </summary>
    public static void Flights(MainMenuManager gm, HudKit kit, Transform root, GameHost host)
    {
        var layer = RectTransform.Create("Flights", root);
        // The layer shrinks to a point in root's lower left corner, so icon positions inside it
        // count from that corner at every screen size.
        layer.AnchorMin = layer.AnchorMax = layer.Pivot = Vector2.Zero;
        layer.SizeDelta = Vector2.Zero;
        gm.GoldPrefab = Flight(kit, layer, "GoldFlight", "icon/gold", 12);
        gm.EmeraldPrefab = Flight(kit, layer, "EmeraldFlight", "icon/emerald", 6);
        gm.TrophiesPrefab = Flight(kit, layer, "TrophyFlight", "icon/trophy", 8);
    }

    private static CurveFlights Flight(HudKit kit, RectTransform layer, string name, string icon, int max)
    {
        // The three kinds of flight are separate components on the same layer object, each with
        // its own limit and icon, so fetching one from the layer by type would not tell them
        // apart.
        var flights = layer.GameObject.AddComponent<CurveFlights>();
        flights.MaxFlights = max;
        flights.IconParent = layer.Transform;
        // Looked up once and captured by the template below, so making an icon needs no further
        // search in the art. Without the sprite, icons are still made but have no picture.
        var sprite = kit.Sprite(icon);
        flights.Icon = new Template(name, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            // In a parent of zero size the middle is the same point as the corner, so an icon's
            // position is the place of its centre.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(80, 80);
            var img = go.AddComponent<Image>();
            img.Sprite = sprite;
            // Icons cross the menu's buttons in flight and must not intercept taps meant for them.
            img.RaycastTarget = false;
        });
        return flights;
    }
}
