/*
 * Carries an attack speed number, 0 unless initialised, as a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class AttackSpeedBuffEffect : StatusEffectBase
{
    public float AttackSpeedMulti { get; init; }

    public override bool IsBuff => true;
}
