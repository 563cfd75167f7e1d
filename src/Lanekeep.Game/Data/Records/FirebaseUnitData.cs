/*
 * Carries unit tuning to and from JSON through RecordJsonContext, which uses the property names as
 * field names, so renaming one loses its stored value: an absent number reads as 0, an absent
 * formula as null.
 */
namespace Lanekeep.Game.Data.Records;

/// <summary>A unit definition's tuning as the remote record carries it.</summary>
public sealed class FirebaseUnitData
{
    /// <summary>
    /// May hold NaN or an infinity, since the JSON context accepts those as named literals.
    /// </summary>
    public float Damage { get; set; }
    public float SplashDamagePercent { get; set; }
    public float SplashDamageRange { get; set; }
    public float ViewRange { get; set; }
    public float AttackRange { get; set; }
    public float AttackSpeed { get; set; }
    public float RateOfFire { get; set; }
    public FirebaseFormulaData? DamageFormula { get; set; }
    public FirebaseFormulaData? AttackRangeFormula { get; set; }
    public FirebaseFormulaData? AttackSpeedFormula { get; set; }
    public FirebaseFormulaData? RateOfFireFormula { get; set; }
    /// <summary>
    /// Health and move speed have only a formula here, with no plain number beside it.
    /// </summary>
    public FirebaseFormulaData? HPFormula { get; set; }
    public FirebaseFormulaData? MoveSpeedFormula { get; set; }
}
