/*
 * Lays out the strip across the top of the menu and stores its changing widgets on the
 * MainMenuManager. Build makes the panel, then the XP bar with its level badge, then three
 * counters through Counter, which returns the label and passes the icon's rect out. Nothing is
 * kept here: after Build, gm holds the references. The tab bar comes from MainMenuScreens.Tabs.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Menus;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>The menu's header: level and XP bar, trophies, gold and emeralds; the tab bar at the bottom.</summary>
internal static class MainMenuHeader
{
    private static readonly Vector2 Top = new(0.5f, 1f), Left = new(0f, 0.5f);

    public static void Build(MainMenuManager gm, HudKit kit, Transform root)
    {
        var header = HudKit.Node("Header", root, Top, new Vector2(1060, 150), new Vector2(0, -14));
        kit.Picture(header, "ui/panel");

        var xp = HudKit.Node("XPProgress", header.Transform, Left, new Vector2(250, 64), new Vector2(110, 0));
        kit.Picture(xp, "ui/bar/back");
        var fill = kit.Picture(RectTransform.Create("Fill", xp.Transform).Stretch(6, 6, 6, 6), "ui/bar/fill", Palette.Mana);
        // A filled image shows progress by drawing only part of itself, so its rect can stay
        // stretched at 6 inside the back.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var badge = HudKit.Node("LevelBadge", xp.Transform, Left, new Vector2(100, 100), new Vector2(-80, 0));
        kit.Picture(badge, "ui/button/primary");
        var levelText = HudKit.Text(HudKit.Fill("Level", badge.Transform), "1", 52, bold: true);
        // One component takes both the fill and the badge's label, so gm reaches bar and level
        // text through XPProgress alone.
        var bar = xp.GameObject.AddComponent<UIFillBar>();
        bar.FillImage = fill;
        bar.StatusText = levelText;
        gm.XPProgress = bar;

        // The out arguments write straight into gm, so the three destinations must stay fields: C#
        // does not accept a property there.
        gm.TrophiesCountText = Counter(kit, header.Transform, "Trophies", 390, "icon/trophy", Palette.GoldLight, out gm.TrophyDestination);
        gm.GoldText = Counter(kit, header.Transform, "Gold", 630, "icon/gold", Palette.GoldLight, out gm.GoldDestination);
        gm.EmeraldsText = Counter(kit, header.Transform, "Emeralds", 850, "icon/emerald", Palette.EmeraldLight, out gm.EmeraldDestination);
    }

    private static Label Counter(HudKit kit, Transform parent, string name, float x, string icon, Engine.Mathematics.Color color, out RectTransform? iconNode)
    {
        var node = HudKit.Node(name, parent, Left, new Vector2(180, 84), new Vector2(x, 0));
        kit.Picture(node, "ui/mask", Palette.StoneDark.WithAlpha(0.55f));
        iconNode = HudKit.Node("Icon", node.Transform, Left, new Vector2(84, 84), new Vector2(-30, 0));
        kit.Picture(iconNode, icon);
        var text = HudKit.Text("Value", node.Transform, Left, new Vector2(140, 80), new Vector2(56, 0), "0", 44, color, bold: true);
        text.Alignment = TextAlignment.Left;
        return text;
    }
}
