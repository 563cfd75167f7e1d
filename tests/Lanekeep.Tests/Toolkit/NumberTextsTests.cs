using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class NumberTextsTests
{
    // Kept numbers come back as the same string every time; numbers outside the kept range still read right.
    [Theory]
    [InlineData('-', 0, "-0", true)]
    [InlineData('-', 12, "-12", true)]
    [InlineData('-', 99, "-99", true)]
    [InlineData('-', 100, "-100", false)]
    [InlineData('-', 123456, "-123456", false)]
    [InlineData('+', 40, "+40", true)]
    [InlineData('-', -3, "--3", false)]
    public void A_number_reads_as_its_sign_and_digits_and_kept_ones_are_made_once(char sign, int n, string expected, bool kept)
    {
        var texts = new NumberTexts(sign, 100);
        Assert.Equal(expected, texts[n]);
        Assert.Equal(kept, ReferenceEquals(texts[n], texts[n]));
    }
}
