/*
 * Paints the castles for both sides at five levels, the balconies, the ruins and three smoke
 * stages, in pixels with y growing downwards. AddAll registers one painter per key and canvas size
 * with the ArtKit. PaintCastle stacks layers from back to front, and a higher level keeps the
 * parts of the lower ones, so the order of its blocks decides what hides what. Wall and Tower are
 * built from the smaller helpers such as Stone and Merlons, which fill whatever layer they are
 * given. Random layouts use fixed seeds, so they repeat.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Castles by level (each level adds a visible part), the archers' wall, the ruins and the smoke stages. Every
/// level uses the same canvas so a castle can swap level without moving.
/// </summary>
internal static class CastleArt
{
    public const int CastleWidth = 760, CastleHeight = 480;
    /// <summary>
    /// The line the buildings stand on, 25 px above the canvas bottom. Walls and towers take their
    /// height as Ground - top, so a smaller top makes a taller part with its foot in the same
    /// place.
    /// </summary>
    private const float Ground = 455f;
    private static readonly Color Wood = Color.Hex("#6B4423");
    private static readonly Color WoodDark = Color.Hex("#4A2E17");

    public static void AddAll(ArtKit book)
    {
        foreach (var side in new[] { Side.Ally, Side.Enemy })
        {
            for (int level = 1; level <= 5; level++)
            {
                // Lambdas made in a for loop share its one variable, so the painter captures this
                // copy. Run after the loop, it would otherwise read level 6 and draw the full
                // castle under each key. The foreach variable is new on each pass and needs no
                // copy.
                int lv = level;
                book.Add(ArtKeys.Castle(side, level), CastleWidth, CastleHeight, c => PaintCastle(c, side, lv));
            }
            book.Add(ArtKeys.Balcony(side), 940, 150, c => PaintBalcony(c, side));
        }
        book.Add(ArtKeys.Ruins, CastleWidth, CastleHeight, PaintRuins);
        for (int stage = 1; stage <= 3; stage++)
        {
            int st = stage;
            book.Add(ArtKeys.Smoke(stage), 240, 240, c => PaintSmoke(c, st));
        }
    }

    private static LayerStyle Part => LayerStyle.Outlined(ArtKit.WorldOutline);

    private static void PaintCastle(Canvas c, Side side, int level)
    {
        var team = TeamColors.For(side);
        // The half width follows the outermost part: at level 2 the left tower reaches x 157 and
        // the ellipse 140, at level 5 they reach 48 and 30. A part placed further out needs a
        // wider ellipse.
        c.SoftShadow(Shape.Ellipse(CastleWidth / 2f, Ground - 4, level >= 5 ? 350 : level >= 3 ? 270 : level >= 2 ? 240 : 130, 22), 14, 0.3f, 0, 4);

        if (level >= 5)
        {
            c.Layer(Part, l => { Wall(l, 110, 350, 110, team); Wall(l, 540, 350, 110, team); });
            c.Layer(Part, l => { Tower(l, 90, 300, 84, team, 95); Tower(l, 670, 300, 84, team, 95); });
        }
        // These walls bridge keep and towers. The left one spans x 200 to 310, and its ends vanish
        // behind the tower (157 to 253) and the keep (from 300) only because those are painted
        // later.
        if (level >= 3)
            c.Layer(Part, l => { Wall(l, 200, 318, 110, team); Wall(l, 450, 318, 110, team); });
        if (level >= 2)
            c.Layer(Part, l => { Tower(l, 205, 245, 96, team, 110); Tower(l, 555, 245, 96, team, 110); });

        c.Layer(Part, l =>
        {
            const float x = 300, w = 160, top = 205;
            Stone(l, x, top, w, Ground - top);
            Merlons(l, x - 8, top, w + 16, 5, 24);
            Roof(l, 380, top - 20, 100, 135, team);
            // Gate with an arched top and iron bands.
            var gate = Shape.Rect(350, Ground - 86, 60, 100, 30).Intersect(Shape.Rect(340, 0, 80, Ground));
            // The gate shape runs 14 px below Ground before it is cut, which removes most of its
            // rounded bottom and leaves a flat foot. The frame is the same shape grown by 5, so it
            // has to be filled before the door.
            l.Fill(gate.Grow(5), Palette.StoneDark);
            l.Fill(gate, Paint.Vertical(Wood, WoodDark, Ground - 86, Ground));
            for (int i = 0; i < 3; i++) l.Fill(Shape.Rect(352, Ground - 62 + i * 20, 56, 4), Palette.OutlineSolid, 0.55f);
            l.Fill(Shape.Line(380, Ground - 84, 380, Ground, 3), Palette.OutlineSolid, 0.5f);
            Window(l, 380, 262);
        });

        if (level >= 4)
        {
            c.Layer(Part, l =>
            {
                // Banner on the keep and pennants on the towers.
                l.Fill(Shape.Poly(345, 292, 415, 292, 415, 352, 380, 372, 345, 352), Paint.Vertical(team.Base, team.Dark, 292, 372));
                l.Fill(Shape.Rect(340, 286, 80, 10, 4), Palette.GoldDark);
                l.Fill(PolygonShape.Star(380, 328, 17, 7, 5), Palette.Gold);
            });
            // A flag's foot has to meet its roof. The tower with top 245 and roof height 110 peaks
            // at 245 + 6 - 110 = 141, and a flag at 135 starts its pole at 139, so change these
            // numbers together.
            c.Layer(Part, l => { Flag(l, 205, 135, team, false); Flag(l, 555, 135, team, false); });
        }
        // Level 5 needs this second block because its flags and trim lie in front of the keep,
        // while its walls and towers had to go behind it.
        if (level >= 5)
        {
            c.Layer(Part, l =>
            {
                Flag(l, 380, 70, team, true);
                Flag(l, 90, 205, team, false);
                Flag(l, 670, 205, team, false);
            });
            c.Layer(Part, l =>
            {
                // Gold trim on the keep: the crowning level.
                l.Fill(Shape.Rect(292, 196, 176, 10, 4), Palette.Gold);
                l.Fill(Shape.Poly(366, 206, 380, 186, 394, 206), Palette.Gold);
            });
        }
    }

    private static void Stone(Canvas l, float x, float y, float w, float h)
    {
        var block = Shape.Rect(x, y, w, h, 4);
        l.Fill(block, Paint.Vertical(Palette.StoneLight, Palette.Stone, y, y + h * 0.6f));
        l.Fill(Shape.Rect(x, y + h * 0.72f, w, h * 0.28f).Intersect(block), Palette.StoneDark, 0.3f);
        // Brick courses, staggered.
        const float course = 26f, brick = 44f;
        // Course lines stop at least 4 px above the bottom: the balcony wall, 82 px high, gets
        // lines at 26 and 52, and the one at 78 just fails the test.
        for (int row = 1; y + row * course < y + h - 4; row++)
        {
            float ry = y + row * course;
            l.Fill(Shape.Rect(x + 3, ry - 1, w - 6, 2.5f), Palette.StoneDark, 0.45f);
            // Odd rows have joints at x + 66, x + 110 and so on, even rows at x + 44, x + 88. The
            // Min below ends the last row's joints 3 px above the bottom.
            float offset = row % 2 == 0 ? 0 : brick / 2;
            for (float bx = x + offset + brick; bx < x + w - 6; bx += brick)
                l.Fill(Shape.Rect(bx - 1, ry, 2.5f, MathF.Min(course, y + h - ry - 3)), Palette.StoneDark, 0.35f);
        }
        l.Fill(Shape.Rect(x + 3, y + 3, w - 6, 5, 2), Color.White, 0.35f);
    }

    private static void Merlons(Canvas l, float x, float y, float w, int count, float mh)
    {
        l.Fill(Shape.Rect(x, y - 8, w, 14, 3), Palette.Stone);
        // Merlons and the gaps between them share equal slots, with a merlon at both ends: five of
        // them on the keep's 176 px make nine slots of about 19.6 px.
        float mw = w / (count * 2 - 1);
        for (int i = 0; i < count; i++)
        {
            var m = Shape.Rect(x + i * 2 * mw, y - 8 - mh, mw, mh + 4, 3);
            l.Fill(m, Paint.Vertical(Palette.StoneLight, Palette.Stone, y - mh, y));
        }
    }

    private static void Wall(Canvas l, float x, float top, float w, TeamColors team)
    {
        Stone(l, x, top, w, Ground - top);
        Merlons(l, x - 4, top, w + 8, 4, 20);
        l.Fill(Shape.Rect(x + w / 2 - 8, top + 40, 16, 26, 8).Intersect(Shape.Rect(x, top + 40, w, 40)), Palette.OutlineSolid, 0.6f);
    }

    private static void Tower(Canvas l, float cx, float top, float w, TeamColors team, float roofHeight)
    {
        Stone(l, cx - w / 2, top, w, Ground - top);
        // The roof starts 6 px below the wall top and overhangs it by 16 px on either side, which
        // covers the wall's upper edge.
        Roof(l, cx, top + 6, w / 2 + 16, roofHeight, team);
        Window(l, cx, top + 60);
    }

    private static void Roof(Canvas l, float cx, float baseY, float halfW, float height, TeamColors team)
    {
        var roof = Shape.Poly(cx - halfW, baseY, cx, baseY - height, cx + halfW, baseY).Grow(3);
        l.Fill(roof, team.Base);
        l.Fill(roof.Intersect(Shape.Rect(cx, baseY - height - 10, halfW + 10, height + 20)), team.Dark, 0.55f);
        l.Fill(Shape.Line(cx - halfW * 0.55f, baseY - height * 0.45f, cx - halfW * 0.2f, baseY - height * 0.78f, 5), team.Light, 0.6f);
        l.Fill(Shape.Rect(cx - halfW - 6, baseY - 4, 2 * halfW + 12, 14, 6), team.Dark);
    }

    private static void Window(Canvas l, float cx, float cy)
    {
        var w = Shape.Rect(cx - 11, cy - 18, 22, 40, 11);
        l.Fill(w.Grow(4), Palette.StoneDark);
        l.Fill(w, Palette.OutlineSolid);
        l.Fill(Shape.Rect(cx - 11, cy - 2, 22, 3), Palette.StoneDark);
    }

    private static void Flag(Canvas l, float x, float baseY, TeamColors team, bool big)
    {
        float pole = big ? 70 : 50, fw = big ? 60 : 40, fh = big ? 36 : 24;
        l.Fill(Shape.Line(x, baseY + 4, x, baseY - pole, 5), WoodDark);
        l.Fill(Shape.Circle(x, baseY - pole - 3, 5), Palette.Gold);
        float top = baseY - pole + 2;
        l.Fill(Shape.Poly(x + 2, top, x + fw, top + fh * 0.35f, x + fw * 0.82f, top + fh * 0.55f, x + fw, top + fh, x + 2, top + fh * 0.9f),
            Paint.Horizontal(team.Base, team.Light, x, x + fw));
    }

    private static void PaintBalcony(Canvas c, Side side)
    {
        var team = TeamColors.For(side);
        c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.WorldOutline, 10, 8), l =>
        {
            const float x = 14, w = 912, top = 44, bottom = 126;
            Stone(l, x, top, w, bottom - top);
            Merlons(l, x, top, w, 15, 26);
            // The side's colours run along the wall front.
            l.Fill(Shape.Rect(x, 74, w, 24), Paint.Vertical(team.Base, team.Dark, 74, 98));
            l.Fill(Shape.Rect(x, 72, w, 4), Palette.GoldDark);
            l.Fill(Shape.Rect(x, 96, w, 4), Palette.GoldDark);
            // The wall width is twelve steps of 76, so twelve studs fit, with 38 px left at either
            // end. Another width or step can make the row lopsided.
            for (float sx = x + 38; sx < x + w; sx += 76) l.Fill(Shape.Circle(sx, 86, 5), Palette.Gold);
        });
    }

    private static void PaintRuins(Canvas c)
    {
        // The rocks draw their values from one sequence, so an added or moved rng call changes the
        // rocks that follow.
        var rng = new DeterministicRandom(11);
        c.SoftShadow(Shape.Ellipse(380, Ground - 10, 320, 34), 16, 0.3f, 0, 4);
        c.Layer(Part, l =>
        {
            // Broken stumps of the keep and towers.
            l.Fill(Shape.Poly(300, Ground, 300, 290, 330, 270, 350, 300, 385, 250, 410, 296, 440, 282, 460, 320, 460, Ground), Paint.Vertical(Palette.Stone, Palette.StoneDark, 250, Ground));
            l.Fill(Shape.Poly(165, Ground, 165, 360, 190, 340, 215, 372, 245, 352, 245, Ground), Paint.Vertical(Palette.Stone, Palette.StoneDark, 340, Ground));
            l.Fill(Shape.Poly(515, Ground, 515, 350, 540, 372, 565, 336, 595, 366, 595, Ground), Paint.Vertical(Palette.Stone, Palette.StoneDark, 336, Ground));
            l.Fill(Shape.Rect(350, Ground - 70, 60, 80, 30).Intersect(Shape.Rect(340, 0, 80, Ground)), Palette.OutlineSolid, 0.8f);
        });
        c.Layer(Part, l =>
        {
            for (int i = 0; i < 34; i++)
            {
                float x = rng.Range(110f, 650f), y = Ground - rng.Range(0f, 50f) + 8;
                float s = rng.Range(14f, 30f);
                var rock = PolygonShape.Regular(x, y, s, rng.Range(5, 8), rng.Range(0f, 60f)).Grow(3);
                l.Fill(rock, Color.Lerp(Palette.StoneDark, Palette.StoneLight, rng.Value));
            }
        });
        c.Fill(Shape.Ellipse(380, 330, 90, 50), Palette.OutlineSolid, 0.18f);
    }

    private static void PaintSmoke(Canvas c, int stage)
    {
        var rng = new DeterministicRandom(20 + stage);
        int puffs = 2 + stage * 2;
        var tone = Color.Lerp(Color.Hex("#E4E4E4"), Color.Hex("#4A4D55"), (stage - 1) / 2f);
        float size = 34 + stage * 9;
        c.Layer(new LayerStyle(2f, Palette.Darken(tone, 0.35f).WithAlpha(0.5f), 0, 0, 0, 0), l =>
        {
            for (int i = 0; i < puffs; i++)
            {
                float t = i / (float)Math.Max(1, puffs - 1);
                float r = size * (1f - t * 0.35f) * rng.Range(0.85f, 1f);
                // As t goes from 0 to 1 the centre climbs from size + 6 above the lower edge to
                // size + 6 below the upper one. The extra lift of up to 10 still fits, as the top
                // puff's radius is at most 65 percent of size.
                float y = (240 - size - 6) - t * (240 - 2 * size - 12) - rng.Range(0f, 10f);
                // Sideways drift grows from 12 px at the bottom to 42 at the top, and the clamp
                // keeps circles 4 px off the sides. Clamp throws once its bounds cross, which
                // takes a radius above 116; stage 3 reaches 61.
                float x = Math.Clamp(120 + rng.Range(-30f, 30f) * (0.4f + t), r + 4, 236 - r);
                l.Fill(Shape.Circle(x, y, r), Color.Lerp(Palette.Darken(tone, 0.1f), tone, t));
                l.Fill(Shape.Circle(x - r * 0.3f, y - r * 0.3f, r * 0.45f), Palette.Lighten(tone, 0.25f), 0.6f);
            }
        }, 0.92f);
    }
}
