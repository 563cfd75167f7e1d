/*
 * Keeps colour keys sorted by time as they are added, which lets Evaluate stop at the first key
 * not before t.
 */
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Particles;

/// <summary>Colour keys over 0…1, linear between keys, held beyond the ends.</summary>
public sealed class ColorGradient
{
    private readonly List<(float Time, Color Color)> keys = new();

    public ColorGradient() { }

    public ColorGradient(Color start, Color end)
    {
        Key(0f, start);
        Key(1f, end);
    }

    public ColorGradient Key(float time, Color color)
    {
        // A key goes after those of equal time, giving a hard step.
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Count; i++)
        {
            var (t1, c1) = keys[i];
            if (t > t1) continue;
            var (t0, c0) = keys[i - 1];
            // Between keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way.
            return t1 > t0 ? Color.Lerp(c0, c1, (t - t0) / (t1 - t0)) : c1;
        }
        return keys[^1].Color;
    }
}
