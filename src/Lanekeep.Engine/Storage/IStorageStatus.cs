namespace Lanekeep.Engine.Storage;

/// <summary>What a persistent store has to tell the player: a problem found when the profile was read, and a save that keeps failing.</summary>
public interface IStorageStatus
{
    /// <summary>Set when the profile could not be read as it was (restored from the backup, or started afresh); null when it read cleanly.</summary>
    string? LoadNotice { get; }

    /// <summary>Set while the last write failed; cleared by the next write that succeeds.</summary>
    string? SaveError { get; }
}
