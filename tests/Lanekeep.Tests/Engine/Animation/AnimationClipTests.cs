using Lanekeep.Engine.Animation;
using Xunit;

namespace Lanekeep.Tests.Engine.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// The wrapped time must be the remainder operator's to the last bit: times just either side of a whole
    /// number of loops are where a quick division can round the wrong way.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    [InlineData(0.6f)]
    [InlineData(1.2f)]
    [InlineData(0.35f)]
    [InlineData(1e-3f)]
    [InlineData(3.3333333f)]
    public void A_looping_clip_wraps_exactly_as_the_remainder(float length)
    {
        var clip = new AnimationClip("Loop", length, loop: true);
        var random = new Random(7);
        var times = new List<double> { 0.0, -0.0, length, 2.0 * length, 1e9, 1e20, double.PositiveInfinity, double.NaN, -0.5 };
        for (int loops = 1; loops < 5000; loops += 1 + loops / 3)
        {
            double whole = loops * (double)length;
            times.Add(whole);
            for (int k = 1; k <= 3; k++)
            {
                times.Add(BitDecrement(whole, k));
                times.Add(BitIncrement(whole, k));
            }
        }
        // Past about 2^29 loops the product is rounded, and the quick quotient can come out one too high.
        for (int i = 0; i < 3000; i++)
        {
            double whole = (double)random.NextInt64(1L << 30, 1L << 46) * length;
            times.Add(BitDecrement(whole, i % 3));
        }
        double elapsed = 0;
        for (int i = 0; i < 20000; i++)
        {
            elapsed += (double)(1f / 60f) * (float)(random.NextDouble() * 3.0);
            times.Add(elapsed);
            times.Add(random.NextDouble() * 1e6);
        }

        foreach (double at in times)
        {
            float expected = (float)(at % length);
            float actual = clip.SampleTime(at);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual),
                $"{at:R} % {length:R}: expected {expected:R}, got {actual:R}");
        }
    }

    [Theory]
    [InlineData(false, 0.5f, 0.3, 0.3f)]
    [InlineData(false, 0.5f, 7.0, 0.5f)]
    [InlineData(true, 0f, 7.0, 0f)]
    public void A_one_shot_or_empty_clip_holds_at_its_end(bool loop, float length, double at, float expected)
    {
        Assert.Equal(expected, new AnimationClip("Clip", length, loop).SampleTime(at));
    }

    private static double BitDecrement(double x, int steps)
    {
        for (int i = 0; i < steps; i++) x = Math.BitDecrement(x);
        return x;
    }

    private static double BitIncrement(double x, int steps)
    {
        for (int i = 0; i < steps; i++) x = Math.BitIncrement(x);
        return x;
    }
}
