/*
 * Adds a slow percentage to the shared effect duration; never a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class SlowEffect : StatusEffectBase
{
    public float SlowPercent { get; init; }

    public override bool IsBuff => false;
}
