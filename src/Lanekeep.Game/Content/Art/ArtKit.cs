using System.Numerics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>Shared steps of every art painter: paint a canvas of a size and file it in the book as a sprite.</summary>
internal static class ArtKit
{
    public const float PixelsPerUnit = 100f;

    /// <summary>World sprites carry about 3 px of outline at full scale, interface pieces 4 px.</summary>
    public const float WorldOutline = 3f;
    public const float UiOutline = 4f;

    public static Sprite Add(ArtBook book, string key, int width, int height, Action<Canvas> paint,
        Vector2? pivot = null, float pixelsPerUnit = PixelsPerUnit, NineSlice? border = null)
    {
        var canvas = new Canvas(width, height);
        paint(canvas);
        var texture = canvas.ToTexture(key);
        var sprite = Sprite.Whole(texture, pivot, pixelsPerUnit);
        book.Add(key, sprite, border);
        return sprite;
    }
}
