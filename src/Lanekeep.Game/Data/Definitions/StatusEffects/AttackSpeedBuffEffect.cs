namespace Lanekeep.Game.Data;

public sealed class AttackSpeedBuffEffect : StatusEffectBase
{
    public float AttackSpeedMulti { get; set; }

    public override bool IsBuff => true;
}
