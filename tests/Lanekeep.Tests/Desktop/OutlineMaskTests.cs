using Lanekeep.Desktop.Rendering;
using Xunit;

namespace Lanekeep.Tests.Desktop;

public sealed class OutlineMaskTests
{
    /// <summary>One solid texel rasterised with the margin the library leaves for <paramref name="amount"/>.</summary>
    private static (byte[] Input, int Size) Dot(int amount)
    {
        int size = 1 + 2 * OutlineMask.Pad(amount);
        var input = new byte[size * size];
        input[OutlineMask.Pad(amount) * size + OutlineMask.Pad(amount)] = 255;
        return (input, size);
    }

    private static byte[] MaskOf(byte[] input, int size, int amount, bool half)
    {
        var output = new byte[size * size * 4];
        OutlineMask.Write(input, output, size, size, amount, half);
        return output;
    }

    // Offsets from the dot, screen y down. A two-pixel outline: the straight copies land whole on their
    // pixel, a diagonal copy (1.414, 1.414) covers the pixel at (1, 1) by 0.586 in each direction.
    public static TheoryData<string, int, int, float> TwoPixelDot => new()
    {
        { "the dot itself is left to the fill", 0, 0, 0f },
        { "east", 2, 0, 1f },
        { "west", -2, 0, 1f },
        { "south", 0, 2, 1f },
        { "north", 0, -2, 1f },
        { "south-east, partly", 1, 1, 0.5858f * 0.5858f },
        { "between two copies, nothing", 2, 1, 0f },
        { "past the width", 3, 0, 0f },
    };

    [Theory]
    [MemberData(nameof(TwoPixelDot))]
    public void Covers_what_eight_shifted_copies_covered(string name, int dx, int dy, float expected)
    {
        var (amount, half) = OutlineMask.Key(2f);
        var (input, size) = Dot(amount);
        var mask = MaskOf(input, size, amount, half);
        int pad = OutlineMask.Pad(amount);
        int o = ((pad + dy) * size + pad + dx) * 4;
        Assert.True(Math.Abs(mask[o + 3] - expected * 255f) <= 1f, $"{name}: {mask[o + 3]}, expected {expected * 255f:F1}");
        // Premultiplied white: the colour is the pass's tint.
        Assert.True(mask[o] == mask[o + 3] && mask[o + 1] == mask[o + 3] && mask[o + 2] == mask[o + 3], name);
    }

    [Fact]
    public void Overlapping_copies_blend_over_each_other_rather_than_add_or_take_the_larger()
    {
        // Half-pixel outline: at the dot, the east and south copies cover half of it, the four diagonals
        // 0.646 squared each, the west and north ones not at all (their quads start past the pixel's centre).
        var (amount, half) = OutlineMask.Key(0.5f);
        var (input, size) = Dot(amount);
        var mask = MaskOf(input, size, amount, half);
        int pad = OutlineMask.Pad(amount);
        float diagonal = 0.6464f * 0.6464f;
        float expected = 1f - 0.5f * 0.5f * MathF.Pow(1f - diagonal, 4);
        Assert.InRange(mask[(pad * size + pad) * 4 + 3], expected * 255f - 1f, expected * 255f + 1f);
    }

    public static TheoryData<float, int, bool, float> Widths => new()
    {
        // width in pixels; glyph key (margin, half a pixel less); width drawn
        { 4f, 4, false, 4f },
        { 1.3f, 2, true, 1.5f },
        { 2.2f, 2, false, 2f },
        { 0.1f, 1, true, 0.5f },
        { 2.75f, 3, false, 3f },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void Widths_round_to_half_pixels_with_a_margin_just_wide_enough(float width, int amount, bool half, float drawn)
    {
        Assert.Equal((amount, half), OutlineMask.Key(width));
        Assert.Equal(drawn, OutlineMask.Width(amount, half));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1.5f, 1f)]
    public void A_fading_outline_keeps_the_weight_of_overlapping_copies(float alpha, float expected)
    {
        Assert.Equal(expected, OutlineMask.PassAlpha(alpha), 4);
    }
}
