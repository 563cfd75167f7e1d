using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>Linear: X per level on top of the base. A negative level lowers the value.</summary>
public sealed class Formula4 : BaseFormulaData
{
    public float BaseValue { get; init; }
    public float X { get; init; }

    public override float Evaluate(int level) => Evaluate(level, BaseValue);

    public override float Evaluate(int level, float baseValue) => X * (float)level + baseValue;

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula4), BaseValue = BaseValue, Increment = X };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula4
    {
        AssetName = AssetName,
        BaseValue = formulaData.BaseValue,
        X = formulaData.Increment,
    };
}
