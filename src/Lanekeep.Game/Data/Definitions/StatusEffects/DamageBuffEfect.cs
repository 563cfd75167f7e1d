/*
 * Carries a damage increase number, 0 unless initialised, as a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class DamageBuffEfect : StatusEffectBase
{
    public float DamageIncreaseMulti { get; init; }

    public override bool IsBuff => true;
}
