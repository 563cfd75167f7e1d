using Lanekeep.Engine.Data;

namespace Lanekeep.Game.Data;

/// <summary>An authored status effect or buff.</summary>
public abstract class StatusEffectBase : DataAsset
{
    /// <summary>Seconds; an ability's tuning record may overwrite it.</summary>
    public float Duration { get; set; }

    /// <summary>A copy of this effect lasting <paramref name="duration"/>; this one, perhaps in use, stays as it is.</summary>
    public StatusEffectBase WithDuration(float duration)
    {
        var copy = (StatusEffectBase)MemberwiseClone();
        copy.Duration = duration;
        return copy;
    }

    /// <summary>Buffs go to heroes, towers and their units; the other effects to walking units.</summary>
    public abstract bool IsBuff { get; }
}
