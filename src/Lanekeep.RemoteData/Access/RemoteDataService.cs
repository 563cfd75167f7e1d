/*
 * Guards a JSON tree store: each call checks the caller and the path, then the content, and only
 * then touches the store. WriteAsync validates a record part through the schema, stores it, and
 * copies name and trophies to a leaderboard row keyed by a derived id; GetTopPlayersAsync reads
 * those rows back, and RebuildLeaderboardAsync regenerates them from the stored records. Refuse,
 * Invalid and Failure log an outcome and build its result in one step, so a rejected call leaves a
 * trace. Store exceptions become results and are not passed on.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Services.Database;
using Lanekeep.RemoteData.Storage;
using Microsoft.Extensions.Logging;

namespace Lanekeep.RemoteData.Access;

/// <summary>
/// Who may read and write which part of the tree. Every call takes the caller's authenticated player id from the
/// host (never from the request body). A player reads and writes only its own /User record, reads /LeaderBoard
/// and /GameData; the leaderboard is written only here, from checked records; the tuning upload, the leaderboard
/// rebuild need the admin key. Refusals are logged without records, ids, paths or keys.
/// </summary>
public sealed class RemoteDataService
{
    /// <summary>
    /// These are the first path segments, compared case-sensitively by the access checks below.
    /// </summary>
    public const string UserTable = "User", LeaderBoardTable = "LeaderBoard", GameDataTable = "GameData";
    /// <summary>
    /// Goes into the derivation of row ids. It differs from the purpose used for analytics
    /// pseudonyms; stored rows are found by the derived id, so a change here would need a
    /// leaderboard rebuild.
    /// </summary>
    internal const string LeaderboardPurpose = "leaderboard";

    private readonly IJsonTreeStore store;
    private readonly RemoteDataOptions options;
    private readonly ILogger logger;
    private readonly Secrets secrets;
    private readonly PlayerRecordSchema schema;

    public RemoteDataService(IJsonTreeStore store, RemoteDataOptions options, ILogger<RemoteDataService> logger)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.logger = logger ?? throw new ArgumentNullException(nameof(logger));
        secrets = new Secrets(options);
        schema = new PlayerRecordSchema(options);
        // Only a warning, since player reads and writes work without the admin key.
        if (!secrets.HasAdminKey) logger.LogWarning("No admin key is configured: tuning uploads and leaderboard rebuilds are refused.");
    }

    /// <summary>The opaque key of a player's leaderboard row.</summary>
    public string LeaderboardId(string playerId) => secrets.Derive(LeaderboardPurpose, playerId);

    /// <summary>Writes JSON at a path inside the caller's own record; name and trophies also go to the leaderboard.</summary>
    public async Task<AccessResult> WriteAsync(string playerId, string path, string json, CancellationToken cancel = default)
    {
        // The question mark stands in the log for a table not yet known.
        if (string.IsNullOrEmpty(playerId)) return Refuse("write", "?", "no authenticated player");
        if (!DatabasePath.TryParse(path, out var segments, out _)) return Invalid("write", "?", "the path is not allowed");
        string table = segments.Length > 0 ? segments[0] : "root";
        // At least two segments are required, so a path of just /User, which would replace the
        // records of all players, is refused along with the root and the other tables.
        if (table != UserTable || segments.Length < 2) return Refuse("write", TableName(table), "players write only their own record");
        if (segments[1] != playerId) return Refuse("write", UserTable, "the record belongs to another player");
        // The size is checked before parsing, so oversized text is not parsed at all.
        if (json is null || json.Length > options.MaxRecordChars) return Invalid("write", UserTable, "the record is missing or too large");

        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return Invalid("write", UserTable, "malformed JSON"); }
        // What follows the player id: /User/p1 gives an empty sub-path, the whole record, and
        // /User/p1/HeroData/Knight gives HeroData, Knight.
        var subPath = segments[2..];
        // The JSON text null parses to a null node, which the schema refuses at each depth. The
        // null-forgiving uses of node below rely on this, and a player cannot store null through
        // this method.
        if (schema.Check(subPath, node) is string problem) return Invalid("write", UserTable, problem);

        // The parsed node is written out again, so the store gets normalised JSON and not the
        // caller's text.
        try { await store.SetJsonAsync(path, node!.ToJsonString(), cancel).ConfigureAwait(false); }
        catch (StoreException e) { return Failure("write", UserTable, e); }

        // Runs only after the record is stored, so the leaderboard does not show a value whose
        // write failed. A storage failure in here is logged and the write still reports Ok.
        await MirrorToLeaderboardAsync(playerId, subPath, node!, cancel).ConfigureAwait(false);
        return AccessResult.Ok;
    }

    private async Task MirrorToLeaderboardAsync(string playerId, string[] subPath, JsonNode node, CancellationToken cancel)
    {
        string row = "/" + LeaderBoardTable + "/" + LeaderboardId(playerId);
        try
        {
            // A whole record replaces the row; a write of just the name or the trophies sets that
            // one child. Other parts, such as Gold or a hero, match no branch and leave the
            // leaderboard alone.
            if (subPath.Length == 0)
                await store.SetJsonAsync(row, LeaderboardEntry(node[PlayerRecordSchema.UserName], node[PlayerRecordSchema.Trophies]).ToJsonString(), cancel).ConfigureAwait(false);
            else if (subPath is [PlayerRecordSchema.UserName])
                await store.SetJsonAsync(row + "/" + PlayerRecordSchema.UserName, JsonValue.Create(CleanName(node)).ToJsonString(), cancel).ConfigureAwait(false);
            else if (subPath is [PlayerRecordSchema.Trophies])
                await store.SetJsonAsync(row + "/" + PlayerRecordSchema.Trophies, JsonValue.Create(CleanTrophies(node)).ToJsonString(), cancel).ConfigureAwait(false);
        }
        catch (StoreException e)
        {
            // The record is stored; the row catches up at the next whole-record write or rebuild.
            logger.LogWarning("Leaderboard update failed ({Failure}); the row is stale until the next record write.", e.InnerException?.GetType().Name ?? "refused");
        }
    }

    private JsonObject LeaderboardEntry(JsonNode? name, JsonNode? trophies) => new()
    {
        [PlayerRecordSchema.UserName] = CleanName(name),
        [PlayerRecordSchema.Trophies] = CleanTrophies(trophies),
    };

    /// <summary>
    /// The record keeps the name as sent, while the row gets a cleaned and shorter one: with the
    /// defaults, a 30-letter name is stored in full but shown as its first 20 letters. Anything but
    /// a string becomes an empty name.
    /// </summary>
    private string CleanName(JsonNode? name) =>
        PlainText.Clean(name is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "", options.MaxLeaderboardNameLength);

    /// <summary>
    /// The node must have passed IsInteger first, since null or another kind would throw here. The
    /// schema allows negative trophies; -5 is ranked as 0.
    /// </summary>
    private static int CleanTrophies(JsonNode? trophies) => Math.Max(0, trophies!.GetValue<int>());

    /// <summary>Reads the caller's own record (or a part of it), the leaderboard or the tuning.</summary>
    public async Task<ReadOutcome> ReadAsync(string playerId, string path, CancellationToken cancel = default)
    {
        // Refuse and Invalid are called for their log entry, and the status and reason are
        // repacked as a read outcome.
        if (string.IsNullOrEmpty(playerId)) return ReadOutcome.Not(AccessStatus.Refused, Refuse("read", "?", "no authenticated player").Error!);
        if (!DatabasePath.TryParse(path, out var segments, out _)) return ReadOutcome.Not(AccessStatus.Invalid, Invalid("read", "?", "the path is not allowed").Error!);
        // Null means the read is allowed. An empty path is refused here, so segments[0] in the
        // catch below exists.
        if (ReadRefusal(playerId, segments) is AccessResult refused) return ReadOutcome.Not(refused.Status, refused.Error!);
        try
        {
            string? json = await store.ReadJsonAsync(path, cancel).ConfigureAwait(false);
            // A missing node is a successful read with Exists false, so callers can tell it from a
            // storage failure.
            return json is null ? ReadOutcome.Missing : ReadOutcome.Found(json);
        }
        catch (StoreException e) { var f = Failure("read", TableName(segments[0]), e); return ReadOutcome.Not(f.Status, f.Error!); }
    }

    /// <summary>
    /// Unlike a write, a read may go to any depth of the leaderboard and the tuning. /User alone,
    /// the root and unknown tables fall to the last arm; the length guards keep segments[1] within
    /// bounds.
    /// </summary>
    private AccessResult? ReadRefusal(string playerId, string[] segments)
    {
        string table = segments.Length > 0 ? segments[0] : "root";
        return table switch
        {
            LeaderBoardTable or GameDataTable => null,
            UserTable when segments.Length >= 2 && segments[1] == playerId => null,
            UserTable when segments.Length >= 2 => Refuse("read", UserTable, "the record belongs to another player"),
            _ => Refuse("read", TableName(table), "players read only their own record, the leaderboard and the tuning"),
        };
    }

    /// <summary>The last children by a child value; only the public nodes may be queried.</summary>
    public async Task<QueryOutcome> QueryLastByChildAsync(string playerId, string path, string orderByChild, int limit, CancellationToken cancel = default)
    {
        // The root path is turned away here, which lets the lines below use segments[0].
        if (!DatabasePath.TryParse(path, out var segments, out _) || segments.Length == 0)
            return new QueryOutcome(AccessStatus.Invalid, Invalid("query", "?", "the path is not allowed").Error, []);
        if (string.IsNullOrEmpty(playerId) || segments[0] is not (LeaderBoardTable or GameDataTable))
            return new QueryOutcome(AccessStatus.Refused, Refuse("query", TableName(segments[0]), "only the leaderboard and the tuning may be queried").Error, []);
        try
        {
            // The limit is forced into range instead of refused: with the default depth of 1000,
            // -5 becomes 0 and 5000 becomes 1000. LeaderboardDepth must not be negative, or
            // Math.Clamp throws.
            var children = await store.QueryLastByChildAsync(path, orderByChild, Math.Clamp(limit, 0, options.LeaderboardDepth), cancel).ConfigureAwait(false);
            return new QueryOutcome(AccessStatus.Ok, null, children);
        }
        catch (StoreException e) when (e.IsRefusal) { return new QueryOutcome(AccessStatus.Invalid, Invalid("query", TableName(segments[0]), "the query is not allowed").Error, []); }
        catch (StoreException e) { return new QueryOutcome(AccessStatus.Failed, Failure("query", TableName(segments[0]), e).Error, []); }
    }

    /// <summary>
    /// The <paramref name="maxNumber"/> highest leaderboard rows, highest first, with 1-based ranks. A malformed row
    /// is skipped but keeps its place, so the ranks after it do not move; the caller's rank counts within the
    /// leaderboard's queried depth.
    /// </summary>
    public async Task<LeaderboardPage> GetTopPlayersAsync(string playerId, int maxNumber, CancellationToken cancel = default)
    {
        IReadOnlyList<StoredChild> children;
        // Asks for the full depth and not just maxNumber, because the caller's rank may lie below
        // the rows returned.
        try { children = await store.QueryLastByChildAsync("/" + LeaderBoardTable, PlayerRecordSchema.Trophies, options.LeaderboardDepth, cancel).ConfigureAwait(false); }
        catch (StoreException e) { return new LeaderboardPage(AccessStatus.Failed, Failure("leaderboard query", LeaderBoardTable, e).Error, [], null); }

        // The board is returned without a player id too; there is then no id to derive.
        string callerId = string.IsNullOrEmpty(playerId) ? "" : LeaderboardId(playerId);
        var rows = new List<LeaderboardRow>();
        int? callerRank = null;
        int skipped = 0;
        for (int p = 0; p < children.Count; p++)
        {
            // The store returns ascending order, so the list is read from its end. With trophies
            // 10, 20, 30, p = 0 takes index 2 (30, rank 1) and p = 2 takes index 0 (10, rank 3).
            var child = children[children.Count - 1 - p];
            bool isCaller = child.Key == callerId;
            // Set before the row is parsed or cut off, so a caller whose row is malformed or not
            // shown still gets a rank.
            if (isCaller) callerRank = p + 1;
            // Continues instead of breaking so that the search for the caller goes on: with
            // maxNumber 2 and the caller fifth, two rows and rank 5 come back. A maxNumber of 0 or
            // less gives no rows but still a rank.
            if (p >= maxNumber) continue;
            // The rank comes from the position and not from rows.Count: if the second row is
            // malformed, the ranks returned are 1, 3, 4. Equal trophies get different ranks, in
            // the order the store gave them.
            if (TryReadRow(child.Json, out string name, out int trophies)) rows.Add(new LeaderboardRow(p + 1, child.Key, name, trophies, isCaller));
            else skipped++;
        }
        if (skipped > 0) logger.LogWarning("Skipped {Count} malformed leaderboard rows.", skipped);
        return new LeaderboardPage(AccessStatus.Ok, null, rows, callerRank);
    }

    /// <summary>
    /// Gives an empty name and 0 whenever it returns false.
    /// </summary>
    private bool TryReadRow(string json, out string name, out int trophies)
    {
        name = "";
        trophies = 0;
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return false; }
        if (node is not JsonObject row || row[PlayerRecordSchema.UserName] is not JsonValue n || n.GetValueKind() != JsonValueKind.String
            || !PlayerRecordSchema.IsInteger(row[PlayerRecordSchema.Trophies])) return false;
        // Cleaned on reading as well, so the display limit in force now applies to rows stored
        // under a longer one.
        name = PlainText.Clean(n.GetValue<string>(), options.MaxLeaderboardNameLength);
        trophies = CleanTrophies(row[PlayerRecordSchema.Trophies]);
        return true;
    }

    /// <summary>Replaces the tuning; needs the admin key.</summary>
    public async Task<AccessResult> UploadGameDataAsync(string? adminKey, string json, CancellationToken cancel = default)
    {
        // The key is checked first, so without it the tuning text is neither measured nor parsed.
        if (!secrets.IsAdminKey(adminKey)) return Refuse("tuning upload", GameDataTable, "the admin key is missing or wrong");
        if (json is null || json.Length > options.MaxGameDataChars) return Invalid("tuning upload", GameDataTable, "the tuning is missing or too large");
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return Invalid("tuning upload", GameDataTable, "malformed JSON"); }
        // Only the outer shape is checked. Arrays, scalars and JSON null are turned away, so an
        // upload cannot put a non-object in place of the tuning.
        if (node is not JsonObject) return Invalid("tuning upload", GameDataTable, "the tuning must be an object");
        try { await store.SetJsonAsync("/" + GameDataTable, node.ToJsonString(), cancel).ConfigureAwait(false); }
        catch (StoreException e) when (e.IsRefusal) { return Invalid("tuning upload", GameDataTable, "the tuning holds keys that cannot be stored"); }
        catch (StoreException e) { return Failure("tuning upload", GameDataTable, e); }
        logger.LogInformation("Upload succesful");
        return AccessResult.Ok;
    }

    /// <summary>Rebuilds the whole leaderboard from the stored records, skipping those that do not fit; needs the admin key.</summary>
    public async Task<AccessResult> RebuildLeaderboardAsync(string? adminKey, CancellationToken cancel = default)
    {
        if (!secrets.IsAdminKey(adminKey)) return Refuse("leaderboard rebuild", LeaderBoardTable, "the admin key is missing or wrong");
        try
        {
            // Loads the records of all players as one text. If there are none, the result is null
            // and an empty object is written as the leaderboard.
            string? users = await store.ReadJsonAsync("/" + UserTable, cancel).ConfigureAwait(false);
            var table = new JsonObject();
            int skipped = 0;
            if (users is not null && JsonNode.Parse(users) is JsonObject all)
                foreach (var (uid, record) in all)
                {
                    // Only the two fields the row needs are tested, so a record with a fault
                    // elsewhere still gets its row. An absent name reaches the check as null and
                    // fails it.
                    if (record is JsonObject r && schema.Check([PlayerRecordSchema.UserName], r[PlayerRecordSchema.UserName]) is null
                        && PlayerRecordSchema.IsInteger(r[PlayerRecordSchema.Trophies]))
                        table[LeaderboardId(uid)] = LeaderboardEntry(r[PlayerRecordSchema.UserName], r[PlayerRecordSchema.Trophies]);
                    else skipped++;
                }
            // One write replaces the whole table, which also drops rows whose player has no record
            // any more. If the read above fails, this line is not reached and the old leaderboard
            // stays.
            await store.SetJsonAsync("/" + LeaderBoardTable, table.ToJsonString(), cancel).ConfigureAwait(false);
            logger.LogInformation("Leaderboard rebuilt: {Rows} rows, {Skipped} records skipped.", table.Count, skipped);
            return AccessResult.Ok;
        }
        catch (StoreException e) { return Failure("leaderboard rebuild", LeaderBoardTable, e); }
    }

    /// <summary>
    /// Maps any other first segment to a fixed phrase, because that segment is the caller's own
    /// text and must not reach the log.
    /// </summary>
    private static string TableName(string table) => table is UserTable or LeaderBoardTable or GameDataTable or "root" ? table : "another node";

    /// <summary>
    /// The reason goes both to the log and back to the caller, so it must hold no ids, paths or
    /// keys. The same applies to the reasons given to Invalid.
    /// </summary>
    private AccessResult Refuse(string operation, string table, string reason)
    {
        logger.LogWarning("Refused {Operation} on {Table}: {Reason}.", operation, table, reason);
        return new AccessResult(AccessStatus.Refused, reason);
    }

    private AccessResult Invalid(string operation, string table, string reason)
    {
        logger.LogWarning("Refused {Operation} on {Table}: {Reason}; nothing stored.", operation, table, reason);
        return new AccessResult(AccessStatus.Invalid, reason);
    }

    /// <summary>
    /// Splits store errors in two: a refusal by the store becomes Invalid, since the request itself
    /// is at fault, and anything else becomes Failed. The caller gets a fixed text in both cases,
    /// without the exception's message.
    /// </summary>
    private AccessResult Failure(string operation, string table, StoreException e)
    {
        // Engine messages may quote stored keys, so only the failure's kind is logged.
        logger.LogError("The {Operation} on {Table} failed: {Failure}.", operation, table, e.IsRefusal ? "refused by the store" : e.InnerException?.GetType().Name ?? "storage error");
        return new AccessResult(e.IsRefusal ? AccessStatus.Invalid : AccessStatus.Failed, e.IsRefusal ? "the request cannot be stored" : "storage failed");
    }
}
