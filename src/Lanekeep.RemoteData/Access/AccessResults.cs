namespace Lanekeep.RemoteData.Access;

public enum AccessStatus
{
    Ok,
    /// <summary>The caller may not do this.</summary>
    Refused,
    /// <summary>The request is malformed or breaks the record's schema; nothing was stored.</summary>
    Invalid,
    /// <summary>The storage failed; the outcome is unknown, which is not the same as "no record".</summary>
    Failed,
}

/// <summary>Outcome of a write. <see cref="Error"/> is safe to show to the caller.</summary>
public sealed record AccessResult(AccessStatus Status, string? Error = null)
{
    public static readonly AccessResult Ok = new(AccessStatus.Ok);
    public bool Success => Status == AccessStatus.Ok;
}

/// <summary>Outcome of a read: when it succeeded, whether a node exists and its JSON text.</summary>
public sealed record ReadOutcome(AccessStatus Status, string? Error, bool Exists, string? Json)
{
    public bool Success => Status == AccessStatus.Ok;
    public static ReadOutcome Found(string json) => new(AccessStatus.Ok, null, true, json);
    public static readonly ReadOutcome Missing = new(AccessStatus.Ok, null, false, null);
    public static ReadOutcome Not(AccessStatus status, string error) => new(status, error, false, null);
}

/// <summary>Outcome of a query: the children in ascending order of the ordering child.</summary>
public sealed record QueryOutcome(AccessStatus Status, string? Error, IReadOnlyList<Storage.StoredChild> Children)
{
    public bool Success => Status == AccessStatus.Ok;
}

/// <summary>One leaderboard row. <see cref="Id"/> is opaque: it is not the player's id.</summary>
public sealed record LeaderboardRow(int Rank, string Id, string UserName, int Trophies, bool IsCaller);

/// <summary>
/// The highest rows, highest first, and the caller's rank (1-based) among the whole queried depth, or null when
/// the caller is not in it. Rows gathered before a failure are kept.
/// </summary>
public sealed record LeaderboardPage(AccessStatus Status, string? Error, IReadOnlyList<LeaderboardRow> Rows, int? CallerRank)
{
    public bool Success => Status == AccessStatus.Ok;
}
