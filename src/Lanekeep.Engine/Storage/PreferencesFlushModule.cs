using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// Writes a dirty file store at the end of the frame (so a burst of changes costs one write) and once more when
/// the host shuts down. After a failed write it backs off (1, 2, 4 … up to 30 seconds of real time) before trying
/// again, so a read-only folder does not cost a failing write every second for ever.
/// </summary>
public sealed class PreferencesFlushModule : HostModule
{
    public const double FirstRetrySeconds = 1.0;
    public const double MaxRetrySeconds = 30.0;
    private double retryAt;

    /// <summary>The wait after <paramref name="failures"/> failed writes in a row.</summary>
    public static double RetryDelay(int failures) =>
        Math.Min(MaxRetrySeconds, FirstRetrySeconds * Math.Pow(2, Math.Max(0, Math.Min(failures, 16) - 1)));

    /// <summary>Frames in which a write happened; for tests and the developer overlay.</summary>
    public int Saves { get; private set; }

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        if (!Host.Services.TryGet<IPreferencesStore>(out var store) || store is not FilePreferencesStore { IsDirty: true } file) return;
        if (Host.Clocks.RealTime < retryAt) return;
        if (file.TrySave()) Saves++;
        else retryAt = Host.Clocks.RealTime + RetryDelay(file.FailedSaves);
    }

    protected internal override void OnShutdown()
    {
        if (!Host.Services.TryGet<IPreferencesStore>(out var store)) return;
        store.Save();
        (store as IDisposable)?.Dispose(); // lets the profile go to the next window
    }
}
