/*
 * Turns each frame's real duration into two running times: RealTime adds it as given, GameTime
 * adds it multiplied by the time scale.
 */
namespace Lanekeep.Engine.Timing;

/// <summary>The clock state of one host, advanced once per frame.</summary>
public sealed class Clocks
{
    private float timeScale = 1f;

    public Clocks(IWallClock wall) => Wall = wall;

    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public IWallClock Wall { get; }

    public float TimeScale
    {
        get => timeScale;
        // Zero is accepted and freezes GameTime; negative, NaN or infinite values become 1.
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        // A bad delta counts as zero, since one NaN would spoil both totals for good; FrameCount
        // still advances.
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        RealTime += unscaledDelta;
        GameTime += DeltaTime;
    }
}
