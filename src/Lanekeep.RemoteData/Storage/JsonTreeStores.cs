namespace Lanekeep.RemoteData.Storage;

/// <summary>Which engine holds the data, and where.</summary>
public sealed class RemoteStoreOptions
{
    /// <summary>"sqlite" (the default) or "postgres".</summary>
    public string Engine { get; set; } = "sqlite";

    /// <summary>The SQLite file; used when the engine is "sqlite".</summary>
    public string SqliteFile { get; set; } = "lanekeep-remote.db";

    /// <summary>The Npgsql connection string; used when the engine is "postgres".</summary>
    public string? PostgresConnectionString { get; set; }

    public string PostgresSchema { get; set; } = "lanekeep";
}

public static class JsonTreeStores
{
    public static IJsonTreeStore Create(RemoteStoreOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Engine.ToLowerInvariant() switch
        {
            "sqlite" => new SqliteJsonTreeStore(options.SqliteFile),
            "postgres" or "postgresql" => new PostgresJsonTreeStore(
                options.PostgresConnectionString ?? throw new ArgumentException("The postgres engine needs a connection string."),
                options.PostgresSchema),
            _ => throw new ArgumentException("Unknown storage engine '" + options.Engine + "'; use sqlite or postgres."),
        };
    }
}
