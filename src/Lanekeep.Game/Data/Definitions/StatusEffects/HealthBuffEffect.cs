/*
 * Carries a maximum health number, 0 unless initialised, as a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class HealthBuffEffect : StatusEffectBase
{
    public float MaxHealthMulti { get; init; }

    public override bool IsBuff => true;
}
