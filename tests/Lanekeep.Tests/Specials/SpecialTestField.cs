/*
 * Supplies the field that specials query, with fixed lanes and plain counters in place of a real
 * match. Tests fill the hero slots and read back Shakes and SpeedResets.
 */
using Lanekeep.Game.Units;
using System.Numerics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

/// <summary>Three lanes at x = −2.5, 0 and 2.5, hero slots per side, counted shakes and speed resets.</summary>
internal sealed class SpecialTestField : ISpecialField
{
    public static readonly float[] LaneX = { -2.5f, 0f, 2.5f };

    public bool IsVsAI { get; set; } = true;
    public int Shakes { get; private set; }
    public int SpeedResets { get; private set; }
    public Dictionary<int, PlacedHero> AllyHeroes { get; } = new();
    public Dictionary<int, PlacedHero> EnemyHeroes { get; } = new();

    public int GetLane(Vector3 position)
    {
        int best = 0;
        // The strict comparison gives a tie to the lower lane: x = 1.25 is equally far from 0 and
        // 2.5 and stays in lane 1.
        for (int i = 1; i < LaneX.Length; i++)
            if (MathF.Abs(LaneX[i] - position.X) < MathF.Abs(LaneX[best] - position.X)) best = i;
        return best;
    }

    public Vector3 GetLanePosition(Vector3 position) => new(LaneX[GetLane(position)], -8f, 0f);

    public void ShakeCamera() => Shakes++;

    public int GetRandomSpawnedHero(bool isAlly)
    {
        var side = isAlly ? AllyHeroes : EnemyHeroes;
        // Returns the first key found instead of a random one, and −1 for a side without heroes;
        // with one hero placed the result is certain.
        foreach (var k in side.Keys) return k;
        return -1;
    }

    public PlacedHero? GetSpawnedHero(int slot, bool isAlly) => (isAlly ? AllyHeroes : EnemyHeroes).TryGetValue(slot, out var h) ? h : null;

    public void UpdateWaveSpeed()
    {
        SpeedResets++;
        // Time scale is static, so this reaches beyond the field object.
        Lanekeep.Engine.Timing.Time.TimeScale = 1f;
    }

    public Vector2 FieldHalfExtents => new(5f, 9f);
}
