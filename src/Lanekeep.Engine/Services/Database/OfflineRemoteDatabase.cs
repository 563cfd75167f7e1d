/*
 * Stands in for the remote database when PlatformServices finds none provided; each request
 * ignores its path and data and only posts a failed result to the host's main thread.
 */
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Services.Database;

/// <summary>
/// No database: every request fails with "unavailable" on the next frame.
/// </summary>
public sealed class OfflineRemoteDatabase : IRemoteDatabase
{
    public const string Unavailable = "unavailable";

    private readonly GameHost host;

    public OfflineRemoteDatabase(GameHost host) => this.host = host;

    public void SetValue(string path, object? value, Action<DatabaseWriteResult>? done = null)
    {
        // Without a callback nothing is posted, so the failed write goes unreported.
        if (done is not null) host.MainThread.Post(() => done(DatabaseWriteResult.Failed(Unavailable)));
    }

    public void SetRawJson(string path, string json, Action<DatabaseWriteResult>? done = null)
    {
        if (done is not null) host.MainThread.Post(() => done(DatabaseWriteResult.Failed(Unavailable)));
    }

    public void Read(string path, Action<DatabaseReadResult> done)
    {
        // Checked here so a null callback throws at the caller, not later inside the posted
        // lambda.
        ArgumentNullException.ThrowIfNull(done);
        host.MainThread.Post(() => done(DatabaseReadResult.Failed(Unavailable)));
    }

    public void QueryLastByChild(string path, string orderByChild, int limit, Action<DatabaseQueryResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Even a limit of 0 yields a failure, not an empty result.
        host.MainThread.Post(() => done(DatabaseQueryResult.Failed(Unavailable)));
    }
}
