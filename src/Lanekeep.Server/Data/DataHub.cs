/*
 * Exposes the remote data store and the analytics ingest as SignalR calls that return their
 * answers directly. Connecting puts a token bucket in the connection's items. Each callable method
 * first asks Refusal, which takes a token and checks text lengths, then awaits the data or
 * analytics service and maps its status to the wire status. The connection's abort token goes
 * along with each service call, so work for a client that has gone can be cancelled.
 */
using Lanekeep.Net.Protocol;
using Lanekeep.RemoteData.Access;
using Lanekeep.Server.Auth;
using Lanekeep.Server.Safety;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;

namespace Lanekeep.Server.Data;

/// <summary>
/// The remote database and the analytics ingest over the room service's token. Every call acts for the
/// connection's authenticated player (never an id from the request); the access rules live in
/// <see cref="RemoteDataService"/>, which also logs each refusal.
/// </summary>
[Authorize(AuthenticationSchemes = TokenAuthenticationHandler.SchemeName)]
public sealed class DataHub : Hub
{
    private const string BucketKey = "bucket";
    private const int MaxPathLength = 1024;

    private readonly RemoteDataService data;
    private readonly AnalyticsIngest analytics;
    private readonly RemoteDataSettings settings;
    private readonly RequestRules rules;
    private readonly RefusalLog refusals;

    public DataHub(RemoteDataService data, AnalyticsIngest analytics, RoomServerSettings settings, RequestRules rules, RefusalLog refusals)
    {
        this.data = data;
        this.analytics = analytics;
        this.settings = settings.Data;
        this.rules = rules;
        this.refusals = refusals;
    }

    public override Task OnConnectedAsync()
    {
        // A connection without a well-formed user id is aborted and gets no bucket.
        if (Context.UserIdentifier is not { } user || !rules.Limits.IsUserId(user)) Context.Abort();
        else Context.Items[BucketKey] = new TokenBucket(settings.RequestBurst, settings.RequestsPerSecond);
        return Task.CompletedTask;
    }

    public async Task<DataAnswer> Write(string path, string json)
    {
        if (Refusal(path) is { } r) return new DataAnswer { Status = r.Status, Error = r.Error };
        var result = await data.WriteAsync(Player, path, json, Context.ConnectionAborted);
        return new DataAnswer { Status = Map(result.Status), Error = result.Error };
    }

    public async Task<DataReadAnswer> Read(string path)
    {
        if (Refusal(path) is { } r) return new DataReadAnswer { Status = r.Status, Error = r.Error };
        var read = await data.ReadAsync(Player, path, Context.ConnectionAborted);
        return new DataReadAnswer { Status = Map(read.Status), Error = read.Error, Exists = read.Exists, Json = read.Json };
    }

    public async Task<DataQueryAnswer> QueryLastByChild(string path, string orderByChild, int limit)
    {
        // Both texts are checked in one call, so a query costs one token and not two.
        if (Refusal(path, orderByChild) is { } r) return new DataQueryAnswer { Status = r.Status, Error = r.Error };
        var q = await data.QueryLastByChildAsync(Player, path, orderByChild, limit, Context.ConnectionAborted);
        return new DataQueryAnswer
        {
            Status = Map(q.Status),
            Error = q.Error,
            Entries = q.Children.Select(c => new DataEntry { Key = c.Key, Json = c.Json }).ToList(),
        };
    }

    public async Task<LeaderboardAnswer> TopPlayers(int maxNumber)
    {
        // There is no path to check, and the empty string passes the length test, so only the rate
        // limit can refuse here.
        if (Refusal("") is { } r) return new LeaderboardAnswer { Status = r.Status, Error = r.Error };
        // A row count outside 0 to 1000 is pulled to the nearest bound instead of refused: -5 asks
        // for 0 rows, 5000 for 1000.
        var page = await data.GetTopPlayersAsync(Player, Math.Clamp(maxNumber, 0, 1000), Context.ConnectionAborted);
        return new LeaderboardAnswer
        {
            Status = Map(page.Status),
            Error = page.Error,
            CallerRank = page.CallerRank,
            Rows = page.Rows.Select(x => new LeaderboardRowMessage { Rank = x.Rank, Id = x.Id, UserName = x.UserName, Trophies = x.Trophies, IsCaller = x.IsCaller }).ToList(),
        };
    }

    public async Task<DataAnswer> UploadGameData(string adminKey, string json)
    {
        if (Refusal("") is { } r) return new DataAnswer { Status = r.Status, Error = r.Error };
        var result = await data.UploadGameDataAsync(adminKey, json, Context.ConnectionAborted);
        return new DataAnswer { Status = Map(result.Status), Error = result.Error };
    }

    public async Task<DataAnswer> RebuildLeaderboard(string adminKey)
    {
        if (Refusal("") is { } r) return new DataAnswer { Status = r.Status, Error = r.Error };
        var result = await data.RebuildLeaderboardAsync(adminKey, Context.ConnectionAborted);
        return new DataAnswer { Status = Map(result.Status), Error = result.Error };
    }

    public async Task<IngestAnswer> SendEvents(List<AnalyticsEventMessage> batch)
    {
        if (Refusal("") is { } r) return new IngestAnswer { Status = r.Status, Error = r.Error };
        // A null batch becomes an empty list and a null element an event with an empty name, so
        // malformed input reaches IngestAsync as data for it to judge instead of throwing here.
        var events = (batch ?? []).Select(e => new IncomingEvent(e?.Name ?? "", e?.PayloadJson)).ToList();
        var result = await analytics.IngestAsync(Player, events, Context.ConnectionAborted);
        return new IngestAnswer { Status = Map(result.Status), Error = result.Error, Accepted = result.Accepted, Skipped = result.Skipped };
    }

    private string Player => Context.UserIdentifier ?? "";

    /// <summary>
    /// Returns null when the request may go on, otherwise the status and error that the caller
    /// copies into its own answer type. The default for second lets calls with one text pass that
    /// check.
    /// </summary>
    private (DataStatus Status, string Error)? Refusal(string? text, string? second = "")
    {
        // The token is taken before the lengths are looked at, so a request with an overlong path
        // still counts against the rate.
        if (Context.Items.TryGetValue(BucketKey, out var b) && b is TokenBucket bucket && !bucket.TryTake())
        {
            refusals.Refuse(null, "data", RefusalReasons.RateLimited, "too many data requests");
            return (DataStatus.Refused, "too many requests");
        }
        // Lengths are in characters: 1024 passes, 1025 is Invalid. Null is Invalid too, but empty
        // text is let through.
        if (text is null || text.Length > MaxPathLength || second is null || second.Length > MaxPathLength) return (DataStatus.Invalid, "the path is missing or too long");
        return null;
    }

    /// <summary>
    /// A status without its own arm becomes Failed, so a new AccessStatus value reaches clients as
    /// a failure until it is given an arm here.
    /// </summary>
    internal static DataStatus Map(AccessStatus s) => s switch
    {
        AccessStatus.Ok => DataStatus.Ok,
        AccessStatus.Refused => DataStatus.Refused,
        AccessStatus.Invalid => DataStatus.Invalid,
        _ => DataStatus.Failed,
    };
}
