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
}
