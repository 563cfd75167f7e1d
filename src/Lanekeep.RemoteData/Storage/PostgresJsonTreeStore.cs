/*
 * Keeps the JSON tree as one row per leaf, plus the analytics events, in two PostgreSQL tables,
 * and runs the SQL behind the base class's row operations. The base class checks paths and JSON,
 * calls the overrides here inside its guard, and rebuilds JSON text from the rows they return.
 * Each override takes a connection from OpenAsync, which creates the tables on first use, and
 * disposes it when done. Concurrent calls share the data source and the schemaReady flag, and a
 * semaphore orders the first-use setup.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Lanekeep.RemoteData.Storage;

/// <summary>
/// The PostgreSQL engine: values in jsonb, keys in the "C" collation so ranges follow byte order as in SQLite.
/// The tables live in a schema of the configuration's choosing and are made on first use.
/// </summary>
public sealed partial class PostgresJsonTreeStore : SqlJsonTreeStore
{
    private readonly NpgsqlDataSource dataSource;
    private readonly string schema;
    private readonly SemaphoreSlim schemaGate = new(1, 1);
    /// <summary>
    /// Set once the setup has committed, cleared by DropSchemaAsync. It covers this instance alone,
    /// so another store on the same database runs the repeatable setup again.
    /// </summary>
    private bool schemaReady;

    /// <param name="schemaName">Lower-case letters, digits and '_' only: it is a configuration value, never outside input.</param>
    public PostgresJsonTreeStore(string connectionString, string schemaName = "lanekeep")
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        // A null name becomes "", which fails the pattern because at least one character is
        // required.
        if (!SchemaName().IsMatch(schemaName ?? ""))
            throw new ArgumentException("The schema name must match [a-z_][a-z0-9_]{0,62}.", nameof(schemaName));
        // An identifier cannot be sent as a parameter, so the name is spliced into the SQL text;
        // the quotes let a reserved word such as user serve as a schema name.
        schema = "\"" + schemaName + "\"";
        // No connection is opened here, so an unreachable server shows up at the first operation,
        // not in the constructor.
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// One leading character plus up to 62 more gives 63, PostgreSQL's limit for identifiers; the
    /// server would cut a longer name short.
    /// </summary>
    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex SchemaName();

    /// <summary>
    /// Inside the SQL strings Leaf means this table name; in signatures such as
    /// IReadOnlyList&lt;Leaf&gt; it means the row type.
    /// </summary>
    private string Leaf => schema + ".tree_leaf";
    private string Events => schema + ".analytics_event";

    /// <summary>
    /// Returns an open connection that the caller must dispose, with the tables known to exist.
    /// </summary>
    private async Task<NpgsqlConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = await dataSource.OpenConnectionAsync(cancel).ConfigureAwait(false);
        // Once the setup is done, calls leave here without touching the gate.
        if (schemaReady) return connection;
        await schemaGate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // Checked again under the gate: another call may have finished the setup while this
            // one waited. If creation throws, the flag stays false and the next call tries again.
            if (!schemaReady) await CreateSchemaAsync(connection, cancel).ConfigureAwait(false);
            schemaReady = true;
        }
        catch
        {
            // The caller does not receive the connection when setup fails, so it has to go back to
            // the pool here.
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        finally { schemaGate.Release(); }
        return connection;
    }

    /// <summary>
    /// PostgreSQL runs DDL inside transactions, so a failure part-way leaves no half-made schema.
    /// The commit also frees the advisory lock, letting a waiting process go on and find the
    /// objects in place.
    /// </summary>
    private async Task CreateSchemaAsync(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        // Concurrent first uses from several processes would race on CREATE ... IF NOT EXISTS; a lock orders them.
        command.CommandText = $"""
            SELECT pg_advisory_xact_lock(hashtext('lanekeep.schema'));
            CREATE SCHEMA IF NOT EXISTS {schema};
            CREATE TABLE IF NOT EXISTS {Leaf} (
                path text COLLATE "C" PRIMARY KEY, depth integer NOT NULL, name text COLLATE "C" NOT NULL,
                kind smallint NOT NULL, num double precision, str text COLLATE "C", value jsonb NOT NULL);
            CREATE INDEX IF NOT EXISTS tree_leaf_order ON {Leaf} (name, depth, kind, num, str, path);
            CREATE TABLE IF NOT EXISTS {Events} (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, name text COLLATE "C" NOT NULL, payload jsonb,
                pseudonym text NOT NULL, occurred_at timestamptz NOT NULL, day date NOT NULL);
            CREATE INDEX IF NOT EXISTS analytics_event_day ON {Events} (day, name);
            """;
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Delete and insert share one transaction, so readers see the old subtree or the new one, not
    /// a gap between them. An exception before the commit rolls both back on disposal.
    /// </summary>
    private protected override async Task ReplaceAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, IReadOnlyList<Leaf> leaves, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var batch = new NpgsqlBatch(connection, transaction);
        // Writers take turns so that two overlapping replacements cannot interleave; readers are not blocked.
        batch.BatchCommands.Add(new NpgsqlBatchCommand($"LOCK TABLE {Leaf} IN EXCLUSIVE MODE"));
        // The range holds the descendants: with self ending in abc, the separator bound keeps out
        // a sibling abcd. It relies on the byte order of the "C" collation. Ancestor rows go too,
        // because a plain value stored at a parent cannot stand beside children; this also happens
        // when there are no new leaves.
        var delete = new NpgsqlBatchCommand(isRoot
            ? $"DELETE FROM {Leaf}"
            : $"DELETE FROM {Leaf} WHERE path = $1 OR (path >= $2 AND path < $3) OR path = ANY($4)");
        if (!isRoot)
        {
            // Unnamed parameters bind by position, so the order of these calls must match $1 to
            // $4. Numbering starts afresh for each command in the batch.
            delete.Parameters.Add(new NpgsqlParameter { Value = self, NpgsqlDbType = NpgsqlDbType.Text });
            delete.Parameters.Add(new NpgsqlParameter { Value = self + TreeLeaves.Separator, NpgsqlDbType = NpgsqlDbType.Text });
            delete.Parameters.Add(new NpgsqlParameter { Value = self + TreeLeaves.AfterSeparator, NpgsqlDbType = NpgsqlDbType.Text });
            delete.Parameters.Add(new NpgsqlParameter { Value = ancestors.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        }
        batch.BatchCommands.Add(delete);
        // With no leaves the delete stands alone, which is how a node is removed.
        if (leaves.Count > 0)
        {
            // Each column travels as one array and unnest pairs them up by index, so the statement
            // has seven parameters however many leaves there are. All arrays must therefore list
            // the leaves in the same order. JSON is sent as text and cast to jsonb by the server.
            var insert = new NpgsqlBatchCommand($"""
                INSERT INTO {Leaf} (path, depth, name, kind, num, str, value)
                SELECT p, d, n, k, x, t, v::jsonb FROM unnest($1, $2, $3, $4, $5, $6, $7) AS u(p, d, n, k, x, t, v)
                """);
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Path).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Depth).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => (short)l.Kind).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Smallint });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Number).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Double });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Text).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = leaves.Select(l => l.Json).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            batch.BatchCommands.Add(insert);
        }
        await batch.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    private protected override async Task<List<(string Path, string Json)>> ReadRowsAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        if (isRoot) command.CommandText = $"SELECT path, value::text FROM {Leaf} ORDER BY path";
        else
        {
            // Ancestors are read as well, so the base class can see a plain value stored above the
            // requested path. An empty ancestor array matches nothing, which the child queries in
            // the base class use.
            command.CommandText = $"SELECT path, value::text FROM {Leaf} WHERE path = $1 OR (path >= $2 AND path < $3) OR path = ANY($4) ORDER BY path";
            command.Parameters.Add(new NpgsqlParameter { Value = self, NpgsqlDbType = NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = self + TreeLeaves.Separator, NpgsqlDbType = NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = self + TreeLeaves.AfterSeparator, NpgsqlDbType = NpgsqlDbType.Text });
            command.Parameters.Add(new NpgsqlParameter { Value = ancestors.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        }
        var rows = new List<(string, string)>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    /// <summary>
    /// Several rows may share a rank, one for each leaf of that child. Fewer ranks than the limit
    /// tell the base class to fill up with children that lack the ordering value.
    /// </summary>
    private protected override async Task<List<(long Rank, string Path, string Json)>> ReadTopChildrenAsync(
        string lo, string hi, int depth, string name, int cut, int limit, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Step o picks the highest ordering rows, r turns each into its child's path and rank, and
        // the join fetches that child's rows in the same round trip. The sort is repeated in
        // ROW_NUMBER because a CTE's row order is not guaranteed, so both lists must stay alike;
        // path breaks ties. PostgreSQL puts nulls first under DESC, which does no harm while rows
        // of one kind either all fill num or str or all leave it null.
        command.CommandText = $"""
            WITH o AS (
                SELECT path AS op, kind, num, str FROM {Leaf}
                WHERE path >= $1 AND path < $2 AND depth = $3 AND name = $4
                ORDER BY kind DESC, num DESC, str DESC, path DESC LIMIT $5),
            r AS (
                SELECT substr(op, 1, length(op) - $6) AS cp,
                       ROW_NUMBER() OVER (ORDER BY kind DESC, num DESC, str DESC, op DESC) AS rn FROM o)
            SELECT r.rn, l.path, l.value::text FROM r JOIN {Leaf} l ON l.path >= r.cp AND l.path < r.cp || $7
            ORDER BY r.rn, l.path
            """;
        command.Parameters.Add(new NpgsqlParameter { Value = lo, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = hi, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = depth, NpgsqlDbType = NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter { Value = name, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        // Ordering the children of /User by Gold gives depth 3 and cut 5: dropping the separator
        // and the four letters of Gold leaves the path of the child.
        command.Parameters.Add(new NpgsqlParameter { Value = cut, NpgsqlDbType = NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter { Value = TreeLeaves.AfterSeparator.ToString(), NpgsqlDbType = NpgsqlDbType.Text });
        var rows = new List<(long, string, string)>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// Rows are streamed, so the base class can stop as soon as it has enough keys; ending the loop
    /// early disposes the reader and the connection. The connection stays in use for as long as the
    /// caller iterates.
    /// </summary>
    private protected override async IAsyncEnumerable<string> ReadPathsDescendingAsync(string lo, string hi, [EnumeratorCancellation] CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT path FROM {Leaf} WHERE path >= $1 AND path < $2 ORDER BY path DESC";
        command.Parameters.Add(new NpgsqlParameter { Value = lo, NpgsqlDbType = NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = hi, NpgsqlDbType = NpgsqlDbType.Text });
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) yield return reader.GetString(0);
    }

    /// <summary>
    /// A single INSERT is atomic by itself, so all the events are stored or none, without an
    /// explicit transaction.
    /// </summary>
    private protected override async Task InsertEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The day is taken in UTC whatever the session's time zone: an event at 01:30 with offset
        // +03:00 is 22:30 UTC and counts for the previous day.
        command.CommandText = $"""
            INSERT INTO {Events} (name, payload, pseudonym, occurred_at, day)
            SELECT n, p::jsonb, s, t, (t AT TIME ZONE 'UTC')::date FROM unnest($1, $2, $3, $4) AS u(n, p, s, t)
            """;
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Name).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(PayloadText).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.PseudonymousId).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        // Npgsql accepts a DateTimeOffset for timestamptz only with offset zero, hence the
        // conversion; the instant is unchanged.
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.OccurredAt.ToUniversalTime()).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Both bounds are inclusive. A day without events gives no row rather than a zero count, and a
    /// from later than to gives an empty list.
    /// </summary>
    private protected override async Task<IReadOnlyList<EventDayCount>> ReadEventCountsAsync(DateOnly from, DateOnly to, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name, day, count(*) FROM {Events} WHERE day >= $1 AND day <= $2 GROUP BY name, day ORDER BY day, name";
        command.Parameters.Add(new NpgsqlParameter { Value = from, NpgsqlDbType = NpgsqlDbType.Date });
        command.Parameters.Add(new NpgsqlParameter { Value = to, NpgsqlDbType = NpgsqlDbType.Date });
        var counts = new List<EventDayCount>();
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            counts.Add(new EventDayCount(reader.GetString(0), reader.GetFieldValue<DateOnly>(1), reader.GetInt64(2)));
        return counts;
    }

    /// <summary>Drops this store's schema and everything in it; for throw-away test schemas.</summary>
    public async Task DropSchemaAsync(CancellationToken cancel = default)
    {
        // Bypasses OpenAsync, which would first create the schema only to have it dropped.
        await using var connection = await dataSource.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"DROP SCHEMA IF EXISTS {schema} CASCADE";
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        // Makes the next operation build the tables again.
        schemaReady = false;
    }

    /// <summary>
    /// Call this after all operations have ended: one still in OpenAsync would meet a disposed gate
    /// or data source.
    /// </summary>
    public override async ValueTask DisposeAsync()
    {
        schemaGate.Dispose();
        await dataSource.DisposeAsync().ConfigureAwait(false);
    }
}
