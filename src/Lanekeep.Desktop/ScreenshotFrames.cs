namespace Lanekeep.Desktop;

/// <summary>
/// Counts the frames of a screenshot run. The window may call its update several times before it first draws
/// (it catches up after a slow start), so stepping stops at the target and the picture waits for the next draw.
/// </summary>
public sealed class ScreenshotFrames
{
    public ScreenshotFrames(int target)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(target);
        Target = target;
    }

    public int Target { get; }

    public int FramesRun { get; private set; }

    /// <summary>Whether the host may step another frame.</summary>
    public bool MayStep => FramesRun < Target;

    /// <summary>Whether the next draw is the picture: exactly <see cref="Target"/> frames have run.</summary>
    public bool ReadyToSave => FramesRun == Target;

    public void Stepped()
    {
        if (!MayStep) throw new InvalidOperationException($"Already stepped {Target} frames.");
        FramesRun++;
    }
}
