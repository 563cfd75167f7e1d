/*
 * Adds a maximum-health multiplier to the shared effect data, as a buff.
 */
namespace Lanekeep.Game.Units.StatusEffects;

public sealed class HealthBuffEffect : StatusEffectBase
{
    public float MaxHealthMulti { get; set; }

    public override bool IsBuff => true;
}
