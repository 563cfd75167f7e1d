namespace Lanekeep.Engine.Services.Database;

/// <summary>The outcome of a write.</summary>
public readonly record struct DatabaseWriteResult(bool Success, string? Error)
{
    public static DatabaseWriteResult Ok => new(true, null);
    public static DatabaseWriteResult Failed(string error) => new(false, error);
}

/// <summary>The outcome of a read: when it succeeded, whether a node exists there and its JSON text.</summary>
public readonly record struct DatabaseReadResult(bool Success, string? Error, bool Exists, string? Json)
{
    public static DatabaseReadResult Failed(string error) => new(false, error, false, null);
}

/// <summary>One child of a queried node: its key and its JSON text.</summary>
public readonly record struct DatabaseEntry(string Key, string Json);

/// <summary>The outcome of a query: the entries in ascending order of the ordering child.</summary>
public readonly record struct DatabaseQueryResult(bool Success, string? Error, IReadOnlyList<DatabaseEntry> Entries)
{
    public static DatabaseQueryResult Failed(string error) => new(false, error, Array.Empty<DatabaseEntry>());
}
