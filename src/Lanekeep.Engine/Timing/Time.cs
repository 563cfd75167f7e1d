using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Timing;

/// <summary>
/// The host's clocks. Game time is scaled by <see cref="TimeScale"/> (0 stops it); real time is not.
/// Frame updates, frame waits, input and real-time waits go on at time scale 0.
/// </summary>
public static class Time
{
    private static Clocks C => GameHost.Current.Clocks;

    /// <summary>Scaled seconds since the host started.</summary>
    public static float GameTime => (float)C.GameTime;

    /// <summary>Unscaled seconds since the host started.</summary>
    public static float RealTime => (float)C.RealTime;

    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static IWallClock WallClock => C.Wall;
}
