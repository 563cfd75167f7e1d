using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Game.Data;

/// <summary>A development aid: logs a formula's value for each level. Nothing in the game calls it.</summary>
public sealed class FormulaDebugger : Behaviour
{
    public BaseFormulaData? Formula { get; set; }

    /// <summary>Negative: use the formula's own base.</summary>
    public float BaseValue { get; set; } = -1f;

    public int MaxLevel { get; set; }

    public void DebugFormula()
    {
        if (BaseValue < 0f) DebugWithoutBaseValue();
        else DebugWithCustomBaseValue();
    }

    public void DebugWithoutBaseValue()
    {
        if (Formula is null) return;
        for (int level = 0; level < MaxLevel; level++) Write(level, Formula.Evaluate(level));
    }

    public void DebugWithCustomBaseValue()
    {
        if (Formula is null) return;
        for (int level = 0; level < MaxLevel; level++) Write(level, Formula.Evaluate(level, BaseValue));
    }

    private static void Write(int level, float value) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Level {0} value is {1}", level, value));
}
