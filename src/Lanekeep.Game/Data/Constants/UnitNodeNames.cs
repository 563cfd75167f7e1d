namespace Lanekeep.Game.Data;

/// <summary>Names of the nodes a unit's visual is found by.</summary>
public static class UnitNodeNames
{
    public const string ShootPoint = "ShootPoint";
    public const string AttackArea = "AttackArea";
}
