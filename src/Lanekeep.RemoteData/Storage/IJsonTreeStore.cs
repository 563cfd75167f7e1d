namespace Lanekeep.RemoteData.Storage;

/// <summary>
/// A JSON tree addressed by paths such as "/User/abc/Gold", plus an append-only analytics event log.
/// Missing nodes read as null; every failure of the engine (unreachable, broken file) throws
/// <see cref="StoreException"/>, so a failed read can never be mistaken for "no record".
/// </summary>
public interface IJsonTreeStore : IAsyncDisposable
{
    /// <summary>Replaces the node at the path with the JSON text; "null" or an empty object deletes it.</summary>
    Task SetJsonAsync(string path, string json, CancellationToken cancel = default);

    /// <summary>The node at the path as JSON text, or null when nothing is stored there.</summary>
    Task<string?> ReadJsonAsync(string path, CancellationToken cancel = default);

    /// <summary>
    /// The last <paramref name="limit"/> children of the node when ordered by their child
    /// <paramref name="orderByChild"/> (missing values first, then false, true, numbers, strings, arrays; equal
    /// values by key), returned in ascending order.
    /// </summary>
    Task<IReadOnlyList<StoredChild>> QueryLastByChildAsync(string path, string orderByChild, int limit, CancellationToken cancel = default);

    /// <summary>Appends the events in one transaction.</summary>
    Task AppendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancel = default);

    /// <summary>How many events of each name fell on each UTC day from <paramref name="from"/> to <paramref name="to"/>, inclusive.</summary>
    Task<IReadOnlyList<EventDayCount>> CountEventsPerDayAsync(DateOnly from, DateOnly to, CancellationToken cancel = default);
}

/// <summary>One child of a queried node: its key and its JSON text.</summary>
public sealed record StoredChild(string Key, string Json);

/// <summary>One analytics event as stored: the payload is a JSON object text or null.</summary>
public sealed record AnalyticsEvent(string Name, string? PayloadJson, string PseudonymousId, DateTimeOffset OccurredAt);

public sealed record EventDayCount(string Name, DateOnly Day, long Count);

/// <summary>The store could not do what was asked: a refused request or an engine failure.</summary>
public sealed class StoreException : Exception
{
    public StoreException(string message, bool isRefusal = false, Exception? inner = null) : base(message, inner) => IsRefusal = isRefusal;

    /// <summary>True when the request itself was not acceptable (bad path or JSON); false when the engine failed.</summary>
    public bool IsRefusal { get; }
}
