using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Loading;

namespace Lanekeep.Game;

/// <summary>
/// What a host checks before it opens a window: the content loads, and the profile is not open elsewhere. A
/// failure is one line for the player and exit status 1, never a stack trace.
/// </summary>
public static class GameStartup
{
    public const int FailureExitCode = 1;

    public sealed record Result(FilePreferencesStore? Store, string? Error)
    {
        public int ExitCode => Store is null ? FailureExitCode : 0;
    }

    /// <param name="contentFolder">null: the content shipped next to the game.</param>
    public static Result Prepare(string profile, string? dataDir = null, string? contentFolder = null)
    {
        try
        {
            ContentLoader.LoadFromFolder(contentFolder ?? ContentLoader.DefaultFolder);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            return new Result(null, Describe(e));
        }
        try
        {
            return new Result(FilePreferencesStore.OpenExclusive(profile, dataDir), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new Result(null, OneLine(e.Message));
        }
    }

    /// <summary>The player's line for a start-up failure.</summary>
    public static string Describe(Exception e) => e switch
    {
        ContentException c => OneLine($"Cannot start: content file {c.File}, field {c.JsonPath}: {c.Problem}"),
        _ => OneLine("Cannot start: " + e.Message),
    };

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
