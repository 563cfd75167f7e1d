using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Spawns a hero's special into the field, for the casts of this layer. <see cref="SpecialSpawner.Provide"/> puts
/// it into the host's services next to a projectile manager; without it a cast records its time and spawns nothing.
/// </summary>
public interface ISpecialSpawner
{
    /// <summary><paramref name="promotionLevel"/> −1 means the hero's current special.</summary>
    SpecialAttackData? SpawnProjectile(PlacedHero hero, int photonId, int promotionLevel);

    /// <summary>Builds <paramref name="perClass"/> casts of each of the hero's special classes before the first frame.</summary>
    void Warm(HeroData hero, int perClass);
}
