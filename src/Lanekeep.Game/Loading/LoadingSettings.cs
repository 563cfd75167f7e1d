namespace Lanekeep.Game.Loading;

/// <summary>
/// Configuration of the start-up: where an available update can be downloaded, and how long the start-up waits for
/// outside answers before it goes on. A host provides its own through <c>host.Services</c>; otherwise
/// <see cref="Default"/> applies.
/// </summary>
public sealed record LoadingSettings
{
    public static readonly LoadingSettings Default = new();

    /// <summary>
    /// The page opened when the update check reports a newer version (an absolute http or https link). Empty: none
    /// is configured, and an available update is only logged.
    /// </summary>
    public string DownloadPageUrl { get; init; } = "";

    /// <summary>Real seconds to wait for the update check's answer; after that the check counts as failed.</summary>
    public float UpdateCheckTimeoutSeconds { get; init; } = 10f;

    /// <summary>Real seconds a first launch waits for the remote user check to give the player an identity.</summary>
    public float IdentityWaitSeconds { get; init; } = 15f;
}
