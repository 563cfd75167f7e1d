using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// Stun, slow and knockback live in their own type; the unit keeps the entry points the abilities call.
public partial class MovingCharacterUnit
{
    private UnitStatusEffects? statusEffects;

    // The last life's set: the next life takes it over once none of its expiries is still to come (else a new
    // set, which takes over its finished push).
    private UnitStatusEffects? endedEffects;

    private UnitStatusEffects Effects => statusEffects ??= endedEffects is { CanStartOver: true } kept ? TakeOver(kept) : new UnitStatusEffects(this, endedEffects);

    private UnitStatusEffects TakeOver(UnitStatusEffects kept)
    {
        endedEffects = null;
        return kept.StartOver();
    }

    public void ActivateStatusEffect(StatusEffectBase? effect, Vector2 effectPosition) => Effects.Activate(effect, effectPosition);

    public void RemoveStatusEffect(StatusEffectBase? effect) => Effects.Remove(effect);

    /// <summary>A knockback holds the unit: from its push's start until the effect ends.</summary>
    public bool IsKnockedBack => statusEffects?.IsKnockedBack ?? false;
}
