using Lanekeep.Game;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Bench;

/// <summary>
/// Two armies that start at the two ends of the field, walk towards each other and fight for real: real hit
/// points, real target searches, deaths and removals. While they close in every walker looks for the nearest
/// hostile every frame, which is the state where the registry's queries cost the most. Each size is played
/// once per fixed seed, in a fixed order, after warm-up battles; the figures are the medians over the seeds.
/// The armies share one field whatever their size, so a larger army also fights a denser melee. The wide-front
/// form (`closing-wide`) keeps the density instead: three lane columns per 300 walkers on a field widened to hold
/// them, so 1,000 walkers fight the 300-walker battle about three and a third times side by side (at 300 the two
/// forms are the same battle).
/// </summary>
public static class ClosingBench
{
    private static readonly int[] Sizes = { 100, 300, 1_000, 2_000 };
    private static readonly int[] Seeds = { 1, 2, 3, 4, 5 };

    /// <summary>Eight simulated seconds: the approach, first contact and the melee that follows.</summary>
    private const int MeasuredFrames = 480;

    private const float FrameSeconds = 1f / 60f;

    public static IEnumerable<BenchResult> Run(int[]? sizes = null, bool wide = false)
    {
        // Tiered compilation promotes hot code on a timer: play small battles for a while before measuring.
        var warmUp = Stopwatch.StartNew();
        for (int seed = 1000; warmUp.Elapsed.TotalSeconds < 3.0; seed++) Play(300, seed, 240, wide);
        foreach (int size in sizes ?? Sizes)
        {
            var runs = new List<Figures>();
            foreach (int seed in Seeds) runs.Add(Play(size, seed, MeasuredFrames, wide));
            double logic = Median(runs, static r => r.LogicMicroseconds);
            double whole = Median(runs, static r => r.HostMicroseconds);
            double logicBytes = Median(runs, static r => r.LogicBytes);
            double hostBytes = Median(runs, static r => r.HostBytes);
            double alive = Median(runs, static r => r.AliveAtEnd);
            double cpu = Median(runs, static r => r.HostCpuMicroseconds);
            double logicCpu = Median(runs, static r => r.LogicCpuMicroseconds);
            string form = wide ? "armies closing in on a wide front" : "armies closing in";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{form}, {size:N0} walkers: logic {logic:0.0} µs/frame ({logicCpu:0.0} µs/frame of thread CPU), host frame {whole:0.0} µs/frame ({cpu:0.0} µs/frame of thread CPU), {logicBytes:0.#} B/frame in logic, {hostBytes:0.#} B/frame in the host frame, {alive:0} walkers standing after {MeasuredFrames} frames"));
            string name = wide ? "closing, wide front" : "closing";
            yield return new BenchResult($"{name}, {size:N0} walkers (logic)", logic, logic * 1000.0 / size, logicBytes);
            yield return new BenchResult($"{name}, {size:N0} walkers (host frame)", whole, whole * 1000.0 / size, hostBytes);
        }
    }

    /// <summary>`closing-profile SIZE SECONDS [wide]`: one size played over and over with no report, for a profiler.</summary>
    public static void Profile(int size, double seconds, bool wide)
    {
        var clock = Stopwatch.StartNew();
        for (int seed = 1; clock.Elapsed.TotalSeconds < seconds; seed++) Play(size, seed, MeasuredFrames, wide);
    }

    private static double Median(List<Figures> runs, Func<Figures, double> pick)
    {
        var values = new double[runs.Count];
        for (int i = 0; i < values.Length; i++) values[i] = pick(runs[i]);
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private readonly record struct Figures(double LogicMicroseconds, double LogicCpuMicroseconds, double HostMicroseconds, double HostCpuMicroseconds, double LogicBytes, double HostBytes, int AliveAtEnd);

    private static Figures Play(int units, int seed, int frames, bool wide)
    {
        using var arena = Open(units, seed, wide);
        var (host, manager, driver) = arena;
        long hostTicks = 0, hostBytes = 0;
        double cpu = ThreadClock.Seconds();
        for (int f = 0; f < frames; f++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(FrameSeconds);
            hostTicks += Stopwatch.GetTimestamp() - start;
            hostBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        cpu = ThreadClock.Seconds() - cpu;
        int alive = 0;
        foreach (var _ in manager.GetMovingUnits(true, -1)) alive++;
        foreach (var _ in manager.GetMovingUnits(false, -1)) alive++;
        double toMicroseconds = 1e6 / Stopwatch.Frequency / frames;
        return new Figures(driver.Ticks * toMicroseconds, driver.CpuSeconds * 1e6 / frames, hostTicks * toMicroseconds, cpu * 1e6 / frames, (double)driver.Bytes / frames, (double)hostBytes / frames, alive);
    }

    /// <summary>A closing-in battle, set up and not stepped yet; disposing it ends its host.</summary>
    internal sealed record Arena(HeadlessHost Host, UnitManager Manager, Driver Driver) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Both armies at their end lines, <paramref name="units"/> walkers in all, placed by <paramref name="seed"/>;
    /// on a wide front, in three lane columns per 300 walkers on a field as much wider.
    /// </summary>
    internal static Arena Open(int units, int seed, bool wide = false)
    {
        int columns = wide ? Math.Max(3, (int)Math.Round(3.0 * units / 300)) : 3;
        var host = new HeadlessHost { RethrowErrors = false };
        GameRandom.InitState(seed);
        UnitTemplates.RegisterUnitVisual(host, "closing/melee", new UnitVisualStyle("sword", false));
        UnitTemplates.RegisterUnitVisual(host, "closing/ranged", new UnitVisualStyle("bow", true));
        UnitTemplates.RegisterProjectileVisual(host, "closing/arrow", false);
        UnitTemplates.RegisterEffectVisual(host, "closing/hit");
        UnitTemplates.RegisterEffectVisual(host, "closing/shadow_small");

        var arrow = new ProjectileData
        {
            AssetName = "arrow", AllyPrefab = "closing/arrow", TravelSpeed = 9f, DestroyDelay = 0.2f,
            OffsetCurve = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 0.35f), new CurveKey(1, 0)),
            DestroyEffect = "closing/hit", ShadowCircle = "closing/shadow_small",
        };
        var kinds = new[]
        {
            Kind("sword", "closing/melee", 0.5f, 0f, 0.9f, null),
            Kind("axe", "closing/melee", 0.6f, 35f, 0.7f, null),
            Kind("bow", "closing/ranged", 2.5f, 0f, 0.8f, arrow),
        };

        var manager = new GameObject("Units").AddComponent<UnitManager>();
        manager.Initialize(8f, -8f, 1.5f * columns);
        var projectiles = new GameObject("Projectiles").AddComponent<ProjectileManager>();
        projectiles.RunsOwnUpdate = false;
        Constants.GameManager = null;

        // Each side in lane columns 3 apart, ranked from its own end line forwards.
        var laneX = new float[columns];
        for (int c = 0; c < columns; c++) laneX[c] = (c - (columns - 1) / 2f) * 3f;
        for (int i = 0; i < units; i++)
        {
            bool ally = i % 2 == 0;
            float x = laneX[i / 2 % columns] + GameRandom.Range(-0.8f, 0.8f);
            float depth = GameRandom.Range(3.5f, 7.5f);
            var u = (MovingCharacterUnit)manager.SpawnUnit(kinds[i / 6 % 3], new Vector3(x, ally ? -depth : depth, 0f), false, ally, 1, 1 + i % 3, false);
            u.OnReady();
        }

        var driver = new GameObject("Driver").AddComponent<Driver>();
        driver.Manager = manager;
        driver.Projectiles = projectiles;
        return new Arena(host, manager, driver);
    }

    private static BaseUnitData Kind(string name, string visual, float range, float splash, float speed, ProjectileData? projectile) => new()
    {
        AssetName = name,
        AllyPrefab = visual,
        Damage = 5f,
        SplashDamagePercent = splash,
        SplashDamageAOE = splash > 0f ? 0.8f : 0f,
        AttackRange = range,
        ViewRange = 4f,
        AttackSpeed = 1f,
        TimeBetweenAttacks = 0.8f,
        MaxHealth = 60f,
        MovementSpeed = speed,
        PossibleProjectiles = projectile is null ? Array.Empty<ProjectileData>() : new[] { projectile },
    };

    /// <summary>The battle controller's part of the frame: the registry pass, then the projectile frame.</summary>
    internal sealed class Driver : Behaviour
    {
        public UnitManager Manager = null!;
        public ProjectileManager Projectiles = null!;
        public long Ticks;
        public long Bytes;
        public double CpuSeconds;

        protected override void Update()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            double cpu = ThreadClock.Seconds();
            long start = Stopwatch.GetTimestamp();
            Manager.UpdateUM();
            Projectiles.UpdateFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            CpuSeconds += ThreadClock.Seconds() - cpu;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
    }
}
