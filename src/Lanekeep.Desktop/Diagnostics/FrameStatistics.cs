namespace Lanekeep.Desktop.Diagnostics;

/// <summary>
/// Frame times of a reporting window (whole frame, host step and drawing, in milliseconds) kept in fixed arrays,
/// so recording allocates nothing; percentiles are read by sorting a copy in a scratch array of the same size.
/// A second set of arrays keeps a bounded sample of the whole run for the summary at exit.
/// </summary>
public sealed class FrameStatistics
{
    private readonly double[] frame, step, draw;
    private readonly double[] runFrame, runStep, runDraw;
    private readonly double[] scratch;
    private int count, runCount;
    private long runSeen;

    public FrameStatistics(int windowCapacity = 1024, int runCapacity = 16384)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowCapacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runCapacity);
        frame = new double[windowCapacity];
        step = new double[windowCapacity];
        draw = new double[windowCapacity];
        runFrame = new double[runCapacity];
        runStep = new double[runCapacity];
        runDraw = new double[runCapacity];
        scratch = new double[Math.Max(windowCapacity, runCapacity)];
    }

    /// <summary>Frames in the current window (at most its capacity; older ones are overwritten).</summary>
    public int WindowCount => Math.Min(count, frame.Length);

    /// <summary>Frames recorded since the start.</summary>
    public long TotalFrames => runSeen;

    public void Record(double frameMs, double stepMs, double drawMs)
    {
        int i = count % frame.Length;
        frame[i] = frameMs;
        step[i] = stepMs;
        draw[i] = drawMs;
        count++;
        // The run keeps every frame until it is full, then every k-th (k doubling), so long runs stay covered evenly.
        runSeen++;
        long stride = 1;
        while (runSeen > stride * runFrame.Length) stride *= 2;
        if ((runSeen - 1) % stride != 0) return;
        if (runCount == runFrame.Length) Thin();
        runFrame[runCount] = frameMs;
        runStep[runCount] = stepMs;
        runDraw[runCount] = drawMs;
        runCount++;
    }

    private void Thin()
    {
        // Keep every other sample: what remains is the run sampled at twice the stride.
        int kept = 0;
        for (int j = 0; j < runCount; j += 2, kept++)
        {
            runFrame[kept] = runFrame[j];
            runStep[kept] = runStep[j];
            runDraw[kept] = runDraw[j];
        }
        runCount = kept;
    }

    public FrameSummary Window() => Summarise(frame, step, draw, WindowCount);

    public FrameSummary Run() => Summarise(runFrame, runStep, runDraw, runCount);

    public void ResetWindow() => count = 0;

    private FrameSummary Summarise(double[] frames, double[] steps, double[] draws, int n)
    {
        if (n == 0) return default;
        return new FrameSummary(n, Percentile(frames, n, 0.5), Percentile(frames, n, 0.9), Percentile(frames, n, 0.99),
            Percentile(frames, n, 1.0), Percentile(steps, n, 0.5), Percentile(draws, n, 0.5));
    }

    /// <summary>Nearest-rank percentile: the smallest value with at least <paramref name="p"/> of the samples at or below it.</summary>
    private double Percentile(double[] values, int n, double p)
    {
        Array.Copy(values, scratch, n);
        Array.Sort(scratch, 0, n);
        int rank = (int)Math.Ceiling(p * n);
        return scratch[Math.Clamp(rank - 1, 0, n - 1)];
    }
}

/// <summary>Frame time figures in milliseconds: percentiles of the whole frame, medians of its step and drawing.</summary>
public readonly record struct FrameSummary(int Frames, double Median, double P90, double P99, double Max, double StepMedian, double DrawMedian)
{
    public string Describe() => Frames == 0
        ? "no frames"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Frames} frames: median {Median:F2} ms, p90 {P90:F2}, p99 {P99:F2}, max {Max:F2}; step {StepMedian:F2} / draw {DrawMedian:F2} (medians)");
}
