/*
 * Raises a base by a percentage interpolated from StartPercent to EndPercent at level / MaxLevel.
 * Lerp clamps that ratio, so with a positive MaxLevel every level past it keeps EndPercent and a
 * negative level keeps StartPercent.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>A one-off percentage increase that slides with the level; no compounding.</summary>
public sealed class Formula2 : BaseFormulaData
{
    public float BaseValue { get; init; }
    public float StartPercent { get; init; }
    public float EndPercent { get; init; }
    public int MaxLevel { get; init; }

    public override float Evaluate(int level) =>
        BaseValue + BaseValue * FormulaMath.Lerp(StartPercent, EndPercent, (float)level / (float)MaxLevel) / 100f;

    /// <summary>
    /// With base 100, percentages 10 to 50 and MaxLevel 10, level 5 takes 30 percent and gives 130.
    /// </summary>
    public override float Evaluate(int level, float baseValue) =>
        FormulaMath.Lerp(StartPercent, EndPercent, (float)level / (float)MaxLevel) * baseValue / 100f + baseValue;

    public override FirebaseFormulaData GetData() => new()
    {
        FormulaName = nameof(Formula2), StartPercent = StartPercent, EndPercent = EndPercent, BaseValue = BaseValue, MaxNumber = MaxLevel,
    };

    /// <summary>
    /// MaxLevel travels in the record's MaxNumber, which is rounded back to a whole level here.
    /// </summary>
    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula2
    {
        AssetName = AssetName,
        StartPercent = formulaData.StartPercent,
        EndPercent = formulaData.EndPercent,
        BaseValue = formulaData.BaseValue,
        MaxLevel = Rounding.HalfEven(formulaData.MaxNumber),
    };
}
