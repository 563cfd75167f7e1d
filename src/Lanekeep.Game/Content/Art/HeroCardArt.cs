/*
 * Registers hero cards, their grey copies, portraits and two merge badges with an ArtKit under
 * string keys. AddAll crosses the Heroes table with tiers 1 to 3 and gives the kit a paint
 * callback per key; Card and Badge do the drawing when a callback runs. Keys are built from the
 * content id and tier, so a lookup has to spell them the same way.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Each battle hero's and tower's card picture per promotion tier (normal and grey for a cooling card), its
/// portrait, and the merge badges of the hero slots.
/// </summary>
internal static class HeroCardArt
{
    /// <summary>
    /// The painters use literal coordinates that assume these sizes, such as a frame from 10 to 190
    /// and a badge centred on 42, so a new value here resizes the canvas but not the drawing.
    /// </summary>
    public const int Size = 200, BadgeSize = 84;

    private static readonly Color Grey = Color.Hex("#8E8E8E");

    /// <summary>Content id → the symbol its field character wears and its own colour.</summary>
    private static readonly (string Id, UnitRole Role, Color Hue)[] Heroes =
    {
        ("bramblewarden", UnitRole.Leaf, Color.Hex("#4CB86E")),
        ("ironbell", UnitRole.Shield, Color.Hex("#2D9CDB")),
        ("cinder", UnitRole.Staff, Color.Hex("#E2553C")),
        ("wren", UnitRole.Bow, Color.Hex("#27AE60")),
        ("stormcaller", UnitRole.Staff, Color.Hex("#9B51E0")),
        ("gale", UnitRole.Spear, Color.Hex("#00A99D")),
        ("watch", UnitRole.Bow, Color.Hex("#B07A45")),
        ("banner", UnitRole.Crown, Color.Hex("#E2B33C")),
    };

    public static void AddAll(ArtKit book)
    {
        foreach (var (id, role, hue) in Heroes)
            for (int tier = 1; tier <= 3; tier++)
            {
                // A for loop has one shared variable, so a callback run after the loop would read
                // tier as 4; the copy gives each pass its own value.
                int t = tier;
                book.Add($"card/{id}_{tier}", Size, Size, c => Card(c, role, hue, t, grey: false));
                book.Add($"card/{id}_{tier}_grey", Size, Size, c => Card(c, role, hue, t, grey: true));
                book.Add($"portrait/{id}_{tier}", Size, Size, c => Card(c, role, hue, t, grey: false));
            }
        book.Add("merge/badge", BadgeSize, BadgeSize, c => Badge(c, Palette.Ally, Palette.AllyDark));
        book.Add("merge/badge/same", BadgeSize, BadgeSize, c => Badge(c, Palette.Gold, Palette.GoldDark));
    }

    private static void Card(Canvas c, UnitRole role, Color hue, int tier, bool grey)
    {
        var tone = grey ? Grey : hue;
        var frame = Shape.Rect(10, 10, 180, 180, 28);
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            l.Fill(frame, Paint.Vertical(Palette.Lighten(tone, 0.25f), Palette.Darken(tone, 0.3f), 10, 190));
            for (int i = 0; i < 8; i++)
            {
                // The wedges reach 140 from the centre, past the frame's sides, so each one is cut
                // to the frame.
                var p = new Pen(100, 96, 1f, i * 45f + 22.5f);
                l.Fill(p.Poly(-12, 0, 12, 0, 30, -140, -30, -140).Intersect(frame), Color.White, 0.08f);
            }
            l.Fill(Shape.Circle(100, 94, 58), Color.White, 0.16f);
            l.Fill(frame.Grow(-5f).Stroke(4f), Color.White, 0.3f);
        });
        c.Layer(new LayerStyle(3f, Palette.Darken(tone, 0.55f).WithAlpha(0.9f), 6f, 0, 5f, 0.35f),
            l => RoleSymbols.Draw(l, role, new Pen(100, 92, 52f), grey ? Color.Hex("#E4E4E4") : Color.White));
        // One star per promotion tier along the bottom edge.
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            // Centres the row on x 100 with stars 34 apart: tier 2 gives 83 and 117, tier 3 gives
            // 66, 100 and 134.
            float x0 = 100 - (tier - 1) * 17f;
            for (int i = 0; i < tier; i++)
                l.Fill(PolygonShape.Star(x0 + i * 34f, 164, 15, 7, 5), grey ? Color.Hex("#C9C9C9") : Palette.Gold);
        });
    }

    private static void Badge(Canvas c, Color fill, Color dark)
    {
        c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.UiOutline, 3, 2), l =>
        {
            l.Fill(Shape.Circle(42, 42, 34), Paint.Vertical(Palette.Lighten(fill, 0.2f), dark, 8, 76));
            l.Fill(Shape.Arc(42, 42, 26, 200, 70, 5), Color.White, 0.55f);
        });
    }
}
