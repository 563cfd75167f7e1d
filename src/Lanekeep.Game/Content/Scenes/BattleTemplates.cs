/*
 * Builds the two battle popups from one shared recipe, so they differ only in the colour of their
 * number. Get registers missing templates before its lookup, so callers need no set-up step of
 * their own, and Register may run repeatedly because it skips a name that is already known.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The battle's pooled popups: damage numbers and gold gains, each a small world canvas with a number.</summary>
public static class BattleTemplates
{
    public const string DamagePrefab = "DamagePrefab";
    public const string GoldGainedPrefab = "GoldGainedPrefab";

    public static void Register(GameHost host)
    {
        if (!host.Templates.TryGet(DamagePrefab, out _)) host.Templates.Register(DamagePrefab, root => Popup(root, Engine.Mathematics.Color.White));
        if (!host.Templates.TryGet(GoldGainedPrefab, out _)) host.Templates.Register(GoldGainedPrefab, root => Popup(root, Palette.Gold));
    }

    public static Template Get(GameHost host, string name)
    {
        Register(host);
        return host.Templates.Get(name);
    }

    private static void Popup(GameObject root, Engine.Mathematics.Color color)
    {
        // Canvas units are pixels of the reference: 100 to a world unit.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // At the root's scale of 0.01 this area covers 2.4 by 0.9 world units.
        canvas.ReferenceResolution = new Vector2(240, 90);
        canvas.SortingLayerName = Constants.OverlayLayer;
        canvas.SortOrder = 100;
        var label = HudKit.Text(RectTransform.Create("Text", root.Transform).Stretch(), "", 64, color, bold: true);
        // Overrides the width of 3 that HudKit.Text picks for sizes below 72.
        label.OutlineWidth = 4;
        var f = root.AddComponent<FloatingText>();
        // The label starts empty; FloatingText keeps the reference to it together with the colour
        // it was built with.
        f.Text = label;
        f.BaseColor = color;
    }
}
