namespace Lanekeep.Bench;

public static class BenchCatalog
{
    public static IEnumerable<FrameBench> All
    {
        get
        {
            yield return EngineBenchmarks.ComponentUpdates(10_000);
            yield return EngineBenchmarks.ComponentsAndSprites(10_000, 2_000);
            yield return EngineBenchmarks.PoolToggles(500);
            foreach (int n in new[] { 100, 300, 1_000 }) yield return UnitBenchmarks.Fighting(n);
            yield return AnimatorBench.Walkers(60);
        }
    }

    /// <summary>Measurements that are not a frame loop of their own (whole matches), with the names that select them.</summary>
    public static IEnumerable<(string[] Names, Func<IEnumerable<BenchResult>> Run)> Measurements
    {
        get
        {
            yield return (new[] { "match", "battle" }, MatchBench.Run);
            yield return (new[] { "crowded", "battle" }, MatchBench.RunCrowded);
        }
    }
}
