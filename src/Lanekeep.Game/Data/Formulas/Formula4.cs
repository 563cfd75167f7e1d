using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Linear: X per level on top of the base. A negative level lowers the value.</summary>
public sealed class Formula4 : BaseFormulaData
{
    public float BaseValue { get; set; }
    public float X { get; set; }

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue) => X * (float)level + baseValue;

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula4), BaseValue = BaseValue, Increment = X };

    public override void UpdateFormulaData(FirebaseFormulaData formulaData)
    {
        BaseValue = formulaData.BaseValue;
        X = formulaData.Increment;
    }
}
