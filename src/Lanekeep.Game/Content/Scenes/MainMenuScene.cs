using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Scene 1: the main menu. Three screens slide side by side (modes, home, leaderboard) under a header of the
/// player's level, trophies, gold and emeralds; dialogs sit above them.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Developer views of the menu for looking at it (--scene): a screen or a dialog opened at start.</summary>
    public const int ModesView = 13, LeaderboardView = 14, NameView = 15, SettingsView = 16, FlightView = 17;

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Constants.MainMenuScene, Name, Build);
        foreach (int view in new[] { ModesView, LeaderboardView, NameView, SettingsView, FlightView })
        {
            int v = view;
            host.Scenes.Register(v, Name + v, scene => OpenView(BuildMenu(), v));
        }
    }

    public static void Build(Scene scene) => BuildMenu();

    private static MainMenuManager BuildMenu()
    {
        var host = GameHost.Current;
        var art = host.Services.TryGet<ArtBook>(out var provided) ? provided : GameAssets.Current.Art;
        var kit = new HudKit(art);
        var profile = BattleScene.Profile(host);
        BattleScene.EnsureAudioManager(host, profile);
        new GameObject("Main Camera").AddComponent<Engine.Rendering.Camera>().Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvasGo = new GameObject("MenuCanvas");
        var canvas = canvasGo.AddComponent<Engine.UI.Canvas>();
        canvas.SortOrder = 10;
        var root = HudKit.Fill("Root", canvasGo.Transform);
        kit.Picture(root, "field/background", Palette.GrassDark);

        var gm = canvasGo.AddComponent<MainMenuManager>();
        gm.GameData = profile;
        var board = canvasGo.AddComponent<LeaderboardManager>();
        board.GameData = profile;
        gm.Leaderboard = board;
        var settings = canvasGo.AddComponent<SettingsManager>();
        settings.GameData = profile;

        MainMenuScreens.Build(gm, board, kit, root.Transform);
        MainMenuHeader.Build(gm, kit, root.Transform);
        MainMenuDialogs.Build(gm, settings, kit, root.Transform);
        MainMenuDialogs.Flights(gm, kit, root.Transform, host);
        // Just above the tab bar: lower down it would run across the tabs' labels.
        if (host.Services.TryGet<Online.ServerAddress>(out var server))
            HudKit.Text("ServerAddress", root.Transform, new Vector2(0.5f, 0f), new Vector2(1040, 40), new Vector2(0, 176), server.MenuText, 26, Palette.White);
        return gm;
    }

    private static void OpenView(MainMenuManager gm, int view)
    {
        var opener = gm.GameObject.AddComponent<DevViewOpener>();
        opener.View = view;
    }

    /// <summary>Opens one view after the menu's first frame, for looking at it.</summary>
    private sealed class DevViewOpener : Behaviour
    {
        public int View;

        protected override void Start() => StartCoroutine(OpenAfterFirstFrame());

        private System.Collections.IEnumerator OpenAfterFirstFrame()
        {
            // Every behaviour of the menu has run its first frame by then.
            yield return null;
            var gm = GetComponent<MainMenuManager>();
            if (gm is null) yield break;
            switch (View)
            {
                case ModesView: gm.Slider?.UpdatePosition(0); break;
                case LeaderboardView: gm.Slider?.UpdatePosition(2); break;
                case NameView: gm.ShowNameField(); break;
                case SettingsView: gm.ShowSettingsPanel(); break;
                case FlightView:
                    // Slow icons, so a picture catches them in the air.
                    gm.MoveSpeed = new Vector2(0.3f, 0.35f);
                    gm.TestGameOverAnimation();
                    Engine.Timing.Time.TimeScale = 1f;
                    break;
            }
        }
    }
}
