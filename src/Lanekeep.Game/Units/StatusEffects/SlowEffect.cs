/*
 * Adds a slow percentage to the shared effect data, as a non-buff.
 */
namespace Lanekeep.Game.Units.StatusEffects;

public sealed class SlowEffect : StatusEffectBase
{
    public float SlowPercent { get; set; }

    public override bool IsBuff => false;
}
