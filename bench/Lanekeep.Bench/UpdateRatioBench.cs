using System.Diagnostics;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Bench;

/// <summary>
/// What the engine's update pass costs over the work it calls: a host frame of 10,000 behaviours that each add
/// to a float, against a plain loop of 10,000 virtual calls doing the same. The two are timed in alternation in
/// one process (so load on the machine falls on both alike); the figure is the median of the per-round ratios.
/// </summary>
public static class UpdateRatioBench
{
    private const int Count = 10_000;
    private const int Rounds = 21;
    private const int FramesPerRound = 200;

    public static IEnumerable<BenchResult> Run()
    {
        using var host = new HeadlessHost { RethrowErrors = false };
        for (int i = 0; i < Count; i++) new GameObject("c").AddComponent<Adder>();
        var plain = new Work[Count];
        for (int i = 0; i < Count; i++) plain[i] = new PlainAdder();
        for (int i = 0; i < 300; i++) { host.Step(1f / 60f); PlainFrame(plain); }

        var ratios = new double[Rounds];
        var engine = new double[Rounds];
        var loop = new double[Rounds];
        long bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < FramesPerRound; f++) host.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int f = 0; f < FramesPerRound; f++) PlainFrame(plain);
            long t2 = Stopwatch.GetTimestamp();
            engine[r] = (t1 - t0) * 1e6 / Stopwatch.Frequency / FramesPerRound;
            loop[r] = (t2 - t1) * 1e6 / Stopwatch.Frequency / FramesPerRound;
            ratios[r] = engine[r] / loop[r];
        }
        Array.Sort(ratios);
        Array.Sort(engine);
        Array.Sort(loop);
        double ratio = ratios[Rounds / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"10,000 component updates: host frame {engine[Rounds / 2]:0.0} µs, plain loop of virtual calls {loop[Rounds / 2]:0.0} µs, ratio {ratio:0.00}× (median of {Rounds} alternating rounds)"));
        yield return new BenchResult("10,000 component updates vs plain virtual calls", engine[Rounds / 2], engine[Rounds / 2] * 1000.0 / Count,
            bytes / (double)(Rounds * FramesPerRound), string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00}x the plain loop"));
    }

    private static void PlainFrame(Work[] items)
    {
        for (int i = 0; i < items.Length; i++) items[i].Step();
    }

    private abstract class Work
    {
        public abstract void Step();
    }

    private sealed class PlainAdder : Work
    {
        private float value;

        public override void Step() => value += 1f;
    }

    private sealed class Adder : Behaviour
    {
        private float value;

        protected override void Update() => value += 1f;
    }
}
