using Lanekeep.Engine.Core;
using Lanekeep.Game.Units.StatusEffects;

namespace Lanekeep.Game.Units;

/// <summary>
/// The base of every combat character. Seam: completed by the stationary-attacker work; this holds only what
/// a hero's buff bookkeeping needs.
/// </summary>
public abstract class AttackingUnitCharacter : Behaviour
{
    /// <summary>True once the character has died (it may still be fading out).</summary>
    public abstract bool IsDead { get; }

    public abstract void ActivateBuff(StatusEffectBase statusEffect, string? buffImage);

    public abstract void RemoveBuff(StatusEffectBase statusEffect);
}
