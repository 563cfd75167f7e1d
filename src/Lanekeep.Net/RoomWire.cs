using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Net;

/// <summary>The engine's room types to and from the wire: invariant-culture text, read back strictly.</summary>
public static class RoomWire
{
    /// <summary>The table on the wire; null (with the reason) when a key or value cannot travel or the table is over the caps.</summary>
    public static Dictionary<string, string>? EncodeTable(PropertyTable table, RoomLimits limits, out string? problem)
    {
        problem = null;
        if (table.Count > limits.MaxPropertiesPerTable) { problem = $"{table.Count} properties (at most {limits.MaxPropertiesPerTable})"; return null; }
        var wire = new Dictionary<string, string>(table.Count, StringComparer.Ordinal);
        int chars = 0;
        foreach (var (key, value) in table)
        {
            if (!limits.IsKey(key)) { problem = $"property key '{key}' is not allowed"; return null; }
            var text = WireValue.TryEncode(value, limits.MaxStringLength);
            if (text is null) { problem = $"property '{key}' cannot travel (a non-finite float or an over-long or unprintable string)"; return null; }
            wire[key] = text;
            chars += key.Length + text.Length;
        }
        if (chars > limits.MaxTableChars) { problem = $"{chars} characters of properties (at most {limits.MaxTableChars})"; return null; }
        return wire;
    }

    /// <summary>Reads a table strictly; entries that do not parse are left out and counted in <paramref name="rejected"/>.</summary>
    public static PropertyTable DecodeTable(IReadOnlyDictionary<string, string>? wire, RoomLimits limits, out int rejected)
    {
        rejected = 0;
        var table = new PropertyTable();
        if (wire is null) return table;
        foreach (var (key, text) in wire)
        {
            if (limits.IsKey(key) && WireValue.TryDecode(text, out var value, limits.MaxStringLength)) table.Set(key, value);
            else rejected++;
        }
        return table;
    }

    public static string[]? EncodeArgs(object?[] args, RoomLimits limits)
    {
        if (args.Length > limits.MaxCallArgs) return null;
        var wire = new string[args.Length];
        for (int i = 0; i < args.Length; i++)
            if ((wire[i] = WireValue.TryEncode(args[i], limits.MaxStringLength)!) is null) return null;
        return wire;
    }

    public static object?[]? DecodeArgs(string[]? wire, RoomLimits limits)
    {
        wire ??= [];
        if (wire.Length > limits.MaxCallArgs) return null;
        var args = new object?[wire.Length];
        for (int i = 0; i < wire.Length; i++)
        {
            if (!WireValue.TryDecode(wire[i], out var v, limits.MaxStringLength)) return null;
            args[i] = v;
        }
        return args;
    }

    /// <summary>The written values of a state stream, in order; null when one is a non-finite float.</summary>
    public static string[]? EncodeStream(StateStream stream)
    {
        var values = new string[stream.Count];
        for (int i = 0; i < values.Length; i++)
        {
            string? text = stream.KindAt(i) switch
            {
                StateValueKind.Int => WireValue.TryEncode(stream.IntAt(i)),
                StateValueKind.Float => WireValue.TryEncode(stream.FloatAt(i)),
                _ => stream.IntAt(i) != 0 ? "b1" : "b0",
            };
            if (text is null) return null;
            values[i] = text;
        }
        return values;
    }

    /// <summary>Fills <paramref name="stream"/> with received values and rewinds it for reading; false for anything but ints, floats and bools.</summary>
    public static bool DecodeStream(string[]? values, StateStream stream, RoomLimits limits)
    {
        values ??= [];
        if (values.Length > limits.MaxStreamValues) return false;
        stream.BeginWrite();
        foreach (var text in values)
        {
            if (!WireValue.TryDecode(text, out var v)) return false;
            switch (v)
            {
                case int i when text[0] == WireValue.IntTag: stream.Write(i); break;
                case float f: stream.Write(f); break;
                case bool b: stream.Write(b); break;
                default: return false;
            }
        }
        stream.BeginRead();
        return true;
    }
}
