using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Compounding growth whose percentage slides from StartPercent to EndPercent over MaxNumber levels.</summary>
public sealed class Formula1 : BaseFormulaData
{
    public float StartPercent { get; init; }
    public float EndPercent { get; init; }
    public int MaxNumber { get; init; }
    public float BaseValue { get; init; }

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        float a = baseValue;
        // Walks up from level 1 so each step sees the previous level's value, as the recursion does.
        for (int k = 1; k <= level; k++)
        {
            float p = FormulaMath.Lerp(StartPercent, EndPercent, (float)k / (float)MaxNumber);
            a = a + a * p / 100f;
        }
        return a;
    }

    public override FirebaseFormulaData GetData() => new()
    {
        FormulaName = nameof(Formula1), StartPercent = StartPercent, EndPercent = EndPercent, BaseValue = BaseValue, MaxNumber = MaxNumber,
    };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula1
    {
        AssetName = AssetName,
        StartPercent = formulaData.StartPercent,
        EndPercent = formulaData.EndPercent,
        BaseValue = formulaData.BaseValue,
        MaxNumber = Rounding.HalfEven(formulaData.MaxNumber),
    };
}
