using System.Globalization;

namespace Lanekeep.Net.Protocol;

/// <summary>
/// One network value on the wire: a type letter and the value's text in the invariant culture —
/// "i42" (int), "f1.5" (float, shortest round-trip form), "sAnn" (string), "b1"/"b0" (bool), "y7" (byte).
/// Parsing is strict: only the canonical text that <see cref="Encode"/> would write is accepted (no "+1", "007",
/// "1,5", "1e0" …), floats must be finite, and strings carry no control characters or broken surrogates.
/// </summary>
public static class WireValue
{
    public const char IntTag = 'i';
    public const char FloatTag = 'f';
    public const char StringTag = 's';
    public const char BoolTag = 'b';
    public const char ByteTag = 'y';

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The wire text of a value; null when the value cannot travel (another type, a non-finite float, a bad string).</summary>
    public static string? TryEncode(object? value, int maxStringLength = int.MaxValue) => value switch
    {
        int i => IntTag + i.ToString(Inv),
        float f => float.IsFinite(f) ? FloatTag + f.ToString("R", Inv) : null,
        string s => IsCleanString(s, maxStringLength) ? StringTag + s : null,
        bool b => b ? "b1" : "b0",
        byte y => ByteTag + y.ToString(Inv),
        _ => null,
    };

    public static string Encode(object? value) =>
        TryEncode(value) ?? throw new ArgumentException($"A {value?.GetType().Name ?? "null"} value cannot travel over the room service.");

    /// <summary>Reads a wire text back; false for anything that is not exactly what <see cref="Encode"/> writes.</summary>
    public static bool TryDecode(string? text, out object value, int maxStringLength = int.MaxValue)
    {
        value = null!;
        if (string.IsNullOrEmpty(text)) return false;
        var body = text.AsSpan(1);
        switch (text[0])
        {
            case IntTag:
                if (!int.TryParse(body, NumberStyles.AllowLeadingSign, Inv, out int i) || !Canonical(body, i.ToString(Inv))) return false;
                value = i;
                return true;
            case FloatTag:
                if (!float.TryParse(body, NumberStyles.Float, Inv, out float f) || !float.IsFinite(f) || !Canonical(body, f.ToString("R", Inv))) return false;
                value = f;
                return true;
            case StringTag:
                if (!IsCleanString(body, maxStringLength)) return false;
                value = body.ToString();
                return true;
            case BoolTag:
                if (body.Length != 1 || (body[0] != '0' && body[0] != '1')) return false;
                value = body[0] == '1';
                return true;
            case ByteTag:
                if (!byte.TryParse(body, NumberStyles.None, Inv, out byte y) || !Canonical(body, y.ToString(Inv))) return false;
                value = y;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Checks a wire text without keeping the value (the server's validation).</summary>
    public static bool IsValid(string? text, int maxStringLength = int.MaxValue) => TryDecode(text, out _, maxStringLength);

    /// <summary>No control characters, no lone surrogates, at most <paramref name="maxLength"/> UTF-16 units.</summary>
    public static bool IsCleanString(ReadOnlySpan<char> s, int maxLength = int.MaxValue)
    {
        if (s.Length > maxLength) return false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    private static bool Canonical(ReadOnlySpan<char> body, string formatted) => body.SequenceEqual(formatted);
}
