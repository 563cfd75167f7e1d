/*
 * Holds downloaded tuning in the record's own shape for TuningValidator.Check to compare with the
 * live definitions; null texts, formulas, match stats or a known hero's entry get the whole record
 * refused.
 */
using Lanekeep.Game.Data;
namespace Lanekeep.Game.Data.Records;

/// <summary>The downloadable tuning record.</summary>
public sealed class FirebaseGameData
{
    public GameTexts? Texts { get; set; }
    public FirebaseFormulaData? CastleMaxHPFormula { get; set; }
    public FirebaseFormulaData? CastleUpgradeCostFormula { get; set; }
    public float GoldToXPRatio { get; set; }
    public FirebaseFormulaData? XPFormula { get; set; }

    /// <summary>Hero asset name → its tuning.</summary>
    public Dictionary<string, FirebaseHeroData?> HeroDatas { get; set; } = new(StringComparer.Ordinal);

    public FirebaseGameStats? PVPData { get; set; }
}
