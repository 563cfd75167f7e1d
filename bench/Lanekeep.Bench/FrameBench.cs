/*
 * Times a frame delegate on a scene that setup builds once per Run; warm-up and all five batches
 * share that scene, so its state carries over until the scope is disposed at the end.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lanekeep.Bench;

/// <summary>Runs a frame function: warm-up, then the median of several timed batches, and the allocations of a batch.</summary>
public sealed class FrameBench(string name, Func<(Action frame, int items, IDisposable scope)> setup, int warmupFrames = 300, int frames = 2000)
{
    public string Name { get; } = name;

    public BenchResult Run()
    {
        var (frame, items, scope) = setup();
        using var _ = scope;
        for (int i = 0; i < warmupFrames; i++) frame();

        var batches = new List<double>();
        long allocated = 0;
        for (int b = 0; b < 5; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            batches.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / frames);
        }
        // Sorting puts the median at index 5 / 2 = 2, so up to two slow batches cannot shift it.
        batches.Sort();
        double usPerFrame = batches[batches.Count / 2];
        // Bytes are a mean over all five batches, unlike the median time; zero items yields 0 ns
        // instead of dividing by zero.
        var result = new BenchResult(Name, usPerFrame, items > 0 ? usPerFrame * 1000.0 / items : 0, allocated / (double)(frames * 5));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Name}: {usPerFrame:0.0} µs/frame, {result.NanosecondsPerItem:0.00} ns/item, {result.BytesPerFrame:0.#} B/frame"));
        return result;
    }
}
