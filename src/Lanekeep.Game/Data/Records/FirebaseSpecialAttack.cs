namespace Lanekeep.Game.Data.Records;

/// <summary>One special's tunable numbers; which ability value each field carries depends on the ability class.</summary>
public sealed class FirebaseSpecialAttack
{
    public float DamagePercent { get; set; }
    public float ImpactAOE { get; set; }
    public float AOEDamagePercent { get; set; }
    public float AOEDuration { get; set; }
    public float Range { get; set; }
    public float StatusDuration { get; set; }
    public float TrailDamagePercent { get; set; }
}
