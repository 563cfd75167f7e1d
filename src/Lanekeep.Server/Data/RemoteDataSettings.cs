using Lanekeep.RemoteData.Access;
using Lanekeep.RemoteData.Storage;

namespace Lanekeep.Server.Data;

/// <summary>
/// Section "RoomServer:Data": where the remote database lives and its keys. The keys come only from configuration
/// (environment RoomServer__Data__AdminKey, a secret store, the command line); none is built in or logged.
/// </summary>
public sealed class RemoteDataSettings
{
    /// <summary>The server's data folder; empty: "Lanekeep/server" under the local application data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>"sqlite" (a file in the data folder) or "postgres" (needs <see cref="PostgresConnectionString"/>).</summary>
    public string Engine { get; set; } = "sqlite";

    public string SqliteFileName { get; set; } = "lanekeep-remote.db";
    public string? PostgresConnectionString { get; set; }
    public string PostgresSchema { get; set; } = "lanekeep";

    /// <summary>Unset: tuning uploads, leaderboard rebuilds and the analytics report are refused.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Keys the opaque leaderboard ids and analytics pseudonyms; unset: a fresh key for this run (ids then change with every run).</summary>
    public string? IdentityKey { get; set; }

    /// <summary>Data requests of one connection: a bucket of <see cref="RequestBurst"/> refilled at this rate.</summary>
    public double RequestsPerSecond { get; set; } = 20;
    public int RequestBurst { get; set; } = 100;

    public string ResolvedDataFolder() => DataFolder.Length > 0
        ? DataFolder
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lanekeep", "server");

    public RemoteStoreOptions StoreOptions() => Engine.ToLowerInvariant() switch
    {
        "sqlite" => new RemoteStoreOptions { Engine = "sqlite", SqliteFile = Path.Combine(EnsureFolder(), SqliteFileName) },
        _ => new RemoteStoreOptions { Engine = Engine, PostgresConnectionString = PostgresConnectionString, PostgresSchema = PostgresSchema },
    };

    public RemoteDataOptions AccessOptions(out bool identityKeyMade)
    {
        identityKeyMade = string.IsNullOrEmpty(IdentityKey);
        return new RemoteDataOptions
        {
            AdminKey = string.IsNullOrEmpty(AdminKey) ? null : AdminKey,
            IdentityKey = identityKeyMade ? Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)) : IdentityKey,
        };
    }

    public void Validate()
    {
        if (Engine.ToLowerInvariant() is not ("sqlite" or "postgres" or "postgresql"))
            throw new InvalidOperationException($"RoomServer:Data:Engine '{Engine}' is unknown; use sqlite or postgres.");
        if (Engine.ToLowerInvariant() != "sqlite" && string.IsNullOrWhiteSpace(PostgresConnectionString))
            throw new InvalidOperationException("RoomServer:Data:PostgresConnectionString is required for the postgres engine.");
        if (SqliteFileName.Length == 0 || SqliteFileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || SqliteFileName.Contains(".."))
            throw new InvalidOperationException("RoomServer:Data:SqliteFileName must be a plain file name.");
        foreach (var (name, key) in new[] { ("AdminKey", AdminKey), ("IdentityKey", IdentityKey) })
            if (!string.IsNullOrEmpty(key) && key.Length < RemoteDataOptions.MinimumSecretLength)
                throw new InvalidOperationException($"RoomServer:Data:{name} must hold at least {RemoteDataOptions.MinimumSecretLength} characters.");
        if (RequestsPerSecond <= 0 || RequestBurst < 1) throw new InvalidOperationException("RoomServer:Data rate limits must be positive.");
    }

    private string EnsureFolder()
    {
        string folder = ResolvedDataFolder();
        Directory.CreateDirectory(folder);
        return folder;
    }
}
