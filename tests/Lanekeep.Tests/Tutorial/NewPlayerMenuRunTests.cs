using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.UI;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Menus;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Tests.Tutorial;

/// <summary>The new player's run after the first battle: the menu's gold step, the upgrade tour, the name step.</summary>
public partial class NewPlayerRunTests
{
    private static readonly System.Numerics.Vector2 MiddleOfScreen = new(540, 960);

    private static void TapNode(Run r, GameObject node)
    {
        Canvas.ForceUpdateCanvases();
        Assert.True(node.ActiveInHierarchy, node.Name + " is not on screen");
        var rect = node.GetComponent<RectTransform>()!.DrawRect;
        r.Input.Tap(node.GetComponentInParent<Canvas>()!.CanvasToScreen(rect.Center));
        r.F.Host.StepFrames(4);
    }

    private static GameObject Named(Transform root, string name) => FindUnder(root, name) ?? throw new InvalidOperationException("No " + name);

    private static GameObject? FindUnder(Transform root, string name)
    {
        if (root.GameObject.Name == name && root.GameObject.ActiveInHierarchy) return root.GameObject;
        for (int i = 0; i < root.ChildCount; i++)
            if (FindUnder(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>The first object of that name on screen in any loaded scene.</summary>
    private static GameObject OnScreen(Run r, string name)
    {
        foreach (var scene in r.F.Host.Scenes.AllScenes())
            foreach (var root in scene.RootObjects)
                if (FindUnder(root.Transform, name) is { } found) return found;
        throw new InvalidOperationException("No " + name + " on screen");
    }

    private static MainMenuManager Menu => MainMenuManager.Instance ?? throw new InvalidOperationException("No menu.");

    private static int MenuPanel()
    {
        var panels = Menu.UpgradeTutorialPanels;
        for (int i = 0; i < panels.Length; i++) if (panels[i].ActiveSelf) return i;
        return -1;
    }

    private static GameObject? ShownStep(int panel)
    {
        var p = Menu.UpgradeTutorialPanels[panel].Transform;
        for (int i = 0; i < p.ChildCount; i++) if (p.GetChild(i).GameObject.ActiveSelf) return p.GetChild(i).GameObject;
        return null;
    }

    private static void WaitForMenu(Run r) =>
        Assert.True(r.F.Host.RunUntil(() => MainMenuManager.Instance is not null && !LoadingScreenManager.IsLoading, 900));

    /// <summary>Plays the rest of the first match, answering the idle hints, and continues to the menu.</summary>
    private static void FinishFirstBattle(Run r, PVPGameManager gm)
    {
        for (int guard = 0; guard < 400 && !gm.IsResultScreenVisible; guard++)
        {
            r.F.Host.RunUntil(() => gm.IsResultScreenVisible || r.Battle.Tutorial.ShownPanel >= 0 || TutorialDriver.SpecialAwaitsAim, 60 * 60);
            if (TutorialDriver.SpecialAwaitsAim) r.Battle.AimSpecial();
            else if (r.Battle.Tutorial.ShownPanel >= 0) r.Battle.Answer();
        }
        Assert.True(gm.IsResultScreenVisible);
        r.F.Host.StepFrames(3);
        Assert.True(r.F.Host.RunUntil(() => gm.GameOverContinueButton is { ActiveInHierarchy: true }, 600));
        TapNode(r, gm.GameOverContinueButton!);
        WaitForMenu(r);
        r.F.Host.StepFrames(5);
    }

    /// <summary>The gold step: a tap on what lies under a blocking step does nothing; the gold comes once.</summary>
    private static void PlayGoldStep(Run r)
    {
        Assert.Equal(0, MenuPanel());
        int gold = r.F.Data.GoldCollected;
        var settings = Named(Menu.Transform, "SettingsButton");
        int steps = Menu.UpgradeTutorialPanels[0].Transform.ChildCount;
        for (int i = 0; i < steps; i++)
        {
            Assert.Equal(0, MenuPanel());
            // A tap moves the step on; landing on a button, it does not press it.
            TapNode(r, settings);
            Assert.False(SettingsManager.Instance!.SettingsPanel!.ActiveSelf);
            Assert.Equal(gold + (i >= Menu.UpgradeGoldClaimPanel ? Menu.TutorialGoldBonus : 0), r.F.Data.GoldCollected);
        }
        Assert.Equal(2, r.F.Data.TutorialLevel);
        Assert.Equal(r.F.Data.GoldCollected.ToString(System.Globalization.CultureInfo.InvariantCulture), Menu.GoldText!.Text);
    }

    /// <summary>The step that sends the player to the upgrade screen: a blocking page, then a hand on the visible button.</summary>
    private static void GoToUpgradeScreen(Run r)
    {
        Assert.Equal(1, MenuPanel());
        var button = Named(Menu.Transform, "UpgradeScreenButton");
        // Under the blocking page the button does not fire.
        TapNode(r, button);
        Assert.Equal(Constants.MainMenuScene, r.F.Host.Scenes.ActiveScene!.BuildIndex);
        Assert.Equal(1, MenuPanel());
        Assert.NotNull(ShownStep(1)!.Transform.Find("Hand"));
        Assert.Equal(1f, Menu.UpgradeScreenButton!.Alpha);
        TapNode(r, button);
        Assert.True(r.F.Host.RunUntil(() => PVPGameManager.Instance is not null && !LoadingScreenManager.IsLoading, 900));
        Assert.Equal(SceneTypeEnum.PVPUpgrade, Constants.CurrentSceneType);
        r.F.Host.StepFrames(5);
    }

    /// <summary>The upgrade tour, each step answered with the tap it asks for; back to the menu at its end.</summary>
    private static void PlayTour(Run r, int stopAtPanel = -1)
    {
        var gm = PVPGameManager.Instance!;
        var tour = gm.Tour;
        var slot = gm.HeroDeckSet!.GetChild(UpgradeTutorial.TourSlot).GameObject;
        var seen = new List<int>();
        for (int guard = 0; guard < 60 && r.F.Data.TutorialLevel == 2; guard++)
        {
            Assert.True(r.F.Host.RunUntil(() => tour.ShownPanel >= 0 || r.F.Data.TutorialLevel != 2, 600));
            int p = tour.ShownPanel;
            if (p < 0) break;
            if (seen.Count == 0 || seen[^1] != p) seen.Add(p);
            if (p == stopAtPanel) return;
            var panel = tour.UpgradeTutorialPanels[p].Transform;
            GameObject? page = null;
            for (int i = 0; i < panel.ChildCount; i++) if (panel.GetChild(i).GameObject.ActiveSelf) page = panel.GetChild(i).GameObject;
            if (page?.Transform.Find("Card/Hint") is not null) { r.Input.Tap(MiddleOfScreen); r.F.Host.StepFrames(4); continue; }
            switch (p)
            {
                case 0: TapNode(r, OnScreen(r, "CastleUpgrade")); break;
                case 1 or 5: TapNode(r, slot); break;
                case 2: TapNode(r, tour.TutorialHeroPromote!); break;
                case 3: TapNode(r, OnScreen(r, "Unlock")); break;
                case 4: TapNode(r, OnScreen(r, "Add")); break;
                default: r.F.Host.StepFrames(4); break;
            }
        }
        Assert.Equal(3, r.F.Data.TutorialLevel);
        // The level rises as the last panel shows; its words may still be read.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, seen);
        Assert.Equal(6, tour.ShownPanel);
        r.Input.Tap(MiddleOfScreen);
        r.F.Host.StepFrames(4);
        Assert.Equal(-1, tour.ShownPanel);
        Assert.Equal(1, r.F.Data.CastleLevel);
        Assert.Equal(1, r.F.Data.GetHeroSlot(UpgradeTutorial.TourSlot));
    }

    /// <summary>The back key on the upgrade screen, as a player leaves it after the tour.</summary>
    private static void LeaveUpgradeScreen(Run r)
    {
        Assert.Equal(SceneTypeEnum.PVPUpgrade, Constants.CurrentSceneType);
        r.Input.PressKey(Key.Escape);
        r.F.Host.StepFrames(3);
        WaitForMenu(r);
        Assert.Equal(Constants.MainMenuScene, r.F.Host.Scenes.ActiveScene!.BuildIndex);
        r.F.Host.StepFrames(5);
    }

    /// <summary>The name step: its blocking page keeps the name button off; then a hand on it; the name dialog ends it.</summary>
    private static void PlayNameStep(Run r, string name)
    {
        Assert.Equal(3, r.F.Data.TutorialLevel);
        Assert.Equal(2, MenuPanel());
        Assert.Equal(r.F.Data.UserName, Menu.TutorialPlayerName!.Text);
        var button = OnScreen(r, "NameHolder");
        TapNode(r, button);
        Assert.False(Menu.NameSetPanel!.ActiveSelf);
        Assert.Equal(3, r.F.Data.TutorialLevel);
        Assert.Equal(2, MenuPanel());
        Assert.NotNull(ShownStep(2)!.Transform.Find("Hand"));
        TapNode(r, button);
        Assert.True(Menu.NameSetPanel.ActiveSelf);
        r.F.Host.StepFrames(2);
        Assert.Equal(-1, MenuPanel());
        Assert.Equal(4, r.F.Data.TutorialLevel);
        TapNode(r, Named(Menu.NameSetPanel.Transform, "NameInput"));
        // The field opens holding the current name; the player clears it first.
        Assert.Equal(r.F.Data.UserName, Menu.NameInputField!.Text);
        int old = Menu.NameInputField.Text.Length;
        for (int i = old; i > 0; i--) r.Input.PressKey(Key.Backspace);
        r.Input.TypeText(name);
        // Each key press takes two scripted frames.
        r.F.Host.StepFrames(2 * old + 3);
        Assert.Equal(name, Menu.NameInputField.Text);
        TapNode(r, Named(Menu.NameSetPanel.Transform, "Submit"));
        Assert.False(Menu.NameSetPanel.ActiveSelf);
        Assert.Equal(name, r.F.Data.UserName);
        Assert.Equal(name, Menu.PlayerNameText!.Text);
        Assert.Equal(4, r.F.Data.TutorialLevel);
    }

    [Fact]
    public void After_the_first_battle_the_menu_grants_the_gold_once_the_tour_completes_once_and_the_name_step_ends_the_tutorial()
    {
        using var r = new Run();
        var gm = PlayScriptedPart(r);
        FinishFirstBattle(r, gm);
        Assert.Equal(1, r.F.Data.TutorialLevel);
        PlayGoldStep(r);
        GoToUpgradeScreen(r);
        PlayTour(r);
        LeaveUpgradeScreen(r);
        PlayNameStep(r, "Keeper");
        // Nothing is left to show on a later visit.
        Assert.Equal(-1, MenuPanel());
        Assert.Equal(1, r.Count("FTUEStart"));
        Assert.Equal(1, r.Count("FTUEComplete", "BattleFTUE"));
        Assert.Equal(1, r.Count("FTUEComplete", UpgradeTutorial.UpgradeFTUEType));
        Assert.Equal(2, r.Count("FTUEComplete"));
    }
}
