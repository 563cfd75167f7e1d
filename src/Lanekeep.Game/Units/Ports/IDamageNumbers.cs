using System.Numerics;

namespace Lanekeep.Game.Units;

/// <summary>Floating damage numbers over the field.</summary>
public interface IDamageNumbers
{
    /// <summary>A "-{0}" number (rounded) at <paramref name="position"/>.</summary>
    void SpawnDamagePrefab(Vector2 position, float damage);
}
