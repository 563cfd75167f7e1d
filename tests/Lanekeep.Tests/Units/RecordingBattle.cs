/*
 * Stands in for the battle behind four narrow interfaces, keeping reported castle hits, deaths and
 * damage numbers in lists in call order and working out lanes from LaneX.
 */
using System.Numerics;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>The battle's unit ports, recording what units tell them; three lanes at x = -1.5, 0, 1.5.</summary>
internal sealed class RecordingBattle : ILanes, ICastleHits, IUnitDeaths, IDamageNumbers
{
    public readonly List<(float Amount, float X, bool IsAlly)> CastleHits = new();
    public readonly List<MovingCharacterUnit> Deaths = new();
    public readonly List<float> DamageNumbers = new();
    public float[] LaneX = { -1.5f, 0f, 1.5f };

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly) => CastleHits.Add((amount, xPosition, isAlly));
    public void OnCharacterDied(MovingCharacterUnit characterUnit) => Deaths.Add(characterUnit);
    public void SpawnDamagePrefab(Vector2 position, float damage) => DamageNumbers.Add(damage);

    public int GetLane(Vector3 position)
    {
        // The strict comparison gives a tie to the lower index: x = 0.75 is equally far from lanes
        // 1 and 2 and yields 1. With no lanes, or a NaN position, the result stays -1.
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < LaneX.Length; i++)
        {
            float d = MathF.Abs(position.X - LaneX[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
