/*
 * Stores keys sorted by time and blends between the two around the asked time. The constructor
 * copies and sorts its keys, which Evaluate relies on to find the segment and to hold the end
 * values outside the range.
 */
namespace Lanekeep.Engine.Mathematics;

/// <summary>An authored curve over 0..1 (or any range): keys with values and tangents, cubic Hermite between keys.</summary>
public sealed class Curve
{
    private readonly List<CurveKey> keys = new();

    public Curve(params CurveKey[] keys)
    {
        this.keys.AddRange(keys);
        this.keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>
    /// Both tangents equal the slope v1 - v0, which reduces the cubic to a straight line.
    /// </summary>
    public static Curve Linear(float v0 = 0f, float v1 = 1f) => new(new CurveKey(0, v0, v1 - v0, v1 - v0), new CurveKey(1, v1, v1 - v0, v1 - v0));

    public static Curve Constant(float v) => new(new CurveKey(0, v), new CurveKey(1, v));

    /// <summary>Slow at both ends.</summary>
    public static Curve EaseInOut(float v0 = 0f, float v1 = 1f) => new(new CurveKey(0, v0), new CurveKey(1, v1));

    public Curve Copy() => new(keys.ToArray());

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].Time) return keys[0].Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        // Cannot run past the end, since t is below the last key's time here.
        int i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float u = (t - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        // Tangents are slopes per unit of time, so dt scales them to the segment. EaseInOut() at
        // 0.25 has flat tangents, leaving h01 = 0.15625 as the result.
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
