/*
 * Wraps one JSON object and offers typed reads that either return a checked value or throw a
 * ContentException with file and path. Reads go through Get for required fields or TryGet for
 * optional ones, which both record the name; ToFloat, ToInt and ToBool then check type and range.
 * Child nodes extend the path, as in "$.Ranked[0].AI", and keep their own record of names read. A
 * caller reads all the fields it knows and then calls Done, once per node, since a parent's Done
 * does not look inside its children.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Content.Loading;

/// <summary>
/// A JSON object of a content file being read: every read names its path, and <see cref="Done"/> rejects
/// fields nobody read, so a misspelt field is an error instead of a silent default.
/// </summary>
public sealed class ContentNode
{
    private readonly JsonElement element;
    /// <summary>
    /// Names that were asked for, whether or not the object has them; Done compares the actual
    /// fields with this set.
    /// </summary>
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public ContentNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        this.element = element;
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, found {Kind(element)}");
        // The parser keeps both copies of a repeated field and reads the last: an edit that silently loses.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Checks only this object's own fields. Nested objects get the same check when a node is
        // built for them.
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) throw Fail(At(p.Name), "field appears twice");
    }

    public string File { get; }
    public string Path { get; }

    public ContentException Fail(string path, string problem) => new(File, path, problem);

    public ContentException Fail(string problem) => new(File, Path, problem);

    public string At(string name) => Path + "." + name;

    /// <summary>
    /// A field set to null counts as absent. Asking here does not mark the name as read, so Done
    /// still rejects the field unless a read method takes it.
    /// </summary>
    public bool Has(string name) => element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// For required fields: absent and null both fail with "missing field" at the field's own path.
    /// </summary>
    private JsonElement Get(string name)
    {
        read.Add(name);
        if (!element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) throw Fail(At(name), "missing field");
        return v;
    }

    /// <summary>
    /// For optional fields: absent and null both return false. The name is recorded either way, so
    /// an explicit null passes Done.
    /// </summary>
    private bool TryGet(string name, out JsonElement v)
    {
        read.Add(name);
        return element.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// Numbers after the name are limits here, not a fallback: Float("X", 0f, 1f) demands a field
    /// between 0 and 1. A fallback needs the overload with four arguments or the one that takes
    /// Bounds.
    /// </summary>
    public float Float(string name, float min = float.MinValue, float max = float.MaxValue) => ToFloat(Get(name), At(name), min, max);

    /// <summary>
    /// The fallback is returned as it is, without a range check; only a value from the file is
    /// tested against min and max.
    /// </summary>
    public float Float(string name, float fallback, float min, float max) =>
        TryGet(name, out var v) ? ToFloat(v, At(name), min, max) : fallback;

    public float Float(string name, Bounds range) => Float(name, range.Min, range.Max);

    public float Float(string name, float fallback, Bounds range) => Float(name, fallback, range.Min, range.Max);

    public int Int(string name, IntBounds range) => Int(name, range.Min, range.Max);

    public int Int(string name, int fallback, IntBounds range) => Int(name, fallback, range.Min, range.Max);

    public int Int(string name, int min = int.MinValue, int max = int.MaxValue) => ToInt(Get(name), At(name), min, max);

    /// <summary>
    /// As with Float, the first number is the fallback and the other two are the limits, which
    /// apply only to a value found in the file.
    /// </summary>
    public int Int(string name, int fallback, int min, int max) => TryGet(name, out var v) ? ToInt(v, At(name), min, max) : fallback;

    public bool Bool(string name) => ToBool(Get(name), At(name));

    public bool Bool(string name, bool fallback) => TryGet(name, out var v) ? ToBool(v, At(name)) : fallback;

    public string String(string name, bool allowEmpty = false)
    {
        var v = Get(name);
        if (v.ValueKind != JsonValueKind.String) throw Fail(At(name), $"expected a string, found {Kind(v)}");
        string s = v.GetString()!;
        if (!allowEmpty && s.Length == 0) throw Fail(At(name), "must not be empty");
        return s;
    }

    /// <summary>
    /// Returns null only for an absent or null field; an empty string is passed on as it stands,
    /// unlike in String, which rejects it by default.
    /// </summary>
    public string? OptString(string name)
    {
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(At(name), $"expected a string, found {Kind(v)}");
        return v.GetString();
    }

    public ContentNode Object(string name) => new(File, At(name), Get(name));

    public ContentNode? OptObject(string name) => TryGet(name, out var v) ? new ContentNode(File, At(name), v) : null;

    /// <summary>A section kept as raw JSON for later work to read.</summary>
    public JsonElement? Raw(string name) => TryGet(name, out var v) ? v.Clone() : null;

    /// <summary>
    /// Returns the entries in file order, keyed by field name. A repeated key is not noticed here,
    /// since the map itself gets no node; ContentReader catches it when it claims the id a second
    /// time.
    /// </summary>
    public List<(string Key, ContentNode Node)> Map(string name)
    {
        var v = Get(name);
        var path = At(name);
        if (v.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object, found {Kind(v)}");
        var list = new List<(string, ContentNode)>();
        foreach (var p in v.EnumerateObject()) list.Add((p.Name, new ContentNode(File, path + "." + p.Name, p.Value)));
        return list;
    }

    public List<ContentNode> Objects(string name, int minCount = 0) => Items(name, minCount, (e, p) => new ContentNode(File, p, e), optional: false);

    /// <summary>
    /// An absent list gives an empty one, but a field that is present must still be an array of
    /// objects.
    /// </summary>
    public List<ContentNode> OptObjects(string name) => Items(name, 0, (e, p) => new ContentNode(File, p, e), optional: true);

    public float[] Floats(string name, float min = float.MinValue, float max = float.MaxValue, int minCount = 0, bool optional = false) =>
        Items(name, minCount, (e, p) => ToFloat(e, p, min, max), optional).ToArray();

    public float[] Floats(string name, Bounds range, int minCount = 0, bool optional = false) =>
        Floats(name, range.Min, range.Max, minCount, optional);

    public int[] Ints(string name, IntBounds range, int minCount = 0, bool optional = false) =>
        Ints(name, range.Min, range.Max, minCount, optional);

    public int[] Ints(string name, int min = int.MinValue, int max = int.MaxValue, int minCount = 0, bool optional = false) =>
        Items(name, minCount, (e, p) => ToInt(e, p, min, max), optional).ToArray();

    /// <summary>
    /// Empty strings are rejected along with other types, so a blank entry in a list of ids fails
    /// at its own index.
    /// </summary>
    public string[] Strings(string name, int minCount = 0, bool optional = false) =>
        Items(name, minCount, (e, p) => e.ValueKind == JsonValueKind.String && e.GetString()!.Length > 0
            ? e.GetString()! : throw Fail(p, $"expected a non-empty string, found {Kind(e)}"), optional).ToArray();

    public Vector2 Vector2(string name, Vector2 fallback, Bounds range)
    {
        // Only tests whether the field is there; Floats then reads it again and checks both
        // components against the same range.
        if (!TryGet(name, out _)) return fallback;
        var f = Floats(name, range);
        if (f.Length != 2) throw Fail(At(name), "expected 2 numbers");
        return new Vector2(f[0], f[1]);
    }

    public Vector3 Vector3(string name, Vector3 fallback, Bounds range)
    {
        if (!TryGet(name, out _)) return fallback;
        var f = Floats(name, range);
        if (f.Length != 3) throw Fail(At(name), "expected 3 numbers");
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>A curve as [[time, value], …] with at least two keys in rising time.</summary>
    public Curve Curve(string name, Curve fallback, Bounds values)
    {
        if (!TryGet(name, out var v)) return fallback;
        var path = At(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array of [time, value] pairs, found {Kind(v)}");
        var keys = new List<CurveKey>();
        int i = 0;
        foreach (var k in v.EnumerateArray())
        {
            string kp = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2) throw Fail(kp, "expected [time, value]");
            // Curve time is normalised to 0…1, ends included; only the value's limits come from
            // the caller.
            float t = ToFloat(k[0], kp + "[0]", 0f, 1f);
            float val = ToFloat(k[1], kp + "[1]", values.Min, values.Max);
            // Each time must be greater than the one before, so the keys 0, 0.5, 0.5 fail at index
            // 2. Equal times would leave no single value at that moment.
            if (keys.Count > 0 && t <= keys[^1].Time) throw Fail(kp, "times must rise");
            keys.Add(new CurveKey(t, val));
            i++;
        }
        if (keys.Count < 2) throw Fail(path, "a curve needs at least 2 keys");
        return new Curve(keys.ToArray());
    }

    /// <summary>
    /// Lists the field names without marking them as read. It suits objects whose keys are data;
    /// the caller must still read each one before Done.
    /// </summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (var p in element.EnumerateObject()) names.Add(p.Name);
        return names;
    }

    /// <summary>Rejects any field that was not read.</summary>
    public void Done()
    {
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name)) throw Fail(At(p.Name), "unknown field");
    }

    /// <summary>
    /// Shared walk behind the list readers: make turns each element and its path, such as
    /// "$.Attacks[1]", into an entry. An absent optional list returns empty before minCount is
    /// looked at; a list that is present must meet minCount even when it is optional.
    /// </summary>
    private List<T> Items<T>(string name, int minCount, Func<JsonElement, string, T> make, bool optional)
    {
        var list = new List<T>();
        JsonElement v;
        if (optional) { if (!TryGet(name, out v)) return list; }
        else v = Get(name);
        var path = At(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected an array, found {Kind(v)}");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            list.Add(make(e, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
            i++;
        }
        if (list.Count < minCount) throw Fail(path, $"needs at least {minCount.ToString(CultureInfo.InvariantCulture)} entries");
        return list;
    }

    private float ToFloat(JsonElement v, string path, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected a number, found {Kind(v)}");
        // Beyond the float's span the parser gives an infinity, or refuses.
        if (!v.TryGetSingle(out float f) || !float.IsFinite(f)) throw Fail(path, $"{v.GetRawText()} is not a finite number");
        // Both limits are allowed values: with 0…1, 0 and 1 pass and 1.01 fails.
        if (f < min || f > max) throw Fail(path, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {Range(min, max)}");
        return f;
    }

    private int ToInt(JsonElement v, string path, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Fail(path, $"expected an integer, found {Kind(v)}");
        // Two kinds of number end up here: 3000000000 is whole but too large and gets the range
        // message, while 2.5 gets "expected an integer".
        if (!v.TryGetInt32(out int i))
        {
            // A whole number too big for an integer is a range error, not a type error.
            if (v.TryGetDouble(out double d) && double.IsFinite(d) && d == Math.Floor(d))
                throw Fail(path, $"{v.GetRawText()} is outside {Range(min, max)}");
            throw Fail(path, "expected an integer");
        }
        if (i < min || i > max)
            throw Fail(path, $"{i.ToString(CultureInfo.InvariantCulture)} is outside {Range(min, max)}");
        return i;
    }

    /// <summary>
    /// Only the JSON literals true and false pass; 1 or "true" is reported as the wrong type.
    /// </summary>
    private bool ToBool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, found {Kind(v)}"),
    };

    /// <summary>
    /// The extreme float values stand for "no limit", so the message shows just the side that
    /// matters: "≥ 0" for an open top, "≤ 5" for an open bottom, "0…1" for both limits.
    /// </summary>
    private static string Range(float min, float max) =>
        min == float.MinValue ? $"≤ {max.ToString(CultureInfo.InvariantCulture)}"
        : max == float.MaxValue ? $"≥ {min.ToString(CultureInfo.InvariantCulture)}"
        : $"{min.ToString(CultureInfo.InvariantCulture)}…{max.ToString(CultureInfo.InvariantCulture)}";

    private static string Range(int min, int max) =>
        min == int.MinValue ? $"≤ {max.ToString(CultureInfo.InvariantCulture)}"
        : max == int.MaxValue ? $"≥ {min.ToString(CultureInfo.InvariantCulture)}"
        : $"{min.ToString(CultureInfo.InvariantCulture)}…{max.ToString(CultureInfo.InvariantCulture)}";

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };
}
