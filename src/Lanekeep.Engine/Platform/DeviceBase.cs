using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Engine.Platform;

/// <summary>The rules every device shares: the stored device id and the link check. Hosts supply the actual launch.</summary>
public abstract class DeviceBase : IDevice
{
    public const string DeviceIdKey = "DeviceId";

    private readonly IPreferencesStore store;
    private string? deviceId;

    protected DeviceBase(IPreferencesStore store) => this.store = store;

    public bool SleepTimeoutNever { get; set; }

    public abstract Reachability Reachability { get; }

    public abstract string Platform { get; }

    public bool QuitRequested { get; private set; }

    public string DeviceId
    {
        get
        {
            if (deviceId is not null) return deviceId;
            string stored = store.GetString(DeviceIdKey, "");
            if (!IsWellFormedId(stored))
            {
                stored = Guid.NewGuid().ToString("N");
                store.SetString(DeviceIdKey, stored);
            }
            return deviceId = stored;
        }
    }

    public void Quit()
    {
        QuitRequested = true;
        OnQuit();
    }

    public bool OpenUrl(string url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            Log.Write($"Refused to open link '{url}': only absolute http and https links are opened.");
            return false;
        }
        return Launch(uri);
    }

    /// <summary>True for an absolute http or https link with a host.</summary>
    public static bool IsOpenableUrl(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    protected virtual void OnQuit() { }

    /// <returns>False when the platform could not open it (logged by the implementation).</returns>
    protected abstract bool Launch(Uri uri);

    // A stored id that was hand-edited to something odd is replaced rather than sent to servers.
    private static bool IsWellFormedId(string id)
    {
        if (id.Length is < 8 or > 64) return false;
        foreach (char c in id)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-' or '_')) return false;
        return true;
    }
}
