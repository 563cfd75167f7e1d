namespace Lanekeep.Engine.Services.Database;

/// <summary>
/// The hosted JSON database, by path ("/User/{uid}/Gold"). Completions always run on the main thread, never
/// inside the call itself. An invalid path fails through the completion (and a log line), never by throwing.
/// Writes are fire-and-forget: pass no completion when the answer does not matter.
/// </summary>
public interface IRemoteDatabase
{
    /// <summary>Sets a value (int, long, float, double, bool, string, or null to delete) at the path.</summary>
    void SetValue(string path, object? value, Action<DatabaseWriteResult>? done = null);

    /// <summary>Replaces the node at the path with the given JSON text.</summary>
    void SetRawJson(string path, string json, Action<DatabaseWriteResult>? done = null);

    /// <summary>Reads the node at the path as JSON text.</summary>
    void Read(string path, Action<DatabaseReadResult> done);

    /// <summary>The last <paramref name="limit"/> children of the node when ordered by their child <paramref name="orderByChild"/>, ascending.</summary>
    void QueryLastByChild(string path, string orderByChild, int limit, Action<DatabaseQueryResult> done);
}
