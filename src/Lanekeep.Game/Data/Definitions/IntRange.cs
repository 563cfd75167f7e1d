namespace Lanekeep.Game.Data;

/// <summary>An integer 2-vector (x, y) used as a random range x ≤ n &lt; y (x when x = y).</summary>
public readonly record struct IntRange(int X, int Y);
