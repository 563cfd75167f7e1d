using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Specials;

/// <summary>
/// A live cast of a special ability. Seam: completed by the ability work (aiming, execution, the ability
/// classes); the data layer only binds it to its authored definition and its caster.
/// </summary>
public abstract class SpecialAttackData : Behaviour
{
    public SpecialAttackDefinition Definition { get; set; } = null!;

    public HeroData? ConnectedHero { get; private set; }

    public float Cooldown => Definition.Cooldown;

    public float GetManaCostAtLevel(int heroLevel) => Definition.GetManaCostAtLevel(heroLevel);

    public void Initialize(HeroData hero)
    {
        ConnectedHero = hero;
        Initialize();
    }

    protected virtual void Initialize() { }

    /// <summary>The per-frame step, called by the projectile manager. Seam: the ability classes override it.</summary>
    public virtual void UpdateAttack() { }

    /// <summary>Ends the ability; by default it leaves the manager and is destroyed at the end of the frame.</summary>
    public virtual void CancelAttack() => Units.Projectiles.ProjectileManager.Instance?.DestroyProjectile(this);
}
