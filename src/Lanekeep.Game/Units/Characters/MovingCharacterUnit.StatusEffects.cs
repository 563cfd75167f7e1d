using System.Numerics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// Stun, slow and knockback live in their own type; the unit keeps the entry points the abilities call.
public partial class MovingCharacterUnit
{
    private UnitStatusEffects? statusEffects;

    private UnitStatusEffects Effects => statusEffects ??= new UnitStatusEffects(this);

    public void ActivateStatusEffect(StatusEffectBase? effect, Vector2 effectPosition) => Effects.Activate(effect, effectPosition);

    public void RemoveStatusEffect(StatusEffectBase? effect) => Effects.Remove(effect);

    /// <summary>The running push of a knockback, if any.</summary>
    public Coroutine? KnockbackRoutine => statusEffects?.KnockbackRoutine;
}
