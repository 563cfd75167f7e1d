namespace Lanekeep.RemoteData.Access;

/// <summary>Secrets and limits of the access rules; the secrets come from configuration, never from code.</summary>
public sealed class RemoteDataOptions
{
    public const int MinimumSecretLength = 16;

    /// <summary>Unlocks the tuning upload, the leaderboard rebuild and the analytics report. Unset: those are always refused.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Keys the opaque leaderboard ids and the analytics pseudonyms derived from player ids. Required.</summary>
    public string? IdentityKey { get; set; }

    public int MaxUserNameLength { get; set; } = 64;
    public int MaxLeaderboardNameLength { get; set; } = 20;
    public int MaxRecordChars { get; set; } = 32 * 1024;
    public int MaxGameDataChars { get; set; } = 1024 * 1024;
    public int MaxHeroEntries { get; set; } = 64;
    public int LeaderboardDepth { get; set; } = 1000;
    public int MaxEventsPerBatch { get; set; } = 100;
    public int MaxEventPayloadChars { get; set; } = 4 * 1024;
}
