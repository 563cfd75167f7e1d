namespace Lanekeep.Game.Data;

/// <summary>The arithmetic the formula shapes share, in 32-bit floats.</summary>
public static class FormulaMath
{
    /// <summary>
    /// Highest level a formula walks to. Levels arrive from the profile, a peer and downloaded records; a huge
    /// one must neither hang the per-level loops nor overflow. Real levels stay in the tens.
    /// </summary>
    public const int LevelCap = 10_000;

    public static int ClampLevel(int level) => level > LevelCap ? LevelCap : level < -LevelCap ? -LevelCap : level;

    /// <summary>a + (b − a) × t with t clamped to [0, 1]; a NaN t (a zero range) reads as 0.</summary>
    public static float Lerp(float a, float b, float t)
    {
        float tc = t < 0f ? 0f : t > 1f ? 1f : float.IsNaN(t) ? 0f : t;
        return a + (b - a) * tc;
    }

    public static float RoundHalfEven(float v) => MathF.Round(v, MidpointRounding.ToEven);
}
