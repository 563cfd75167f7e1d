using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// The own wall's decorations that come with castle levels: torches, banners and flags. Each stands on its
/// bottom edge (the sprites' pivot), so the scene puts them on the battlements.
/// </summary>
internal static class DecorationArt
{
    public const string Torch = "castle/deco/torch", Banner = "castle/deco/banner", Flag = "castle/deco/flag";

    private static readonly Color Wood = Color.Hex("#6B4423"), WoodDark = Color.Hex("#4A2E17");
    private static readonly System.Numerics.Vector2 BottomPivot = new(0.5f, 0f);

    private static LayerStyle Part => LayerStyle.Outlined(ArtKit.WorldOutline);

    public static void AddAll(ArtKit book)
    {
        book.Add(Torch, 44, 110, PaintTorch, pivot: BottomPivot);
        book.Add(Banner, 70, 170, PaintBanner, pivot: BottomPivot);
        book.Add(Flag, 120, 210, PaintFlag, pivot: BottomPivot);
    }

    private static void PaintTorch(Canvas c)
    {
        c.Glow(Shape.Circle(22, 26, 14), 10, Palette.GoldLight.WithAlpha(0.8f));
        c.Layer(Part, l =>
        {
            l.Fill(Shape.Rect(17, 44, 10, 62, 4), Paint.Vertical(Wood, WoodDark, 44, 106));
            l.Fill(Shape.Rect(11, 40, 22, 12, 5), Palette.StoneDark);
            // The flame: a gold drop with a white-hot core.
            l.Fill(Shape.Poly(22, 6, 32, 26, 30, 38, 22, 44, 14, 38, 12, 26), Paint.Vertical(Palette.GoldLight, Palette.Enemy, 6, 44));
        });
        c.Fill(Shape.Ellipse(22, 32, 4, 7), Color.White, 0.85f);
    }

    private static void PaintBanner(Canvas c)
    {
        var team = TeamColors.For(Side.Ally);
        c.Layer(Part, l =>
        {
            l.Fill(Shape.Rect(32, 8, 6, 158, 3), Paint.Vertical(Wood, WoodDark, 8, 166));
            l.Fill(Shape.Rect(8, 14, 54, 8, 4), WoodDark);
            // A hanging cloth with a swallow-tail end and a gold trim.
            l.Fill(Shape.Poly(12, 20, 58, 20, 58, 112, 35, 98, 12, 112), Paint.Vertical(team.Base, team.Dark, 20, 112));
        });
        c.Fill(Shape.Rect(14, 22, 42, 6, 2), Palette.Gold);
        c.Layer(LayerStyle.Outlined(2f), l => l.Fill(Shape.Poly(25, 68, 25, 50, 30, 57, 35, 46, 40, 57, 45, 50, 45, 68), Palette.Gold));
    }

    private static void PaintFlag(Canvas c)
    {
        var team = TeamColors.For(Side.Ally);
        c.Layer(Part, l =>
        {
            l.Fill(Shape.Rect(14, 14, 7, 192, 3), Paint.Vertical(Palette.StoneLight, Palette.StoneDark, 14, 206));
            l.Fill(Shape.Circle(17.5f, 12, 7), Palette.Gold);
            // A waving flag: two bows along its edges.
            l.Fill(Shape.Poly(21, 22, 55, 14, 86, 24, 114, 18, 114, 72, 86, 78, 55, 68, 21, 76), Paint.Vertical(team.Light, team.Base, 14, 78));
        });
        c.Fill(Shape.Poly(21, 44, 55, 38, 86, 48, 114, 42, 114, 52, 86, 58, 55, 48, 21, 54), Color.White, 0.9f);
    }
}
