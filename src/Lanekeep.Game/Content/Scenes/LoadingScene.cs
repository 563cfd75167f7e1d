using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Loading;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Scene 0: the run's start-up object, the sound player and the loading screen — a full-screen canvas above every
/// other, with a background picture, and for each of the four looks a logo and a rounded progress bar.
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    /// <summary>Above every other screen canvas, so the scene loading beneath stays hidden until the hand-over.</summary>
    public const int CanvasSortOrder = 1000;

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        var art = host.Services.TryGet<ArtBook>(out var provided) ? provided : GameAssets.Current.Art;
        var kit = new HudKit(art);
        var profile = BattleScene.Profile(host);
        BattleScene.EnsureAudioManager(host, profile);

        // Made first so its first run, the profile's start-up, comes before the loading screen's.
        var startup = new GameObject("SessionStartup").AddComponent<SessionStartup>();
        startup.GameData = profile;
        // The run's room manager: the cold start waits for it to reach the lobby (unless the game goes online on
        // demand), the menu's popups go through it.
        if (Online.PhotonManager.Instance is null)
        {
            var rooms = Online.PhotonManager.Ensure(host, profile);
            DisconnectPanel.Build(rooms, kit);
        }

        var canvasGo = new GameObject("LoadingCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        var root = canvasGo.Transform;

        var manager = canvasGo.AddComponent<LoadingScreenManager>();
        manager.GameData = profile;
        manager.ContentProgress = () => art.Progress;
        if (host.Services.TryGet<LoadingSettings>(out var settings)) manager.Settings = settings;

        var background = kit.Picture(HudKit.Fill("LoadingGraphic", root), LoadingArt.Backgrounds[0]);
        // It also catches every tap, so nothing of the scene loading beneath reacts.
        background.RaycastTarget = true;
        manager.LoadingGraphic = background;

        manager.DefaultScreen = Look(kit, root, "Default", LoadingArt.Backgrounds[0], "Defend your lanes", Palette.Gold);
        manager.PVPScreen = Look(kit, root, "PVP", LoadingArt.Backgrounds[1], "To battle!", Palette.HealthHigh);
        manager.PVPUpgrade = Look(kit, root, "PVPUpgrade", LoadingArt.Backgrounds[2], "Upgrade your castle", Palette.Emerald);
        manager.WaveGameScreen = Look(kit, root, "WaveGame", LoadingArt.Backgrounds[3], "Hold the wall", Palette.Mana);

        manager.StatusText = HudKit.Text("StatusText", root, Bottom, new Vector2(900, 70), new Vector2(0, 300), "Loading…", 48, bold: true);
        manager.PercentText = HudKit.Text("PercentText", root, Bottom, new Vector2(300, 60), new Vector2(0, 146), "0%", 36, Palette.White, bold: true);
    }

    /// <summary>One look: its logo (emblem, name ribbon, a line for the mode) and its bar, both hidden until chosen.</summary>
    private static LoadingScreenItems Look(HudKit kit, Transform root, string name, string backgroundKey, string tagline, Color fill)
    {
        var logo = HudKit.Fill(name + "Logo", root);
        kit.Picture(HudKit.Node("Emblem", logo.Transform, Top, new Vector2(460, 520), new Vector2(0, -190)), "loading/logo");
        var ribbon = HudKit.Node("Ribbon", logo.Transform, Top, new Vector2(760, 170), new Vector2(0, -690));
        kit.Picture(ribbon, "loading/ribbon");
        var title = HudKit.Text(RectTransform.Create("Title", ribbon.Transform).Stretch(0, 22, 0, 0), "LANEKEEP", 104, bold: true);
        title.OutlineWidth = 6;
        HudKit.Text("Tagline", logo.Transform, Top, new Vector2(900, 80), new Vector2(0, -880), tagline, 56, Palette.GoldLight, bold: true);
        logo.GameObject.SetActive(false);

        // The bar node is the area the fill grows in, just inside the track's groove; the track is drawn around it.
        const float width = 880f, grooveTop = 17f, grooveBottom = 23f, grooveSide = 19f;
        var bar = HudKit.Node(name + "Bar", root, Bottom, new Vector2(width - 2 * grooveSide, LoadingArt.BarTrackHeight - grooveTop - grooveBottom), new Vector2(0, 200));
        kit.Picture(RectTransform.Create("Track", bar.Transform).Stretch(-grooveSide, -grooveBottom, -grooveSide, -grooveTop), "loading/bar/track");
        var fillNode = RectTransform.Create("Fill", bar.Transform).Stretch();
        var fillImage = kit.Picture(fillNode, "loading/bar/fill", fill);
        fillImage.Type = ImageType.Sliced;
        fillImage.FillAmount = 0f;
        // The fill grows from the bar's left end, rounded at both ends: the manager moves its right anchor.
        fillNode.AnchorMax = new Vector2(0f, 1f);
        bar.GameObject.SetActive(false);

        var bg = kit.Sprite(backgroundKey);
        return new LoadingScreenItems(logo.GameObject, fillImage, bg);
    }
}
