namespace Lanekeep.Game.Data;

public sealed class HealthBuffEffect : StatusEffectBase
{
    public float MaxHealthMulti { get; set; }

    public override bool IsBuff => true;
}
