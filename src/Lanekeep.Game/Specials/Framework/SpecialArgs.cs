using System.Numerics;

namespace Lanekeep.Game.Specials;

/// <summary>Reads remote-call arguments defensively: only finite numbers, aim points clamped to the field.</summary>
public static class SpecialArgs
{
    /// <summary>A 2-vector travels as two floats from <paramref name="index"/> on.</summary>
    public static object[] Vector(Vector2 v) => new object[] { v.X, v.Y };

    public static object[] Vector(Vector2 v, int extra) => new object[] { v.X, v.Y, extra };

    public static bool TryFloat(object?[] args, int index, out float value)
    {
        value = 0f;
        if (args is null || index < 0 || index >= args.Length) return false;
        switch (args[index])
        {
            case float f: value = f; break;
            case int i: value = i; break;
            default: return false;
        }
        return float.IsFinite(value);
    }

    public static bool TryInt(object?[] args, int index, out int value)
    {
        value = 0;
        if (args is null || index < 0 || index >= args.Length || args[index] is not int i) return false;
        value = i;
        return true;
    }

    /// <summary>A finite point, clamped into the field's extents.</summary>
    public static bool TryVector(object?[] args, int index, out Vector2 value)
    {
        value = default;
        if (!TryFloat(args, index, out float x) || !TryFloat(args, index + 1, out float y)) return false;
        value = ClampToField(new Vector2(x, y));
        return true;
    }

    public static Vector2 ClampToField(Vector2 p)
    {
        var half = SpecialField.Resolve().FieldHalfExtents;
        return new Vector2(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y));
    }
}
