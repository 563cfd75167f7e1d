/*
 * Carries only the inherited duration and is never a buff.
 */
namespace Lanekeep.Game.Data;

public sealed class StunEffect : StatusEffectBase
{
    public override bool IsBuff => false;
}
