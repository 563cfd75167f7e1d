using System.Numerics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>One page of a tutorial dialog: its words, whether a tap moves on, where its card sits and what its hand points at.</summary>
internal readonly record struct TutorialPage(string Text, bool ByTap = true, float CardY = 300f, Vector2? PointAt = null, Vector2 PointAnchor = default);

/// <summary>
/// The tutorial's look, shared by the battle and the menu: a rounded dialog card in the panel colour with the words
/// and a "Tap to continue" line, and the pointing hand that bobs on real time.
/// </summary>
internal static class TutorialPanels
{
    public const string TapText = "Tap to continue";
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>Fingertip of the painted hand from its centre, in pixels (the finger points up).</summary>
    public static readonly Vector2 Fingertip = new(-13f, 54f);

    private const float BackingGrowth = 1.14f;
    private static readonly Vector2 BackingShift = new(4f, -6f);
    private static readonly Color BackingColor = Palette.OutlineSolid.WithAlpha(0.85f);

    /// <summary>
    /// A panel whose children are its pages, all hidden. <paramref name="dim"/> darkens the screen behind by-tap pages;
    /// with <paramref name="blockTaps"/> that dim also keeps the tap that moves a page on from reaching what is under it.
    /// </summary>
    public static GameObject Panel(HudKit kit, Transform root, string name, TutorialPage[] pages, float dim = 0f, bool blockTaps = false)
    {
        var panel = HudKit.Fill(name, root);
        for (int i = 0; i < pages.Length; i++) Page(kit, panel.Transform, "Page" + i, pages[i], dim, blockTaps);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    public static GameObject Page(HudKit kit, Transform parent, string name, TutorialPage page, float dim = 0f, bool blockTaps = false)
    {
        var node = HudKit.Fill(name, parent);
        if (dim > 0f && page.ByTap)
        {
            // The battle lets taps through (a card still places its hero); the menu's buttons must not fire under a page.
            var shade = HudKit.Dim("Dim", node.Transform, dim);
            shade.RaycastTarget = blockTaps;
        }
        var card = HudKit.Node("Card", node.Transform, Centre, new Vector2(900, page.ByTap ? 300 : 240), new Vector2(0, page.CardY));
        kit.Picture(card, "ui/panel");
        var text = HudKit.Text("Text", card.Transform, Top, new Vector2(820, page.ByTap ? 190 : 200), new Vector2(0, page.ByTap ? -30 : -20), page.Text, 50, bold: true);
        text.WordWrap = true;
        if (page.ByTap) HudKit.Text("Hint", card.Transform, Bottom, new Vector2(820, 50), new Vector2(0, 26), TapText, 34, Palette.StoneLight);
        if (page.PointAt is { } at) Hand(kit, node.Transform, page.PointAnchor, at);
        node.GameObject.SetActive(false);
        return node.GameObject;
    }

    /// <summary>A hand whose fingertip rests on <paramref name="target"/> (relative to <paramref name="anchor"/>) and taps towards it.</summary>
    public static RectTransform Hand(HudKit kit, Transform parent, Vector2 anchor, Vector2 target)
    {
        var holder = HudKit.Node("Hand", parent, anchor, new Vector2(150, 180), target - Fingertip);
        var art = HudKit.Node("Art", holder.Transform, Centre, new Vector2(150, 180));
        // A dark silhouette behind the white hand keeps it readable on light art (the yellow slot ring, the cream cards).
        kit.Picture(HudKit.Node("Backing", art.Transform, Centre, new Vector2(150, 180) * BackingGrowth, BackingShift), ArtKeys.Hand, BackingColor);
        kit.Picture(HudKit.Node("Picture", art.Transform, Centre, new Vector2(150, 180)), ArtKeys.Hand);
        var bob = art.GameObject.AddComponent<PointingHand>();
        bob.Direction = new Vector2(0f, 1f);
        return holder;
    }

    /// <summary>A hand in the world (over units), drawn on the top layer above everything lifted there.</summary>
    public static Transform WorldHand(HudKit kit, string name)
    {
        var holder = new GameObject(name);
        var art = new GameObject("Art", holder.Transform);
        art.Transform.LocalPosition = new Vector3(-Fingertip.X / 100f, -Fingertip.Y / 100f, 0f);
        var backing = new GameObject("Backing", art.Transform);
        backing.Transform.LocalPosition = new Vector3(BackingShift.X / 100f, BackingShift.Y / 100f, 0f);
        backing.Transform.LocalScale = new Vector3(BackingGrowth, BackingGrowth, 1f);
        var shadow = backing.AddComponent<SpriteRenderer>();
        shadow.Sprite = kit.Sprite(ArtKeys.Hand);
        shadow.Color = BackingColor;
        shadow.SortingLayerName = Constants.OverlayLayer;
        shadow.SortingOrder = 1_999_999;
        var picture = new GameObject("Picture", art.Transform);
        var r = picture.AddComponent<SpriteRenderer>();
        r.Sprite = kit.Sprite(ArtKeys.Hand);
        r.SortingLayerName = Constants.OverlayLayer;
        r.SortingOrder = 2_000_000;
        var bob = art.AddComponent<PointingHand>();
        bob.Direction = new Vector2(0f, 1f);
        bob.Distance = 0.24f;
        holder.SetActive(false);
        return holder.Transform;
    }
}
