/*
 * Registers three stretchable 200 or 160 pixel pictures in the art kit under fixed keys. AddAll
 * hands over a paint callback for each; both row keys share PaintRow, and a flag adds the glow and
 * the thicker gold edge.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>Pieces of the hero and promotion windows: list rows and tier cards, plain and picked.</summary>
internal static class MenuArt
{
    public const string Row = "ui/row", RowSelected = "ui/row/selected", Frame = "ui/frame";

    public static void AddAll(ArtKit book)
    {
        // The 44 pixel border must cover the rounded corner, which ends at 18 + 16 = 34, or
        // resizing would stretch the curve.
        book.Add(Row, 200, 200, c => PaintRow(c, false), border: NineSlice.Uniform(44));
        book.Add(RowSelected, 200, 200, c => PaintRow(c, true), border: NineSlice.Uniform(44));
        book.Add(Frame, 160, 160, PaintFrame, border: NineSlice.Uniform(40));
    }

    private static void PaintRow(Canvas c, bool picked)
    {
        var body = Shape.Rect(18, 16, 164, 164, 16);
        c.SoftShadow(body.Grow(3), 8, Palette.ShadowOpacity, 0, 5);
        if (picked) c.Glow(body.Grow(4), 10, Palette.GoldLight.WithAlpha(0.8f));
        c.Layer(LayerStyle.Outlined(ArtKit.UiOutline), l =>
        {
            // The gradient rows 16 and 180 are the body's top and bottom (16 + 164), so move them
            // together with the rectangle.
            l.Fill(body, Paint.Vertical(Color.Hex("#3A4050"), Color.Hex("#2B2F3A"), 16, 180));
            l.Fill(body.Grow(-3f).Stroke(picked ? 5f : 3f), picked ? Palette.Gold : Palette.PanelBorder);
        });
    }

    // A sunken well for pictures and icons.
    private static void PaintFrame(Canvas c)
    {
        var well = Shape.Rect(14, 14, 132, 132, 20);
        c.Layer(LayerStyle.Outlined(3f), l =>
        {
            l.Fill(well, Paint.Vertical(Color.Hex("#1D2029"), Color.Hex("#262A35"), 14, 146));
            l.Fill(well.Grow(-3f).Stroke(2f), Color.White.WithAlpha(0.08f));
        });
    }
}
