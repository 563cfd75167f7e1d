/*
 * Creates interface nodes and dresses them with images, labels and buttons, so the scene builders
 * need to state only anchors, sizes and texts. Node and Fill make the bare rectangles, Picture and
 * Text add one graphic to a rectangle, and the buttons and bars are put together from these.
 * Whatever needs art is an instance method, because it looks sprites up in the ArtBook; the rest
 * is static. Graphics made by Picture ignore taps until the caller turns RaycastTarget on.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>Small builders for interface nodes in the game's look (panels, labels, buttons, bars).</summary>
internal sealed class HudKit
{
    /// <summary>
    /// A null art book is accepted: nodes are then built with the same layout but without sprites
    /// or borders.
    /// </summary>
    public HudKit(ArtBook? art) => Art = art;

    public ArtBook? Art { get; }

    /// <summary>
    /// Gives null both without an art book and for an unknown key, so a missing picture does not
    /// stop a screen from being built.
    /// </summary>
    public Engine.Rendering.Sprite? Sprite(string key) => Art is not null && Art.TryGet(key, out var s) ? s : null;

    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default) =>
        RectTransform.Create(name, parent).Place(anchor, size, position);

    public static RectTransform Fill(string name, Transform parent) => RectTransform.Create(name, parent).Stretch();

    /// <summary>
    /// Adds an Image to an existing node and returns it, so callers can go on to change its type,
    /// fill or raycast flag.
    /// </summary>
    public Image Picture(RectTransform node, string key, Color? tint = null)
    {
        var img = node.GameObject.AddComponent<Image>();
        img.Sprite = Sprite(key);
        var border = Art?.GetBorder(key) ?? NineSlice.None;
        // Art with a border is drawn sliced, which keeps its corners unstretched at any node size.
        // Other art keeps the Image's default type.
        if (border != NineSlice.None)
        {
            img.Type = ImageType.Sliced;
            // The vector's order is left, bottom, right, top.
            img.SliceBorder = new Vector4(border.Left, border.Bottom, border.Right, border.Top);
        }
        if (tint is { } t) img.Color = t;
        // Decoration must not swallow taps meant for the control it lies on, so catching them is
        // opt-in.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A vertical list that scrolls inside <paramref name="parent"/> (inset by the given margins): a masked viewport,
    /// a content node whose children are laid out top to bottom and sized by their preferred heights.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, float left, float bottom, float right, float top, float spacing)
    {
        var viewport = RectTransform.Create("Viewport", parent).Stretch(left, bottom, right, top);
        // Fully transparent, so the viewport carries an Image without showing one. It is added
        // directly and not through Picture, which would have turned its RaycastTarget off.
        viewport.GameObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        viewport.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", viewport.Transform);
        // The content hangs from the viewport's top edge: the anchors span the full width at the
        // top and the pivot is the top middle, so added rows make it grow downwards. The zero size
        // delta below keeps it exactly as wide as the viewport.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        // Rows keep their preferred height when there are few of them, instead of being spread
        // over the spare space.
        group.ChildForceExpandHeight = false;
        // The content's height follows the sum of its rows, which is what gives the ScrollRect a
        // distance to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        return scroll;
    }

    /// <summary>A full-screen dark layer that also catches taps so nothing below reacts.</summary>
    public static Image Dim(string name, Transform parent, float alpha)
    {
        // Bypasses Picture, so RaycastTarget keeps the Image's default; callers that depend on one
        // behaviour set the flag themselves.
        var img = Fill(name, parent).GameObject.AddComponent<Image>();
        img.Color = Color.Black.WithAlpha(alpha);
        return img;
    }

    public static Label Text(RectTransform node, string text, float size, Color? color = null, bool bold = false)
    {
        var l = node.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color ?? Color.White;
        l.OutlineColor = Palette.OutlineSolid;
        // Large titles get a heavier outline: size 84 gets 4, size 48 gets 3. A caller wanting
        // another width sets it afterwards.
        l.OutlineWidth = size >= 72 ? 4 : 3;
        return l;
    }

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize, Color? color = null, bool bold = false) =>
        Text(Node(name, parent, anchor, size, position), text, fontSize, color, bold);

    public Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string artKey, string text, Action onClick)
    {
        var node = Node(name, parent, anchor, size, position);
        var img = Picture(node, artKey);
        // Undoes Picture's default, since the button is tapped through this image.
        img.RaycastTarget = true;
        var b = node.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        // An empty text creates no label node at all; IconButton relies on this to leave room for
        // its icon.
        if (text.Length > 0) Text(Fill("Text", node.Transform), text, 52, bold: true);
        return b;
    }

    public Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, string iconKey, Action onClick)
    {
        var b = Button(name, parent, anchor, new Vector2(132, 132), position, "ui/button/secondary", "", onClick);
        Picture(RectTransform.Create("Icon", b.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(88, 88)), iconKey);
        return b;
    }

    /// <summary>A castle bar: dark back, coloured fill, "C/M" on top.</summary>
    public UIFillBarWithStatusText ValueBar(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color fill, string iconKey)
    {
        var node = Node(name, parent, anchor, size, position);
        Picture(node, "ui/bar/back");
        var fillImage = Picture(RectTransform.Create("Fill", node.Transform).Stretch(8, 8, 8, 8), "ui/bar/fill", fill);
        // Replaces the sliced type Picture may have chosen for bordered art, because the bar shows
        // its value through the fill amount.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        var icon = RectTransform.Create("Icon", node.Transform);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(size.Y + 24, size.Y + 24);
        // The icon is larger than the bar and overhangs its left end. For a bar 60 high it is 84
        // wide and runs from -30 to 54.
        icon.AnchoredPosition = new Vector2(-size.Y * 0.5f, 0f);
        Picture(icon, iconKey);
        // Text takes 80% of the bar's height up to a cap of 48: a bar 50 high gets 40, and from 60
        // upwards the size stays at 48.
        var text = Text(Fill("Value", node.Transform), "", MathF.Min(size.Y * 0.8f, 48), bold: true);
        var bar = node.GameObject.AddComponent<UIFillBarWithStatusText>();
        bar.FillImage = fillImage;
        bar.StatusText = text;
        bar.StatusFormat = "C/M";
        return bar;
    }
}
