namespace Lanekeep.Game.Data;

/// <summary>
/// What the data layer knows of one ability class: whether the computer can aim it, and which of its values
/// travel in which field of the tuning record.
/// </summary>
public sealed record SpecialClassInfo(string ClassName, bool SupportsAutoAim, TuningMode Tuning, IReadOnlyList<TuningField> Fields);

/// <summary>How an ability class takes part in the tuning record.</summary>
public enum TuningMode
{
    /// <summary>Export and import raise a not-supported error: such an ability must not be synchronised.</summary>
    Unsupported,

    /// <summary>Exports no record and ignores imports.</summary>
    Inert,

    Record,
}

/// <summary>One record field and the ability value it carries; ValueName null means the status effect's duration.</summary>
public sealed record TuningField(string RecordField, string? ValueName);
