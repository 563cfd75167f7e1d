using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Bench;

/// <summary>
/// Whole battles, the local side played by the autoplay driver against the computer, stepped headless at 60
/// frames a second: simulated seconds per wall second and allocations. One battle is played to its natural end;
/// one is held to the profile's match length by castles that cannot fall. The crowded battle is the held one on a
/// variant of the authored content whose heroes send many more walkers, so the field holds hundreds of units.
/// </summary>
public static class MatchBench
{
    public const float FrameSeconds = HeadlessBattle.FrameSeconds;

    /// <summary>Wall time spent in warm-up matches before measuring: tiered compilation promotes hot code on a timer.</summary>
    private const double WarmUpSeconds = 4.0;

    private const int MeasuredMatches = 5;

    /// <summary>Passes over the seeds; every battle of every pass counts towards the medians.</summary>
    private const int MeasuredRounds = 3;

    /// <summary>The crowded variant: each hero's wave is this many times the authored one, at half the interval.</summary>
    public const int CrowdFactor = 3;

    /// <summary>Which content a battle is played on.</summary>
    public enum Content
    {
        Authored,
        Crowded,
    }

    public static IEnumerable<BenchResult> Run()
    {
        // The painted art is built once per process on first use (abilities ask for it); build it before timing.
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;

        // The very first match runs mostly on unoptimised code: reported for honesty, not as the figure.
        var cold = Measure("Full battle, first match in the process (cold JIT)", holdCastles: false, warm: false);
        WarmUp(Content.Authored);
        yield return Measure("Full battle (autoplay vs computer)", holdCastles: false, warm: true);
        yield return Measure("Full-length battle to the time limit (castles hold)", holdCastles: true, warm: true);
        yield return cold;
    }

    /// <summary>The crowded battle, held to the time limit: hundreds of live units (the peak is reported).</summary>
    public static IEnumerable<BenchResult> RunCrowded()
    {
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;
        WarmUp(Content.Crowded);
        yield return Measure($"Crowded battle to the time limit (castles hold, {CrowdFactor}x walkers)", holdCastles: true, warm: true, Content.Crowded);
    }

    private static void WarmUp(Content content)
    {
        var warmUp = Stopwatch.StartNew();
        for (int seed = 1000; warmUp.Elapsed.TotalSeconds < WarmUpSeconds; seed++) Play(holdCastles: true, seed, content);
    }

    /// <summary>
    /// The battle's opening, left out of the steady figure: pools, lists and grids grow to a battle's peak in it.
    /// What allocates after it (the match end's frame aside) is what the battle keeps allocating.
    /// </summary>
    public const float SteadyAfterSeconds = 60f;

    /// <summary>
    /// One played battle: frames, simulated and wall seconds, the thread's CPU seconds, bytes, live-unit peak, the
    /// match end's bytes, frames that allocated at all (the match end's aside), and the frames and bytes after the
    /// opening (<see cref="SteadyAfterSeconds"/>, the match end's frame aside).
    /// </summary>
    private readonly record struct Played(int Frames, double Simulated, double Wall, double Cpu, long Bytes, int PeakUnits, long EndBytes,
        int AllocatingFrames, int SteadyFrames, long SteadyBytes, int SteadyAllocatingFrames, int WalkersBuilt, int DustBuilt);

    private static BenchResult Measure(string name, bool holdCastles, bool warm, Content content = Content.Authored)
    {
        // A match lasts a fraction of a second and this machine's speed comes and goes in bursts of a second or
        // two, so one pass over the seeds can fall into one burst: the seeds are played in several rounds.
        var runs = new List<Played>();
        // The same five battles on every run (fixed seeds, in order), so runs and builds compare like with like.
        for (int round = 0; round < (warm ? MeasuredRounds : 1); round++)
            for (int i = 0; i < (warm ? MeasuredMatches : 1); i++) runs.Add(Play(holdCastles, i + 1, content));
        // Each figure is the median over the same seeds in the same order; no run is picked for its speed.
        double frames = Median(runs, static r => r.Frames);
        double simulated = Median(runs, static r => r.Simulated);
        double wall = Median(runs, static r => r.Wall);
        double speed = Median(runs, static r => r.Simulated / r.Wall);
        double perFrameUs = Median(runs, static r => r.Wall * 1e6 / r.Frames);
        double cpuPerFrameUs = Median(runs, static r => r.Cpu * 1e6 / r.Frames);
        double peakUnits = Median(runs, static r => r.PeakUnits);
        double bytes = Median(runs, static r => r.Bytes / (double)r.Frames) * frames;
        // The frame the result comes in builds the result screen and its sequences: the match end, not the battle.
        double steady = Median(runs, static r => (r.Bytes - r.EndBytes) / (double)Math.Max(1, r.Frames - 1));
        double end = Median(runs, static r => r.EndBytes);
        double late = Median(runs, static r => r.SteadyFrames > 0 ? r.SteadyBytes / (double)r.SteadyFrames : 0);
        double allocating = Median(runs, static r => r.AllocatingFrames);
        double lateAllocating = Median(runs, static r => r.SteadyAllocatingFrames);
        double lateFrames = Median(runs, static r => r.SteadyFrames);
        // Growth past the warm-up comes in few battles, so the most of any battle, not the median.
        int walkersBuilt = runs.Max(static r => r.WalkersBuilt);
        int dustBuilt = runs.Max(static r => r.DustBuilt);
        var result = new BenchResult(name, perFrameUs, 0, bytes / frames,
            string.Create(CultureInfo.InvariantCulture, $"{simulated:0} s simulated in {wall:0.00} s: {speed:0}x; {bytes / simulated / 1024.0:0.0} KiB per simulated second; peak {peakUnits:0} live units"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Name}: {speed:0}x real time, {perFrameUs:0.0} µs/frame ({cpuPerFrameUs:0.0} µs/frame of thread CPU), {result.BytesPerFrame:0} B/frame ({steady:0.0} B/frame before the match end, which takes {end / 1024.0:0.0} KiB in its last frame), {bytes / simulated / 1024.0:0.0} KiB/simulated s, {simulated:0} s simulated, peak {peakUnits:0} live units"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  after the first {SteadyAfterSeconds:0} s: {late:0.00} B/frame, {lateAllocating:0} of {lateFrames:0} frames allocated; in the whole battle {allocating:0} of {frames:0} frames allocated (the match end's aside); the pools grew mid-battle by at most {walkersBuilt} walkers and {dustBuilt} dust puffs in a battle"));
        return result;
    }

    private static double Median(List<Played> runs, Func<Played, double> pick)
    {
        var values = new double[runs.Count];
        for (int i = 0; i < values.Length; i++) values[i] = pick(runs[i]);
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>Plays matches back to back without measuring (for a profiler).</summary>
    public static void PlayMany(int matches, Content content = Content.Authored)
    {
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;
        for (int i = 0; i < matches; i++) Play(holdCastles: true, i + 1, content);
    }

    /// <summary>
    /// The authored content, or its crowded variant: the same files with every hero's waves
    /// <see cref="CrowdFactor"/> times as large (within the authored bounds) and twice as frequent. The variant is
    /// made from the text before loading, so no loaded definition is changed.
    /// </summary>
    private static Lanekeep.Game.Content.Loading.GameContent Load(Content content)
    {
        if (content == Content.Authored) return ContentLoader.LoadDefault();
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in ContentFiles.All)
        {
            string path = Path.Combine(ContentLoader.DefaultFolder, file);
            if (File.Exists(path)) texts[file] = File.ReadAllText(path);
        }
        var heroes = JsonNode.Parse(texts["heroes.json"], documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        int crowded = 0;
        foreach (var hero in Heroes(heroes))
        {
            if (hero["PassiveUnitsToSpawn"] is not JsonArray sizes) continue;
            for (int i = 0; i < sizes.Count; i++) sizes[i] = Math.Min(20, sizes[i]!.GetValue<int>() * CrowdFactor);
            if (hero["TimeBetweenPassiveSpawn"] is JsonValue interval) hero["TimeBetweenPassiveSpawn"] = interval.GetValue<double>() / 2.0;
            crowded++;
        }
        if (crowded == 0) throw new InvalidOperationException("heroes.json has no hero with waves to crowd.");
        texts["heroes.json"] = heroes.ToJsonString();
        return ContentLoader.LoadFromStrings(texts);
    }

    // The hero entries, wherever the file keeps its list.
    private static IEnumerable<JsonObject> Heroes(JsonNode node)
    {
        if (node is JsonObject o)
        {
            if (o.ContainsKey("PassiveUnitsToSpawn")) yield return o;
            foreach (var (_, child) in o)
                if (child is not null) foreach (var h in Heroes(child)) yield return h;
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a)
                if (child is not null) foreach (var h in Heroes(child)) yield return h;
        }
    }

    private static Played Play(bool holdCastles, int seed, Content contentKind)
    {
        var (host, gm) = StartBattle(holdCastles, seed, contentKind);
        using var _ = host;
        int frames = 0;
        int peakUnits = 0;
        var units = UnitManager.Instance;
        var puffs = Lanekeep.Game.Toolkit.PuffPool.Of(host);
        int walkersBefore = units?.Pool.Built ?? 0, dustBefore = puffs.Built;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long endBytes = 0;
        int allocating = 0, steadyFrames = 0, steadyAllocating = 0;
        long steadyBytes = 0;
        int steadyFrom = (int)(SteadyAfterSeconds / FrameSeconds);
        double cpu = ThreadClock.Seconds();
        var sw = Stopwatch.StartNew();
        while (gm.LastResult is null && frames < 60 * 60 * 10)
        {
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            host.Step(FrameSeconds);
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
            if (gm.LastResult is not null) endBytes = frameBytes;
            else
            {
                if (frameBytes > 0) allocating++;
                if (frames >= steadyFrom)
                {
                    steadyFrames++;
                    steadyBytes += frameBytes;
                    if (frameBytes > 0) steadyAllocating++;
                }
            }
            frames++;
            if (units is not null) peakUnits = Math.Max(peakUnits, units.AllyCharacterList.Count + units.EnemyCharacterList.Count);
        }
        sw.Stop();
        cpu = ThreadClock.Seconds() - cpu;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Played(frames, frames * (double)FrameSeconds, sw.Elapsed.TotalSeconds, cpu, bytes, peakUnits, endBytes,
            allocating, steadyFrames, steadyBytes, steadyAllocating, (units?.Pool.Built ?? 0) - walkersBefore, puffs.Built - dustBefore);
    }

    /// <summary>
    /// A battle booted the way the game boots it, on a host of its own, stepped until it is ready and handed to the
    /// autoplay driver; the caller steps it and disposes the host.
    /// </summary>
    internal static (HeadlessHost Host, PVPGameManager Manager) StartBattle(bool holdCastles, int seed, Content contentKind = Content.Authored)
    {
        var host = new HeadlessHost();
        var gm = HeadlessBattle.Start(host, seed, () => Load(contentKind), static data =>
        {
            data.TutorialLevel = 3;
            int preset = data.CurrentPreset;
            int[] deck = { 1, 3, 2, 0 };
            for (int slot = 0; slot < deck.Length; slot++)
            {
                data.UnlockHeroSlot(slot);
                data.Progress(data.V2HeroDatas[deck[slot]]).HeroLevel = 0;
                data.Progress(data.V2HeroDatas[deck[slot]])[preset] = slot;
            }
        }, ranked: false, maxFrames: 60 * 60 * 10, out _);
        // Castles that cannot fall keep the match going to the profile's match length (it then ends by time-out).
        if (holdCastles) gm.AllyCastleHP = gm.EnemyCastleHP = 1e9f;
        return (host, gm);
    }
}
