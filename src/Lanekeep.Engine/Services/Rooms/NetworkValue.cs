namespace Lanekeep.Engine.Services.Rooms;

/// <summary>The value types that travel through the room service: int, float, string and bool (and byte for codes).</summary>
public static class NetworkValue
{
    public static bool IsSupported(object? value) => value is int or float or string or bool or byte;

    public static void Check(object? value, string what)
    {
        if (!IsSupported(value))
            throw new ArgumentException($"{what} must be an int, float, string or bool, not {value?.GetType().Name ?? "null"}.");
    }

    /// <summary>Event content: null, one network value, or an array of them.</summary>
    public static void CheckContent(object? content)
    {
        if (content is null || IsSupported(content)) return;
        if (content is object?[] items)
        {
            for (int i = 0; i < items.Length; i++) Check(items[i], $"Event content item {i}");
            return;
        }
        if (content is int[] or float[] or string[] or bool[] or byte[]) return;
        throw new ArgumentException($"Event content must be a network value or an array of them, not {content.GetType().Name}.");
    }

    /// <summary>Remote-call arguments: network values only.</summary>
    public static void CheckArguments(object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i < args.Length; i++) Check(args[i], $"Remote-call argument {i}");
    }
}
