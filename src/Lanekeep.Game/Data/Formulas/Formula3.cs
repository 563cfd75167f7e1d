using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>A constant fraction of the base; the level plays no part.</summary>
public sealed class Formula3 : BaseFormulaData
{
    public float Divider { get; init; }

    /// <summary>Without a base there is nothing to divide: always 0.</summary>
    public override float Evaluate(int level) => 0f;

    public override float Evaluate(int level, float baseValue) => baseValue / Divider;

    public override FirebaseFormulaData GetData() => new() { FormulaName = nameof(Formula3), Divider = Divider };

    public override BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData) => new Formula3
    {
        AssetName = AssetName,
        Divider = formulaData.Divider,
    };
}
