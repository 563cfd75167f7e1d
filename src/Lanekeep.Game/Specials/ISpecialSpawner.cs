using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Spawns a hero's special into the field. Seam: the projectile manager provides this through the host's
/// services; without it a cast records its time and spawns nothing.
/// </summary>
public interface ISpecialSpawner
{
    /// <summary><paramref name="promotionLevel"/> −1 means the hero's current special.</summary>
    SpecialAttackData? SpawnProjectile(PlacedHero hero, int photonId, int promotionLevel);
}
