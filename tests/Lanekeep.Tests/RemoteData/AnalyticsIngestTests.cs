/*
 * Runs AnalyticsIngest against a real SQLite store in a temporary folder, with a logger whose
 * lines can be read back and a clock the test can move. InitializeAsync builds the store and then
 * the ingest over it before each test, and DisposeAsync takes them down after. The tests send
 * batches as a device and check the outcome through ReportAsync, the log or a direct query of the
 * database file.
 */
using Lanekeep.RemoteData.Access;
using Lanekeep.RemoteData.Storage;
using Microsoft.Data.Sqlite;

namespace Lanekeep.Tests.RemoteData;

public sealed class AnalyticsIngestTests : IAsyncLifetime
{
    private const string Admin = "admin-key-for-tests-0123456789";
    private readonly string folder = Directory.CreateTempSubdirectory("lanekeep-events-").FullName;
    private readonly ListLogger<AnalyticsIngest> log = new();
    private readonly ManualClock clock = new(new DateTimeOffset(2026, 5, 4, 12, 0, 0, TimeSpan.Zero));
    private IJsonTreeStore store = null!;
    private AnalyticsIngest ingest = null!;

    private sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public Task InitializeAsync()
    {
        store = new SqliteJsonTreeStore(Path.Combine(folder, "remote.db"));
        ingest = new AnalyticsIngest(store, new RemoteDataOptions { AdminKey = Admin, IdentityKey = "identity-key-for-tests-abcdef" }, log, clock);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The order matters: pooled connections can outlive the store and hold remote.db open, and
        // where open files are locked the folder cannot be deleted until the pools are cleared.
        await store.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Batches_are_stored_per_name_and_day_and_malformed_events_are_skipped()
    {
        // Two of the five pass: the name with a trailing space and the payload that is an object.
        // An array payload, a name with a semicolon and an empty name are skipped without failing
        // the batch.
        var first = await ingest.IngestAsync("device-1", [
            new("app_open ", null), new("GameWon", "{\"GoldChange\":500}"), new("GameWon", "[1]"), new("Drop;Table", null), new("", null),
        ]);
        Assert.Equal(new IngestResult(AccessStatus.Ok, 2, 3), first);
        clock.Now = clock.Now.AddDays(1);
        await ingest.IngestAsync("device-2", [new("GameWon", null)]);

        var report = await ingest.ReportAsync(Admin, new DateOnly(2026, 5, 4), new DateOnly(2026, 5, 5));
        // Ordered by day, then by name in ordinal order, where capital G comes before small a. The
        // last row falls on the second day because the clock was moved; the events sent carry no
        // time of their own.
        Assert.Equal(new[]
        {
            new EventDayCount("GameWon", new DateOnly(2026, 5, 4), 1),
            new EventDayCount("app_open ", new DateOnly(2026, 5, 4), 1),
            new EventDayCount("GameWon", new DateOnly(2026, 5, 5), 1),
        }, report.Counts);
        Assert.Contains(log.Lines, l => l.Contains("Skipped 3 malformed analytics events", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Events_carry_a_keyed_pseudonym_and_not_the_player_id()
    {
        await ingest.IngestAsync("device-1", [new("GameStart", null)]);
        await using var connection = new SqliteConnection("Data Source=" + Path.Combine(folder, "remote.db"));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT pseudonym FROM analytics_event";
        string stored = (string)(await command.ExecuteScalarAsync())!;
        Assert.Equal(ingest.Pseudonym("device-1"), stored);
        Assert.DoesNotContain("device-1", stored, StringComparison.Ordinal);
        Assert.NotEqual(ingest.Pseudonym("device-2"), stored);
    }

    [Fact]
    public async Task The_report_needs_the_admin_key_and_oversized_batches_are_refused()
    {
        Assert.Equal(AccessStatus.Refused, (await ingest.ReportAsync("nope", DateOnly.MinValue, DateOnly.MaxValue)).Status);
        var big = Enumerable.Repeat(new IncomingEvent("GameStart", null), 101).ToList();
        Assert.Equal(AccessStatus.Refused, (await ingest.IngestAsync("device-1", big)).Status);
        Assert.Equal(AccessStatus.Refused, (await ingest.IngestAsync("", [new("GameStart", null)])).Status);
        // An empty report over the widest range shows that neither refused batch left a part
        // behind.
        Assert.Empty((await ingest.ReportAsync(Admin, DateOnly.MinValue, DateOnly.MaxValue)).Counts);
    }
}
