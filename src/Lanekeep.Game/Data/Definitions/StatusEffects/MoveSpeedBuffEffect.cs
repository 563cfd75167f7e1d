namespace Lanekeep.Game.Data;

public sealed class MoveSpeedBuffEffect : StatusEffectBase
{
    public float MoveSpeedMulti { get; set; }

    public override bool IsBuff => true;
}
