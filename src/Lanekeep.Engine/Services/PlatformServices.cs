using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Services.Updates;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Services;

/// <summary>One call that gives a host a full working set of outside services without any network.</summary>
public static class PlatformServices
{
    /// <summary>
    /// Provides every outside service the host does not have yet: preferences (the profile file when a profile is
    /// named, which replaces any store already there; else in memory) with its flush module, a silent audio backend, a headless device, and the offline
    /// room service, database, analytics and update check. Services already provided (a real audio device, a fake
    /// remote) are kept.
    /// </summary>
    public static void ProvideOffline(GameHost host, string? profileName = null, string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = host.Services;
        IPreferencesStore? prefs;
        // A named profile is an explicit request, so it replaces a store made earlier on first use.
        if (profileName is not null)
        {
            // The store being replaced lets go of its profile first, or reopening the same one would find it locked.
            if (s.TryGet<IPreferencesStore>(out var old)) (old as IDisposable)?.Dispose();
            prefs = FilePreferencesStore.OpenExclusive(profileName, dataDir);
            s.Provide(prefs);
        }
        else if (!s.TryGet(out prefs))
        {
            prefs = new MemoryPreferencesStore();
            s.Provide(prefs);
        }
        host.Module<PreferencesFlushModule>();
        if (!s.TryGet<IAudioBackend>(out _)) s.Provide<IAudioBackend>(new NullAudioBackend(host.Clocks));
        host.Module<AudioModule>();
        if (!s.TryGet<IDevice>(out _)) s.Provide<IDevice>(new HeadlessDevice(prefs));
        if (!s.TryGet<IRoomService>(out _)) s.Provide<IRoomService>(new OfflineRoomService(host));
        if (!s.TryGet<IRemoteDatabase>(out _)) s.Provide<IRemoteDatabase>(new OfflineRemoteDatabase(host));
        if (!s.TryGet<IAnalytics>(out _)) s.Provide<IAnalytics>(new NullAnalytics());
        if (!s.TryGet<IUpdateService>(out _)) s.Provide<IUpdateService>(new OfflineUpdateService(host));
    }
}
