/*
 * Multiplies the base by 1 + PercentIncrease / 100 once per level; level 0 or below returns the
 * base unchanged. The percentage travels in the record's Increment field.
 */
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Compounds by a fixed percentage per level.</summary>
public sealed class Formula5 : BaseFormulaData
{
    public float BaseValue { get; init; }
    public float PercentIncrease { get; init; }

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        float a = baseValue;
        // Each step builds on the last one: base 100 at 10 percent gives 110 at level 1 and 121 at
        // level 2.
        for (int k = 1; k <= level; k++) a = a + a * PercentIncrease / 100f;
        return a;
    }

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula5), BaseValue = BaseValue, Increment = PercentIncrease };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula5
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
        PercentIncrease = formulaData.Increment,
    };
}
