using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Data;

/// <summary>
/// The match length the player picked for this run. It lives in the host's services, not in the loaded tuning,
/// so the authored value stays as loaded and a new run starts from it again.
/// </summary>
public sealed class RunMatchLength
{
    /// <summary>The picked length in seconds; null while the player has picked none.</summary>
    public float? Seconds { get; private set; }

    /// <summary>Keeps a usable length (finite, above 0); false and no change otherwise.</summary>
    public bool Choose(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return false;
        Seconds = seconds;
        return true;
    }

    public static RunMatchLength For(GameHost host)
    {
        if (host.Services.TryGet<RunMatchLength>(out var run)) return run;
        run = new RunMatchLength();
        host.Services.Provide(run);
        return run;
    }

    /// <summary>The length a match of this run lasts: the pick, else the tuning's.</summary>
    public static float Resolve(GameHost? host, DataManager data) =>
        host is not null && host.Services.TryGet<RunMatchLength>(out var run) && run.Seconds is { } s ? s : data.PVPGameDuration;
}
