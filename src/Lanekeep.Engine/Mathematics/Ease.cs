/*
 * Stateless easing curves that clamp t to 0..1 before use, so a time that overshoots holds the end
 * value.
 */
namespace Lanekeep.Engine.Mathematics;

/// <summary>Easing functions over t in 0..1.</summary>
public static class Ease
{
    public static float OutCubic(float t) { t = Math.Clamp(t, 0f, 1f) - 1f; return t * t * t + 1f; }

    public static float InOutCubic(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
    }

    public static float OutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        // u runs from -1 to 0; t = 0.5 already gives about 1.09, the overshoot before settling at
        // 1.
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
