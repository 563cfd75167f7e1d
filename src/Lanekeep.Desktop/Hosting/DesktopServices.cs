using Lanekeep.Desktop.Audio;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.UI;

namespace Lanekeep.Desktop.Hosting;

/// <summary>The outside services of the desktop: the profile file, sound through MonoGame when a device exists, the device facts, text measuring.</summary>
public static class DesktopServices
{
    public static void Provide(GameHost host, FontBook fonts, DesktopOptions options, FilePreferencesStore store)
    {
        var s = host.Services;
        var audio = MonoGameAudioBackend.TryCreate(out var problem);
        if (audio is not null) s.Provide<IAudioBackend>(audio);
        else Log.Write($"No sound device ({problem}); playing silently.");

        s.Provide<ITextMeasurer>(new FontTextMeasurer(fonts));
        s.Provide<IPreferencesStore>(store);
        s.Provide<IDevice>(new DesktopDevice(store));
        // Fills in the rest (offline room service, database, analytics, update check) without replacing the above.
        PlatformServices.ProvideOffline(host);
        Log.Write($"Profile '{options.Profile}': {store.FilePath}");
    }

    public static bool QuitRequested(GameHost host) =>
        host.Services.TryGet<IDevice>(out var device) && device is DeviceBase { QuitRequested: true };
}
