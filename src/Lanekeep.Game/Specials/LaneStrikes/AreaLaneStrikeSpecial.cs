/*
 * Adds an impact radius to the lane strike and carries it through reset, authored definitions and
 * the data record. The record's Range holds DistancePercent, so GetData and UpdateValues must keep
 * the same mapping.
 */
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Specials;

/// <summary>A lane strike that hurts everything within <see cref="ImpactAOE"/> of what it sends up the lane.</summary>
public abstract class AreaLaneStrikeSpecial : LaneStrikeSpecial
{
    private const float DefaultImpactAOE = 1f;

    public float ImpactAOE { get; set; } = DefaultImpactAOE;

    protected void ResetAreaStrike()
    {
        // The radius is restored along with the base strike, so one set by a definition or
        // UpdateValues does not outlive the reset.
        ResetStrike();
        ImpactAOE = DefaultImpactAOE;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        base.ReadValues(d);
        ImpactAOE = Value(d, nameof(ImpactAOE), ImpactAOE);
    }

    public override FirebaseSpecialAttack? GetData()
    {
        var r = new FirebaseSpecialAttack { DamagePercent = DamagePercent, ImpactAOE = ImpactAOE, Range = DistancePercent };
        WriteStatusDuration(r);
        return r;
    }

    public override void UpdateValues(FirebaseSpecialAttack? data)
    {
        if (data is null) return;
        DamagePercent = data.DamagePercent;
        ImpactAOE = data.ImpactAOE;
        DistancePercent = data.Range;
        ReadStatusDuration(data);
    }
}
