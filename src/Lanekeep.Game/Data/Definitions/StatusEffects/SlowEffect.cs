namespace Lanekeep.Game.Data;

public sealed class SlowEffect : StatusEffectBase
{
    public float SlowPercent { get; set; }

    public override bool IsBuff => false;
}
