/*
 * Registers and paints the unit pictures for each role, side and tier, one shared unit shadow, and
 * the archers for each side and level. AddAll works out keys and sizes and hands the book painters
 * that call PaintUnit or PaintArcher. PaintUnit derives its measures from the body radius, so the
 * picture scales as a whole, while PaintArcher uses fixed coordinates for its 120 by 130 canvas.
 * Both paint from back to front, so the order of the fills decides what stays visible.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Walking units and wall archers. Ally pieces face up the field, enemy pieces face down; the facing shows as a
/// notch and the eyes. Every tier adds a ring and a pip and grows the body by about 10 %.
/// </summary>
internal static class UnitArt
{
    public const float BodyRadiusTier1 = 42f;

    /// <summary>
    /// Tiers count from 1, so the power is 0 for the smallest: 42, then 46.2, then 50.82.
    /// </summary>
    public static float BodyRadius(int tier) => BodyRadiusTier1 * MathF.Pow(1.1f, tier - 1);

        public static void AddAll(ArtKit book)
    {
        foreach (var role in UnitRoles.All)
            foreach (var side in new[] { Side.Ally, Side.Enemy })
                for (int tier = 1; tier <= 3; tier++)
                {
                    // A for loop shares one variable across its rounds, so the painter captures
                    // this copy; capturing tier itself would give a painter run later the final
                    // value.
                    int t = tier;
                    float r = BodyRadius(t);
                    // The square canvas grows with the body: tier 1 gives 42 * 2.9 + 10 = 131.8,
                    // rounded up to 132, and tier 3 gives 158.
                    int size = (int)MathF.Ceiling(r * 2.9f + 10f);
                    book.Add(ArtKeys.Unit(role, side, t), size, size, c => PaintUnit(c, role, side, t, size / 2f, size / 2f, r));
                }

        book.Add(ArtKeys.UnitShadow, 120, 56, c => c.SoftShadow(Shape.Ellipse(60, 28, 42, 14), 8, 0.35f));

        foreach (var side in new[] { Side.Ally, Side.Enemy })
            for (int level = 1; level <= 3; level++)
            {
                int lv = level;
                book.Add(ArtKeys.Archer(side, level), 120, 130, c => PaintArcher(c, side, lv));
            }
    }

    public static void PaintUnit(Canvas c, UnitRole role, Side side, int tier, float cx, float cy, float r)
    {
        var team = TeamColors.For(side);
        // Canvas y grows downwards, so -1 points up the field for the ally and 1 points down for
        // the enemy. Multiplying y offsets by f mirrors notch, eyes and pips without separate code
        // for each side.
        float f = side == Side.Ally ? -1f : 1f;
        float ringStep = r * 0.15f;
        float outer = r + ringStep * (tier - 1);
        // The corner radius grows by the same amount as the sides, which keeps the rings evenly
        // wide around the corners.
        IShape Body(float grow) => Shape.Rect(cx - r - grow, cy - r - grow, 2 * (r + grow), 2 * (r + grow), r * 0.78f + grow);

        c.Layer(LayerStyle.Outlined(ArtKit.WorldOutline), l =>
        {
            // Facing notch sticks out past the rings so it still reads at tier 3.
            float nb = outer * 0.8f, nt = outer + r * 0.32f;
            l.Fill(Shape.Poly(cx - r * 0.34f, cy + f * nb, cx, cy + f * nt, cx + r * 0.34f, cy + f * nb).Grow(2f), team.Dark);
            // Rings are full shapes, not bands, so the largest must come first and each smaller
            // one covers its middle. Tier 3 paints ring 2 light, then ring 1 dark; tier 1 skips
            // the loop.
            for (int ring = tier - 1; ring >= 1; ring--)
            {
                var band = Body(ringStep * ring);
                // Rings stay in the side's colour with a gold trim, so a big unit still reads as whose it is.
                l.Fill(band, ring % 2 == 1 ? team.Dark : team.Light);
                l.Fill(Body(ringStep * (ring - 0.5f)).Stroke(2.5f), Palette.Gold);
            }
            l.Fill(Body(0), Paint.Vertical(Palette.Lighten(team.Base, 0.12f), Palette.Darken(team.Base, 0.18f), cy - r, cy + r));
            l.Fill(Body(0).Stroke(3f).Intersect(Shape.Rect(cx - r, cy + r * 0.2f, 2 * r, r, 0)), team.Dark, 0.55f);
            l.Fill(Shape.Ellipse(cx - r * 0.38f, cy - r * 0.55f, r * 0.3f, r * 0.16f), Color.White.WithAlpha(0.28f));

            // Eyes look where the unit walks.
            float ey = cy + f * r * 0.66f;
            foreach (float s in new[] { -1f, 1f })
            {
                l.Fill(Shape.Circle(cx + s * r * 0.34f, ey, r * 0.13f), Color.White);
                l.Fill(Shape.Circle(cx + s * r * 0.34f, ey + f * r * 0.04f, r * 0.075f), Palette.OutlineSolid);
            }

            // One pip per tier on the back edge.
            float py = cy - f * r * 0.8f, spacing = r * 0.3f;
            for (int i = 0; i < tier; i++)
            {
                // Centres the row on cx: one pip sits at 0, two at -0.15r and 0.15r, three at
                // -0.3r, 0 and 0.3r.
                float px = cx + (i - (tier - 1) / 2f) * spacing;
                l.Fill(Shape.Circle(px, py, r * 0.115f + 1.5f), Palette.OutlineSolid);
                l.Fill(Shape.Circle(px, py, r * 0.115f), Palette.Gold);
            }
        });

        // The symbol's centre moves 0.06r towards the back edge, away from the eyes.
        var pen = new Pen(cx, cy - f * r * 0.06f, r * 0.54f);
        c.Layer(new LayerStyle(1.5f, Palette.Darken(team.Dark, 0.3f).WithAlpha(0.6f), 3f, 0, 2f, 0.3f),
            l => RoleSymbols.Draw(l, role, pen, Color.White));
    }

    private static void PaintArcher(Canvas c, Side side, int level)
    {
        var team = TeamColors.For(side);
        var skin = Color.Hex("#F2C9A0");
        var wood = Color.Hex("#8A5A2B");
        const float cx = 60f;
        c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.WorldOutline, 6f, 4f), l =>
        {
            if (level >= 3) l.Fill(Shape.Poly(cx - 30, 62, cx + 30, 62, cx + 38, 118, cx - 38, 118).Grow(4), team.Dark);
            l.Fill(Shape.Rect(cx - 28, 62, 56, 56, 22), Paint.Vertical(Palette.Lighten(team.Base, 0.1f), Palette.Darken(team.Base, 0.2f), 62, 118));
            l.Fill(Shape.Rect(cx - 28, 92, 56, 8, 3), Color.Hex("#6B4423"));
            if (level >= 2) l.Fill(Shape.Rect(cx - 6, 91, 12, 10, 2), Palette.Gold);
            l.Fill(Shape.Circle(cx, 46, 21), skin);
            // From level 2 a helmet replaces the plain hat: a disc with an oval opening for the
            // face and everything from y 62 down cut away.
            if (level >= 2)
                l.Fill(Shape.Circle(cx, 44, 25).Minus(Shape.Ellipse(cx, 52, 17, 15)).Minus(Shape.Rect(0, 62, 120, 40)), team.Dark);
            else
                l.Fill(Shape.Ellipse(cx, 30, 20, 9), wood);
            if (level >= 3)
            {
                l.Fill(Shape.Poly(cx - 14, 22, cx - 8, 10, cx, 20, cx + 8, 10, cx + 14, 22), Palette.Gold);
            }
            foreach (float s in new[] { -1f, 1f }) l.Fill(Shape.Circle(cx + s * 7, 49, 3f), Palette.OutlineSolid);
            // Bow held out to the side, string taut.
            l.Fill(Shape.Arc(cx + 24, 80, 30, -80, 160, 6), wood);
            // The string joins the bow's tips: the arc around (cx + 24, 80) with radius 30 ends at
            // -80 and 80 degrees, about 5 px right of its centre and 29.5 px above and below it.
            l.Fill(Shape.Line(cx + 29, 50.5f, cx + 29, 109.5f, 2f), Color.White);
            l.Fill(Shape.Circle(cx + 29, 80, 7), skin);
        });
    }
}
