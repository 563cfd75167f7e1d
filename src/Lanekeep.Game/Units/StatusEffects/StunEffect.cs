/*
 * Adds no tuning value to the shared effect data; not a buff.
 */
namespace Lanekeep.Game.Units.StatusEffects;

public sealed class StunEffect : StatusEffectBase
{
    public override bool IsBuff => false;
}
