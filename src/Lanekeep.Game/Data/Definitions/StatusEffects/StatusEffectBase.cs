using Lanekeep.Engine.Data;

namespace Lanekeep.Game.Data;

/// <summary>An authored status effect or buff; it never changes once loaded.</summary>
public abstract class StatusEffectBase : DataAsset
{
    private float duration;

    /// <summary>Seconds; an ability's tuning record makes a copy with another (<see cref="WithDuration"/>).</summary>
    public float Duration
    {
        get => duration;
        init => duration = value;
    }

    /// <summary>A copy of this effect lasting <paramref name="duration"/>; this one, perhaps in use, stays as it is.</summary>
    public StatusEffectBase WithDuration(float duration)
    {
        var copy = (StatusEffectBase)MemberwiseClone();
        copy.duration = duration;
        return copy;
    }

    /// <summary>Buffs go to heroes, towers and their units; the other effects to walking units.</summary>
    public abstract bool IsBuff { get; }
}
