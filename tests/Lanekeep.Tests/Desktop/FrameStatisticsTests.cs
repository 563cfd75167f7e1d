/*
 * Checks the frame timing summary, which feeds each recording into two samples. The window holds
 * the newest frames up to its capacity and can be reset, while the run sample is thinned to stay
 * within its own capacity and survives a reset.
 */
using Lanekeep.Desktop.Diagnostics;

namespace Lanekeep.Tests.Desktop;

public sealed class FrameStatisticsTests
{
    [Theory]
    // frames 1..n ms: nearest-rank median, p90, p99, max
    [InlineData(10, 5, 9, 10, 10)]
    [InlineData(100, 50, 90, 99, 100)]
    [InlineData(1, 1, 1, 1, 1)]
    public void Percentiles_are_nearest_rank_of_the_window(int n, double median, double p90, double p99, double max)
    {
        var stats = new FrameStatistics();
        // Recorded out of order: the summary must sort.
        for (int i = 0; i < n; i++) stats.Record((i * 37 % n) + 1, 1, 2);
        var s = stats.Window();
        Assert.Equal((n, median, p90, p99, max), (s.Frames, s.Median, s.P90, s.P99, s.Max));
        Assert.Equal((1.0, 2.0), (s.StepMedian, s.DrawMedian));
    }

    [Fact]
    public void A_full_window_keeps_the_newest_frames_and_a_reset_starts_afresh()
    {
        var stats = new FrameStatistics(windowCapacity: 4);
        // With room for 4, both 100s are pushed out of the window and its maximum is 4, while the
        // run still remembers 100.
        foreach (var ms in new double[] { 100, 100, 1, 2, 3, 4 }) stats.Record(ms, 0, 0);
        Assert.Equal(4, stats.Window().Max);
        stats.ResetWindow();
        Assert.Equal(0, stats.Window().Frames);
        Assert.Equal(6, stats.TotalFrames);
        Assert.Equal(100, stats.Run().Max);
    }

    [Fact]
    public void The_run_sample_stays_even_over_a_run_longer_than_it_holds()
    {
        var stats = new FrameStatistics(windowCapacity: 8, runCapacity: 16);
        for (int i = 1; i <= 1000; i++) stats.Record(i, 0, 0);
        var run = stats.Run();
        // The sample may shrink when thinned, but it must keep at least half of its 16 places
        // filled.
        Assert.InRange(run.Frames, 8, 16);
        // Thinned evenly: the median of the sample sits near the median of the run.
        Assert.InRange(run.Median, 400, 600);
        Assert.Equal(1000, stats.TotalFrames);
    }

    [Fact]
    public void No_frames_says_so()
    {
        var stats = new FrameStatistics();
        Assert.Equal("no frames", stats.Window().Describe());
        stats.Record(16.5, 1.25, 15);
        Assert.StartsWith("1 frames: median 16.50 ms", stats.Window().Describe(), StringComparison.Ordinal);
    }
}
