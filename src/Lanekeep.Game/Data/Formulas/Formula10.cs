using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Half-again growth in whole steps, always from the formula's own base (the passed base is ignored).</summary>
public sealed class Formula10 : BaseFormulaData
{
    public float BaseValue { get; init; } = 30f;

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        // Level 0 is already one step above the base.
        float v = BaseValue;
        for (int k = 0; k <= level; k++)
        {
            float a = MathF.Ceiling(v * 0.5f);
            v = MathF.Ceiling((a + a * 0.5f) * 2f);
        }
        return v;
    }

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula10), BaseValue = BaseValue };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula10
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
    };
}
