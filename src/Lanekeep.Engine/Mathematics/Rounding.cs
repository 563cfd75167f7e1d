namespace Lanekeep.Engine.Mathematics;

/// <summary>The three named roundings of the game's rules.</summary>
public static class Rounding
{
    public static int Up(float v) => SaturateToInt(MathF.Ceiling(v));

    public static int Down(float v) => SaturateToInt(MathF.Floor(v));

    /// <summary>To the nearest whole number, halves to even (2.5 → 2, 3.5 → 4).</summary>
    public static int HalfEven(float v) => SaturateToInt(MathF.Round(v, MidpointRounding.ToEven));

    /// <summary>Float to int that saturates instead of wrapping; NaN reads as 0.</summary>
    public static int SaturateToInt(float v)
    {
        if (float.IsNaN(v)) return 0;
        if (v >= 2147483647f) return int.MaxValue;
        if (v <= -2147483648f) return int.MinValue;
        return (int)v;
    }

    /// <summary>a + b without wrapping past the integer limits.</summary>
    public static int SaturatingAdd(int a, int b)
    {
        long s = (long)a + b;
        return s > int.MaxValue ? int.MaxValue : s < int.MinValue ? int.MinValue : (int)s;
    }
}
