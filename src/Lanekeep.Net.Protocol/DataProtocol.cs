namespace Lanekeep.Net.Protocol;

/// <summary>
/// The remote database and analytics over the same token as the rooms. Every hub method returns its answer; none
/// takes a player id: the server uses the connection's authenticated one.
/// </summary>
public static class DataProtocol
{
    public const string HubPath = "/data";

    /// <summary>GET ?from=yyyy-MM-dd&amp;to=yyyy-MM-dd with the admin key in <see cref="AdminKeyHeader"/>: <see cref="EventCountAnswer"/>s.</summary>
    public const string ReportPath = "/analytics/report";

    public const string AdminKeyHeader = "X-Admin-Key";

    public const string Write = "Write";
    public const string Read = "Read";
    public const string QueryLastByChild = "QueryLastByChild";
    public const string TopPlayers = "TopPlayers";
    public const string UploadGameData = "UploadGameData";
    public const string RebuildLeaderboard = "RebuildLeaderboard";
    public const string SendEvents = "SendEvents";
}

/// <summary>The outcome kinds of a data request; Failed means "unknown", never "no record".</summary>
public enum DataStatus
{
    Ok,
    Refused,
    Invalid,
    Failed,
}

public sealed class DataAnswer
{
    public DataStatus Status { get; set; }
    public string? Error { get; set; }
}

public sealed class DataReadAnswer
{
    public DataStatus Status { get; set; }
    public string? Error { get; set; }
    public bool Exists { get; set; }
    public string? Json { get; set; }
}

public sealed class DataEntry
{
    public string Key { get; set; } = "";
    public string Json { get; set; } = "null";
}

public sealed class DataQueryAnswer
{
    public DataStatus Status { get; set; }
    public string? Error { get; set; }
    public List<DataEntry> Entries { get; set; } = new();
}

public sealed class LeaderboardRowMessage
{
    public int Rank { get; set; }
    public string Id { get; set; } = "";
    public string UserName { get; set; } = "";
    public int Trophies { get; set; }
    public bool IsCaller { get; set; }
}

public sealed class LeaderboardAnswer
{
    public DataStatus Status { get; set; }
    public string? Error { get; set; }
    public List<LeaderboardRowMessage> Rows { get; set; } = new();
    public int? CallerRank { get; set; }
}

public sealed class AnalyticsEventMessage
{
    public string Name { get; set; } = "";

    /// <summary>A JSON object, or null for an event without content.</summary>
    public string? PayloadJson { get; set; }
}

public sealed class IngestAnswer
{
    public DataStatus Status { get; set; }
    public string? Error { get; set; }
    public int Accepted { get; set; }
    public int Skipped { get; set; }
}

public sealed class EventCountAnswer
{
    public string Name { get; set; } = "";
    public string Day { get; set; } = "";
    public long Count { get; set; }
}
