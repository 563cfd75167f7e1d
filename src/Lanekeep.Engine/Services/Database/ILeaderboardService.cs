namespace Lanekeep.Engine.Services.Database;

/// <summary>One leaderboard row: 1-based rank, an opaque id, plain-text name, trophies, and whether it is the caller's.</summary>
public readonly record struct LeaderboardEntry(int Rank, string Id, string UserName, int Trophies, bool IsCaller);

/// <summary>The highest rows, highest first; <see cref="CallerRank"/> is null when the caller is not among the ranked depth.</summary>
public readonly record struct LeaderboardResult(bool Success, string? Error, IReadOnlyList<LeaderboardEntry> Rows, int? CallerRank)
{
    public static LeaderboardResult Failed(string error) => new(false, error, Array.Empty<LeaderboardEntry>(), null);
}

/// <summary>
/// A leaderboard ranked by the database's host, which knows who is asking (so ids may stay opaque). Completions run
/// on the main thread. Optional: without it the game ranks a plain query itself.
/// </summary>
public interface ILeaderboardService
{
    void GetTopPlayers(int maxNumber, Action<LeaderboardResult> done);
}

/// <summary>The authoring commands of the remote database; each needs the admin key, which is passed on, never kept.</summary>
public interface IRemoteDataAdmin
{
    void UploadGameData(string adminKey, string json, Action<DatabaseWriteResult> done);
    void RebuildLeaderboard(string adminKey, Action<DatabaseWriteResult> done);
}
