/*
 * Multiplies the base by 1.5 once per level; level 0 or below returns the base unchanged.
 */
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Grows by half per level.</summary>
public sealed class Formula7 : BaseFormulaData
{
    public float BaseValue { get; init; } = 50f;

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        float a = baseValue;
        // Nothing is rounded between steps: base 50 gives 75 at level 1 and 112.5 at level 2.
        for (int k = 1; k <= level; k++) a = a + a * 0.5f;
        return a;
    }

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula7), BaseValue = BaseValue };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula7
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
    };
}
