using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>A stat's value at a level. The shape and its parameters are authored content.</summary>
public abstract class BaseFormulaData : DataAsset
{
    /// <summary>Uses the formula's own base value where the shape has one.</summary>
    public abstract float Evaluate(int level);

    public abstract float Evaluate(int level, float baseValue);

    public abstract FirebaseFormulaData GetData();

    /// <summary>A new formula of this shape with the record's parameters; this one, perhaps in use, stays as it is.</summary>
    public abstract BaseFormulaData UpdateFormulaData(FirebaseFormulaData formulaData);
}
