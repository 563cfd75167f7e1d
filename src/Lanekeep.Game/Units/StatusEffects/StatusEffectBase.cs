using Lanekeep.Engine.Data;

namespace Lanekeep.Game.Units.StatusEffects;

/// <summary>An authored status effect or buff. Seam: its application to units is the status-effect work.</summary>
public abstract class StatusEffectBase : DataAsset
{
    /// <summary>Seconds; an ability's tuning record may overwrite it.</summary>
    public float Duration { get; set; }

    /// <summary>Buffs go to heroes, towers and their units; the other effects to walking units.</summary>
    public abstract bool IsBuff { get; }
}
