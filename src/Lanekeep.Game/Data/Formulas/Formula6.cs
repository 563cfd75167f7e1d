/*
 * Adds a growing step to the base for each level walked, so the total depends on all the levels
 * below. Level 0 or below returns the base, and the level clamp bounds the loop.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Arithmetic growth whose step rises by IncrementValue every IncrementInterval levels.</summary>
public sealed class Formula6 : BaseFormulaData
{
    public float BaseValue { get; init; } = 50f;
    public float IncrementValue { get; init; } = 50f;
    public int IncrementInterval { get; init; } = 15;

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        float a = baseValue;
        // With the defaults, levels 1 to 14 add 50 each; at level 15 the floor becomes 1 and the
        // step 100, so level 15 gives 50 + 700 + 100 = 850.
        for (int k = 1; k <= level; k++)
            a = a + IncrementValue * (MathF.Floor((float)k / (float)IncrementInterval) + 1f);
        return a;
    }

    public override FirebaseFormulaData GetData() => new()
    {
        FormulaName = nameof(Formula6), BaseValue = BaseValue, Increment = IncrementValue, IncrementInterval = IncrementInterval,
    };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula6
    {
        AssetName = AssetName,
        IncrementValue = formulaData.Increment,
        IncrementInterval = Rounding.HalfEven(formulaData.IncrementInterval),
        BaseValue = formulaData.BaseValue,
    };
}
