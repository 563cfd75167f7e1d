/*
 * Paints projectiles, hit and spell effects and status markers. AddAll ties a text key and a
 * canvas size to a painter, and code that wants the sprite has to use the same text. Apart from
 * Arrow, which takes its width and centre line as arguments, the painters use fixed pixel
 * positions that suit the size given in AddAll, so the two have to change together. Within a
 * painter, glows and shadows come first and highlights last, because later fills cover earlier
 * ones. Arrow and Badge each serve several sprites through their parameters.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Projectiles, effects and status markers: bright and readable against grass. Projectiles point to the right
/// (angle 0), so code turns them by their flight direction; the lightning segment runs vertically.
/// </summary>
internal static class EffectArt
{
    private static readonly Color Wood = Color.Hex("#8A5A2B");
    private static readonly Color Steel = Color.Hex("#D9DEE6");
    private static readonly Color Spark = Color.Hex("#FF9F1C");

    public static void AddAll(ArtKit book)
    {
        book.Add("proj/arrow", 110, 28, c => Arrow(c, 110, 14, 1f, Steel, Color.White));
        book.Add("proj/bomb", 84, 84, Bomb);
        book.Add("proj/towerarrow", 140, 36, c => Arrow(c, 140, 18, 1.35f, Palette.Gold, Palette.GoldLight));
        // Square, for particles (drawn square): the arrow rain turns it to point down.
        book.Add("proj/rainarrow", 100, 100, c => Arrow(c, 100, 50, 0.9f, Steel, Color.White));
        book.Add("fx/puff", 150, 110, Puff);
        book.Add("fx/ring", 180, 180, Ring);
        book.Add("fx/impact", 140, 140, Impact);
        book.Add("fx/lightning", 80, 260, Lightning);
        book.Add("fx/tornado", 190, 240, Tornado);
        book.Add("fx/wave", 240, 110, Wave);
        book.Add("fx/axe", 120, 120, Axe);
        book.Add("fx/marker", 190, 190, Marker);
        book.Add("fx/hand", 150, 180, Hand);
        book.Add("status/stun", 110, 70, Stun);
        book.Add("status/slow", 72, 72, c => Badge(c, Palette.Mana, Palette.ManaDark, false));
        book.Add("status/buff", 72, 72, c => Badge(c, Palette.HealthHigh, Palette.EmeraldDark, true));
    }

    /// <summary>
    /// Length comes from w, while s scales the thickness, feathers and head. With w 110 and s 1 the
    /// shaft runs from x 38.5 to 96 and the head from 90 to 106, so the shaft's end is hidden under
    /// the head. cy has to leave at least 8 * s above and below for the feathers.
    /// </summary>
    private static void Arrow(Canvas c, float w, float cy, float s, Color head, Color streak)
    {
        // The streak trails behind the arrow, fading out.
        c.Fill(Shape.Poly(4, cy - 1.5f * s, w * 0.45f, cy - 4 * s, w * 0.45f, cy + 4 * s, 4, cy + 1.5f * s), Paint.Horizontal(streak.WithAlpha(0f), streak.WithAlpha(0.85f), 4, w * 0.45f));
        c.Layer(LayerStyle.Outlined(2f), l =>
        {
            l.Fill(Shape.Line(w * 0.35f, cy, w - 14 * s, cy, 4 * s), Wood);
            l.Fill(Shape.Poly(w * 0.33f, cy - 1, w * 0.33f + 10 * s, cy - 1, w * 0.33f + 2 * s, cy - 8 * s, w * 0.33f - 6 * s, cy - 8 * s), Color.White);
            l.Fill(Shape.Poly(w * 0.33f, cy + 1, w * 0.33f + 10 * s, cy + 1, w * 0.33f + 2 * s, cy + 8 * s, w * 0.33f - 6 * s, cy + 8 * s), Color.White);
            l.Fill(Shape.Poly(w - 20 * s, cy - 7 * s, w - 4, cy, w - 20 * s, cy + 7 * s), head);
        });
    }

    private static void Bomb(Canvas c)
    {
        c.Glow(Shape.Circle(64, 18, 10), 8, Spark.WithAlpha(0.9f));
        c.Layer(LayerStyle.Outlined(ArtKit.WorldOutline), l =>
        {
            // Angles are in degrees and grow clockwise from the right, since y points down. The
            // fuse starts at 180, on its left, and sweeps 110 over the top to end near the spark
            // at (64, 18).
            l.Fill(Shape.Arc(56, 34, 10, 180, 110, 4), Wood);
            l.Fill(Shape.Line(44, 36, 50, 30, 14), Color.Hex("#4A4F5E"));
            l.Fill(Shape.Circle(36, 50, 24), Paint.Vertical(Color.Hex("#4A4F5E"), Color.Hex("#23262F"), 26, 74));
            l.Fill(Shape.Arc(36, 50, 15, 200, 60, 5), Color.White, 0.55f);
        });
        c.Fill(PolygonShape.Star(64, 18, 13, 5, 8), Palette.GoldLight);
        c.Fill(Shape.Circle(64, 18, 4), Color.White);
    }

    private static void Puff(Canvas c)
    {
        var dust = Color.Hex("#F1E7CF");
        c.Layer(new LayerStyle(2.5f, Palette.PathDark.WithAlpha(0.55f), 0, 0, 0, 0), l =>
        {
            l.Fill(Shape.Circle(40, 70, 26), dust);
            l.Fill(Shape.Circle(75, 52, 34), dust);
            l.Fill(Shape.Circle(110, 70, 26), dust);
            // The ellipse fills the hollows beneath the three circles, and the shared colour makes
            // them read as one cloud.
            l.Fill(Shape.Ellipse(75, 80, 58, 18), dust);
            l.Fill(Shape.Circle(64, 42, 12), Color.White, 0.7f);
        }, 0.9f);
    }

    private static void Ring(Canvas c)
    {
        c.Glow(Shape.Ring(90, 90, 66, 14), 10, Palette.GoldLight.WithAlpha(0.9f));
        // The bands share radius 66 and get narrower, 14, 12 and 6 px, so the white one keeps a
        // gold rim on both sides.
        c.Fill(Shape.Ring(90, 90, 66, 12), Palette.GoldLight);
        c.Fill(Shape.Ring(90, 90, 66, 6), Color.White);
    }

    private static void Impact(Canvas c)
    {
        c.Glow(Shape.Circle(70, 70, 34), 12, Palette.GoldLight.WithAlpha(0.8f));
        c.Layer(LayerStyle.Outlined(2f), l =>
        {
            l.Fill(PolygonShape.Star(70, 70, 60, 24, 8, 10), Palette.Gold);
            // Both stars have eight points and the same turn of 10, so the inner points lie along
            // the outer ones.
            l.Fill(PolygonShape.Star(70, 70, 40, 18, 8, 10), Palette.GoldLight);
            l.Fill(Shape.Circle(70, 70, 14), Color.White);
        });
    }

    private static void Lightning(Canvas c)
    {
        var rng = new DeterministicRandom(5);
        var pts = new List<(float x, float y)> { (40, 6) };
        // Inner points sit 31 px apart in height and stray up to 22 px sideways. The first and
        // last points stay at x 40, so the bolt enters and leaves on the centre line whatever the
        // random values are.
        for (int i = 1; i < 8; i++) pts.Add((40 + rng.Range(-22f, 22f), 6 + i * 248f / 8));
        pts.Add((40, 254));
        IShape bolt = Shape.Line(pts[0].x, pts[0].y, pts[1].x, pts[1].y, 10);
        // The nine points give eight segments, and the first one seeds the union. Joining them
        // before Grow lets the glow and rim follow the whole bolt instead of showing at each
        // joint.
        for (int i = 1; i < pts.Count - 1; i++) bolt = bolt.Union(Shape.Line(pts[i].x, pts[i].y, pts[i + 1].x, pts[i + 1].y, 10));
        c.Glow(bolt.Grow(4), 10, Palette.Mana.WithAlpha(0.95f));
        // Grow moves both edges, so the 10 px bolt becomes a 14 px rim, and the white core below
        // is 6 px wide.
        c.Fill(bolt.Grow(2), Palette.ManaLight);
        c.Fill(bolt.Grow(-2), Color.White);
    }

    private static void Tornado(Canvas c)
    {
        var grey = Color.Hex("#C9CDD4");
        var dark = Color.Hex("#8E949E");
        c.SoftShadow(Shape.Ellipse(95, 224, 46, 10), 8, 0.3f);
        c.Layer(new LayerStyle(2.5f, Palette.Outline.WithAlpha(0.5f), 0, 0, 0, 0), l =>
        {
            // Stacked swirls, widening upwards, each a little off-centre so the funnel twists.
            for (int i = 0; i < 7; i++)
            {
                // t is 0 at the foot and 1 at the top: the swirl centre rises from y 210 to 30 in
                // steps of 30 while the half width grows from 16 to 78. Upper swirls are filled
                // later and overlap the lower ones.
                float t = i / 6f;
                float cy = 210 - t * 180, rx = 16 + t * 62, ry = 8 + t * 12;
                float cx = 95 + MathF.Sin(t * 5f) * 10;
                l.Fill(Shape.Ellipse(cx, cy, rx, ry).Stroke(9 + t * 4), i % 2 == 0 ? grey : dark);
            }
            l.Fill(Shape.Arc(80, 120, 46, 200, 120, 5), Color.White, 0.8f);
            l.Fill(Shape.Arc(110, 70, 52, 330, 100, 5), Color.White, 0.7f);
        }, 0.9f);
        // Dust kicked up at the base: the trail.
        var dust = Color.Hex("#F1E7CF");
        c.Fill(Shape.Circle(62, 218, 10), dust, 0.8f);
        c.Fill(Shape.Circle(130, 214, 8), dust, 0.8f);
        c.Fill(Shape.Circle(150, 222, 6), dust, 0.6f);
    }

    private static void Wave(Canvas c)
    {
        // The circle's centre lies below the 110 px canvas, so just its top shows: 70 degrees
        // around 270, which is straight up. The crest's middle line peaks at y 170 - 130 = 40.
        var crest = Shape.Arc(120, 170, 130, 235, 70, 30);
        c.Glow(crest, 8, Palette.ManaLight.WithAlpha(0.8f));
        c.Layer(LayerStyle.Outlined(2.5f), l =>
        {
            l.Fill(crest, Paint.Vertical(Palette.ManaLight, Palette.ManaDark, 30, 90));
            l.Fill(Shape.Arc(120, 170, 140, 240, 60, 8), Color.White);
        });
        // The drops follow the curve of the crest: y is 58, 48, 38, 48, 58 from left to right.
        for (int i = 0; i < 5; i++) c.Fill(Shape.Circle(50 + i * 35, 38 + MathF.Abs(i - 2) * 10, 5), Color.White, 0.9f);
    }

    private static void Axe(Canvas c)
    {
        c.Fill(Shape.Arc(60, 60, 52, 200, 120, 6), Color.White, 0.5f);
        c.Fill(Shape.Arc(60, 60, 52, 20, 120, 6), Color.White, 0.5f);
        c.Layer(LayerStyle.Outlined(ArtKit.WorldOutline), l =>
        {
            // Handle and blades use the same pen, in fractions of its 42 px scale, so they turn
            // and resize together. The handle is 0.2 * 42 = 8.4 px thick.
            var p = new Pen(60, 60, 42f, -30f);
            l.Fill(p.Line(0f, -0.9f, 0f, 0.96f, 0.2f), Wood);
            l.Fill(RoleSymbols.AxeHead(p), Paint.Vertical(Color.White, Steel, 20, 80));
            l.Fill(p.Poly(-0.06f, -0.72f, -0.4f, -0.86f, -0.6f, -0.5f, -0.4f, -0.14f, -0.06f, -0.1f), Steel);
        });
    }

    private static void Marker(Canvas c)
    {
        c.Fill(Shape.Circle(95, 95, 70), Color.White, 0.14f);
        // Eight arcs of 33 degrees in steps of 45 leave gaps of 12; the offset of 6 is half a gap,
        // which centres the gaps on multiples of 45.
        for (int i = 0; i < 8; i++) c.Fill(Shape.Arc(95, 95, 72, i * 45f + 6f, 33f, 7), Color.White, 0.95f);
        for (int i = 0; i < 4; i++)
        {
            // Scale 1 makes the pen's units pixels, so each quarter turn repeats a tick from 56 to
            // 40 px off the centre.
            var p = new Pen(95, 95, 1f, i * 90f);
            c.Fill(p.Line(0, -56, 0, -40, 6), Color.White);
        }
        c.Fill(Shape.Circle(95, 95, 6), Color.White);
    }

    private static void Hand(Canvas c)
    {
        for (int i = 0; i < 2; i++) c.Fill(Shape.Arc(62, 24, 14 + i * 10, 200, 140, 4), Color.White, 0.9f - i * 0.3f);
        c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.UiOutline, 6, 4), l =>
        {
            var skin = Color.White;
            var crease = Color.Hex("#C9CED6");
            // The finger is 26 px wide around x 62, so its left edge meets the palm's at 49. Its
            // tip is near (62, 23), well away from the canvas centre (75, 90), which matters when
            // the sprite has to point at something.
            l.Fill(Shape.Line(62, 36, 62, 108, 26), skin);
            l.Fill(Shape.Rect(49, 86, 80, 78, 26), skin);
            foreach (var (x, y) in new[] { (84f, 94f), (104f, 96f), (121f, 102f) }) l.Fill(Shape.Circle(x, y, 12), skin);
            l.Fill(Shape.Line(34, 110, 54, 130, 22), skin);
            foreach (float x in new[] { 75f, 94f, 113f }) l.Fill(Shape.Line(x, 96, x, 106, 2.5f), crease);
            l.Fill(Shape.Ellipse(62, 40, 6, 4), Color.Hex("#E4E7EC"));
        });
    }

    private static void Stun(Canvas c)
    {
        c.Fill(Shape.Ellipse(55, 38, 42, 16).Stroke(4), Palette.GoldLight, 0.7f);
        c.Layer(LayerStyle.Outlined(2.5f), l =>
        {
            l.Fill(PolygonShape.Star(18, 36, 13, 6, 5), Palette.Gold);
            l.Fill(PolygonShape.Star(55, 20, 15, 7, 5, 15), Palette.GoldLight);
            l.Fill(PolygonShape.Star(92, 40, 13, 6, 5, -10), Palette.Gold);
        });
    }

    private static void Badge(Canvas c, Color color, Color dark, bool up)
    {
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            l.Fill(Shape.Circle(36, 36, 30), Paint.Vertical(Palette.Lighten(color, 0.2f), dark, 6, 66));
            float d = up ? -1 : 1;
            for (int i = 0; i < 2; i++)
            {
                // d flips the chevrons. Pointing down, y is 28 and 42, with arms from y - 8 to a
                // tip at y + 4; pointing up, y is 44 and 30, with arms from y + 8 to a tip at y -
                // 4.
                float y = 36 - d * 8 + i * d * 14;
                l.Fill(Shape.Line(22, y - d * 8, 36, y + d * 4, 7).Union(Shape.Line(36, y + d * 4, 50, y - d * 8, 7)), Color.White);
            }
        });
    }
}
