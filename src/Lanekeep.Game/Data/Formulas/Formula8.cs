/*
 * Computes the value directly from the level, without a loop, so it needs no level clamp. Level 0
 * or below returns the base.
 */
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Linear with a slope that steps up by one every Divider levels.</summary>
public sealed class Formula8 : BaseFormulaData
{
    public float BaseValue { get; init; } = 100f;
    public float Divider { get; init; } = 10f;
    public float Increment { get; init; } = 10f;

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        if (level <= 0) return baseValue;
        float l = (float)level;
        // The raised slope applies to all levels, not just the new ones, so the value jumps at
        // each step: with the defaults level 9 gives 10 × 9 + 100 = 190 and level 10 gives 11 × 10
        // + 100 = 210.
        return (Increment + MathF.Floor(l / Divider)) * l + baseValue;
    }

    public override FirebaseFormulaData GetData() => new()
    {
        FormulaName = nameof(Formula8), BaseValue = BaseValue, Divider = Divider, Increment = Increment,
    };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula8
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
        Divider = formulaData.Divider,
        Increment = formulaData.Increment,
    };
}
