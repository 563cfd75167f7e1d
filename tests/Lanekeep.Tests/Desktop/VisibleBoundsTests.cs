/*
 * Text pictures are turned into pixel arrays and given to VisibleBounds.Of, which must return the
 * smallest box around the pixels with any alpha, widened by a margin and cut at the picture's
 * edges.
 */
using Lanekeep.Desktop.Rendering;
using Xunit;

namespace Lanekeep.Tests.Desktop;

public sealed class VisibleBoundsTests
{
    /// <summary>
    /// Clear keeps full colour at alpha 0 and Faint has no colour at alpha 1, so a check that
    /// looked at colour instead of the top byte would fail.
    /// </summary>
    private const uint Clear = 0x00FFFFFF, Faint = 0x01000000, Solid = 0xFF2040C0;

    /// <summary>A picture from rows of characters: '.' transparent (colour kept), '+' barely visible, '#' solid.</summary>
    private static uint[] Picture(params string[] rows)
    {
        // Pixels lie row by row. The first row sets the width, so there must be at least one row
        // and all must be equally long.
        var px = new uint[rows.Length * rows[0].Length];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                px[y * rows[0].Length + x] = rows[y][x] switch { '#' => Solid, '+' => Faint, _ => Clear };
        return px;
    }

    /// <summary>
    /// Bounds read x, y, width, height. In the two-pixel case x runs from 2 - 2 = 0 to 5 + 2 = 7,
    /// width 8, and y from 1 - 2, cut to 0, to 2 + 2 = 4, height 5.
    /// </summary>
    public static TheoryData<string, string[], VisibleBounds> Cases => new()
    {
        // Margin 2 on each side, clamped to the picture.
        { "one pixel in the middle", [".......", ".......", ".......", "...#...", ".......", ".......", "......."], new VisibleBounds(1, 1, 5, 5) },
        { "a corner pixel keeps no margin past the edge", ["#.....", "......", "......", "......", "......"], new VisibleBounds(0, 0, 3, 3) },
        { "the widest row decides each side", ["........", "..#.....", ".....#..", "........", "........", "........"], new VisibleBounds(0, 0, 8, 5) },
        { "alpha 1 counts as visible", ["......", "......", "......", "......", ".....+"], new VisibleBounds(3, 2, 3, 3) },
        { "a solid picture is whole", ["###", "###"], new VisibleBounds(0, 0, 3, 2) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Keeps_what_shows_with_a_margin(string name, string[] rows, VisibleBounds expected)
    {
        Assert.True(expected == VisibleBounds.Of(Picture(rows), rows[0].Length, rows.Length), name);
    }

    [Fact]
    public void A_fully_transparent_picture_is_empty_and_a_short_buffer_is_refused()
    {
        Assert.True(VisibleBounds.Of(Picture("....", "...."), 4, 2).IsEmpty);
        // A 3 by 2 picture needs 6 pixels, so 5 is one short.
        Assert.Throws<ArgumentException>(() => VisibleBounds.Of(new uint[5], 3, 2));
    }
}
