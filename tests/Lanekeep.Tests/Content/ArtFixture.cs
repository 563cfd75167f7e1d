using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Content.Art;

namespace Lanekeep.Tests.Content;

/// <summary>Paints the whole art set once for the tests that look at it.</summary>
public sealed class ArtFixture
{
    public ArtBook Book { get; } = GameArt.Build();

    public static IEnumerable<uint> PixelsOf(Sprite s)
    {
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++) yield return s.Texture.Pixels[(s.Y + y) * s.Texture.Width + s.X + x];
    }

    public static int CountAlpha(Sprite s, uint atLeast) => PixelsOf(s).Count(p => p >> 24 >= atLeast);

    /// <summary>How many clearly visible pixels lean strongly red and how many strongly blue.</summary>
    public static (int Red, int Blue) RedBlueCounts(Sprite s)
    {
        int red = 0, blue = 0;
        foreach (var p in PixelsOf(s))
        {
            if (p >> 24 < 200) continue;
            int r = (int)(p & 0xFF), b = (int)((p >> 16) & 0xFF);
            if (r - b > 60) red++;
            else if (b - r > 60) blue++;
        }
        return (red, blue);
    }

    public static bool Near(uint a, uint b, int tolerance)
    {
        for (int shift = 0; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > tolerance) return false;
        return true;
    }
}
