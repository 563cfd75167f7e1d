using System.Text.Json.Nodes;

namespace Lanekeep.RemoteData.Storage;

/// <summary>
/// The tree rules shared by every engine: paths, JSON checks, flattening and rebuilding. Engines only run the
/// SQL for a handful of row operations, so both answer every request the same way.
/// </summary>
public abstract class SqlJsonTreeStore : IJsonTreeStore
{
    /// <summary>Replaces every row at or below <paramref name="self"/> (all rows for the root) and any row at an ancestor with <paramref name="leaves"/>.</summary>
    private protected abstract Task ReplaceAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, IReadOnlyList<Leaf> leaves, CancellationToken cancel);

    /// <summary>Rows at or below <paramref name="self"/> (all rows for the root) and rows at the ancestors, in path order.</summary>
    private protected abstract Task<List<(string Path, string Json)>> ReadRowsAsync(string self, bool isRoot, IReadOnlyList<string> ancestors, CancellationToken cancel);

    /// <summary>
    /// For the <paramref name="limit"/> highest rows named <paramref name="name"/> at <paramref name="depth"/> inside
    /// [lo, hi): every row of the node that holds each (its path minus the last <paramref name="cut"/> characters),
    /// with rank 1 for the highest.
    /// </summary>
    private protected abstract Task<List<(long Rank, string Path, string Json)>> ReadTopChildrenAsync(
        string lo, string hi, int depth, string name, int cut, int limit, CancellationToken cancel);

    /// <summary>Paths inside [lo, hi), highest first.</summary>
    private protected abstract IAsyncEnumerable<string> ReadPathsDescendingAsync(string lo, string hi, CancellationToken cancel);

    private protected abstract Task InsertEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancel);

    private protected abstract Task<IReadOnlyList<EventDayCount>> ReadEventCountsAsync(DateOnly from, DateOnly to, CancellationToken cancel);

    public abstract ValueTask DisposeAsync();

    public Task SetJsonAsync(string path, string json, CancellationToken cancel = default)
    {
        var segments = TreeLeaves.Segments(path);
        var node = TreeLeaves.Parse(json ?? throw new StoreException("no JSON", isRefusal: true));
        var leaves = TreeLeaves.Flatten(segments, node);
        return Guard(() => ReplaceAsync(TreeLeaves.Encode(segments), segments.Length == 0, TreeLeaves.Ancestors(segments), leaves, cancel));
    }

    public async Task<string?> ReadJsonAsync(string path, CancellationToken cancel = default)
    {
        var segments = TreeLeaves.Segments(path);
        var rows = await Guard(() => ReadRowsAsync(TreeLeaves.Encode(segments), segments.Length == 0, TreeLeaves.Ancestors(segments), cancel)).ConfigureAwait(false);
        return TreeLeaves.Assemble(segments, rows);
    }

    public async Task<IReadOnlyList<StoredChild>> QueryLastByChildAsync(string path, string orderByChild, int limit, CancellationToken cancel = default)
    {
        var segments = TreeLeaves.Segments(path);
        if (segments.Length == 0) throw new StoreException("queries need a node below the root", isRefusal: true);
        var child = TreeLeaves.Segments(orderByChild);
        if (child.Length != 1) throw new StoreException("the ordering child must be one key", isRefusal: true);
        if (limit <= 0) return Array.Empty<StoredChild>();
        string self = TreeLeaves.Encode(segments);
        string lo = self + TreeLeaves.Separator, hi = self + TreeLeaves.AfterSeparator;
        int keyIndex = segments.Length;

        var ranked = await Guard(() => ReadTopChildrenAsync(lo, hi, segments.Length + 2, child[0], child[0].Length + 1, limit, cancel)).ConfigureAwait(false);
        var valued = new List<StoredChild>();
        var valuedKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in ranked.GroupBy(r => r.Rank).OrderByDescending(g => g.Key))
        {
            string key = group.First().Path.Split(TreeLeaves.Separator)[keyIndex];
            var childSegments = segments.Append(key).ToArray();
            string? json = TreeLeaves.Assemble(childSegments, group.Select(r => (r.Path, r.Json)).ToList());
            valued.Add(new StoredChild(key, json ?? "null"));
            valuedKeys.Add(key);
        }
        if (valued.Count >= limit) return valued;

        // Children without the ordering value sort first; take the highest keys of them to fill the rest.
        var missingKeys = new List<string>();
        await Guard(async () =>
        {
            await foreach (var rowPath in ReadPathsDescendingAsync(lo, hi, cancel).ConfigureAwait(false))
            {
                string key = rowPath.Split(TreeLeaves.Separator)[keyIndex];
                if (valuedKeys.Contains(key) || (missingKeys.Count > 0 && missingKeys[^1] == key)) continue;
                missingKeys.Add(key);
                if (missingKeys.Count + valued.Count >= limit) break;
            }
        }).ConfigureAwait(false);
        var result = new List<StoredChild>(missingKeys.Count + valued.Count);
        for (int i = missingKeys.Count - 1; i >= 0; i--)
        {
            var childSegments = segments.Append(missingKeys[i]).ToArray();
            var rows = await Guard(() => ReadRowsAsync(TreeLeaves.Encode(childSegments), false, Array.Empty<string>(), cancel)).ConfigureAwait(false);
            result.Add(new StoredChild(missingKeys[i], TreeLeaves.Assemble(childSegments, rows) ?? "null"));
        }
        result.AddRange(valued);
        return result;
    }

    public Task AppendEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(events);
        foreach (var e in events) TreeLeaves.CheckEvent(e);
        return events.Count == 0 ? Task.CompletedTask : Guard(() => InsertEventsAsync(events, cancel));
    }

    public Task<IReadOnlyList<EventDayCount>> CountEventsPerDayAsync(DateOnly from, DateOnly to, CancellationToken cancel = default) =>
        Guard(() => ReadEventCountsAsync(from, to, cancel));

    /// <summary>The payload stored for an event, normalised so every engine keeps the same text.</summary>
    private protected static string? PayloadText(AnalyticsEvent e) => e.PayloadJson is null ? null : JsonNode.Parse(e.PayloadJson)!.ToJsonString();

    private static async Task Guard(Func<Task> work)
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception e) when (e is not StoreException and not OperationCanceledException)
        {
            throw new StoreException("storage failed: " + e.GetType().Name + ": " + e.Message, inner: e);
        }
    }

    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try { return await work().ConfigureAwait(false); }
        catch (Exception e) when (e is not StoreException and not OperationCanceledException)
        {
            throw new StoreException("storage failed: " + e.GetType().Name + ": " + e.Message, inner: e);
        }
    }
}
