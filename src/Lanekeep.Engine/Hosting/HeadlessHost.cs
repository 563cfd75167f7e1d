using Lanekeep.Engine.Timing;

namespace Lanekeep.Engine.Hosting;

/// <summary>
/// The host with no window, GPU, sound or network, on a manual clock. Every test and benchmark runs on it.
/// The wall clock advances with each frame; tests may also move it on its own.
/// </summary>
public class HeadlessHost : GameHost
{
    public HeadlessHost(float frameSeconds = 1f / 60f, ManualWallClock? wall = null)
        : this(wall ?? new ManualWallClock(), frameSeconds)
    {
    }

    private HeadlessHost(ManualWallClock wall, float frameSeconds) : base(wall)
    {
        Wall = wall;
        FrameSeconds = frameSeconds;
        RethrowErrors = true;
        Random.InitState(0);
    }

    public ManualWallClock Wall { get; }

    /// <summary>The frame time used by <see cref="StepFrames"/> and <see cref="RunFor"/>.</summary>
    public float FrameSeconds { get; set; }

    protected override void OnFrameBegin(float unscaledDelta) => Wall.Advance(unscaledDelta);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameSeconds);
    }

    /// <summary>Steps frames until <paramref name="realSeconds"/> of real time have passed.</summary>
    public void RunFor(float realSeconds)
    {
        double end = Clocks.RealTime + realSeconds - 1e-6;
        while (Clocks.RealTime < end) Step(FrameSeconds);
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameSeconds);
        }
        return condition();
    }
}
