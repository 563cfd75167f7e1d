using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Loading;

/// <summary>
/// The player's identity as the start-up sees it: the stored "UID", empty while none is stored (the profile
/// mirror's own view falls back to the device identifier instead). An identity that is missing when nothing can
/// fill it any more is made again, so the loading screen never waits for ever.
/// </summary>
public static class PlayerIdentity
{
    public static string UID => Preferences.GetString(ProfileSync.UIDKey, "");

    public static bool IsKnown => UID.Length > 0;

    /// <summary>A first launch's read of the remote player record has not been answered yet; it sets the identity when it is.</summary>
    public static bool IsRemoteCheckPending => ProfileSync.IsRestorePending && ProfileSync.DeviceId.Length > 0;

    /// <summary>
    /// Stores an identity again: the device's unique identifier when the platform gives one (the one the remote
    /// record is keyed by), else the id the host keeps for this device, else a new random one. Returns it.
    /// </summary>
    /// <param name="expected">True where a missing identity is normal (a first launch with nothing to ask): an info line, not a warning.</param>
    public static string Regenerate(string reason, bool expected = false)
    {
        string id = ProfileSync.DeviceId;
        if (id.Length == 0 && GameHost.Current.Services.TryGet<IDevice>(out var device)) id = device.DeviceId ?? "";
        if (id.Length == 0) id = Guid.NewGuid().ToString("N");
        ProfileSync.UID = id;
        string line = $"The player had no identity ({reason}); a new one is stored.";
        if (expected) Log.Write(line);
        else Log.Warning(line);
        return id;
    }
}
