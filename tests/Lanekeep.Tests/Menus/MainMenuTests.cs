/*
 * Tests the main menu on a headless host: dialogs, screen sliding, leaderboard, name and room code
 * entry, tutorial reward, settings and what survives a restart. MenuFixture boots the game,
 * adjusts the player's data and then loads the menu a second time, so the menu under test starts
 * from that data. Tests act through taps, keys, drags or direct calls and read the result from the
 * menu, the static settings manager and the data. Two fixtures given the same preferences store,
 * one after the other, stand for quitting and starting again.
 */
using Lanekeep.Game.Loading;
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.UI;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Canvas = Lanekeep.Engine.UI.Canvas;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Menus;

/// <summary>The menu scene on a headless host, opened the way a scene change opens it.</summary>
internal sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// The optional arguments shape the profile the menu opens on: a store to share between runs, a
    /// tutorial level, and a last change to the data. A negative tutorial level keeps the stored
    /// one, which the restart tests depend on.
    /// </summary>
    public MenuFixture(IPreferencesStore? prefs = null, int tutorialLevel = 4, Action<DataManager>? before = null)
    {
        Host = new HeadlessHost { RethrowErrors = true };
        Input = new ScriptedInput(Host);
        Host.Services.Provide(prefs ?? new MemoryPreferencesStore());
        PlatformServices.ProvideOffline(Host);
        Host.Services.Provide(new ArtBook());
        var content = ContentLoader.LoadDefault();
        Host.Services.Provide(content);
        // Data is taken from the same content object that is handed to the host, so changes a test
        // makes through it are the ones the menu reads.
        Data = content.DataManager;
        // Silent clips are registered under these keys before the boot, so looking them up needs
        // no real sound files.
        foreach (var key in new[] { Constants.MusicKey, Constants.SelectUIKey })
            Host.Module<AudioModule>().Library.Add(AudioClip.Silent(key, 1f));
        GameApp.Boot(Host, new GameLaunch(Scene: Constants.MainMenuScene), new SoundBook());
        Assert.True(Host.RunUntil(() => !LoadingScreenManager.IsLoading, 600));
        // Only a new profile gets the first-launch setup; a reused store keeps its saved values.
        // The tutorial level and the caller's change come afterwards, so they have the last word.
        if (Data.IsFirstTime) Data.FirstTimeLaunch();
        if (tutorialLevel >= 0) Data.TutorialLevel = tutorialLevel;
        before?.Invoke(Data);
        // A fresh menu that reads the profile as the test left it, handed over by the loading screen.
        LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
        // Loading had already finished after the boot, so polling straight away could be satisfied
        // before the reload has begun. One frame is run first.
        Host.StepFrames(1);
        Assert.True(Host.RunUntil(() => !LoadingScreenManager.IsLoading && MainMenuManager.Instance is not null, 600));
        Host.StepFrames(5);
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public DataManager Data { get; }
    /// <summary>
    /// Looked up on each use rather than stored, because the menu is replaced when the scene is
    /// loaded again.
    /// </summary>
    public MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No menu.");

    /// <summary>
    /// Updates the layout, converts the centre of the target to screen coordinates and taps there,
    /// so whatever lies on top at that point receives the tap, as it would for a player.
    /// </summary>
    public void Tap(GameObject target)
    {
        Canvas.ForceUpdateCanvases();
        var rt = target.GetComponent<RectTransform>()!;
        var canvas = target.GetComponentInParent<Canvas>()!;
        Input.Tap(canvas.CanvasToScreen(rt.DrawRect.Center));
        Host.StepFrames(4);
    }

    /// <summary>
    /// Takes a full path below the menu's root, one name per level, so a node moved in the menu
    /// needs its path changed here.
    /// </summary>
    public void Tap(string path) => Tap(Menu.Transform.Find("Root/" + path)!.GameObject);

    public void Press(Key key)
    {
        Input.PressKey(key);
        Host.StepFrames(30);
    }

    public void Dispose() => Host.Dispose();
}

public class MainMenuTests
{
    [Fact]
    public void Every_dialog_opens_with_the_mouse_and_closes_with_its_button_and_with_escape()
    {
        using var f = new MenuFixture();
        // The layer is a function, so the panel is looked up at the moment of each check and not
        // when the table is built.
        var cases = new (string open, Func<GameObject?> layer, string close)[]
        {
            ("Screens/Slider/HomeScreen/PVPButton", () => f.Menu.PVPSelectionScreen, "PVPSelectionScreen/Panel/CloseButton"),
            ("Screens/Slider/HomeScreen/NameHolder", () => f.Menu.NameSetPanel, "NameSetPanel/Panel/CloseButton"),
            ("Screens/Slider/HomeScreen/SettingsButton", () => SettingsManager.Instance!.SettingsPanel, "SettingsPanel/Panel/CloseButton"),
        };
        foreach (var (open, layer, close) in cases)
        {
            f.Tap(open);
            Assert.True(layer()!.ActiveSelf, open);
            f.Tap(close);
            Assert.False(layer()!.ActiveSelf, close);
            // Opened a second time so that Escape is tried on its own, after the close button has
            // already been proved.
            f.Tap(open);
            f.Press(Key.Escape);
            Assert.False(layer()!.ActiveSelf, open + " escape");
        }

        // The friend panel sits behind the battle choice; back leads to the choice, then out.
        f.Tap("Screens/Slider/HomeScreen/PVPButton");
        f.Tap("PVPSelectionScreen/Panel/FriendMatch");
        Assert.True(f.Menu.FriendPVPScreen!.ActiveSelf);
        // Each Escape steps back one layer only: the friend panel gives way to the battle choice,
        // and a second press closes that.
        f.Press(Key.Escape);
        Assert.True(f.Menu.PVPSelectionScreen!.ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(f.Menu.PVPSelectionScreen.ActiveSelf);
    }

    [Fact]
    public void Screens_change_by_tab_key_and_drag_and_escape_returns_home()
    {
        using var f = new MenuFixture();
        var slider = f.Menu.Slider!;
        // Positions count from 0 and home is the middle one, 1.
        Assert.Equal(1, slider.Position);
        f.Tap("ControlButtons/Tab2");
        Assert.Equal(2, slider.Position);
        f.Host.StepFrames(40);
        // Position changes as soon as the tab is tapped, while X slides there over the following
        // frames. The strip moves left by one width per screen, so position 2 rests at minus two
        // widths; the last argument allows for rounding to two decimals.
        Assert.Equal(-2 * slider.width, slider.X, 2);
        f.Press(Key.Escape);
        Assert.Equal(1, slider.Position);
        f.Press(Key.D1);
        Assert.Equal(0, slider.Position);
        // The name holder belongs to the home screen, so it hides on other screens and must return
        // with Escape.
        Assert.False(f.Menu.NameHolder!.ActiveSelf);
        f.Press(Key.Escape);
        Assert.True(f.Menu.NameHolder.ActiveSelf);

        // Dragged far past the first screen: it stops at the end and snaps there.
        f.Input.Drag(new Vector2(300, 1500), new Vector2(1000, 1500), 8).PointerUp(new Vector2(1000, 1500));
        f.Host.StepFrames(60);
        Assert.Equal(0, slider.Position);
        Assert.Equal(0f, slider.X, 2);
    }

    [Fact]
    public void Leaderboard_is_fetched_on_every_visit_and_offline_shows_the_players_own_row()
    {
        using var f = new MenuFixture();
        var board = f.Menu.Leaderboard!;
        // Compared as a difference, since loads may have happened before the test begins. Leaving
        // with D2 and coming back makes two visits, hence two more loads.
        int before = board.LoadCount;
        f.Press(Key.D3);
        f.Press(Key.D2);
        f.Press(Key.D3);
        Assert.Equal(before + 2, board.LoadCount);
        Assert.True(board.Rows[0].Root.ActiveSelf);
        // Offline there is no list to show, so only the first row is used, for the player.
        Assert.False(board.Rows[1].Root.ActiveSelf);
        Assert.Equal(f.Data.UserName, board.Rows[0].Name!.Text);
        Assert.Equal(LeaderboardManager.OfflineText, board.StatusText!.Text);
    }

    [Fact]
    public void A_full_leaderboard_scrolls_inside_its_panel_down_to_the_last_row()
    {
        using var f = new MenuFixture();
        var board = f.Menu.Leaderboard!;
        f.Press(Key.D3);
        var rows = new List<Lanekeep.Game.Online.PlayerData>();
        // Scores fall as the index rises, so row i belongs to "Player i" and the last row can be
        // recognised by its name.
        for (int i = 0; i < LeaderboardManager.MaxEntries; i++) rows.Add(new Lanekeep.Game.Online.PlayerData("k" + i, "Player " + i, 5000 - i) { Position = i });
        // The result is passed straight to the handler, which fills the board without any online
        // service.
        board.OnDataFetched(rows, 120, success: true);
        Canvas.ForceUpdateCanvases();

        var last = board.Rows[LeaderboardManager.MaxEntries - 1].Root.GetComponent<RectTransform>()!;
        var scroll = last.GameObject.GetComponentInParent<ScrollRect>()!;
        Assert.True(last.GameObject.ActiveInHierarchy);
        Assert.Equal("Player 99", board.Rows[99].Name!.Text);
        // Below the panel at first; at the bottom of the scroll it lies inside the viewport.
        Assert.True(last.DrawRect.Center.Y < scroll.Viewport!.DrawRect.Y || last.DrawRect.Center.Y > scroll.Viewport.DrawRect.Y + scroll.Viewport.DrawRect.Height);
        // Zero is the bottom of the scroll. The layout must be updated again before the rectangles
        // are read, or the row would still be measured at its old place.
        scroll.VerticalNormalizedPosition = 0f;
        Canvas.ForceUpdateCanvases();
        var view = scroll.Viewport.DrawRect;
        Assert.InRange(last.DrawRect.Center.Y, view.Y, view.Y + view.Height);
    }

    [Fact]
    public void A_ranked_win_flies_a_bounded_number_of_icons_and_resets_only_the_gains()
    {
        // The three gains cover three cases: 250,000 gold must be capped at MaxFlights icons, 3
        // emeralds fly as exactly 3, and a loss of 6 trophies flies nothing and keeps its value,
        // while gold and emeralds are reset to 0.
        using var f = new MenuFixture(before: d => { d.GoldGainedInLevel = 250_000; d.EmeraldsGainedInLevel = 3; d.TrophiesGainedInLevel = -6; });
        var gold = f.Menu.GoldPrefab!;
        Assert.InRange(gold.ActiveCount, 1, gold.MaxFlights);
        Assert.Equal(3, f.Menu.EmeraldPrefab!.ActiveCount);
        Assert.Equal(0, f.Menu.TrophiesPrefab!.ActiveCount);
        Assert.Equal(0, f.Data.GoldGainedInLevel);
        Assert.Equal(0, f.Data.EmeraldsGainedInLevel);
        Assert.Equal(-6, f.Data.TrophiesGainedInLevel);
        f.Host.RunFor(3f);
        Assert.Equal(0, gold.ActiveCount);
    }

    /// <summary>
    /// A null stored name means the old name "Keep" must remain. Sixteen characters pass and
    /// seventeen do not, and outer spaces are trimmed. A name of only spaces is a case of its own:
    /// it changes nothing, shows no message and still closes the panel.
    /// </summary>
    [Theory]
    [InlineData("  Ann  ", "Ann", null)]
    [InlineData("Sixteen_chars_ok", "Sixteen_chars_ok", null)]
    [InlineData("Seventeen_chars_x", null, NameRules.TooLongText)]
    [InlineData("<b>bold</b>", null, NameRules.MarkupText)]
    [InlineData("tab\there", null, NameRules.UnprintableText)]
    [InlineData("zero\u200Bwidth", null, NameRules.UnprintableText)]
    [InlineData("   ", "Keep", null)]
    public void Name_entry_stores_a_valid_name_and_explains_a_refusal(string typed, string? stored, string? message)
    {
        using var f = new MenuFixture(before: d => d.UserName = "Keep");
        f.Menu.ShowNameField();
        // Past the field's own limit too, as a paste from elsewhere could be.
        f.Menu.NameInputField!.CharacterLimit = 0;
        f.Menu.NameInputField.Text = typed;
        f.Menu.OnNameSubmitClicked();
        Assert.Equal(stored ?? "Keep", f.Data.UserName);
        // The panel stays open exactly when there is a message, so the player can read it and
        // correct the name.
        Assert.Equal(message is null, !f.Menu.NameSetPanel!.ActiveSelf);
        if (message is not null) Assert.Equal(message, f.Menu.NameErrorText!.Text);
    }

    /// <summary>
    /// Lower case letters are accepted. "AB-123" has six characters and is still refused, so the
    /// length alone does not make a code valid.
    /// </summary>
    [Theory]
    [InlineData("abc123", false)]
    [InlineData("ABC12", true)]
    [InlineData("ABC1234", true)]
    [InlineData("AB-123", true)]
    [InlineData("", true)]
    public void Join_sends_only_a_six_character_code(string code, bool refused)
    {
        using var f = new MenuFixture();
        f.Menu.FriendJoinRoomText!.CharacterLimit = 0;
        f.Menu.FriendJoinRoomText.SetTextWithoutNotify(code);
        f.Menu.JoinFriendMatch();
        Assert.True(f.Menu.IsPopupShown);
        // A popup appears in both cases, and what differs is whether it can be closed: a refusal
        // can be dismissed at once, while a join under way holds it open.
        Assert.Equal(refused, f.Menu.CanClosePopup);
        Assert.Equal(refused ? MainMenuManager.InvalidRoomCodeText : f.Data.JoiningFriendText, f.Menu.PopupText!.Prefix);
    }

    [Fact]
    public void Offline_quick_match_times_out_with_the_error_text_and_the_popup_then_closes()
    {
        using var f = new MenuFixture();
        f.Menu.QuickMatchButton();
        Assert.False(f.Menu.CanClosePopup);
        // Runs one second beyond the time-out, so the failure has been reported before the text is
        // read. Only then does Escape close the popup.
        f.Host.RunFor(MenuRoomFlow.TimeOutDelay + 1f);
        Assert.Equal(MenuRoomFlow.TimedOutText, f.Menu.PopupText!.Prefix);
        f.Press(Key.Escape);
        Assert.False(f.Menu.IsPopupShown);
    }

    [Fact]
    public void Tutorial_gold_is_granted_once_even_when_the_game_quits_mid_sequence()
    {
        var prefs = new MemoryPreferencesStore();
        int goldBefore;
        using (var f = new MenuFixture(prefs, tutorialLevel: 1))
        {
            goldBefore = f.Data.GoldCollected;
            // Tap past the steps up to and including the claim, then quit.
            for (int i = 0; i <= f.Menu.UpgradeGoldClaimPanel; i++) { f.Input.Tap(new Vector2(540, 960)); f.Host.StepFrames(4); }
            Assert.Equal(goldBefore + f.Menu.TutorialGoldBonus, f.Data.GoldCollected);
        }
        // The level is left as stored; setting one here would hide whether the first run had saved
        // its progress.
        using var again = new MenuFixture(prefs, tutorialLevel: -1);
        Assert.Equal(goldBefore + again.Menu.TutorialGoldBonus, again.Data.GoldCollected);
        // The step from level 1 to 2 was saved along with the gold, so the second start shows the
        // bonus once and is past the claim.
        Assert.Equal(2, again.Data.TutorialLevel);
    }

    [Fact]
    public void Settings_and_the_name_survive_a_restart_and_volumes_are_stored_as_zero_or_one()
    {
        var prefs = new MemoryPreferencesStore();
        using (var f = new MenuFixture(prefs))
        {
            SettingsManager.Instance!.MusicToggle!.IsOn = false;
            f.Menu.NameInputField!.Text = "Rowan";
            f.Menu.OnNameSubmitClicked();
            f.Host.StepFrames(2);
        }
        using var again = new MenuFixture(prefs, tutorialLevel: -1);
        Assert.Equal(0f, again.Data.MusicVolume);
        // Only the music was switched off, so the effects volume must still be 1, which shows the
        // two settings are stored apart.
        Assert.Equal(1f, again.Data.SFXVolume);
        Assert.False(SettingsManager.Instance!.MusicToggle!.IsOn);
        Assert.True(SettingsManager.Instance.SFXToggle!.IsOn);
        Assert.Equal("Rowan", again.Data.UserName);
        Assert.Equal("Rowan", again.Menu.PlayerNameText!.Text);
    }

    [Fact]
    public void The_match_length_pick_holds_for_the_run_without_writing_the_tuning()
    {
        using var f = new MenuFixture();
        float authored = f.Data.PVPGameDuration;
        var toggles = SettingsManager.Instance!.SettingsPanel!.Transform.Find("Panel/TimeToggle")!;
        toggles.GetChild(2).GameObject.GetComponent<Toggle>()!.IsOn = true;
        // The pick must leave the duration in the data alone. It is kept for the running host and
        // comes out through Resolve, which gives 240 for the third toggle.
        Assert.Equal(authored, f.Data.PVPGameDuration);
        Assert.Equal(240f, RunMatchLength.Resolve(f.Host, f.Data));
    }

    [Fact]
    public void Level_unlocked_items_show_from_their_level_on()
    {
        // A bare host is enough, because the component is called directly and needs no menu.
        using var host = new HeadlessHost();
        var item = new Lanekeep.Engine.Core.GameObject("Flag").AddComponent<LevelUnlockManager>();
        item.UnlockLevel = 3;
        // Level 2 is below the unlock level of 3 and hides the object, while 3 itself shows it, so
        // the limit is inclusive. Evaluate must also work on an object it has hidden before.
        item.Evaluate(2);
        Assert.False(item.GameObject.ActiveSelf);
        item.Evaluate(3);
        Assert.True(item.GameObject.ActiveSelf);
    }
}
