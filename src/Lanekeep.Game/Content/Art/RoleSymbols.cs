/*
 * Turns a unit role into a handful of shapes and fills them on a canvas in one colour. Draw asks
 * Shapes for the list, and Shapes picks a builder and tilts the pen for roles that look better
 * slanted. Builders work in pen units, and the pen converts to pixels. They are iterators, so
 * shapes are created while the caller loops and are built again on a second loop. A cut-out
 * affects just the shape it is subtracted from, so pieces yielded separately can still cover it.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// The role symbols, designed in a ±1 box (v down) and drawn with a pen at any size. Cut-outs let the body colour
/// show through so the symbols keep a little detail while staying a single flat colour.
/// </summary>
public static class RoleSymbols
{
    public static void Draw(Canvas c, UnitRole role, Pen pen, Color color)
    {
        foreach (var shape in Shapes(role, pen)) c.Fill(shape, color);
    }

    /// <summary>
    /// Turned adds to the angle the pen already has, so a caller's own rotation is kept. A role
    /// without its own case gets the spear.
    /// </summary>
    public static IEnumerable<IShape> Shapes(UnitRole role, Pen pen) => role switch
    {
        UnitRole.Sword => Sword(pen.Turned(35)),
        UnitRole.Bow => Bow(pen),
        UnitRole.Bomb => Bomb(pen),
        UnitRole.Hammer => Hammer(pen.Turned(30)),
        UnitRole.Staff => Staff(pen.Turned(20)),
        UnitRole.Shield => Shield(pen),
        UnitRole.Crown => Crown(pen),
        UnitRole.Leaf => Leaf(pen.Turned(35)),
        UnitRole.Axe => Axe(pen.Turned(-25)),
        _ => Spear(pen.Turned(35)),
    };

    private static IEnumerable<IShape> Sword(Pen p)
    {
        // The blade runs down to 0.25 and the guard starts at 0.2, so the two overlap without a
        // seam. The subtracted line leaves a groove along the blade.
        yield return p.Poly(-0.17f, 0.25f, -0.17f, -0.68f, 0f, -0.98f, 0.17f, -0.68f, 0.17f, 0.25f)
            .Minus(p.Line(0f, 0.12f, 0f, -0.62f, 0.07f));
        yield return p.Line(-0.5f, 0.3f, 0.5f, 0.3f, 0.2f);
        yield return p.Line(0f, 0.32f, 0f, 0.72f, 0.17f);
        yield return p.Circle(0f, 0.84f, 0.15f);
    }

    private static IEnumerable<IShape> Bow(Pen p)
    {
        // Sweeps from 205 to 335 degrees, over the top since v points down. Its ends fall at about
        // (-0.78, 0.02) and (0.78, 0.02), where the two string lines begin, so changing the arc
        // means moving those too.
        yield return p.Arc(0f, 0.38f, 0.86f, 205f, 130f, 0.2f);
        yield return p.Line(-0.78f, 0.02f, 0f, 0.55f, 0.07f);
        yield return p.Line(0.78f, 0.02f, 0f, 0.55f, 0.07f);
        yield return p.Line(0f, 0.68f, 0f, -0.7f, 0.11f);
        yield return p.Poly(-0.24f, -0.6f, 0f, -1f, 0.24f, -0.6f);
        yield return p.Poly(-0.2f, 0.9f, -0.2f, 0.62f, 0f, 0.52f, 0.2f, 0.62f, 0.2f, 0.9f, 0f, 0.78f);
    }

    private static IEnumerable<IShape> Bomb(Pen p)
    {
        yield return p.Circle(-0.1f, 0.18f, 0.66f).Minus(p.Arc(-0.1f, 0.18f, 0.44f, 195f, 55f, 0.11f));
        yield return p.Line(0.22f, -0.3f, 0.38f, -0.48f, 0.34f);
        // The fuse starts at about (0.42, -0.46), next to the neck's end, and finishes near (0.67,
        // -0.76), inside the spark's reach.
        yield return p.Arc(0.72f, -0.46f, 0.3f, 180f, 80f, 0.09f);
        yield return p.Star(0.78f, -0.8f, 0.24f, 0.09f, 8);
    }

    private static IEnumerable<IShape> Hammer(Pen p)
    {
        yield return p.Line(0f, -0.3f, 0f, 0.95f, 0.2f);
        // A line whose ends coincide becomes a round dot, here 0.12 wide, because CapsuleShape
        // treats zero length as a point.
        yield return p.Box(0f, -0.52f, 1.36f, 0.6f, 0.12f).Minus(p.Line(-0.45f, -0.52f, -0.45f, -0.52f, 0.12f));
    }

    private static IEnumerable<IShape> Staff(Pen p)
    {
        yield return p.Line(0f, -0.3f, 0f, 0.96f, 0.17f);
        yield return p.Circle(0f, -0.62f, 0.3f).Minus(p.Circle(-0.1f, -0.72f, 0.08f));
        // Cradles the orb from below, leaving a gap of 0.44 - 0.05 - 0.3 = 0.09 between them.
        yield return p.Arc(0f, -0.62f, 0.44f, 20f, 140f, 0.1f);
        yield return p.Star(0.5f, -0.95f, 0.2f, 0.06f, 4);
    }

    private static IEnumerable<IShape> Shield(Pen p)
    {
        var shield = ShieldShape(p, 0.8f, -0.88f, 0.98f);
        var inner = ShieldShape(p, 0.56f, -0.66f, 0.68f);
        // Stroke takes pixels, not pen units, so the width goes through S to scale with the
        // symbol.
        yield return shield.Minus(inner.Stroke(p.S(0.09f)));
    }

    private static IShape ShieldShape(Pen p, float hw, float top, float bottom)
    {
        // Straight sides end 35% of the way down; for the outer shield that is -0.88 + 1.86 *
        // 0.35, about -0.23.
        float shoulder = top + (bottom - top) * 0.35f;
        var uv = new List<float> { -hw, top, hw, top, hw, shoulder };
        const int steps = 10;
        // Follows a quarter ellipse from the right shoulder to the bottom tip. It starts at 1
        // because the shoulder corner is already in the list.
        for (int i = 1; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.PI / 2f;
            uv.Add(hw * MathF.Cos(a)); uv.Add(shoulder + (bottom - shoulder) * MathF.Sin(a));
        }
        // Mirrors the curve back up to the left shoulder, starting below steps so the tip is not
        // added twice.
        for (int i = steps - 1; i >= 0; i--)
        {
            float a = i / (float)steps * MathF.PI / 2f;
            uv.Add(-hw * MathF.Cos(a)); uv.Add(shoulder + (bottom - shoulder) * MathF.Sin(a));
        }
        return p.Poly([.. uv]);
    }

    private static IEnumerable<IShape> Crown(Pen p)
    {
        yield return p.Poly(-0.86f, 0.46f, -0.86f, -0.42f, -0.42f, 0.02f, 0f, -0.68f, 0.42f, 0.02f, 0.86f, -0.42f, 0.86f, 0.46f)
            .Minus(p.Circle(0f, 0.22f, 0.13f));
        // The band's top edge lies at 0.49 and the body ends at 0.46, which leaves a thin gap
        // between them.
        yield return p.Box(0f, 0.64f, 1.72f, 0.3f, 0.07f);
        yield return p.Circle(-0.86f, -0.5f, 0.14f);
        yield return p.Circle(0f, -0.78f, 0.14f);
        yield return p.Circle(0.86f, -0.5f, 0.14f);
    }

    private static IEnumerable<IShape> Leaf(Pen p)
    {
        const int n = 14;
        var uv = new List<float>();
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            // Half-width follows a sine: zero at both tips and 0.62 at t = 0.5, where v is -0.15.
            uv.Add(0.62f * MathF.Sin(MathF.PI * t)); uv.Add(-0.95f + 1.6f * t);
        }
        // Returns along the left side and skips both tips, which the first loop has already added.
        for (int i = n - 1; i > 0; i--)
        {
            float t = i / (float)n;
            uv.Add(-0.62f * MathF.Sin(MathF.PI * t)); uv.Add(-0.95f + 1.6f * t);
        }
        // Joined into one shape so that a single subtraction cuts out the midrib and both side
        // veins.
        var veins = p.Line(0f, -0.68f, 0f, 0.55f, 0.08f)
            .Union(p.Line(0f, -0.05f, 0.3f, -0.35f, 0.07f))
            .Union(p.Line(0f, 0.25f, -0.3f, -0.05f, 0.07f));
        yield return p.Poly([.. uv]).Minus(veins);
        yield return p.Line(0f, 0.6f, 0f, 0.98f, 0.13f);
    }

    private static IEnumerable<IShape> Axe(Pen p)
    {
        yield return p.Line(0f, -0.92f, 0f, 0.96f, 0.18f);
        yield return AxeHead(p).Minus(p.Circle(0.22f, -0.4f, 0.08f));
    }

    /// <summary>A bearded crescent blade on the right of the handle.</summary>
    public static IShape AxeHead(Pen p)
    {
        // Starts at u = 0.04, under the handle's half-width of 0.09, so the head joins it without
        // a gap.
        var uv = new List<float> { 0.04f, -0.74f, 0.36f, -0.8f };
        for (int i = 0; i <= 10; i++)
        {
            // Eleven points from -70 to 70 degrees form the cutting edge, which reaches furthest
            // right at 0.12 + 0.74 = 0.86.
            float a = (-70f + 140f * i / 10f) * MathF.PI / 180f;
            uv.Add(0.12f + 0.74f * MathF.Cos(a)); uv.Add(-0.36f + 0.74f * MathF.Sin(a));
        }
        uv.AddRange([0.36f, 0.06f, 0.04f, -0.04f]);
        return p.Poly([.. uv]);
    }

    private static IEnumerable<IShape> Spear(Pen p)
    {
        yield return p.Line(0f, -0.4f, 0f, 0.98f, 0.13f);
        yield return p.Poly(0f, -1f, 0.26f, -0.56f, 0f, -0.36f, -0.26f, -0.56f);
        yield return p.Line(-0.17f, -0.3f, 0.17f, -0.3f, 0.11f);
        // Its left edge at 0.04 lies within the shaft's half-width of 0.065, so the piece looks
        // attached.
        yield return p.Poly(0.04f, -0.28f, 0.36f, -0.02f, 0.28f, 0.14f, 0.04f, -0.14f);
    }
}
