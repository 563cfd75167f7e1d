using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Names what painted a set of pictures: the painting code (the build of the assembly holding the painters, so any
/// change to them repaints), the painter version, the byte order, and every picture's inputs in order.
/// </summary>
public static class ArtCacheKey
{
    /// <summary>Raise to repaint everywhere even when the code build is the same (for example, a changed palette file).</summary>
    public const int PainterVersion = 1;

    /// <summary>The build of the painting code: changes whenever the assembly is compiled from different source.</summary>
    public static string CodeBuild => typeof(ArtKit).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static string Compute(string codeBuild, IEnumerable<ArtPictureInputs> pictures)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"painter {PainterVersion}; code {codeBuild}; little-endian {BitConverter.IsLittleEndian}\n");
        foreach (var p in pictures)
        {
            text.Append(CultureInfo.InvariantCulture, $"{p.Key}|{p.Width}x{p.Height}|ppu {p.PixelsPerUnit:R}|");
            text.Append(p.Pivot is { } pv ? string.Create(CultureInfo.InvariantCulture, $"pivot {pv.X:R},{pv.Y:R}") : "pivot centre");
            text.Append(p.Border is { } b ? string.Create(CultureInfo.InvariantCulture, $"|border {b.Left},{b.Top},{b.Right},{b.Bottom}") : "");
            text.Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}

/// <summary>What one picture is painted from, besides the painting code itself.</summary>
public readonly record struct ArtPictureInputs(string Key, int Width, int Height, Vector2? Pivot, float PixelsPerUnit, NineSlice? Border);
