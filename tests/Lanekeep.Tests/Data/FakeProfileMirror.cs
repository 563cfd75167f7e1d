/*
 * Stands in for the remote profile store and lets a test decide when and how the user record read
 * ends. Writes are noted as short texts in call order, while whole records are kept as objects for
 * closer checks. ReadUserRecord only stores the callback, and Answer later runs it.
 */
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Tests.Data;

/// <summary>A remote database that records writes and answers the user-record read when told to.</summary>
internal sealed class FakeProfileMirror : IProfileMirror
{
    /// <summary>
    /// The uid is not noted, so these entries cannot show which user was written.
    /// </summary>
    public readonly List<string> Writes = new();
    /// <summary>
    /// Room for one read: a second request replaces the first callback.
    /// </summary>
    public Action<RemoteRead<FirebasePlayerData>>? PendingRead;
    public FirebasePlayerData? Created;
    public FirebasePlayerData? Uploaded;
    public FirebaseGameData? GameData { get; set; }

    public void SetUserValue(string uid, string field, int value) => Writes.Add($"{field}={value}");
    /// <summary>
    /// Invariant formatting keeps 12.5 from becoming "12,5" under another culture.
    /// </summary>
    public void SetUserValue(string uid, string field, float value) => Writes.Add(FormattableString.Invariant($"{field}={value}"));
    public void SetUserValue(string uid, string field, string value) => Writes.Add($"{field}={value}");
    public void SetSlots(string uid, IReadOnlyList<int> slots) => Writes.Add("SlotStatus=" + string.Join(",", slots));
    public void SetUserData(string uid, FirebasePlayerData record)
    {
        Writes.Add("User");
        Uploaded = record;
    }
    public void SetHeroValue(string uid, string heroAssetName, string field, int value) => Writes.Add($"{heroAssetName}.{field}={value}");
    public void SetHeroData(string uid, string heroAssetName, FirebasePlayerHeroData record) => Writes.Add($"{heroAssetName}");
    public void ReadUserRecord(string uid, Action<RemoteRead<FirebasePlayerData>> onDone) => PendingRead = onDone;
    /// <summary>
    /// Leaves Writes untouched, so creation is checked through Created alone.
    /// </summary>
    public void CreateUserRecord(string uid, FirebasePlayerData record) => Created = record;
    /// <summary>
    /// Unlike the user record, this read is answered within the call.
    /// </summary>
    public void ReadGameData(Action<FirebaseGameData?> onDone) => onDone(GameData);
    public void UploadGameData(FirebaseGameData record) => Writes.Add("GameData");
    public void RebuildLeaderboard() => Writes.Add("Leaderboard");

    public void Answer(RemoteReadStatus status, FirebasePlayerData? record = null)
    {
        var read = PendingRead ?? throw new InvalidOperationException("No read is pending.");
        // Cleared before the callback runs, so a read started inside it stays pending.
        PendingRead = null;
        read(new RemoteRead<FirebasePlayerData>(status, record));
    }
}
