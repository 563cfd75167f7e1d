using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The ability layer's side of the projectile manager: builds a cast special and hands it to the manager, which
/// only knows it as a live special.
/// </summary>
public sealed class SpecialSpawner : ISpecialSpawner, ISpecialFactory
{
    private readonly ProjectileManager manager;

    public SpecialSpawner(ProjectileManager manager)
    {
        this.manager = manager;
        Pool = new SpecialPool(manager.Transform);
    }

    /// <summary>Finished casts on this manager's field, kept for the next cast of their class.</summary>
    public SpecialPool Pool { get; }

    /// <summary>Lets casts and the manager build specials on the field of <paramref name="manager"/>.</summary>
    public static SpecialSpawner Provide(ProjectileManager manager)
    {
        var spawner = new SpecialSpawner(manager);
        var services = GameHost.Current.Services;
        services.Provide<ISpecialSpawner>(spawner);
        services.Provide<ISpecialFactory>(spawner);
        return spawner;
    }

    public SpecialAttackData? SpawnProjectile(PlacedHero hero, int photonId, int promotionLevel) =>
        SpecialSpawning.Spawn(manager, hero, photonId, promotionLevel, Pool);

    public void Warm(HeroData hero, int perClass)
    {
        var attacks = hero.Attacks;
        for (int i = 0; i < attacks.Count; i++) Pool.Warm(attacks[i], perClass);
    }

    // The manager may be another than the one this spawner was made for (a second field in one host): the pool
    // serves this one's field only.
    ILiveSpecial? ISpecialFactory.Create(ProjectileManager on, PlacedHero hero, int photonId, int promotionLevel) =>
        SpecialSpawning.Spawn(on, hero, photonId, promotionLevel, on == manager ? Pool : null);

    bool ISpecialFactory.Retire(ILiveSpecial special) => special is SpecialAttackData s && Pool.Retire(s);
}
