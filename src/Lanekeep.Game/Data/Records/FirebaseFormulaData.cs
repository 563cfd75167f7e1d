namespace Lanekeep.Game.Data.Records;

/// <summary>A formula's parameters as the remote tuning record carries them. Unused fields stay 0.</summary>
public sealed class FirebaseFormulaData
{
    /// <summary>Written on export only; an import never reads it.</summary>
    public string FormulaName { get; set; } = "";
    public float BaseValue { get; set; }
    public float StartPercent { get; set; }
    public float EndPercent { get; set; }
    public float MaxNumber { get; set; }
    public float Divider { get; set; }
    public float Increment { get; set; }
    public float IncrementInterval { get; set; }
    public float LevelIncrement { get; set; }
}
