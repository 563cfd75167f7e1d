namespace Lanekeep.Game.Data;

public sealed class KnockbackEffect : StatusEffectBase
{
    /// <summary>World units.</summary>
    public float KnockbackDistance { get; init; }

    /// <summary>World units per second.</summary>
    public float KnockbackSpeed { get; init; }

    public override bool IsBuff => false;
}
