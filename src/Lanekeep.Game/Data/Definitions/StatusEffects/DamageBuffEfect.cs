namespace Lanekeep.Game.Data;

public sealed class DamageBuffEfect : StatusEffectBase
{
    public float DamageIncreaseMulti { get; set; }

    public override bool IsBuff => true;
}
