namespace Lanekeep.Game.Content.Art;

/// <summary>Border widths in texture pixels that must not stretch when a panel or button is resized.</summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    public static readonly NineSlice None = new(0, 0, 0, 0);

    public static NineSlice Uniform(int px) => new(px, px, px, px);
}
