using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Content.Art.Shapes;

namespace Lanekeep.Game.Content.Art;

/// <summary>The merge badges of the hero slots: blue for a possible merge, gold when the levels match.</summary>
internal static class MergeBadgeArt
{
    public const int BadgeSize = 84;

    public static void AddAll(ArtKit book)
    {
        book.Add("merge/badge", BadgeSize, BadgeSize, c => Badge(c, Palette.Ally, Palette.AllyDark));
        book.Add("merge/badge/same", BadgeSize, BadgeSize, c => Badge(c, Palette.Gold, Palette.GoldDark));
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
