/*
 * Paints the loading screen's emblem, ribbon, progress bar and four backgrounds. AddAll registers
 * one painter per key, and the painters share small helpers such as ShieldShape, Sword, Wall, Unit
 * and Cloud. Each picture is built back to front, so the order of the calls decides what hides
 * what, and every background ends with Vignette to darken what lies under it. Fills made inside a
 * Layer callback share that layer's outline, while fills made straight on the canvas get none.
 * Scattered details come from generators with fixed seeds.
 */
using System.Numerics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// The loading screen: the game's emblem and name ribbon, four themed backgrounds (menu, battle, upgrade screen,
/// wave mode) painted at half the 1080×1920 reference, and a rounded progress bar (a track and a white fill to tint).
/// </summary>
internal static class LoadingArt
{
    /// <summary>
    /// Half of 1080×1920 in each direction. The scenes mix c.Width and c.Height with literal
    /// positions such as lane centres and wall heights, so they do not adapt to another size by
    /// themselves.
    /// </summary>
    public const int BackgroundWidth = 540, BackgroundHeight = 960;
    /// <summary>
    /// The shapes in PaintTrack and PaintFill and the slice borders in AddAll are literals fitted
    /// to these sizes, so they have to change together.
    /// </summary>
    public const int BarTrackWidth = 240, BarTrackHeight = 88, BarFillWidth = 200, BarFillHeight = 52;

    /// <summary>
    /// AddAll pairs these keys with painters by index, so reordering the array without reordering
    /// those calls would put a scene under the wrong key.
    /// </summary>
    public static readonly string[] Backgrounds = ["loading/bg/menu", "loading/bg/battle", "loading/bg/upgrade", "loading/bg/wave"];

    private static readonly Color Iron = Color.Hex("#3A3F4B");
    private static readonly Color IronLight = Color.Hex("#5E6574");
    private static readonly Color Wood = Color.Hex("#6B4423");
    private static readonly Color WoodDark = Color.Hex("#4A2E17");
    private static readonly Color Dusk = Color.Hex("#2B2F5A");
    private static readonly Color Ember = Color.Hex("#F29B53");

    public static void AddAll(ArtKit book)
    {
        book.Add("loading/logo", 460, 520, PaintEmblem);
        book.Add("loading/ribbon", 760, 170, PaintRibbon);
        // The 50 pixel side borders hold the round ends unstretched: the body starts at x 12 with
        // a corner radius of 31, so its curve is over at 43. Only the 140 pixels between the
        // borders stretch.
        book.Add("loading/bar/track", BarTrackWidth, BarTrackHeight, PaintTrack, border: new NineSlice(50, 0, 50, 0));
        // The cap ends at 2 + 24 = 26 and the shine's own rounding at 16 + 6 = 22, both inside the
        // 28 pixel border, so neither is distorted when the bar grows.
        book.Add("loading/bar/fill", BarFillWidth, BarFillHeight, PaintFill, border: new NineSlice(28, 0, 28, 0));
        book.Add(Backgrounds[0], BackgroundWidth, BackgroundHeight, PaintMenu, pixelsPerUnit: FieldArt.HalfResolution);
        book.Add(Backgrounds[1], BackgroundWidth, BackgroundHeight, PaintBattle, pixelsPerUnit: FieldArt.HalfResolution);
        book.Add(Backgrounds[2], BackgroundWidth, BackgroundHeight, PaintUpgrade, pixelsPerUnit: FieldArt.HalfResolution);
        book.Add(Backgrounds[3], BackgroundWidth, BackgroundHeight, PaintWave, pixelsPerUnit: FieldArt.HalfResolution);
    }

    private static LayerStyle Ui => LayerStyle.Outlined(ArtKit.UiOutline);

    // ---- Emblem: a gold-rimmed shield with three lanes running up to a keep, crossed swords behind ----

    private static IShape ShieldShape(float left, float top, float right, float shoulder, float tipY)
    {
        // Builds the outline clockwise from the top left corner: the flat top, the right shoulder,
        // a curve to the tip, and a curve back up to the left shoulder. The tip lies midway
        // between the sides, so the shield is symmetric. Expects top above shoulder and shoulder
        // above tipY.
        float cx = (left + right) / 2f;
        var pts = new List<float> { left, top, right, top, right, shoulder };
        // Each side curves in to the tip (a quadratic from the shoulder through the side's lower corner).
        const int steps = 14;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The control point stays on the side, a quarter of the way up from the tip to the
            // shoulder, which gives a full belly. For the outer shield (shoulder 270, tip 492) it
            // is (390, 436.5), and the curve's midpoint is (350, 408.75).
            var p = Quadratic(new Vector2(right, shoulder), new Vector2(right, tipY - (tipY - shoulder) * 0.25f), new Vector2(cx, tipY), t);
            pts.Add(p.X); pts.Add(p.Y);
        }
        // Starts at 1 because the tip is already in the list, and stops before the last step
        // because the left shoulder is added exactly after the loop; no point appears twice.
        for (int i = 1; i < steps; i++)
        {
            float t = i / (float)steps;
            var p = Quadratic(new Vector2(cx, tipY), new Vector2(left, tipY - (tipY - shoulder) * 0.25f), new Vector2(left, shoulder), t);
            pts.Add(p.X); pts.Add(p.Y);
        }
        pts.Add(left); pts.Add(shoulder);
        return Shape.Poly([.. pts]);
    }

    /// <summary>
    /// A quadratic Bézier curve: the three weights add up to 1, t = 0 gives a and t = 1 gives c,
    /// while b only pulls the curve towards itself.
    /// </summary>
    private static Vector2 Quadratic(Vector2 a, Vector2 b, Vector2 c, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;

    private static void PaintEmblem(Canvas c)
    {
        var outer = ShieldShape(70, 64, 390, 270, 492);
        // The shadow comes from the shield alone and has to be painted first, since anything
        // already on the canvas would be darkened by it.
        c.SoftShadow(outer.Grow(6), 14, 0.35f, 0, 10);

        // Swords behind the shield, crossing above it.
        c.Layer(Ui, l =>
        {
            // The pair is mirrored around x 230, the shield's middle. The tips show past the upper
            // corners and the hilts past the lower curves; the shield, painted next, hides the
            // crossing.
            Sword(l, new Vector2(30, 36), new Vector2(420, 478));
            Sword(l, new Vector2(430, 36), new Vector2(40, 478));
        });

        c.Layer(Ui, l =>
        {
            l.Fill(outer, Paint.Vertical(Palette.GoldLight, Palette.GoldDark, 64, 492));
            // Inset by 22 at the top and sides and by 30 at the tip; the part of the outer shield
            // left uncovered is the gold rim.
            var field = ShieldShape(92, 86, 368, 272, 462);
            l.Fill(field, Paint.Vertical(Palette.GrassLight, Palette.GrassDark, 86, 462));
            // Mow stripes, kept inside the field.
            for (int i = 0; i < 6; i++)
                l.Fill(Shape.Rect(80, 110 + i * 64, 300, 30).Intersect(field), Palette.GrassDark, 0.35f);
            // Three lanes run up the field to the keep's gate.
            IShape lanes = Shape.Poly(200, 300, 260, 300, 270, 470, 190, 470)
                .Union(Shape.Poly(196, 300, 214, 300, 132, 410, 104, 372))
                .Union(Shape.Poly(246, 300, 264, 300, 356, 372, 328, 410));
            // The side lanes run past the field's curved edge: the right one reaches x 356 at y
            // 372, where the field ends near 345. Cutting them here also cuts the dark border
            // grown from them on the next line to within 2 of the field.
            lanes = lanes.Intersect(field);
            l.Fill(lanes.Grow(2), Palette.PathDark);
            l.Fill(lanes, Paint.Vertical(Palette.PathLight, Palette.Path, 300, 470));
            l.Fill(outer.Stroke(3f), Palette.GoldLight, 0.6f);
            l.Fill(field.Stroke(4f), Palette.GoldDark, 0.8f);
        });

        // The keep: stone, blue roof and banner, an arched gate.
        c.Layer(Ui, l =>
        {
            // The wall reaches down to y 310 and covers the tops of the lanes, which start at 300,
            // so they seem to come out of the gate.
            l.Fill(Shape.Rect(178, 190, 104, 120, 6), Paint.Vertical(Palette.StoneLight, Palette.StoneDark, 190, 310));
            for (int i = 0; i < 4; i++) l.Fill(Shape.Rect(174 + i * 30, 176, 20, 22, 3), Palette.Stone);
            l.Fill(Shape.Poly(170, 180, 230, 104, 290, 180), Paint.Vertical(Palette.AllyLight, Palette.AllyDark, 104, 180));
            // The corner radius of 18 is half the width of 36, which turns the top of the gate
            // into a half circle.
            l.Fill(Shape.Rect(212, 256, 36, 54, 18).Intersect(Shape.Rect(200, 240, 60, 70)), Palette.OutlineSolid, 0.85f);
            l.Fill(Shape.Line(230, 108, 230, 70, 5), WoodDark);
            l.Fill(Shape.Poly(232, 70, 270, 80, 232, 92), Palette.Ally);
        });
        // Light on the stone and the roof.
        c.Fill(Shape.Rect(186, 200, 14, 96, 6), Color.White, 0.25f);
        // Filled on the canvas and not in the layer above, as a layer would put an outline around
        // the highlight.
        c.Fill(Shape.Poly(178, 176, 226, 114, 226, 128, 190, 176), Color.White, 0.25f);
    }

    private static void Sword(Canvas l, Vector2 tip, Vector2 pommel)
    {
        // Everything is placed along the line from tip to pommel, with side at right angles to it.
        // The two points must differ, or Normalize yields NaN, and must be more than 78 apart, or
        // the guard would land beyond the tip. For the first sword dir is about (0.66, 0.75),
        // which puts the guard near (368, 419).
        var dir = Vector2.Normalize(pommel - tip);
        var side = new Vector2(-dir.Y, dir.X);
        var guardAt = pommel - dir * 78;
        var blade = Shape.Poly(
            tip.X, tip.Y,
            guardAt.X + side.X * 15, guardAt.Y + side.Y * 15,
            guardAt.X - side.X * 15, guardAt.Y - side.Y * 15);
        l.Fill(blade, Paint.Vertical(Color.White, Palette.StoneLight, tip.Y, guardAt.Y));
        l.Fill(Shape.Line(tip + dir * 20, guardAt, 4), Palette.Stone, 0.8f);
        l.Fill(Shape.Line(guardAt + side * 42, guardAt - side * 42, 16), Palette.GoldDark);
        // The grip goes over the guard, and the pommel ball then covers the grip's end. The ball
        // is centred 10 before the given point with radius 13, so the sword reaches 3 beyond it.
        l.Fill(Shape.Line(guardAt, pommel - dir * 14, 14), WoodDark);
        l.Fill(Shape.Circle(pommel.X - dir.X * 10, pommel.Y - dir.Y * 10, 13), Palette.Gold);
    }

    // ---- The name ribbon: a blue band with folded ends ----

    private static void PaintRibbon(Canvas c)
    {
        c.SoftShadow(Shape.Rect(40, 40, 680, 100, 20), 10, 0.3f, 0, 8);
        c.Layer(Ui, l =>
        {
            // Folded tails behind the band.
            l.Fill(Shape.Poly(20, 60, 130, 60, 130, 150, 20, 150, 60, 105), Palette.AllyDark);
            // Mirrors the left tail around x 380. Both tails run 40 under the band, and having
            // their own layer gives the band a separate outline where it crosses them.
            l.Fill(Shape.Poly(740, 60, 630, 60, 630, 150, 740, 150, 700, 105), Palette.AllyDark);
        });
        c.Layer(Ui, l =>
        {
            l.Fill(Shape.Rect(90, 26, 580, 108, 18), Paint.Vertical(Palette.AllyLight, Palette.Ally, 26, 134));
            l.Fill(Shape.Rect(104, 34, 552, 26, 12), Color.White, 0.22f);
            l.Fill(Shape.Rect(90, 26, 580, 108, 18).Grow(-8).Stroke(3f), Palette.GoldLight, 0.8f);
        });
    }

    // ---- The bar ----

    private static void PaintTrack(Canvas c)
    {
        // The body ends at y 72 of 88; the space below it is room for the outline and for the
        // shadow, which is shifted 6 down.
        var body = Shape.Rect(12, 10, 216, 62, 31);
        c.SoftShadow(body.Grow(3), 8, 0.35f, 0, 6);
        c.Layer(Ui, l =>
        {
            l.Fill(body, Palette.OutlineSolid.WithAlpha(0.82f));
            // The dark groove lies 6 inside the body on all sides, and its radius is 6 smaller as
            // well, so the rim has an even width around the ends.
            l.Fill(Shape.Rect(18, 16, 204, 50, 25), Paint.Vertical(Color.Hex("#12141A"), Color.Hex("#2B2F3A"), 16, 66));
        });
        c.Fill(body.Grow(-2f).Stroke(2f), Color.White, 0.14f);
    }

    private static void PaintFill(Canvas c)
    {
        // White so each look can tint it; the shading and the shine survive the tint.
        var body = Shape.Rect(2, 2, 196, 48, 24);
        // The fill has no outline or shadow of its own.
        c.Fill(body, Paint.Vertical(Color.White, Color.Hex("#BDBDBD"), 2, 50));
        c.Fill(Shape.Rect(16, 8, 168, 12, 6), Color.White, 0.65f);
        c.Fill(body.Grow(-1f).Stroke(2f), Color.Hex("#8A8A8A"), 0.5f);
    }

    // ---- Backgrounds (540×960, y down) ----

    /// <summary>Darkens the bottom, where the bar and its texts sit, and a little of the top.</summary>
    private static void Vignette(Canvas c)
    {
        // Goes from clear at y 700 to 0.7 at the bottom edge. The rectangle extends 2 past the
        // canvas on the open sides, which keeps its own edges out of the picture.
        c.Fill(Shape.Rect(-2, 700, c.Width + 4, c.Height - 698), Paint.Vertical(Palette.OutlineSolid.WithAlpha(0f), Palette.OutlineSolid.WithAlpha(0.7f), 700, c.Height));
        c.Fill(Shape.Rect(-2, -2, c.Width + 4, 120), Paint.Vertical(Palette.OutlineSolid.WithAlpha(0.35f), Palette.OutlineSolid.WithAlpha(0f), 0, 120));
    }

    private static void Cloud(Canvas c, float x, float y, float s, float opacity)
    {
        // The point (x, y) is the centre of the left puff, not of the cloud, which spans x - 22s
        // to x + 78s. At x 40 and scale 1.3 that is about 11 to 141. The rectangle fills the gaps
        // below the puffs and gives a flat base.
        var cloud = Shape.Circle(x, y, 22 * s).Union(Shape.Circle(x + 26 * s, y - 12 * s, 28 * s))
            .Union(Shape.Circle(x + 56 * s, y, 22 * s)).Union(Shape.Rect(x, y - 4 * s, 56 * s, 26 * s, 12 * s));
        c.Fill(cloud.Grow(2), Palette.AllyLight, opacity * 0.6f);
        c.Fill(cloud, Color.White, opacity);
    }

    private static void PaintMenu(Canvas c)
    {
        c.FillAll(Paint.Vertical(Palette.AllyLight, Color.Hex("#E4F1FF"), 0, 560));
        c.Glow(Shape.Circle(420, 170, 60), 40, Palette.GoldLight.WithAlpha(0.7f));
        c.Fill(Shape.Circle(420, 170, 46), Palette.GoldLight);
        Cloud(c, 40, 250, 1.3f, 0.9f);
        Cloud(c, 330, 330, 1f, 0.85f);
        Cloud(c, 150, 420, 0.8f, 0.7f);

        // Far hills in a hazy green, a keep on the middle one.
        var haze = Color.Lerp(Palette.GrassLight, Palette.AllyLight, 0.45f);
        // The far hills come before the keep so that it stands on them, and the near hills come
        // after it.
        c.Fill(Shape.Ellipse(80, 640, 300, 130), haze);
        c.Fill(Shape.Ellipse(470, 650, 280, 120), haze);
        c.Fill(Shape.Ellipse(270, 620, 200, 90), Color.Lerp(Palette.GrassLight, Palette.AllyLight, 0.25f));
        c.Layer(LayerStyle.Outlined(2.5f), l =>
        {
            l.Fill(Shape.Rect(244, 500, 52, 66, 3), Paint.Vertical(Palette.StoneLight, Palette.Stone, 500, 566));
            l.Fill(Shape.Rect(214, 530, 30, 40, 2), Palette.Stone);
            l.Fill(Shape.Rect(296, 530, 30, 40, 2), Palette.Stone);
            l.Fill(Shape.Poly(238, 504, 270, 462, 302, 504), Palette.Ally);
            l.Fill(Shape.Poly(209, 532, 229, 508, 249, 532), Palette.AllyDark);
            l.Fill(Shape.Poly(291, 532, 311, 508, 331, 532), Palette.AllyDark);
        });

        // Near hills and a lane winding up to the keep.
        c.Fill(Shape.Ellipse(120, 900, 460, 260), Paint.Vertical(Palette.GrassLight, Palette.Grass, 640, 960));
        c.Fill(Shape.Ellipse(470, 930, 360, 250), Paint.Vertical(Palette.Grass, Palette.GrassDark, 680, 960));
        var lane = Shape.Poly(250, 580, 290, 580, 330, 660, 300, 740, 380, 860, 420, 962, 250, 962, 250, 860, 210, 740, 250, 660);
        c.Fill(lane.Grow(3), Palette.PathDark);
        c.Fill(lane, Paint.Vertical(Palette.PathLight, Palette.Path, 580, 960));
        // The fixed seed gives the same tufts on every run. The order and number of calls on rng
        // are part of the picture, so an added call shifts everything drawn after it.
        var rng = new DeterministicRandom(11);
        for (int i = 0; i < 90; i++)
        {
            float x = rng.Range(0f, c.Width), y = rng.Range(660f, 960f);
            // Keeps tufts off the lane and its border. A skipped point ends after two calls on rng
            // and a painted one makes three more, so moving the lane also rearranges the later
            // tufts.
            if (lane.Distance(x, y) < 6f) continue;
            c.Fill(Shape.Line(x, y, x + rng.Range(-2f, 2f), y - rng.Range(5f, 9f), 2f), rng.Value < 0.5f ? Palette.GrassDark : Palette.GrassLight, 0.9f);
        }
        Vignette(c);
    }

    private static void PaintBattle(Canvas c)
    {
        c.FillAll(Palette.Grass);
        // Stepping by 2 darkens every other of the 16 bands of 60, which together fill the height
        // of 960.
        for (int i = 0; i < 16; i += 2) c.Fill(Shape.Rect(-4, i * 60f, c.Width + 8, 60f), Palette.GrassDark, 0.55f);
        // The lanes are centred on x 105, 270 and 435, the values that the light strips and the
        // units below repeat; move them together.
        IShape lanes = Shape.Rect(75, 100, 60, 760, 30).Union(Shape.Rect(240, 100, 60, 760, 30)).Union(Shape.Rect(405, 100, 60, 760, 30));
        c.Fill(lanes.Grow(3), Palette.PathDark);
        c.Fill(lanes, Palette.Path);
        foreach (float x in new[] { 105f, 270f, 435f }) c.Fill(Shape.Rect(x - 12, 120, 24, 720, 12), Palette.PathLight, 0.45f);

        // The two walls: the opponent's at the top, ours at the bottom.
        Wall(c, 0, 96, Palette.Enemy, Palette.EnemyDark, flip: true);
        // The walls are painted after the lanes, and their battlements cover the round lane ends:
        // this one's start at y 846, while the lanes run to 860.
        Wall(c, 864, 96, Palette.Ally, Palette.AllyDark, flip: false);

        // Units meet in the middle lane.
        Unit(c, 270, 660, Palette.Ally, Palette.AllyDark);
        Unit(c, 105, 720, Palette.Ally, Palette.AllyDark);
        Unit(c, 270, 550, Palette.Enemy, Palette.EnemyDark);
        Unit(c, 435, 580, Palette.Enemy, Palette.EnemyDark);
        // The flash sits at y 605, halfway between the middle lane's units at 550 and 660.
        c.Glow(Shape.Circle(270, 605, 20), 16, Palette.GoldLight.WithAlpha(0.9f));
        c.Fill(Shape.Poly(270, 580, 278, 598, 296, 605, 278, 612, 270, 630, 262, 612, 244, 605, 262, 598), Color.White);
        // A veil over the whole scene, so it has to follow everything it should dim.
        c.Fill(Shape.Rect(-2, -2, c.Width + 4, c.Height + 4), Palette.OutlineSolid, 0.18f);
        Vignette(c);
    }

    private static void Wall(Canvas c, float y, float height, Color team, Color dark, bool flip)
    {
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            l.Fill(Shape.Rect(-10, y, c.Width + 20, height), Paint.Vertical(Palette.StoneLight, Palette.StoneDark, y, y + height));
            // Battlements face the field: below the wall when flipped, above it otherwise. Either
            // way they overlap the wall by 4 and stick out 18. For the top wall (y 0, height 96)
            // they span 92 to 114.
            float my = flip ? y + height - 4 : y - 18;
            for (int i = 0; i < 12; i++) l.Fill(Shape.Rect(i * 48 - 6, my, 30, 22, 3), Palette.Stone);
            foreach (float x in new[] { 60f, 270f, 480f })
            {
                float top = flip ? y + 10 : y + 16;
                l.Fill(Shape.Rect(x - 16, top, 32, height - 30, 4), Paint.Vertical(team, dark, top, top + height - 30));
                // A dark triangle 14 high at the hem makes the banner look notched. Its size is
                // fixed while the banner's length is height - 30, so the height has to stay above
                // 44.
                l.Fill(Shape.Poly(x - 16, top + height - 30, x, top + height - 44, x + 16, top + height - 30), dark);
            }
        });
    }

    private static void Unit(Canvas c, float x, float y, Color team, Color dark)
    {
        // The shadow is filled outside the layer, so it gets no outline, and before it, so the
        // body stands on top.
        c.Fill(Shape.Ellipse(x, y + 20, 22, 8), Color.Black, 0.25f);
        c.Layer(LayerStyle.Outlined(2.5f), l =>
        {
            l.Fill(Shape.Rect(x - 18, y - 22, 36, 42, 16), Paint.Vertical(team, dark, y - 22, y + 20));
            l.Fill(Shape.Line(x - 6, y - 6, x + 6, y + 6, 4).Union(Shape.Line(x + 6, y - 6, x - 6, y + 6, 4)), Color.White);
        });
    }

    private static void PaintUpgrade(Canvas c)
    {
        c.FillAll(Palette.StoneDark);
        var rng = new DeterministicRandom(5);
        // 22 rows of 44 make 968, just enough to cover the height of 960.
        for (int row = 0; row < 22; row++)
        {
            float y = row * 44f;
            float shift = row % 2 == 0 ? 0f : -45f;
            // Odd rows start half a brick to the left, so their joints fall between those of the
            // rows next to them and no gap opens at the left edge. An even row takes 6 bricks and
            // an odd one 7.
            for (float x = shift; x < c.Width; x += 90f)
            {
                var shade = Color.Lerp(Palette.Stone, Palette.StoneLight, rng.Range(0f, 0.5f));
                shade = Color.Lerp(shade, Palette.StoneDark, rng.Range(0f, 0.35f));
                // An 84×38 brick in a 90×44 cell leaves 6 between neighbours, where the dark base
                // shows as mortar.
                c.Fill(Shape.Rect(x + 3, y + 3, 84, 38, 6), shade);
                c.Fill(Shape.Rect(x + 8, y + 6, 74, 6, 3), Color.White, 0.12f);
            }
        }
        // Warm light of the forge on the wall.
        c.Glow(Shape.Circle(270, 560, 170), 110, Palette.Gold.WithAlpha(0.55f));
        // Dims the wall and the glow together; the bench and tools are painted later and keep
        // their full colour.
        c.Fill(Shape.Rect(-2, -2, c.Width + 4, c.Height + 4), Palette.OutlineSolid, 0.28f);

        // A bench with an anvil, a hammer and stacked coins.
        c.Layer(LayerStyle.OutlinedWithShadow(3f, 8f, 6f), l =>
        {
            l.Fill(Shape.Rect(30, 700, 480, 36, 8), Paint.Vertical(Wood, WoodDark, 700, 736));
            l.Fill(Shape.Rect(60, 736, 30, 120, 6), WoodDark);
            l.Fill(Shape.Rect(450, 736, 30, 120, 6), WoodDark);
        });
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            // The anvil's foot is at y 700, the top of the bench, so the two have to move
            // together.
            l.Fill(Shape.Poly(190, 610, 360, 610, 340, 636, 300, 646, 300, 676, 330, 700, 220, 700, 250, 676, 250, 646, 214, 636), Paint.Vertical(IronLight, Iron, 610, 700));
            l.Fill(Shape.Poly(160, 612, 190, 610, 214, 636, 176, 630), Iron);
        });
        c.Fill(Shape.Rect(200, 614, 150, 8, 4), Color.White, 0.3f);
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            l.Fill(Shape.Line(372, 690, 430, 560, 12), Wood);
            l.Fill(Shape.Rect(402, 536, 64, 36, 6), Paint.Vertical(IronLight, Iron, 536, 572));
        });
        // Coins are stacked from the bottom up, 14 apart, from y 690 to 634, so each covers the
        // back of the one below. A layer for each coin keeps an outline between them.
        for (int i = 0; i < 5; i++)
            c.Layer(LayerStyle.Outlined(2.5f), l =>
            {
                l.Fill(Shape.Ellipse(110, 690 - i * 14, 36, 12), Paint.Vertical(Palette.GoldLight, Palette.GoldDark, 678 - i * 14, 702 - i * 14));
            });
        c.Layer(LayerStyle.Outlined(2.5f), l => l.Fill(Shape.Ellipse(150, 690, 34, 12), Palette.Gold));
        // Sparks above the anvil.
        for (int i = 0; i < 14; i++)
        {
            // Sparks fall between x 185 and 365 and y 470 and 590, above the anvil's top at 610.
            // They continue the generator used for the bricks, so changing the wall also moves
            // them.
            float x = 275 + rng.Range(-90f, 90f), y = 600 - rng.Range(10f, 130f);
            c.Glow(Shape.Circle(x, y, 3), 4, Palette.GoldLight.WithAlpha(0.9f));
            c.Fill(Shape.Circle(x, y, 2.2f), Color.White);
        }
        Vignette(c);
    }

    private static void PaintWave(Canvas c)
    {
        c.FillAll(Paint.Vertical(Dusk, Ember, 0, 640));
        var rng = new DeterministicRandom(9);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(0f, c.Width), y = rng.Range(0f, 380f);
            // Stars fade towards the horizon: the factor is 1 at the top and about 0.1 at y 380.
            // Dividing by 420, more than the largest y, keeps it above zero.
            c.Fill(Shape.Circle(x, y, rng.Range(0.8f, 2f)), Color.White, rng.Range(0.4f, 0.9f) * (1f - y / 420f));
        }
        c.Glow(Shape.Circle(270, 640, 90), 60, Palette.GoldLight.WithAlpha(0.75f));
        // Only the upper part of the sun stays visible, as the ridges painted next cover it from
        // about y 627 down at its centre.
        c.Fill(Shape.Circle(270, 640, 80), Paint.Vertical(Palette.GoldLight, Ember, 560, 720));

        // Dark ridges with the next wave marching along the nearer one.
        var ridgeFar = Color.Lerp(Dusk, Palette.EnemyDark, 0.35f);
        c.Fill(Shape.Ellipse(100, 720, 320, 110), ridgeFar);
        c.Fill(Shape.Ellipse(460, 730, 300, 120), ridgeFar);
        var ridge = Color.Lerp(Dusk, Palette.OutlineSolid, 0.5f);
        c.Fill(Shape.Rect(-2, 690, c.Width + 4, 280), ridge);
        for (int i = 0; i < 11; i++)
        {
            // y is the ground under the figure, within 4 of the ridge's edge at 690. Neighbours
            // stay at least 38 apart, and a figure with its spear is 31 wide, so they do not
            // overlap.
            float x = 26 + i * 50 + rng.Range(-6f, 6f), y = 690 + rng.Range(-4f, 4f);
            var body = Shape.Rect(x - 11, y - 30, 22, 30, 10).Union(Shape.Circle(x, y - 34, 8));
            // The grown copy underneath serves as the outline, in place of a layer.
            c.Fill(body.Grow(2.5f), Palette.OutlineSolid);
            c.Fill(body, Palette.EnemyDark);
            c.Fill(Shape.Line(x + 12, y - 4, x + 16, y - 52, 3), Palette.OutlineSolid);
            c.Glow(Shape.Circle(x - 3, y - 35, 1.5f), 2, Palette.EnemyLight.WithAlpha(0.9f));
        }

        // Our wall in front, with blue banners.
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            l.Fill(Shape.Rect(-10, 800, c.Width + 20, 170), Paint.Vertical(Palette.Stone, Palette.StoneDark, 800, 960));
            // Twelve blocks 48 apart run from x -6 to 552, past both edges, and reach 4 into the
            // wall so that no gap shows.
            for (int i = 0; i < 12; i++) l.Fill(Shape.Rect(i * 48 - 6, 778, 30, 26, 3), Palette.Stone);
            foreach (float x in new[] { 90f, 450f })
            {
                l.Fill(Shape.Rect(x - 20, 812, 40, 90, 4), Paint.Vertical(Palette.Ally, Palette.AllyDark, 812, 902));
                l.Fill(Shape.Poly(x - 20, 902, x, 886, x + 20, 902), Palette.AllyDark);
            }
        });
        // Short strokes stand for the joints between stones: 80 long with gaps of 10, and shifted
        // by 45 on odd rows. They are filled on the canvas because the layer would outline each
        // stroke.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 7; i++)
                c.Fill(Shape.Rect(i * 90 + (row % 2) * 45 - 40, 826 + row * 34, 80, 3), Palette.StoneDark, 0.6f);
        Vignette(c);
    }
}
