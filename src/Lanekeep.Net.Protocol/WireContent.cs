namespace Lanekeep.Net.Protocol;

/// <summary>
/// An event's content on the wire. <see cref="Shape"/>: "n" nothing, "v" one value, "o" an array of mixed values,
/// or a type letter ("i", "f", "s", "b", "y") for a typed array whose items all carry that letter.
/// </summary>
public sealed class WireContent
{
    public const string None = "n";
    public const string Single = "v";
    public const string Mixed = "o";

    public string Shape { get; set; } = None;
    public string[]? Items { get; set; }

    public static readonly WireContent Empty = new();

    /// <summary>The encoded content; null when something in it cannot travel.</summary>
    public static WireContent? TryEncode(object? content, int maxStringLength = int.MaxValue)
    {
        switch (content)
        {
            case null: return new WireContent();
            case int or float or string or bool or byte:
                return WireValue.TryEncode(content, maxStringLength) is { } one ? new WireContent { Shape = Single, Items = [one] } : null;
            case int[] a: return Typed("i", a, maxStringLength);
            case float[] a: return Typed("f", a, maxStringLength);
            case string[] a: return Typed("s", a, maxStringLength);
            case bool[] a: return Typed("b", a, maxStringLength);
            case byte[] a: return Typed("y", a, maxStringLength);
            case object?[] a: return Typed(Mixed, a, maxStringLength);
            default: return null;
        }
    }

    private static WireContent? Typed<T>(string shape, T[] items, int maxStringLength)
    {
        var encoded = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
            if ((encoded[i] = WireValue.TryEncode(items[i], maxStringLength)!) is null) return null;
        return new WireContent { Shape = shape, Items = encoded };
    }

    /// <summary>Strictly reads the content back; false for an unknown shape, a wrong item count or type, or a bad item.</summary>
    public bool TryDecode(out object? content, int maxItems = int.MaxValue, int maxStringLength = int.MaxValue)
    {
        content = null;
        var items = Items ?? [];
        if (items.Length > maxItems) return false;
        switch (Shape)
        {
            case None: return items.Length == 0;
            case Single:
                if (items.Length != 1 || !WireValue.TryDecode(items[0], out var one, maxStringLength)) return false;
                content = one;
                return true;
            case Mixed:
            {
                var values = new object?[items.Length];
                for (int i = 0; i < items.Length; i++)
                {
                    if (!WireValue.TryDecode(items[i], out var v, maxStringLength)) return false;
                    values[i] = v;
                }
                content = values;
                return true;
            }
            case "i": return TypedBack<int>(items, 'i', maxStringLength, out content);
            case "f": return TypedBack<float>(items, 'f', maxStringLength, out content);
            case "s": return TypedBack<string>(items, 's', maxStringLength, out content);
            case "b": return TypedBack<bool>(items, 'b', maxStringLength, out content);
            case "y": return TypedBack<byte>(items, 'y', maxStringLength, out content);
            default: return false;
        }
    }

    private static bool TypedBack<T>(string[] items, char tag, int maxStringLength, out object? content)
    {
        content = null;
        var values = new T[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (string.IsNullOrEmpty(items[i]) || items[i][0] != tag || !WireValue.TryDecode(items[i], out var v, maxStringLength)) return false;
            values[i] = (T)v;
        }
        content = values;
        return true;
    }

    /// <summary>Total characters of the items: what a size cap counts.</summary>
    public int TextLength()
    {
        int n = Shape?.Length ?? 0;
        if (Items is { } items)
            foreach (var s in items) n += s?.Length ?? 0;
        return n;
    }
}
