/*
 * Keeps a JSON tree and a list of analytics events in one SQLite file, with one tree row per
 * scalar or array. Each operation takes its own pooled connection from OpenAsync, which creates
 * the schema before the first statement runs, so the overrides share only the connection string
 * and the schema flag with its gate. Tree paths arrive already encoded with the TreeLeaves
 * separators, which turns a subtree into a plain key range. Writes run in one transaction that
 * takes effect only at the commit; reads return raw rows and leave rebuilding the JSON to the
 * caller.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Lanekeep.RemoteData.Storage;

/// <summary>The default engine: one SQLite file in WAL mode; the schema is made on first use.</summary>
public sealed class SqliteJsonTreeStore : SqlJsonTreeStore
{
    /// <summary>
    /// IF NOT EXISTS lets this run against a file that already has the tables, but it also means a
    /// column changed here does not reach an existing file. WITHOUT ROWID stores the rows in path
    /// order, so a subtree read is one contiguous scan. The tree_leaf_order index starts with the
    /// two columns TopChildren compares for equality and continues with its sort columns.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS tree_leaf (
            path TEXT NOT NULL PRIMARY KEY, depth INTEGER NOT NULL, name TEXT NOT NULL,
            kind INTEGER NOT NULL, num REAL, str TEXT, value TEXT NOT NULL) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS tree_leaf_order ON tree_leaf (name, depth, kind, num, str, path);
        CREATE TABLE IF NOT EXISTS analytics_event (
            id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL, payload TEXT, pseudonym TEXT NOT NULL,
            occurred_at TEXT NOT NULL, day TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS analytics_event_day ON analytics_event (day, name);
        """;

    private const string TopChildren = """
        WITH o AS (
            SELECT path AS op, kind, num, str FROM tree_leaf
            WHERE path >= @lo AND path < @hi AND depth = @depth AND name = @name
            ORDER BY kind DESC, num DESC, str DESC, path DESC LIMIT @limit),
        r AS (
            SELECT substr(op, 1, length(op) - @cut) AS cp,
                   ROW_NUMBER() OVER (ORDER BY kind DESC, num DESC, str DESC, op DESC) AS rn FROM o)
        SELECT r.rn, l.path, l.value FROM r JOIN tree_leaf l ON l.path >= r.cp AND l.path < r.cp || @after
        ORDER BY r.rn, l.path
        """;

    /// <summary>
    /// Also identifies the connection pool, which is how DisposeAsync reaches this store's idle
    /// handles.
    /// </summary>
    private readonly string connectionString;
    private readonly SemaphoreSlim schemaGate = new(1, 1);
    /// <summary>
    /// Goes from false to true once, after the schema statements succeed; a failure leaves it
    /// false, so the next call tries again.
    /// </summary>
    private bool schemaReady;

    public SqliteJsonTreeStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // Nothing is opened here. ReadWriteCreate makes a missing file on the first open.
        connectionString = new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
    }

    /// <summary>
    /// Returns an open connection on a ready schema; the caller owns it and must dispose it, which
    /// hands it back to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        if (schemaReady) return connection;
        await schemaGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // Checked again inside the gate: two first callers can both see false above, and the
            // one that waited must find the work done.
            if (!schemaReady)
            {
                // Runs outside a transaction because SQLite cannot switch to WAL inside one. The
                // mode is recorded in the file, and it lets readers go on while a writer is
                // active.
                await Execute(connection, null, "PRAGMA journal_mode=WAL;", cancel).ConfigureAwait(false);
                await Execute(connection, null, Schema, cancel).ConfigureAwait(false);
                schemaReady = true;
            }
        }
        finally { schemaGate.Release(); }
        return connection;
    }

    /// <summary>
    /// Binds no parameters, so it suits fixed SQL only. One call may hold several statements
    /// separated by semicolons, as Schema does.
    /// </summary>
    private static async Task Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes the rows at and below the node exactly the given leaves; an empty list therefore just
    /// deletes. The deletes must come before the inserts, since a path left in place would collide
    /// on the primary key. An exception or cancellation before the commit disposes the transaction
    /// and rolls everything back.
    /// </summary>
    private protected override async Task ReplaceAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, IReadOnlyList<Leaf> leaves, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        // The cast is needed because the async call returns the base type, while each command must
        // carry this SqliteTransaction to run on the connection while it is open.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var delete = connection.CreateCommand())
        {
            delete.Transaction = transaction;
            // The root has no row or key prefix of its own, so the whole tree table is emptied;
            // events stay.
            if (isRoot) delete.CommandText = "DELETE FROM tree_leaf";
            else
            {
                delete.CommandText = "DELETE FROM tree_leaf WHERE path = @self OR (path >= @lo AND path < @hi)";
                delete.Parameters.AddWithValue("@self", self);
                // Equality catches a scalar or array at the node itself, the range its
                // descendants. For self = a·b, a·b·c falls inside, while a·bc stays outside
                // because "c" sorts after U+0002.
                delete.Parameters.AddWithValue("@lo", self + TreeLeaves.Separator);
                delete.Parameters.AddWithValue("@hi", self + TreeLeaves.AfterSeparator);
            }
            await delete.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await using (var deleteAncestor = connection.CreateCommand())
        {
            deleteAncestor.Transaction = transaction;
            deleteAncestor.CommandText = "DELETE FROM tree_leaf WHERE path = @path";
            var p = deleteAncestor.Parameters.Add("@path", SqliteType.Text);
            // A node cannot be both a value and a parent: before a·b·c is written, a scalar or
            // array row at a or a·b has to go.
            foreach (var ancestor in ancestors)
            {
                p.Value = ancestor;
                await deleteAncestor.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
        }
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO tree_leaf (path, depth, name, kind, num, str, value) VALUES (@path, @depth, @name, @kind, @num, @str, @value)";
            // The parameters are created once and only their values change per leaf, so one
            // command serves the whole list.
            var path = insert.Parameters.Add("@path", SqliteType.Text);
            var depth = insert.Parameters.Add("@depth", SqliteType.Integer);
            var name = insert.Parameters.Add("@name", SqliteType.Text);
            var kind = insert.Parameters.Add("@kind", SqliteType.Integer);
            var num = insert.Parameters.Add("@num", SqliteType.Real);
            var str = insert.Parameters.Add("@str", SqliteType.Text);
            var value = insert.Parameters.Add("@value", SqliteType.Text);
            foreach (var leaf in leaves)
            {
                path.Value = leaf.Path;
                depth.Value = leaf.Depth;
                name.Value = leaf.Name;
                // The enum's number is what gets stored and sorted, so renumbering LeafKind would
                // misorder rows already in the file.
                kind.Value = (int)leaf.Kind;
                // Number and text are filled only for their own kinds; the others store NULL,
                // which has to be passed as DBNull.
                num.Value = leaf.Number is double d ? d : DBNull.Value;
                str.Value = (object?)leaf.Text ?? DBNull.Value;
                value.Value = leaf.Json;
                await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the node's rows in path order together with any row at an ancestor, because an array
    /// stored higher up may hold the node by index.
    /// </summary>
    private protected override async Task<List<(string Path, string Json)>> ReadRowsAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        if (isRoot) command.CommandText = "SELECT path, value FROM tree_leaf ORDER BY path";
        else
        {
            // The ancestors go in as one JSON array parameter, read back with json_each.
            command.CommandText = """
                SELECT path, value FROM tree_leaf
                WHERE path = @self OR (path >= @lo AND path < @hi) OR path IN (SELECT value FROM json_each(@ancestors))
                ORDER BY path
                """;
            command.Parameters.AddWithValue("@self", self);
            command.Parameters.AddWithValue("@lo", self + TreeLeaves.Separator);
            command.Parameters.AddWithValue("@hi", self + TreeLeaves.AfterSeparator);
            // Serializing escapes the U+0001 separators and json_each restores them, so the paths
            // still match. An empty list becomes [] and matches nothing.
            command.Parameters.AddWithValue("@ancestors", System.Text.Json.JsonSerializer.Serialize(ancestors));
        }
        var rows = new List<(string, string)>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    /// <summary>
    /// Ranks start at 1 for the highest value. All rows of one child share a rank and come out next
    /// to each other, so the caller can group them in a single pass.
    /// </summary>
    private protected override async Task<List<(long Rank, string Path, string Json)>> ReadTopChildrenAsync(
        string lo, string hi, int depth, string name, int cut, int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = TopChildren;
        command.Parameters.AddWithValue("@lo", lo);
        command.Parameters.AddWithValue("@hi", hi);
        command.Parameters.AddWithValue("@depth", depth);
        command.Parameters.AddWithValue("@name", name);
        command.Parameters.AddWithValue("@limit", limit);
        command.Parameters.AddWithValue("@cut", cut);
        command.Parameters.AddWithValue("@after", TreeLeaves.AfterSeparator.ToString());
        var rows = new List<(long, string, string)>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// Streams rows as they are asked for, so a caller can stop early without reading the range.
    /// The connection and reader stay open until the enumeration ends or is disposed.
    /// </summary>
    private protected override async IAsyncEnumerable<string> ReadPathsDescendingAsync(string lo, string hi, [EnumeratorCancellation] CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT path FROM tree_leaf WHERE path >= @lo AND path < @hi ORDER BY path DESC";
        command.Parameters.AddWithValue("@lo", lo);
        command.Parameters.AddWithValue("@hi", hi);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) yield return reader.GetString(0);
    }

    /// <summary>
    /// Stores the batch completely or not at all.
    /// </summary>
    private protected override async Task InsertEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO analytics_event (name, payload, pseudonym, occurred_at, day) VALUES (@name, @payload, @pseudonym, @at, @day)";
        var name = insert.Parameters.Add("@name", SqliteType.Text);
        var payload = insert.Parameters.Add("@payload", SqliteType.Text);
        var pseudonym = insert.Parameters.Add("@pseudonym", SqliteType.Text);
        var at = insert.Parameters.Add("@at", SqliteType.Text);
        var day = insert.Parameters.Add("@day", SqliteType.Text);
        foreach (var e in events)
        {
            // Both time columns derive from UTC: an event at 23:30 local time, two hours behind
            // UTC, becomes 01:30 and counts towards the next day.
            var utc = e.OccurredAt.ToUniversalTime();
            name.Value = e.Name;
            payload.Value = (object?)PayloadText(e) ?? DBNull.Value;
            pseudonym.Value = e.PseudonymousId;
            at.Value = utc.ToString("O", CultureInfo.InvariantCulture);
            // Fixed-width year-month-day text sorts in date order, which the range test in
            // ReadEventCountsAsync relies on; both must keep the same format.
            day.Value = utc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Both ends are inclusive. A day without events yields no entry instead of a zero, and a
    /// reversed range yields an empty list.
    /// </summary>
    private protected override async Task<IReadOnlyList<EventDayCount>> ReadEventCountsAsync(DateOnly from, DateOnly to, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, day, COUNT(*) FROM analytics_event WHERE day >= @from AND day <= @to GROUP BY name, day ORDER BY day, name";
        command.Parameters.AddWithValue("@from", from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("@to", to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var counts = new List<EventDayCount>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            counts.Add(new EventDayCount(reader.GetString(0), DateOnly.ParseExact(reader.GetString(1), "yyyy-MM-dd", CultureInfo.InvariantCulture), reader.GetInt64(2)));
        return counts;
    }

    /// <summary>
    /// Call once no operation is running: a first use after this would wait on a disposed gate. The
    /// connection below is never opened; it only names the pool to clear.
    /// </summary>
    public override ValueTask DisposeAsync()
    {
        schemaGate.Dispose();
        // Pooled handles keep the file open; release this store's so the file can be moved or deleted.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }
}
