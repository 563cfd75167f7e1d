/*
 * Converts a preferences dictionary to UTF-8 JSON bytes and back, holding no state between calls.
 * Write sorts the keys and puts each value under a one-letter tag chosen by its kind. Read works
 * from the outside in: encoding, JSON syntax, format number, values object, then each entry
 * through ReadValue. It is all or nothing, since one bad entry throws and no partial dictionary is
 * returned.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanekeep.Engine.Storage;

/// <summary>
/// The profile file: <c>{"format":1,"values":{"Gold":{"i":5},"Volume":{"f":"0.5"},"Name":{"s":"Ann"}}}</c>.
/// Each value carries its type tag so an int never comes back as a float. Floats are written as round-trip
/// strings in the invariant culture, which also keeps NaN and infinities representable.
/// </summary>
public static class PreferencesFileFormat
{
    /// <summary>
    /// Write stamps this number and Read refuses any other, so raising it makes existing files
    /// unreadable unless Read also learns the old format.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would quietly put replacement characters into
    /// keys and strings.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal); // stable files diff well
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending output into the buffer;
        // ToArray must come after that or the JSON would be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("i", v.Int); break;
                    case PreferenceKind.Float: w.WriteString("f", v.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("s", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses a whole file; throws <see cref="FormatException"/> naming the first problem found.</summary>
    public static Dictionary<string, PreferenceValue> Read(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        // The JSON parser rejects a byte order mark, so it is sliced off first; the slice copies
        // nothing.
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..]; // a hand edit may add one
        // Checked up front: the parser lets bad bytes through inside strings and only fails when they are read.
        try { StrictUtf8.GetCharCount(text.Span); }
        catch (DecoderFallbackException e) { throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"not valid UTF-8 (at byte {e.Index})"), e); }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException("not valid JSON (" + e.Message + ")", e); }
        // The document can be disposed on return because the result holds only numbers and newly
        // made strings, no JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            // The kind is tested first because TryGetInt32 throws on a non-number. A fraction such
            // as 1.5 passes the kind test, fails TryGetInt32 and is reported as no format number.
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int version))
                throw new FormatException("no format number");
            if (version != Version) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"unknown format {version}"));
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                throw new FormatException("no values object");

            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            // JSON allows repeated names; assigning through the indexer lets the last one win,
            // where Add would throw.
            foreach (var entry in list.EnumerateObject())
                result[entry.Name] = ReadValue(entry.Name, entry.Value);
            return result;
        }
    }

    /// <summary>
    /// Accepts exactly one tag. {"i":5} gives int 5; {} leaves found null and throws at the end;
    /// {"i":5,"f":"1"} throws on reaching the second tag.
    /// </summary>
    private static PreferenceValue ReadValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(key, "is not a tagged value");
        PreferenceValue? found = null;
        foreach (var tag in e.EnumerateObject())
        {
            if (found is not null) throw Bad(key, "has more than one tag");
            // A known tag whose guard fails drops to the last arm, so {"i":2.5} and {"f":0.5} (a
            // number, not a string) are both refused.
            found = tag.Name switch
            {
                "i" when tag.Value.ValueKind == JsonValueKind.Number && tag.Value.TryGetInt32(out int i) => PreferenceValue.Of(i),
                "f" when tag.Value.ValueKind == JsonValueKind.String
                         && float.TryParse(tag.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => PreferenceValue.Of(f),
                "s" when tag.Value.ValueKind == JsonValueKind.String => PreferenceValue.Of(tag.Value.GetString()!),
                _ => throw Bad(key, "has an unknown tag or a value of the wrong type"),
            };
        }
        return found ?? throw Bad(key, "has no tag");
    }

    private static FormatException Bad(string key, string problem) => new("entry '" + key + "' " + problem);

    /// <summary>Text form, for logs and tests.</summary>
    public static string WriteText(IReadOnlyDictionary<string, PreferenceValue> values) => Encoding.UTF8.GetString(Write(values));
}
