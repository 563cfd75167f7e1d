using System.Diagnostics;
using System.Globalization;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services;
using Lanekeep.Game;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Content.Sound;
using Lanekeep.Game.Data;

namespace Lanekeep.Bench;

/// <summary>
/// One whole battle of the profile's match length, the local side played by the autoplay driver against the
/// computer, stepped headless at 60 frames a second: simulated seconds per wall second and allocations.
/// </summary>
public static class MatchBench
{
    public const float FrameSeconds = 1f / 60f;

    public static BenchResult Run()
    {
        // The painted art is built once per process on first use (abilities ask for it); build it before timing.
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;
        // Warm-up matches until the JIT has moved the hot paths to optimised code, then the measured one.
        for (int i = 0; i < 4; i++) Play(out _, out _, out _);
        // The median of three measured matches: one match lasts a fraction of a second, so single runs are noisy.
        var runs = new List<(int frames, double simulated, double wall, long bytes)>();
        for (int i = 0; i < 3; i++)
        {
            int f = Play(out var sim, out var w, out var b);
            runs.Add((f, sim, w, b));
        }
        runs.Sort(static (a, b) => (a.simulated / a.wall).CompareTo(b.simulated / b.wall));
        var (frames, simulated, wall, bytes) = runs[1];
        double speed = simulated / wall;
        double perFrameUs = wall * 1e6 / frames;
        var result = new BenchResult("Full battle (autoplay vs computer)", perFrameUs, 0, bytes / (double)frames,
            string.Create(CultureInfo.InvariantCulture, $"{simulated:0} s simulated in {wall:0.00} s: {speed:0}x; {bytes / simulated / 1024.0:0.0} KiB per simulated second"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Name}: {speed:0}x real time, {perFrameUs:0.0} µs/frame, {result.BytesPerFrame:0} B/frame, {bytes / simulated / 1024.0:0.0} KiB/simulated s"));
        return result;
    }

    /// <summary>Plays matches back to back without measuring (for a profiler).</summary>
    public static void PlayMany(int matches)
    {
        using (new HeadlessHost()) _ = Lanekeep.Game.Content.GameAssets.Current.Art;
        for (int i = 0; i < matches; i++) Play(out _, out _, out _);
    }

    private static int Play(out double simulated, out double wall, out long bytes)
    {
        using var host = new HeadlessHost();
        PlatformServices.ProvideOffline(host);
        host.Services.Provide(new ArtBook());
        var content = ContentLoader.LoadDefault();
        host.Services.Provide(content);
        var data = content.DataManager;
        data.TutorialLevel = 3;
        int preset = data.CurrentPreset;
        int[] deck = { 1, 3, 2, 0 };
        for (int slot = 0; slot < deck.Length; slot++)
        {
            data.UnlockHeroSlot(slot);
            data.V2HeroDatas[deck[slot]].HeroLevel = 0;
            data.V2HeroDatas[deck[slot]][preset] = slot;
        }
        GameApp.Boot(host, new GameLaunch(Scene: Constants.PVPScene), new SoundBook());
        while (PVPGameManager.Instance is not { IsReady: true }) host.Step(FrameSeconds);
        var gm = PVPGameManager.Instance!;
        AutoplayDriver.Attach(gm);

        int frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (gm.LastResult is null && frames < 60 * 60 * 10)
        {
            host.Step(FrameSeconds);
            frames++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        simulated = frames * (double)FrameSeconds;
        wall = sw.Elapsed.TotalSeconds;
        return frames;
    }
}
