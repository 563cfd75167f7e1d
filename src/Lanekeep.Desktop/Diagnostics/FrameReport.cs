using System.Diagnostics;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Desktop.Diagnostics;

/// <summary>
/// Times the window's frames (from one frame's start to the next), the host step and the drawing with its
/// present, and writes the figures every few seconds and once at exit, with the first frame's time after start.
/// </summary>
public sealed class FrameReport
{
    private const double ReportSeconds = 5.0;
    private readonly FrameStatistics stats = new();
    private long frameStart, stepStart, drawStart;
    private double stepMs, drawMs;
    private long lastReport;
    private bool firstDrawn;

    public void FrameStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (frameStart != 0) stats.Record(Ms(frameStart, now), stepMs, drawMs);
        frameStart = now;
        stepMs = drawMs = 0;
        if (lastReport == 0) lastReport = now;
        if (Stopwatch.GetElapsedTime(lastReport, now).TotalSeconds >= ReportSeconds)
        {
            lastReport = now;
            Log.Write("Frames: " + stats.Window().Describe());
            stats.ResetWindow();
        }
    }

    public void StepStarted() => stepStart = Stopwatch.GetTimestamp();

    public void StepEnded() => stepMs += Ms(stepStart, Stopwatch.GetTimestamp());

    public void DrawStarted() => drawStart = Stopwatch.GetTimestamp();

    public void DrawEnded()
    {
        drawMs += Ms(drawStart, Stopwatch.GetTimestamp());
        if (firstDrawn) return;
        firstDrawn = true;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Write($"First frame after {sinceStart.TotalMilliseconds:F0} ms");
    }

    public long FramesRecorded => stats.TotalFrames;

    public void WriteSummary(int fieldRedraws)
    {
        using var self = Process.GetCurrentProcess();
        Log.Write("Frames, whole run: " + stats.Run().Describe());
        Log.Write($"Cached field drawn {fieldRedraws} times");
        Log.Write($"Peak memory: {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
