/*
 * Paints the interface icons and, for each role in UnitRoles.All, a plain portrait plus tiered
 * portraits, cards and skill badges. AddAll registers a callback per key: simple icons go through
 * Icon, which wraps their painter in one outlined layer, while Portrait and Skill open their own
 * layers. Both take their colour from HueOf, so a role's pictures share one hue. Coordinates are
 * literals for a 96 or 200 pixel square with y running down.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>Interface icons (96 px) and the hero portraits used on cards and the versus screen.</summary>
internal static class IconArt
{
    public const int IconSize = 96, PortraitSize = 200;

    /// <summary>
    /// HueOf indexes this table directly, so a role without an entry throws KeyNotFoundException.
    /// Both Portrait and Skill call it, so a role added to UnitRoles.All needs a colour here too.
    /// </summary>
    private static readonly Dictionary<UnitRole, Color> RoleHue = new()
    {
        [UnitRole.Sword] = Color.Hex("#F2994A"),
        [UnitRole.Bow] = Color.Hex("#27AE60"),
        [UnitRole.Bomb] = Color.Hex("#5D6272"),
        [UnitRole.Hammer] = Color.Hex("#B07A45"),
        [UnitRole.Staff] = Color.Hex("#9B51E0"),
        [UnitRole.Shield] = Color.Hex("#2D9CDB"),
        [UnitRole.Crown] = Color.Hex("#E2B33C"),
        [UnitRole.Leaf] = Color.Hex("#4CB86E"),
        [UnitRole.Axe] = Color.Hex("#8D6E63"),
        [UnitRole.Spear] = Color.Hex("#00A99D"),
    };

    /// <summary>The colour that stands for a hero on cards and portraits, whichever side plays it.</summary>
    public static Color HueOf(UnitRole role) => RoleHue[role];

    public static void AddAll(ArtKit book)
    {
        Icon(book, "gold", Gold);
        Icon(book, "emerald", Emerald);
        Icon(book, "trophy", Trophy);
        Icon(book, "mana", Mana);
        Icon(book, "heart", Heart);
        Icon(book, "clock", Clock);
        Icon(book, "lock", Lock);
        Icon(book, "settings", Settings);
        Icon(book, "back", Back);
        foreach (var role in UnitRoles.All)
        {
            // Tier 0 makes the pip loop in Portrait run zero times, which gives the portrait
            // without a tier.
            book.Add(ArtKeys.Portrait(role), PortraitSize, PortraitSize, c => Portrait(c, role, 0, grey: false));
            // Promotion tiers: the hero's portrait with its tier pips, a card copy greyed out for heroes not owned,
            // and a small skill badge. Content names these by role and tier.
            for (int tier = 1; tier <= ArtKeys.HeroTiers; tier++)
            {
                // Copied for the callbacks, because the loop variable itself ends one above
                // ArtKeys.HeroTiers.
                int t = tier;
                book.Add(ArtKeys.HeroPortrait(role, t), PortraitSize, PortraitSize, c => Portrait(c, role, t, grey: false));
                book.Add(ArtKeys.HeroCard(role, t, grey: false), PortraitSize, PortraitSize, c => Portrait(c, role, t, grey: false));
                book.Add(ArtKeys.HeroCard(role, t, grey: true), PortraitSize, PortraitSize, c => Portrait(c, role, t, grey: true));
                book.Add(ArtKeys.Skill(role, t), IconSize, IconSize, c => Skill(c, role, t));
            }
        }
    }

    private static Color Grey(Color c)
    {
        // Weights the channels by perceived brightness. They add up to 1, so white stays white and
        // a neutral grey is unchanged, while pure red drops to 0.3 and pure green to 0.59. Alpha
        // is kept.
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return new Color(l, l, l, c.A);
    }

    private static void Skill(Canvas c, UnitRole role, int tier)
    {
        var hue = HueOf(role);
        c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.UiOutline, 3, 2), l =>
        {
            l.Fill(Shape.Circle(48, 48, 40), Paint.Vertical(Palette.Lighten(hue, 0.3f), Palette.Darken(hue, 0.25f), 8, 88));
            RoleSymbols.Draw(l, role, new Pen(48, 50, 26f), Color.White);
        });
        // Pips sit 18 apart around x 48, so tier 3 gives 30, 48 and 66. Each has its own layer and
        // therefore its own outline. The callback reads i itself, so it relies on Layer running it
        // before the loop moves on.
        for (int i = 0; i < tier; i++)
            c.Layer(LayerStyle.Outlined(2f), l => l.Fill(Shape.Circle(48 - (tier - 1) * 9 + i * 18, 84, 6), Palette.Gold));
    }

    /// <summary>
    /// One layer around the whole painter makes the outline and shadow follow the icon's combined
    /// silhouette, so the icon painters only fill shapes and add no outline of their own.
    /// </summary>
    private static void Icon(ArtKit book, string name, Action<Canvas> paint) =>
        book.Add($"icon/{name}", IconSize, IconSize, c => c.Layer(LayerStyle.OutlinedWithShadow(ArtKit.UiOutline, 4, 3), paint));

    private static void Gold(Canvas l)
    {
        l.Fill(Shape.Circle(48, 48, 38), Palette.GoldDark);
        // The face is smaller and 2 higher than the dark disc, which leaves a rim of 1 at the top
        // and 5 at the bottom, so the coin looks thick.
        l.Fill(Shape.Circle(48, 46, 35), Paint.Vertical(Palette.GoldLight, Palette.Gold, 12, 70));
        l.Fill(Shape.Circle(48, 46, 26).Stroke(3), Palette.GoldDark, 0.6f);
        l.Fill(PolygonShape.Star(48, 47, 16, 7, 5), Palette.GoldDark, 0.8f);
        l.Fill(Shape.Arc(48, 46, 30, 200, 60, 5), Color.White, 0.7f);
    }

    private static void Emerald(Canvas l)
    {
        var gem = Shape.Poly(28, 20, 68, 20, 86, 40, 48, 84, 10, 40);
        // The whole gem is filled dark first; the facets stop short of its sides and tip, and what
        // stays uncovered reads as the shaded edge.
        l.Fill(gem, Palette.EmeraldDark);
        l.Fill(Shape.Poly(28, 20, 68, 20, 76, 40, 20, 40), Palette.EmeraldLight);
        l.Fill(Shape.Poly(20, 40, 76, 40, 48, 80), Palette.Emerald);
        l.Fill(Shape.Poly(48, 40, 76, 40, 48, 80), Palette.Darken(Palette.Emerald, 0.15f));
        l.Fill(Shape.Line(32, 27, 44, 27, 4), Color.White, 0.8f);
    }

    private static void Trophy(Canvas l)
    {
        // The handles are half rings opening towards the cup. They come first so that the cup
        // covers their ends.
        l.Fill(Shape.Arc(26, 36, 13, 90, 180, 7), Palette.GoldDark);
        l.Fill(Shape.Arc(70, 36, 13, 270, 180, 7), Palette.GoldDark);
        l.Fill(Shape.Poly(22, 16, 74, 16, 70, 46, 56, 60, 40, 60, 26, 46).Grow(2), Paint.Vertical(Palette.GoldLight, Palette.Gold, 14, 62));
        l.Fill(Shape.Rect(42, 58, 12, 14), Palette.GoldDark);
        l.Fill(Shape.Rect(28, 70, 40, 14, 4), Palette.GoldDark);
        l.Fill(Shape.Rect(32, 72, 32, 4, 2), Palette.Gold);
        l.Fill(PolygonShape.Star(48, 35, 12, 5, 5), Color.White, 0.85f);
    }

    private static void Mana(Canvas l)
    {
        // At y 46 the circle spans about 23.8 to 72.2, nearly the triangle's base of 24 to 72, so
        // the two join without a step.
        var drop = Shape.Circle(48, 58, 27).Union(Shape.Poly(48, 10, 72, 46, 24, 46).Grow(1));
        l.Fill(drop, Paint.Vertical(Palette.ManaLight, Palette.ManaDark, 10, 86));
        l.Fill(Shape.Arc(48, 58, 18, 160, 70, 5), Color.White, 0.8f);
    }

    private static void Heart(Canvas l)
    {
        var heart = Shape.Circle(34, 38, 19).Union(Shape.Circle(62, 38, 19)).Union(Shape.Poly(17, 46, 79, 46, 48, 82).Grow(2));
        l.Fill(heart, Paint.Vertical(Palette.Lighten(Palette.HealthLow, 0.15f), Palette.Darken(Palette.HealthLow, 0.15f), 18, 84));
        l.Fill(Shape.Ellipse(32, 32, 8, 5), Color.White, 0.7f);
    }

    private static void Clock(Canvas l)
    {
        l.Fill(Shape.Rect(40, 8, 16, 10, 3), Color.Hex("#3A3F4B"));
        l.Fill(Shape.Circle(48, 52, 36), Color.Hex("#3A3F4B"));
        l.Fill(Shape.Circle(48, 52, 29), Color.White);
        for (int i = 0; i < 12; i++)
        {
            // Angle 0 points right and y runs down, so i = 0 lands on three o'clock at (71, 52)
            // and i = 3 on six o'clock at (48, 75). Every third dot is the larger one.
            float a = i * MathF.PI / 6f;
            l.Fill(Shape.Circle(48 + MathF.Cos(a) * 23, 52 + MathF.Sin(a) * 23, i % 3 == 0 ? 2.6f : 1.5f), Color.Hex("#3A3F4B"));
        }
        l.Fill(Shape.Line(48, 52, 48, 33, 5), Color.Hex("#3A3F4B"));
        l.Fill(Shape.Line(48, 52, 62, 58, 5), Palette.HealthLow);
        l.Fill(Shape.Circle(48, 52, 4), Color.Hex("#3A3F4B"));
    }

    private static void Lock(Canvas l)
    {
        l.Fill(Shape.Arc(48, 40, 19, 180, 180, 9), Color.Hex("#AEB4BF"));
        // Straight legs carry the half ring down to y 48, 4 below the top of the body, which is
        // painted next and hides their ends.
        l.Fill(Shape.Line(29, 40, 29, 48, 9).Union(Shape.Line(67, 40, 67, 48, 9)), Color.Hex("#AEB4BF"));
        l.Fill(Shape.Rect(18, 44, 60, 44, 10), Paint.Vertical(Palette.GoldLight, Palette.Gold, 44, 88));
        l.Fill(Shape.Circle(48, 62, 7).Union(Shape.Poly(44, 64, 52, 64, 54, 78, 42, 78)), Palette.GoldDark);
    }

    private static void Settings(Canvas l)
    {
        IShape gear = Shape.Circle(48, 48, 29);
        for (int i = 0; i < 8; i++)
        {
            var p = new Pen(48, 48, 1f, i * 45f);
            gear = gear.Union(p.Box(0, -33, 16, 18, 4));
        }
        // The hole is cut after all teeth are joined, so no tooth can fill it in again, and it
        // stays see-through.
        gear = gear.Minus(Shape.Circle(48, 48, 12));
        l.Fill(gear, Paint.Vertical(Color.Hex("#E3E7EE"), Color.Hex("#9AA1AD"), 10, 86));
        l.Fill(Shape.Circle(48, 48, 20).Stroke(3), Color.Hex("#7C8390"), 0.6f);
    }

    private static void Back(Canvas l)
    {
        var arrow = Shape.Poly(14, 48, 46, 18, 46, 36, 80, 36, 80, 60, 46, 60, 46, 78).Grow(3);
        l.Fill(arrow, Paint.Vertical(Color.White, Color.Hex("#D8DCE3"), 18, 78));
    }

    private static void Portrait(Canvas c, UnitRole role, int tier, bool grey)
    {
        // The grey copy keeps the brightness of the role's own hue, so grey cards of different
        // roles can differ in tone. The frame and the symbol's outline both derive from it.
        var hue = grey ? Grey(HueOf(role)) : HueOf(role);
        var frame = Shape.Rect(10, 10, 180, 180, 28);
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            l.Fill(frame, Paint.Vertical(Palette.Lighten(hue, 0.25f), Palette.Darken(hue, 0.3f), 10, 190));
            // Light rays behind the hero.
            for (int i = 0; i < 8; i++)
            {
                var p = new Pen(100, 104, 1f, i * 45f + 22.5f);
                l.Fill(p.Poly(-12, 0, 12, 0, 30, -140, -30, -140).Intersect(frame), Color.White, 0.08f);
            }
            l.Fill(Shape.Circle(100, 104, 62), Color.White, 0.16f);
            l.Fill(frame.Grow(-5f).Stroke(4f), Color.White, 0.3f);
        });
        c.Layer(new LayerStyle(3f, Palette.Darken(hue, 0.55f).WithAlpha(0.9f), 6f, 0, 5f, 0.35f),
            l => RoleSymbols.Draw(l, role, new Pen(100, 102, 60f), grey ? Color.Hex("#D6D1C8") : Color.White));
        // One pip per promotion tier along the bottom edge, like the units' pips on the field.
        var pip = grey ? Color.Hex("#B8B2A7") : Palette.Gold;
        // Pips are 34 apart around x 100: tier 2 gives 83 and 117, tier 3 gives 66, 100 and 134.
        for (int i = 0; i < tier; i++)
            c.Layer(LayerStyle.Outlined(3f), l => l.Fill(Shape.Circle(100 - (tier - 1) * 17 + i * 34, 168, 11), pip));
    }
}
