using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// Stun, slow and knockback live in their own type; the unit keeps the entry points the abilities call.
public partial class MovingCharacterUnit
{
    private UnitStatusEffects? statusEffects;

    // Kept across lives, so a stun or slow in a later life makes no new set.
    private readonly EndedEffectSets endedEffects = new();

    private UnitStatusEffects Effects => statusEffects ??= endedEffects.Next(this);

    public void ActivateStatusEffect(StatusEffectBase? effect, Vector2 effectPosition) => Effects.Activate(effect, effectPosition);

    public void RemoveStatusEffect(StatusEffectBase? effect) => Effects.Remove(effect);

    /// <summary>A knockback holds the unit: from its push's start until the effect ends.</summary>
    public bool IsKnockedBack => statusEffects?.IsKnockedBack ?? false;
}
