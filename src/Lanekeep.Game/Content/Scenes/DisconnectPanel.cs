using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Online;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The room manager's connection-error panel: a message and a reload button, above every scene, hidden until needed.</summary>
internal static class DisconnectPanel
{
    /// <summary>Above the loading screen too: a lost connection during a load must still be told.</summary>
    public const int CanvasSortOrder = 1100;

    public static void Build(PhotonManager manager, HudKit kit)
    {
        var canvasGo = new GameObject("DisconnectCanvas");
        canvasGo.Transform.SetParent(manager.GameObject.Transform, false);
        canvasGo.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var panel = HudKit.Fill("DisconnectError", canvasGo.Transform);
        var shade = kit.Picture(panel, "ui/mask", Palette.OutlineSolid.WithAlpha(0.85f));
        // It takes every tap, so nothing behind reacts while the game is frozen.
        shade.RaycastTarget = true;
        manager.DisconnectText = HudKit.Text("DisconnectText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 220), new Vector2(0, 120), "", 48, Palette.White, bold: true);
        var reload = HudKit.Node("ReloadButton", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(420, 130), new Vector2(0, -120));
        kit.Picture(reload, ArtKeys.ButtonPrimary).RaycastTarget = true;
        HudKit.Text(RectTransform.Create("Label", reload.Transform).Stretch(), "Reload", 52, Palette.White, bold: true);
        reload.GameObject.AddComponent<Button>().OnClick.AddListener(manager.ReloadGame);
        // The whole canvas comes and goes: a hidden panel must not stand above the scenes at all.
        manager.DisconnectError = canvasGo;
        canvasGo.SetActive(false);
    }
}
