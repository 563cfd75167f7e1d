using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Battle;

namespace Lanekeep.Bench;

/// <summary>
/// BenchmarkDotNet runs of the figures the plain harness also reports, for its statistics and its allocation
/// count per operation (every operation here is one frame). Short jobs in this process: a whole run takes a few
/// minutes, too long for CI, which keeps to the plain harness.
/// </summary>
public static class MicroBench
{
    public static int Run(string? filter)
    {
        var config = ManualConfig.Create(DefaultConfig.Instance)
            // Fewer rounds than the default job, but enough warm-up for tiered compilation to settle in a battle.
            .AddJob(Job.ShortRun.WithWarmupCount(6).WithIterationCount(9).WithToolchain(InProcessEmitToolchain.Instance).WithId("short"))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableLogFile);
        var types = new[] { typeof(UpdatePassBenchmarks), typeof(BattleFrameBenchmarks), typeof(ClosingFrameBenchmarks) };
        var summaries = BenchmarkSwitcher.FromTypes(types).Run(["--filter", $"*{filter ?? ""}*"], config);
        int measured = 0;
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors) return 1;
            foreach (var report in summary.Reports)
            {
                if (!report.Success) return 1;
                measured++;
            }
        }
        return measured > 0 ? 0 : 1;
    }
}

/// <summary>
/// A host frame of 10,000 behaviours that each add to a float, against a plain loop of virtual calls doing the same.
/// With one kind of adder the JIT sees a single class at each call site and may inline the call behind a type test
/// (it does in the plain loop here); with four kinds in turn, as in a game, both call sites dispatch for real.
/// </summary>
public class UpdatePassBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost host = null!;
    private Work[] plain = null!;

    [Params(1, 4)]
    public int Kinds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { RethrowErrors = false };
        plain = new Work[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("c");
            switch (i % Kinds)
            {
                case 0: go.AddComponent<Adder<byte>>(); plain[i] = new PlainAdder<byte>(); break;
                case 1: go.AddComponent<Adder<short>>(); plain[i] = new PlainAdder<short>(); break;
                case 2: go.AddComponent<Adder<int>>(); plain[i] = new PlainAdder<int>(); break;
                default: go.AddComponent<Adder<long>>(); plain[i] = new PlainAdder<long>(); break;
            }
        }
        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "plain loop, 10,000 virtual calls")]
    public void PlainLoop()
    {
        var items = plain;
        for (int i = 0; i < items.Length; i++) items[i].Step();
    }

    [Benchmark(Description = "host frame, 10,000 behaviours")]
    public void HostFrame() => host.Step(1f / 60f);

    private abstract class Work
    {
        public abstract void Step();
    }

    // The type argument only makes distinct classes.
    private sealed class PlainAdder<TKind> : Work
    {
        private float value;

        public override void Step() => value += 1f;
    }

    private sealed class Adder<TKind> : Behaviour
    {
        private float value;

        protected override void Update() => value += 1f;
    }
}

/// <summary>
/// A held battle (castles that cannot fall, the local side on autoplay, seed 1) stepped 60 simulated seconds after
/// 30 s of play; a fresh battle for every iteration so each measures the same stretch of the same match.
/// </summary>
public class BattleFrameBenchmarks
{
    private const int WarmFrames = 30 * 60;
    private const int MeasuredFrames = 60 * 60;
    private HeadlessHost host = null!;
    private PVPGameManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The painted art is built once per process on first use; build it before any iteration.
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;
    }

    [IterationSetup]
    public void StartBattle()
    {
        (host, manager) = MatchBench.StartBattle(holdCastles: true, seed: 1);
        for (int i = 0; i < WarmFrames; i++) host.Step(MatchBench.FrameSeconds);
    }

    [IterationCleanup]
    public void EndBattle()
    {
        bool over = manager.LastResult is not null;
        host.Dispose();
        // A finished match would be measuring the result screen instead.
        if (over) throw new InvalidOperationException("The held battle ended inside the measured stretch.");
    }

    [Benchmark(OperationsPerInvoke = MeasuredFrames, Description = "held battle, one frame")]
    public void HeldBattleFrame()
    {
        for (int i = 0; i < MeasuredFrames; i++) host.Step(MatchBench.FrameSeconds);
    }
}

/// <summary>
/// Two armies walking towards each other (the closing-in arena of <see cref="ClosingBench"/>, seed 1): the two
/// simulated seconds before first contact, after half a second of start-up, a fresh arena for every iteration.
/// </summary>
public class ClosingFrameBenchmarks
{
    private const int WarmFrames = 30;
    private const int MeasuredFrames = 120;
    private ClosingBench.Arena arena = null!;

    [Params(300, 1_000)]
    public int Walkers { get; set; }

    [IterationSetup]
    public void Open()
    {
        arena = ClosingBench.Open(Walkers, seed: 1);
        for (int i = 0; i < WarmFrames; i++) arena.Host.Step(1f / 60f);
    }

    [IterationCleanup]
    public void Close() => arena.Dispose();

    [Benchmark(OperationsPerInvoke = MeasuredFrames, Description = "closing in, one host frame")]
    public void ClosingFrame()
    {
        var host = arena.Host;
        for (int i = 0; i < MeasuredFrames; i++) host.Step(1f / 60f);
    }
}
