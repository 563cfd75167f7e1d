/*
 * Carries a move speed number, 0 unless initialised, as a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class MoveSpeedBuffEffect : StatusEffectBase
{
    public float MoveSpeedMulti { get; init; }

    public override bool IsBuff => true;
}
