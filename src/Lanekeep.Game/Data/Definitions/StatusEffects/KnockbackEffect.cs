namespace Lanekeep.Game.Data;

public sealed class KnockbackEffect : StatusEffectBase
{
    /// <summary>World units.</summary>
    public float KnockbackDistance { get; set; }

    /// <summary>World units per second.</summary>
    public float KnockbackSpeed { get; set; }

    public override bool IsBuff => false;
}
