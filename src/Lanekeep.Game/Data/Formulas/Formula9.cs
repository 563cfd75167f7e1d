/*
 * Grows the base in whole steps, then returns a percentage of it, rounded up. The percentage
 * slides from StartPercent to EndPercent as the level nears MaxNumber, so with the defaults the
 * result sinks a little between two growth steps.
 */
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>The base compounds (in whole steps) every LevelIncrement levels, then a sliding percentage of it is taken.</summary>
public sealed class Formula9 : BaseFormulaData
{
    public float BaseValue { get; init; } = 145f;
    public int LevelIncrement { get; init; } = 5;
    public float IncrementPercent { get; init; } = 20f;
    public float StartPercent { get; init; } = 45f;
    public float EndPercent { get; init; } = 15f;
    public int MaxNumber { get; init; } = 60;

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue)
    {
        level = FormulaMath.ClampLevel(level);
        // Integer division: with an increment of 5, levels 5 to 9 all get one step. An increment
        // of 0 means no growth and avoids a division by zero.
        int n = LevelIncrement == 0 ? 0 : level / LevelIncrement;
        float b = baseValue;
        for (int i = 0; i < n; i++)
        {
            float s = b * IncrementPercent / 100f;
            // Only the gain is rounded, at each step: 145 gains 29 to make 174, then 34.8 rounds
            // to 35 and makes 209.
            b = b + FormulaMath.RoundHalfEven(s);
        }
        // Continuing at level 10 of 60, the percentage is 45 − 30 / 6 = 40, and 209 × 0.4 = 83.6
        // is returned as 84.
        float p = FormulaMath.Lerp(StartPercent, EndPercent, (float)level / (float)MaxNumber) / 100f;
        return MathF.Ceiling(b * p);
    }

    public override FirebaseFormulaData GetData() => new()
    {
        FormulaName = nameof(Formula9), BaseValue = BaseValue, LevelIncrement = LevelIncrement, Increment = IncrementPercent,
        StartPercent = StartPercent, EndPercent = EndPercent, MaxNumber = MaxNumber,
    };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula9
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
        LevelIncrement = Rounding.HalfEven(formulaData.LevelIncrement),
        IncrementPercent = formulaData.Increment,
        StartPercent = formulaData.StartPercent,
        EndPercent = formulaData.EndPercent,
        MaxNumber = Rounding.HalfEven(formulaData.MaxNumber),
    };
}
