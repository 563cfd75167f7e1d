/*
 * Keeps typed preferences in one dictionary, which derived stores share. Setters wrap the value
 * with its kind and go through Put, which calls Changed only when the stored entry differs.
 * Getters look the entry up and compare its kind, with no conversion between int, float and
 * string. Save and Changed do nothing here, so persistence comes from overrides.
 */
using System.Globalization;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// Preferences held in memory; the base of the file store. A value read as the wrong type (a hand-edited or
/// corrupt entry) reads as the default and logs a line, never throws.
/// </summary>
public class MemoryPreferencesStore : IPreferencesStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Int) return v.Int;
        WrongType(key, "int", v);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.Float) return v.Float;
        WrongType(key, "float", v);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Kind == PreferenceKind.String) return v.String ?? defaultValue;
        WrongType(key, "string", v);
        return defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Removing an absent key is no change, so Changed is not called; DeleteAll calls it even
        // on an empty store.
        if (values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        values.Clear();
        Changed();
    }

    public virtual void Save() { }

    /// <summary>
    /// Hands out a copy, so later sets do not show in it and a caller can walk it while the store
    /// changes.
    /// </summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(values);

    private void Put(string key, PreferenceValue value)
    {
        // Equality covers the kind too: int 1 over int 1 stops here, while float 1 over int 1
        // replaces the entry and counts as a change.
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        Changed();
    }

    /// <summary>Called after every change; the file store marks itself dirty here.</summary>
    protected virtual void Changed() { }

    private static void WrongType(string key, string wanted, PreferenceValue v) =>
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"Preference '{key}' holds a {v.Kind.ToString().ToLowerInvariant()}, not a {wanted}; using the default."));
}

public enum PreferenceKind { Int, Float, String }

/// <summary>
/// Kind says which field counts; the Of overloads zero the others, so they cannot upset the
/// equality test in Put.
/// </summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0f, v);
}
