using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// Custom room or player properties: string keys to int, float, string or bool. Other types are refused when
/// set, so nothing unsendable reaches the wire.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object>>
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(PropertyTable copyFrom)
    {
        foreach (var e in copyFrom.entries) entries[e.Key] = e.Value;
    }

    public int Count => entries.Count;

    public object this[string key]
    {
        get => entries[key];
        set => Set(key, value);
    }

    public void Set(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        NetworkValue.Check(value, $"Property '{key}'");
        entries[key] = value;
    }

    /// <summary>Collection-initialiser form: <c>new PropertyTable { { "Ready", false } }</c>.</summary>
    public void Add(string key, object value) => Set(key, value);

    public bool Remove(string key) => entries.Remove(key);

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    public bool TryGetValue(string key, [NotNullWhen(true)] out object? value) => entries.TryGetValue(key, out value);

    /// <summary>The value as T; false when missing or of another type (a remote client may send anything).</summary>
    public bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        if (entries.TryGetValue(key, out var o) && o is T t) { value = t; return true; }
        value = default;
        return false;
    }

    /// <summary>Copies every entry of <paramref name="changes"/> over this table.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var e in changes.entries) entries[e.Key] = e.Value;
    }

    public Dictionary<string, object>.Enumerator GetEnumerator() => entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => entries.GetEnumerator();
}
