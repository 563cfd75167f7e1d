/*
 * Runs the shared storage suite against SQLite and PostgreSQL: each subclass supplies a working
 * store, one that cannot connect, and the clean-up of its location. That location is a temporary
 * folder or a schema name held in a field, so each test instance gets its own and a second
 * OpenStore reaches the same data.
 */
using Lanekeep.RemoteData.Storage;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Tests.RemoteData;

public sealed class SqliteJsonTreeStoreTests : JsonTreeStoreContract
{
    private readonly string folder = Directory.CreateTempSubdirectory("lanekeep-store-").FullName;

    private string File => Path.Combine(folder, "remote.db");

    protected override IJsonTreeStore OpenStore() => new SqliteJsonTreeStore(File);

    // A folder where the file should be: SQLite cannot open it.
    protected override IJsonTreeStore OpenBrokenStore() => new SqliteJsonTreeStore(Directory.CreateDirectory(Path.Combine(folder, "dir.db")).FullName);

    protected override Task CleanUpAsync()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    [Fact]
    public async Task The_file_is_in_write_ahead_log_mode()
    {
        // WAL mode is recorded in the database file, so a separate connection can see it once the
        // store has made the file.
        await Store.SetJsonAsync("/U/a", "1");
        await using var connection = new SqliteConnection("Data Source=" + File);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)await command.ExecuteScalarAsync());
    }
}

public sealed class PostgresJsonTreeStoreTests : JsonTreeStoreContract, INeedsPostgres
{
    private readonly string schema = PostgresTestServer.NewSchemaName();

    protected override IJsonTreeStore OpenStore() => PostgresTestServer.NewStore(schema);

    // Port 1 on loopback: nothing listens there.
    protected override IJsonTreeStore OpenBrokenStore() => new PostgresJsonTreeStore("Host=127.0.0.1;Port=1;Username=nobody;Timeout=2", schema);

    protected override async Task CleanUpAsync()
    {
        // Without a server there is no schema to drop. Otherwise the suite's own store is already
        // disposed by now, so the drop needs a new one.
        if (PostgresTestServer.SkipReason is not null) return;
        await using var store = PostgresTestServer.NewStore(schema);
        await store.DropSchemaAsync();
    }
}
