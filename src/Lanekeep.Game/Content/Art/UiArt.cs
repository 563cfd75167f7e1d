/*
 * Registers the interface pictures with an ArtKit under string keys such as "ui/panel" and holds
 * the routines that paint them. AddAll is the entry point: it gives the book a key, a base size
 * and a painter that receives a Canvas, plus a nine-slice border for the pieces that stretch. The
 * painters use fixed coordinates within that base size, so size, shape and border numbers must
 * change together. Later fills cover earlier ones, which is why shadows and glows are painted
 * before the bodies they belong to.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Interface pieces drawn at a base size with a soft shadow margin; the stretchable ones carry nine-slice borders
/// (shadow margin + corner + outline) so they can be resized without bending their corners.
/// </summary>
internal static class UiArt
{
    public static void AddAll(ArtKit book)
    {
        // The border has to reach past the rounded corner: the body starts 20 px in with a corner
        // radius of 24, which makes 44, and 48 leaves 4 px for the outline.
        book.Add("ui/panel", 200, 200, PaintPanel, border: NineSlice.Uniform(48));
        AddButton(book, "ui/button/primary", Palette.ButtonPrimary);
        AddButton(book, "ui/button/secondary", Palette.ButtonSecondary);
        AddButton(book, "ui/button/danger", Palette.ButtonDanger);
        AddButton(book, "ui/button/disabled", Palette.ButtonDisabled);
        book.Add("ui/card", 200, 260, PaintCard, border: NineSlice.Uniform(34));
        book.Add("ui/card/glow", 240, 300, PaintCardGlow, border: NineSlice.Uniform(56));
        // Only the two ends are kept from stretching: the 10 px margin plus the 14 px round end
        // make 24, inside the 26 px side border.
        book.Add("ui/bar/back", 220, 48, c =>
            c.Layer(LayerStyle.Outlined(3f), l => l.Fill(Shape.Rect(10, 10, 200, 28, 14), Palette.OutlineSolid.WithAlpha(0.75f))),
            border: new NineSlice(26, 0, 26, 0));
        // The round end takes 2 + 12 = 14 px, exactly the side border. The inner highlight
        // finishes its own curve at 10 + 3 = 13, so it keeps its shape as well.
        book.Add("ui/bar/fill", 200, 28, c =>
        {
            // White so it can be tinted (health, mana, progress); the shading survives the tint.
            c.Fill(Shape.Rect(2, 2, 196, 24, 12), Paint.Vertical(Color.White, Color.Hex("#C9C9C9"), 2, 26));
            c.Fill(Shape.Rect(10, 5, 180, 6, 3), Color.White, 0.6f);
        }, border: new NineSlice(14, 0, 14, 0));
        book.Add("ui/mask", 64, 64, c => c.Fill(Shape.Rect(0, 0, 64, 64, 16), Color.White), border: NineSlice.Uniform(16));
        book.Add("ui/white", 4, 4, c => c.FillAll(Color.White));
        // A player's rematch state: a green check when ready, a grey ring while waiting; they must differ at a glance.
        book.Add("ui/tick/ready", 64, 64, c =>
        {
            c.Fill(Shape.Circle(32, 32, 30), Palette.HealthHigh);
            // The two strokes share the point (28, 44), which forms the bend of the check.
            c.Fill(Shape.Line(17, 33, 28, 44, 7), Color.White);
            c.Fill(Shape.Line(28, 44, 48, 21, 7), Color.White);
        });
        book.Add("ui/tick/waiting", 64, 64, c => c.Fill(Shape.Ring(32, 32, 27, 6), Palette.StoneDark));

        book.Add("slot/hero", 150, 150, c => PaintHeroSlot(c, false));
        book.Add("slot/hero/highlight", 150, 150, c => PaintHeroSlot(c, true));
        book.Add("slot/tower", 150, 150, PaintTowerSlot);
    }

    private static void PaintPanel(Canvas c)
    {
        var body = Shape.Rect(20, 18, 160, 160, 24);
        c.SoftShadow(body.Grow(4), 12, Palette.ShadowOpacity, 0, 6);
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            l.Fill(body, Palette.Panel);
            // Inset by 2.5 and 3 wide, the line covers the strip from 1 to 4 px inside the body's
            // edge.
            l.Fill(body.Grow(-2.5f).Stroke(3f), Palette.PanelBorder);
        });
    }

    private static void AddButton(ArtKit book, string key, Color color) =>
        book.Add(key, 260, 132, c => PaintButton(c, color), border: new NineSlice(44, 50, 44, 46));

    private static void PaintButton(Canvas c, Color color)
    {
        // This shape is 104 px high and the face painted over it 94, so the darker colour stays
        // visible as a 10 px lip from y 104 to 114.
        var whole = Shape.Rect(14, 10, 232, 104, 20);
        c.SoftShadow(whole.Grow(4), 8, Palette.ShadowOpacity, 0, 7);
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            // A darker lip under the face makes the button look pressable.
            l.Fill(whole, Palette.Darken(color, 0.3f));
            var face = Shape.Rect(14, 10, 232, 94, 20);
            l.Fill(face, Paint.Vertical(Palette.Lighten(color, 0.12f), color, 10, 104));
            l.Fill(Shape.Rect(28, 18, 204, 30, 14), Color.White, 0.18f);
        });
    }

    private static void PaintCard(Canvas c)
    {
        var card = Shape.Rect(14, 12, 172, 232, 16);
        c.SoftShadow(card.Grow(4), 8, Palette.ShadowOpacity, 0, 6);
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            l.Fill(card, Paint.Vertical(Color.Hex("#F7F2E6"), Color.Hex("#E6DCC6"), 12, 244));
            l.Fill(card.Grow(-6f).Stroke(3f), Color.Hex("#CDBE9C"));
        });
    }

    /// <summary>A gold halo around a card: a soft glow with a bright rim, open in the middle so the card shows.</summary>
    private static void PaintCardGlow(Canvas c)
    {
        var card = Shape.Rect(30, 30, 180, 240, 20);
        c.Glow(card.Stroke(10f), 14, Palette.GoldLight.WithAlpha(0.95f));
        // The rim is centred on the card's edge and reaches 3.5 px to either side. Its corner ends
        // at 30 + 20 + 3.5 = 53.5, inside the 56 px border.
        c.Fill(card.Stroke(7f), Palette.Gold);
    }

    private static void PaintHeroSlot(Canvas c, bool highlighted)
    {
        var pad = Shape.Rect(19, 19, 112, 112, 30);
        if (highlighted) c.Glow(pad.Grow(6), 12, Palette.GoldLight.WithAlpha(0.9f));
        c.Fill(pad, highlighted ? Palette.Gold : Color.White, highlighted ? 0.35f : 0.16f);
        // With the inset of 3, the rim covers 1 to 5 px inside the edge at width 4 and 0 to 6 at
        // width 6, so highlighting thickens it without enlarging the pad.
        c.Fill(pad.Grow(-3f).Stroke(highlighted ? 6f : 4f), highlighted ? Palette.GoldLight : Color.White, highlighted ? 1f : 0.55f);
        // Joined into one shape, the bars are filled once; two separate translucent fills would
        // show a brighter square where they cross.
        var plus = Shape.Line(75, 55, 75, 95, 9).Union(Shape.Line(55, 75, 95, 75, 9));
        c.Fill(plus, Color.White, highlighted ? 0.85f : 0.4f);
    }

    private static void PaintTowerSlot(Canvas c)
    {
        c.SoftShadow(Shape.Circle(75, 78, 58), 8, 0.3f, 0, 4);
        c.Layer(LayerStyle.Outlined(ArtKit.WorldOutline), l =>
        {
            l.Fill(Shape.Circle(75, 75, 58), Paint.Vertical(Palette.StoneLight, Palette.StoneDark, 17, 133));
            l.Fill(Shape.Circle(75, 75, 44), Palette.Darken(Palette.Stone, 0.25f));
            l.Fill(Shape.Circle(75, 75, 40), Paint.Vertical(Palette.Darken(Palette.Stone, 0.15f), Palette.Stone, 35, 115));
            for (int i = 0; i < 8; i++)
            {
                // Eight studs, 45 degrees apart, at radius 51: the middle of the stone rim between
                // the circles of radius 44 and 58.
                float a = i * MathF.PI / 4f;
                l.Fill(Shape.Circle(75 + MathF.Cos(a) * 51, 75 + MathF.Sin(a) * 51, 3.5f), Palette.StoneDark);
            }
        });
    }
}
