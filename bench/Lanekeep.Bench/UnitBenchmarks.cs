/*
 * Builds a battle of walking units in a headless host and hands the bench runner three things: an
 * action that steps one frame, the unit count and a Report. The host's frame reaches
 * LogicDriver.Update, which calls the unit manager and then the projectile manager itself, so that
 * their cost can be measured apart from the rest of the frame. LogicDriver first lets its warm-up
 * frames pass uncounted, then adds time, bytes and peaks to its public fields. Report reads those
 * fields when it is disposed, prints the averages and then releases the host.
 */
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
/// Walking units fighting in three lanes: two melee kinds and one archer kind per side, with hit points so high
/// that nobody dies, so every frame is a steady fighting frame (targeting, walking, attacks on the animation
/// events, arrows in flight, landings, splash). The bench times whole host frames; the logic part (the
/// registry pass plus the projectile frame) is timed and its allocations counted separately and printed when
/// the run ends.
/// </summary>
public static class UnitBenchmarks
{
    public static FrameBench Fighting(int units) => new($"units fighting, {units:N0} walkers", () =>
    {
        var host = new HeadlessHost { RethrowErrors = false };
        // Seeded before the spawn loop draws its offsets, so that runs with the same unit count
        // start from the same positions and can be compared.
        GameRandom.InitState(42);
        UnitTemplates.RegisterUnitVisual(host, "bench/melee", new UnitVisualStyle("sword", false));
        UnitTemplates.RegisterUnitVisual(host, "bench/ranged", new UnitVisualStyle("bow", true));
        UnitTemplates.RegisterProjectileVisual(host, "bench/arrow", false);
        UnitTemplates.RegisterEffectVisual(host, "bench/hit");
        UnitTemplates.RegisterEffectVisual(host, "bench/shadow_small");

        var arrow = new ProjectileData
        {
            AssetName = "arrow", AllyPrefab = "bench/arrow", TravelSpeed = 9f, DestroyDelay = 0.2f,
            OffsetCurve = new Curve(new CurveKey(0, 0), new CurveKey(0.5f, 0.35f), new CurveKey(1, 0)),
            DestroyEffect = "bench/hit", ShadowCircle = "bench/shadow_small",
        };
        var kinds = new[]
        {
            Kind("sword", "bench/melee", 0.5f, 0f, 0.9f, null),
            Kind("axe", "bench/melee", 0.6f, 35f, 0.7f, null),
            Kind("bow", "bench/ranged", 2.5f, 0f, 0.8f, arrow),
        };

        var manager = new GameObject("Units").AddComponent<UnitManager>();
        manager.Initialize(8f, -8f, 4.5f);
        var projectiles = new GameObject("Projectiles").AddComponent<ProjectileManager>();
        // LogicDriver calls UpdateFrame by hand, so the projectile work falls inside its timed
        // span and directly after the unit pass.
        projectiles.RunsOwnUpdate = false;

        float[] laneX = { -3f, 0f, 3f };
        for (int i = 0; i < units; i++)
        {
            // Side, lane and kind are read from i like digits (i % 2, i / 2 % 3, i / 6 % 3), so 18
            // units in a row cover each combination once. For i = 17: 17 % 2 = 1 is an enemy, 17 /
            // 2 % 3 = 2 is the lane at x = 3, and 17 / 6 % 3 = 2 is the bow.
            bool ally = i % 2 == 0;
            float x = laneX[i / 2 % 3] + GameRandom.Range(-0.6f, 0.6f);
            // Allies start below y = 0 and enemies above it, at distances from 0.4 to 2.5, so the
            // two sides face each other from the start.
            float y = (ally ? -1f : 1f) * GameRandom.Range(0.4f, 2.5f);
            var u = (MovingCharacterUnit)manager.SpawnUnit(kinds[i / 6 % 3], new Vector3(x, y, 0f), false, ally, 1, 1 + i % 3, false);
            u.OnReady();
        }

        var driver = new GameObject("Driver").AddComponent<LogicDriver>();
        driver.Manager = manager;
        driver.Projectiles = projectiles;
        host.StepFrames(2);
        // The fixed step of 1/60 s keeps the simulated time per frame the same on fast and slow
        // machines. The host must outlive this method, so it is not disposed here but passed to
        // Report.
        return (() => host.Step(1f / 60f), units, new Report(host, driver, units));
    });

    /// <summary>
    /// The splash radius follows from the percentage: the axe's 35 gives 0.8, while the 0 of sword
    /// and bow gives 0. A null projectile becomes an empty array, which marks the melee kinds.
    /// </summary>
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
        MaxHealth = 1e9f,
        MovementSpeed = speed,
        PossibleProjectiles = projectile is null ? Array.Empty<ProjectileData>() : new[] { projectile },
    };

    /// <summary>The battle controller's part of the frame: the registry pass, then the projectile frame.</summary>
    private sealed class LogicDriver : Behaviour
    {
        /// <summary>
        /// Both managers must be assigned before the host steps its first frame, because Update
        /// uses them without a null check.
        /// </summary>
        public UnitManager Manager = null!;
        public ProjectileManager Projectiles = null!;
        public long Ticks;
        public long Bytes;
        public int Frames;
        public int FramesThatAllocated;
        public int MaxProjectiles;

        public void ResetCounters()
        {
            Ticks = Bytes = 0;
            Frames = MaxProjectiles = 0;
        }

        /// <summary>Frames left before counting: the warm-up fills the pools and lists once.</summary>
        public int Skip = 600;

        protected override void Update()
        {
            // Warm-up frames do the same two calls in the same order as counted ones, so the
            // battle moves on normally. At 1/60 s a step, 600 frames are 10 simulated seconds.
            if (Skip > 0)
            {
                Skip--;
                Manager.UpdateUM();
                Projectiles.UpdateFrame();
                return;
            }
            // The byte counter is read outside the two stopwatch readings, so its own cost stays
            // out of Ticks. It covers this thread alone; allocations on other threads do not show
            // up.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Manager.UpdateUM();
            Projectiles.UpdateFrame();
            Ticks += Stopwatch.GetTimestamp() - start;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Bytes += allocated;
            if (allocated > 0) FramesThatAllocated++;
            Frames++;
            if (Projectiles.ActiveProjectiles.Count > MaxProjectiles) MaxProjectiles = Projectiles.ActiveProjectiles.Count;
        }
    }

    private sealed class Report(HeadlessHost host, LogicDriver driver, int units) : IDisposable
    {
        public void Dispose()
        {
            // Ticks become microseconds per frame in floating point: at 10,000,000 ticks a second,
            // 3,000,000 ticks over 1,000 frames give 300 µs. If the run ends during the warm-up,
            // Frames is 0 and the guard prints 0 instead of NaN.
            double us = driver.Frames > 0 ? driver.Ticks * 1e6 / Stopwatch.Frequency / driver.Frames : 0;
            double bytes = driver.Frames > 0 ? (double)driver.Bytes / driver.Frames : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  logic frame (registry pass + projectiles), {units:N0} walkers: {us:0.0} µs/frame, {bytes:0.#} B/frame, {driver.FramesThatAllocated} of {driver.Frames} steady frames allocated (pool growth at a new peak), up to {driver.MaxProjectiles} arrows in flight"));
            host.Dispose();
        }
    }
}
