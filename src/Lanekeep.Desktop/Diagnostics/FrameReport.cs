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

    /// <param name="textureBytes">What the uploaded art takes on the GPU so far.</param>
    /// <param name="fontPages">Glyph atlas pages the fonts have made so far.</param>
    public void DrawEnded(long textureBytes, int fontPages)
    {
        drawMs += Ms(drawStart, Stopwatch.GetTimestamp());
        if (firstDrawn) return;
        firstDrawn = true;
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        Log.Write($"First frame after {sinceStart.TotalMilliseconds:F0} ms");
        Log.Write("Memory at the first frame: " + DescribeMemory(self, textureBytes, fontPages));
    }

    /// <summary>
    /// The working set split into what can be told apart from inside: the managed heap (live and committed),
    /// the GPU copies of the art (in this process under a software renderer) and the rest (code, native libraries,
    /// the window's buffers).
    /// </summary>
    private static string DescribeMemory(Process self, long textureBytes, int fontPages)
    {
        self.Refresh();
        var gc = GC.GetGCMemoryInfo();
        return $"working set {MiB(self.WorkingSet64)} MiB (peak {MiB(self.PeakWorkingSet64)}), managed heap {MiB(gc.HeapSizeBytes)} MiB " +
            $"(committed {MiB(gc.TotalCommittedBytes)}), art on the GPU {MiB(textureBytes)} MiB, {fontPages} glyph pages";
    }

    private static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    public long FramesRecorded => stats.TotalFrames;

    public void WriteSummary(int fieldRedraws, long textureBytes, int fontPages)
    {
        using var self = Process.GetCurrentProcess();
        Log.Write("Frames, whole run: " + stats.Run().Describe());
        Log.Write($"Cached field drawn {fieldRedraws} times");
        Log.Write("Memory at exit: " + DescribeMemory(self, textureBytes, fontPages));
        Log.Write($"Peak memory: {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
