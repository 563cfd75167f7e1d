using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>A special ability while it runs on the field, as the projectile manager drives it; the ability classes implement it.</summary>
public interface ILiveSpecial
{
    GameObject GameObject { get; }

    /// <summary>One frame of the ability.</summary>
    void UpdateAttack();

    /// <summary>Ends the ability at once, without its remaining effects.</summary>
    void CancelAttack();

    /// <summary>True while the caster's player still has to aim it.</summary>
    bool AwaitsAim { get; }
}
