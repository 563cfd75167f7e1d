using System.Numerics;

namespace Lanekeep.Game.Battle;

/// <summary>
/// Keeps world numbers that would land on the same spot within a short time from covering each other: each new
/// one near a recent one is lifted a step above the highest of them. A fixed ring, so a busy lane allocates nothing.
/// </summary>
public sealed class PopupSpacing
{
    /// <summary>How close two numbers may start before the second one moves, in world units.</summary>
    public const float Radius = 0.45f;

    /// <summary>How long a number keeps its spot; about as long as it takes to rise and fade.</summary>
    public const float Window = 0.6f;

    /// <summary>How far each stacked number is lifted, about one line of its text.</summary>
    public const float Step = 0.38f;

    /// <summary>A stack this tall starts again at the bottom, by then the lowest number has risen away.</summary>
    public const int MaxStack = 4;

    private readonly Vector2[] spots;
    private readonly float[] times;
    private readonly int[] levels;
    private int next;

    public PopupSpacing(int capacity = 32)
    {
        spots = new Vector2[capacity];
        times = new float[capacity];
        levels = new int[capacity];
        Array.Fill(times, float.NegativeInfinity);
    }

    /// <summary>Where a number asked for at <paramref name="position"/> at <paramref name="now"/> should start.</summary>
    public Vector2 Place(Vector2 position, float now)
    {
        int level = 0;
        for (int i = 0; i < spots.Length; i++)
        {
            if (now - times[i] > Window || now < times[i]) continue;
            if (Vector2.DistanceSquared(spots[i], position) > Radius * Radius) continue;
            level = Math.Max(level, levels[i] + 1);
        }
        level %= MaxStack;
        spots[next] = position;
        times[next] = now;
        levels[next] = level;
        next = (next + 1) % spots.Length;
        return position + new Vector2(0f, level * Step);
    }
}
