/*
 * Serves reads, writes and ordered queries from one mutable JSON tree. A request is counted, then
 * passed through Check, which refuses it during an outage or for a bad path. Reads and queries
 * then resolve their node through Descend, while writes go through Put, which hands nulls to
 * Delete. The outcome is settled inside the call and only its delivery is posted to the host's
 * main thread, so a completion reports the tree as it stood at the call, whatever was written
 * since. The tree has no lock, so calls must not overlap across threads.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Services.Database;

/// <summary>
/// A database held in memory as one JSON tree: the fake remote of tests and offline tools. Requests take effect
/// in call order at once; their completions run on the next frame. Deleting a node (writing null) also removes
/// the ancestors it leaves empty. Arrays are kept as written.
/// </summary>
public sealed class InMemoryRemoteDatabase : IRemoteDatabase
{
    private readonly GameHost host;
    /// <summary>
    /// Not readonly because Put swaps the whole object when the root is written; it is never null.
    /// </summary>
    private JsonObject root = new();

    public InMemoryRemoteDatabase(GameHost host) => this.host = host;

    /// <summary>False makes every request fail with "unavailable", to act out an outage.</summary>
    public bool IsAvailable { get; set; } = true;

    /// <summary>Requests made so far, for tests.</summary>
    public int Requests { get; private set; }

    public void SetValue(string path, object? value, Action<DatabaseWriteResult>? done = null)
    {
        Requests++;
        if (!Check(path, out var segments, out var failure)) { Finish(done, DatabaseWriteResult.Failed(failure)); return; }
        if (!TryToNode(value, out var node, out string problem)) { Finish(done, Fail(path, problem)); return; }
        Put(segments, node);
        Finish(done, DatabaseWriteResult.Ok);
    }

    public void SetRawJson(string path, string json, Action<DatabaseWriteResult>? done = null)
    {
        Requests++;
        if (!Check(path, out var segments, out var failure)) { Finish(done, DatabaseWriteResult.Failed(failure)); return; }
        JsonNode? node;
        // Null text is parsed as empty, which is not valid JSON and so fails through the
        // completion. The text "null" parses to a null node, which Put treats as a deletion.
        try { node = JsonNode.Parse(json ?? ""); }
        catch (JsonException e) { Finish(done, Fail(path, "not valid JSON: " + e.Message)); return; }
        Put(segments, node);
        Finish(done, DatabaseWriteResult.Ok);
    }

    public void Read(string path, Action<DatabaseReadResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Requests++;
        DatabaseReadResult result;
        if (!Check(path, out var segments, out var failure)) result = DatabaseReadResult.Failed(failure);
        else
        {
            var node = Find(segments);
            // An explicit JSON null inside a raw write is also a null node here, so it reads as
            // not existing.
            result = node is null ? new DatabaseReadResult(true, null, false, null) : new DatabaseReadResult(true, null, true, node.ToJsonString());
        }
        host.MainThread.Post(() => done(result));
    }

    public void QueryLastByChild(string path, string orderByChild, int limit, Action<DatabaseQueryResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Requests++;
        DatabaseQueryResult result;
        // The ordering child may itself be a path such as "Stats/Gold". An empty one parses
        // without a problem text, hence the separate length test and the "empty" wording.
        if (!Check(path, out var segments, out var failure)) result = DatabaseQueryResult.Failed(failure);
        else if (!DatabasePath.TryParse(orderByChild, out var childPath, out string childProblem) || childPath.Length == 0)
            result = DatabaseQueryResult.Failed("invalid ordering child '" + orderByChild + "': " + (childProblem.Length > 0 ? childProblem : "empty"));
        else result = new DatabaseQueryResult(true, null, Query(segments, childPath, Math.Max(0, limit)));
        host.MainThread.Post(() => done(result));
    }

    /// <summary>The JSON text at a path right now, or null; for tests.</summary>
    public string? JsonAt(string path) =>
        DatabasePath.TryParse(path, out var segments, out _) ? Find(segments)?.ToJsonString() : null;

    /// <summary>
    /// Sorts all children ascending and keeps the tail: five children with a limit of 2 start at
    /// index 3, and a limit above the count starts at 0. A node that is missing or not an object
    /// gives an empty list.
    /// </summary>
    private List<DatabaseEntry> Query(string[] segments, string[] childPath, int limit)
    {
        var entries = new List<(string key, JsonNode? order, JsonNode? node)>();
        if (Find(segments) is JsonObject parent)
            foreach (var pair in parent)
                entries.Add((pair.Key, Descend(pair.Value, childPath), pair.Value));
        entries.Sort(static (a, b) =>
        {
            int c = CompareOrder(a.order, b.order);
            // List.Sort is not stable, so equal order values are settled by key to keep the result
            // repeatable.
            return c != 0 ? c : string.CompareOrdinal(a.key, b.key);
        });
        int start = Math.Max(0, entries.Count - limit);
        var result = new List<DatabaseEntry>(entries.Count - start);
        for (int i = start; i < entries.Count; i++)
            result.Add(new DatabaseEntry(entries[i].key, entries[i].node?.ToJsonString() ?? "null"));
        return result;
    }

    // Missing first, then false, true, numbers, strings, and objects last, as the hosted service orders them.
    private static int CompareOrder(JsonNode? a, JsonNode? b)
    {
        // Rank separates the kinds first, so the casts below only meet two numbers or two strings.
        // Other equal ranks tie and are left to the key.
        int ra = Rank(a), rb = Rank(b);
        if (ra != rb) return ra.CompareTo(rb);
        return ra switch
        {
            3 => Number(a!).CompareTo(Number(b!)),
            4 => string.CompareOrdinal(a!.GetValue<string>(), b!.GetValue<string>()),
            _ => 0,
        };
    }

    /// <summary>
    /// Goes through the JSON text because a node may wrap an int, long, float, double or parsed
    /// number, and GetValue does not convert between them all. Very large longs can compare equal
    /// after rounding to double.
    /// </summary>
    private static double Number(JsonNode n) =>
        double.Parse(n.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);

    private static int Rank(JsonNode? n)
    {
        if (n is null) return 0;
        // Arrays share the last rank with objects.
        if (n is not JsonValue v) return 5;
        return v.GetValueKind() switch
        {
            JsonValueKind.False => 1,
            JsonValueKind.True => 2,
            JsonValueKind.Number => 3,
            JsonValueKind.String => 4,
            _ => 0,
        };
    }

    private bool Check(string path, out string[] segments, out string failure)
    {
        failure = "";
        // An outage is tested before the path, so even an invalid path then reports "unavailable",
        // and nothing is logged.
        if (!IsAvailable) { segments = Array.Empty<string>(); failure = OfflineRemoteDatabase.Unavailable; return false; }
        if (DatabasePath.TryParse(path, out segments, out string problem)) return true;
        failure = "invalid path '" + path + "': " + problem;
        Log.Write($"Database request refused: {failure}");
        return false;
    }

    private static DatabaseWriteResult Fail(string path, string problem)
    {
        Log.Write($"Database write to '{path}' refused: {problem}");
        return DatabaseWriteResult.Failed(problem);
    }

    private void Finish(Action<DatabaseWriteResult>? done, DatabaseWriteResult result)
    {
        if (done is not null) host.MainThread.Post(() => done(result));
    }

    private JsonNode? Find(string[] segments) => Descend(root, segments);

    /// <summary>
    /// Walks one segment at a time; no segments returns the starting node itself. Array elements
    /// are reached by plain digits only: in a two-element array "1" finds the second, while "2",
    /// "-1" and "x" give null.
    /// </summary>
    private static JsonNode? Descend(JsonNode? node, string[] segments)
    {
        foreach (var s in segments)
        {
            node = node switch
            {
                JsonObject o => o.TryGetPropertyValue(s, out var child) ? child : null,
                JsonArray a when int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i) && i < a.Count => a[i],
                _ => null,
            };
            if (node is null) return null;
        }
        return node;
    }

    private void Put(string[] segments, JsonNode? value)
    {
        if (segments.Length == 0)
        {
            // The root must stay an object, so null, an array or a plain value leaves an empty
            // tree.
            root = value as JsonObject ?? new JsonObject();
            return;
        }
        if (value is null) { Delete(segments); return; }
        JsonObject parent = root;
        for (int i = 0; i < segments.Length - 1; i++)
        {
            if (parent[segments[i]] is not JsonObject next)
            {
                next = new JsonObject();
                parent[segments[i]] = next; // a value in the way is replaced, as the hosted service does
            }
            parent = next;
        }
        // A JsonNode can have only one parent; the value fits here because both callers pass a
        // freshly made node.
        parent[segments[^1]] = value;
    }

    private void Delete(string[] segments)
    {
        var chain = new List<JsonObject> { root };
        for (int i = 0; i < segments.Length - 1; i++)
        {
            // A step that is missing or not an object means there is nothing to remove, and the
            // write still reports success.
            if (chain[^1][segments[i]] is not JsonObject next) return;
            chain.Add(next);
        }
        chain[^1].Remove(segments[^1]);
        // chain[i] is stored in chain[i - 1] under segments[i - 1]. If Gold was the only value in
        // "/User/abc/Gold", abc goes, then User; the loop stops at the first ancestor with content
        // and never removes the root.
        for (int i = chain.Count - 1; i > 0 && chain[i].Count == 0; i--) chain[i - 1].Remove(segments[i - 1]);
    }

    /// <summary>
    /// Null succeeds with a null node, which Put reads as a deletion. The finite cases must precede
    /// the general float or double case, which catches NaN and infinities, as JSON has no number
    /// for them.
    /// </summary>
    private static bool TryToNode(object? value, out JsonNode? node, out string problem)
    {
        problem = "";
        switch (value)
        {
            case null: node = null; return true;
            case int i: node = JsonValue.Create(i); return true;
            case long l: node = JsonValue.Create(l); return true;
            case bool b: node = JsonValue.Create(b); return true;
            case string s: node = JsonValue.Create(s); return true;
            case float f when float.IsFinite(f): node = JsonValue.Create(f); return true;
            case double d when double.IsFinite(d): node = JsonValue.Create(d); return true;
            case float or double: node = null; problem = "not a finite number"; return false;
            default: node = null; problem = "unsupported value type " + value.GetType().Name; return false;
        }
    }
}
