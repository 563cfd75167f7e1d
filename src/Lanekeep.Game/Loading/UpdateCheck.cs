using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Services.Updates;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Loading;

/// <summary>
/// The cold start's app-update check. It never downloads or runs anything: when a newer version is reported it
/// opens the configured download page (once a run) and the game goes on, so a wrong or unreachable answer can never
/// lock the player out. A failed or unanswered check is logged and ignored.
/// </summary>
public static class UpdateCheck
{
    private static readonly HostScoped<bool> pageOpened = new(false);
    private static readonly HostScoped<UpdateCheckResult?> lastResult = new(null);

    /// <summary>The last answer of this run's check, or null before one came.</summary>
    public static UpdateCheckResult? LastResult
    {
        get => lastResult.Value;
        private set => lastResult.Value = value;
    }

    public static IEnumerator CheckIfLatest(LoadingSettings settings)
    {
        var host = GameHost.Current;
        if (!host.Services.TryGet<IUpdateService>(out var updates)) yield break;

        UpdateCheckResult? answer = null;
        updates.CheckForUpdate(r => answer = r);
        float start = Time.RealTime;
        while (answer is null)
        {
            if (Time.RealTime - start >= settings.UpdateCheckTimeoutSeconds)
            {
                LastResult = UpdateCheckResult.Failed;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The update check did not answer within {0:0.#} s; going on.", settings.UpdateCheckTimeoutSeconds));
                yield break;
            }
            yield return null;
        }

        LastResult = answer;
        switch (answer)
        {
            case UpdateCheckResult.Available:
                OfferUpdate(host, settings);
                break;
            case UpdateCheckResult.Failed:
                Log.Write("The update check failed; going on.");
                break;
        }
    }

    private static void OfferUpdate(GameHost host, LoadingSettings settings)
    {
        if (settings.DownloadPageUrl.Length == 0)
        {
            Log.Warning("A newer version is available, but no download page is configured; going on.");
            return;
        }
        if (pageOpened.Value)
        {
            Log.Write("A newer version is available; its download page was already opened in this run.");
            return;
        }
        pageOpened.Value = true;
        bool opened = host.Services.TryGet<IDevice>(out var device) && device.OpenUrl(settings.DownloadPageUrl);
        Log.Warning(opened
            ? $"A newer version is available: opened {settings.DownloadPageUrl}; this version goes on."
            : $"A newer version is available, but {settings.DownloadPageUrl} could not be opened; going on.");
    }
}
