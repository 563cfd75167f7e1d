namespace Lanekeep.Engine.Platform;

/// <summary>Facts about the device and the few things the game asks of it.</summary>
public interface IDevice
{
    /// <summary>True keeps the screen from dimming and sleeping (set during battles).</summary>
    bool SleepTimeoutNever { get; set; }

    /// <summary>A random id made on first use and kept in the preferences store.</summary>
    string DeviceId { get; }

    Reachability Reachability { get; }

    /// <summary>"Desktop", "Headless" …; analytics and records carry it.</summary>
    string Platform { get; }

    /// <summary>Asks the app to close after the current frame.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens an absolute http or https link in the browser; anything else is refused with a log line.</summary>
    /// <returns>False when refused.</returns>
    bool OpenUrl(string url);
}
