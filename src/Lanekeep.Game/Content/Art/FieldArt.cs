/*
 * Paints the battlefield background as one 540 by 960 px picture. Px and Py turn world units into
 * its pixels, and the lanes and cross paths are joined into one shape that serves both for
 * painting and for testing where scattered details may go. PaintField works from the ground up:
 * grass, tufts and flowers, then the paths, pebbles and edge line.
 */
using System.Numerics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// The battlefield: mown grass and three lane paths between the castles. Painted at half resolution (50 px per
/// unit) because it is large and soft; the whole picture is the camera's 10.8 × 19.2 units.
/// </summary>
internal static class FieldArt
{
    public const float HalfResolution = 50f;
    public const float Width = 10.8f, Height = 19.2f;
    public static readonly float[] LaneX = [-3f, 0f, 3f];
    public const float LaneWidth = 1.3f, LaneEnd = 6.9f;

    public static void AddAll(ArtKit book)
    {
        int w = (int)(Width * HalfResolution), h = (int)(Height * HalfResolution);
        book.Add("field/background", w, h, PaintField, pixelsPerUnit: HalfResolution);
    }

    private static float Px(float worldX) => (worldX + Width / 2f) * HalfResolution;
    /// <summary>
    /// World y points up and pixel y down, hence the subtraction: the lane ends at 6.9 and -6.9
    /// become 135 and 825.
    /// </summary>
    private static float Py(float worldY) => (Height / 2f - worldY) * HalfResolution;

    private static void PaintField(Canvas c)
    {
        const float u = HalfResolution;
        c.FillAll(Palette.Grass);
        // Mow stripes across the field, softly edged.
        for (int i = 0; i < 16; i += 2)
            c.Fill(Shape.Rect(-4, i * 1.2f * u, c.Width + 8, 1.2f * u), Palette.GrassDark, 0.55f);

        // One sequence feeds tufts, flowers and pebbles in turn, so a change to the lanes or to an
        // earlier loop also shifts the details after it.
        var rng = new DeterministicRandom(7);
        IShape lanes = LaneShape(0);
        for (int i = 1; i < LaneX.Length; i++) lanes = lanes.Union(LaneShape(i));
        // Cross paths in front of both castles tie the lanes together.
        foreach (float y in new[] { -LaneEnd, LaneEnd })
            lanes = lanes.Union(Shape.Rect(Px(LaneX[0]) - LaneWidth * u / 2, Py(y) - 0.45f * u, (LaneX[^1] - LaneX[0] + LaneWidth) * u, 0.9f * u, 0.45f * u));

        // Grass tufts and flowers, kept off the paths.
        for (int i = 0; i < 260; i++)
        {
            float x = rng.Range(0f, c.Width), y = rng.Range(0f, c.Height);
            // Distance is negative inside the shape, so this drops points on the paths or within 6
            // px of them. Dropped points are not retried, so 260 is an upper limit.
            if (lanes.Distance(x, y) < 6f) continue;
            var col = rng.Value < 0.5f ? Palette.GrassDark : Palette.GrassLight;
            float s = rng.Range(2.5f, 4.5f);
            c.Fill(Shape.Line(x, y, x - s * 0.6f, y - s * 1.4f, 1.6f), col, 0.9f);
            c.Fill(Shape.Line(x, y, x + s * 0.6f, y - s * 1.5f, 1.6f), col, 0.9f);
            c.Fill(Shape.Line(x, y, x, y - s * 1.8f, 1.6f), col, 0.9f);
        }
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(0f, c.Width), y = rng.Range(0f, c.Height);
            if (lanes.Distance(x, y) < 6f) continue;
            var petal = rng.Value < 0.6f ? Color.White : Palette.GoldLight;
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2f;
                c.Fill(Shape.Circle(x + MathF.Cos(a) * 2.2f, y + MathF.Sin(a) * 2.2f, 1.8f), petal);
            }
            c.Fill(Shape.Circle(x, y, 1.4f), Palette.Gold);
        }

        // Soft shadow along the path edges sinks the paths a little into the grass.
        c.Fill(lanes.Grow(4f), Palette.GrassDark, 0.5f);
        // Each fill is 2 px tighter than the one before, which leaves two rims. Painting the paths
        // after the tufts also covers blades that lean over them.
        c.Fill(lanes.Grow(2f), Palette.PathDark);
        c.Fill(lanes, Paint.Vertical(Palette.Path, Palette.Path, 0, c.Height));
        for (int i = 0; i < LaneX.Length; i++)
        {
            float x = Px(LaneX[i]);
            c.Fill(Shape.Rect(x - LaneWidth * u * 0.22f, Py(LaneEnd) + 10, LaneWidth * u * 0.44f, Py(-LaneEnd) - Py(LaneEnd) - 20, LaneWidth * u * 0.22f), Palette.PathLight, 0.45f);
        }
        for (int i = 0; i < 220; i++)
        {
            float x = rng.Range(0f, c.Width), y = rng.Range(0f, c.Height);
            // Here the test is reversed: a pebble's centre has to lie at least 3 px inside the
            // path.
            if (lanes.Distance(x, y) > -3f) continue;
            float s = rng.Range(1.2f, 2.6f);
            c.Fill(Shape.Ellipse(x, y, s * 1.3f, s), rng.Value < 0.7f ? Palette.PathDark : Palette.PathLight, 0.7f);
        }
        // Inner edge line.
        c.Fill(lanes.Grow(-1f).Stroke(2f), Palette.PathDark, 0.6f);
    }

    private static IShape LaneShape(int i)
    {
        const float u = HalfResolution;
        float x = Px(LaneX[i]);
        return Shape.Rect(x - LaneWidth * u / 2, Py(LaneEnd), LaneWidth * u, (Py(-LaneEnd) - Py(LaneEnd)), LaneWidth * u / 2);
    }

    /// <summary>
    /// Gives pixels of this picture, not of the screen: the world origin maps to (270, 480).
    /// </summary>
    public static Vector2 WorldToPixel(Vector2 world) => new(Px(world.X), Py(world.Y));
}
