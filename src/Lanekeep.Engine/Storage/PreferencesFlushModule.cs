using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// Writes a dirty file store at the end of the frame (so a burst of changes costs one write) and once more when
/// the host shuts down. After a failed write it waits a second of real time before trying again.
/// </summary>
public sealed class PreferencesFlushModule : HostModule
{
    private const double RetryDelaySeconds = 1.0;
    private double retryAt;

    /// <summary>Frames in which a write happened; for tests and the developer overlay.</summary>
    public int Saves { get; private set; }

    protected internal override void OnPhase(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        if (!Host.Services.TryGet<IPreferencesStore>(out var store) || store is not FilePreferencesStore { IsDirty: true } file) return;
        if (Host.Clocks.RealTime < retryAt) return;
        if (file.TrySave()) Saves++;
        else retryAt = Host.Clocks.RealTime + RetryDelaySeconds;
    }

    protected internal override void OnShutdown()
    {
        if (Host.Services.TryGet<IPreferencesStore>(out var store)) store.Save();
    }
}
