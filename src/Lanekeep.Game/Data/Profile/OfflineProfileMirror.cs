/*
 * Serves as the fallback that ProfileSync uses when no IProfileMirror service is registered, so
 * its callers need no null check.
 */
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// No remote database: writes go nowhere and reads fail (a failed read is never taken for "no record").
/// </summary>
public sealed class OfflineProfileMirror : IProfileMirror
{
    public void SetUserValue(string uid, string field, int value) { }
    public void SetUserValue(string uid, string field, float value) { }
    public void SetUserValue(string uid, string field, string value) { }
    public void SetSlots(string uid, IReadOnlyList<int> slots) { }
    public void SetUserData(string uid, FirebasePlayerData record) { }
    public void SetHeroValue(string uid, string heroAssetName, string field, int value) { }
    public void SetHeroData(string uid, string heroAssetName, FirebasePlayerHeroData record) { }
    /// <summary>
    /// Calls back before returning. Failed makes PushNewUser hand over nothing and leave the
    /// restore pending, which keeps mirroring off.
    /// </summary>
    public void ReadUserRecord(string uid, Action<RemoteRead<FirebasePlayerData>> onDone) => onDone(new RemoteRead<FirebasePlayerData>(RemoteReadStatus.Failed, null));
    public void CreateUserRecord(string uid, FirebasePlayerData record) { }
    /// <summary>
    /// Null is the interface's signal for failure, also delivered before the call returns.
    /// </summary>
    public void ReadGameData(Action<FirebaseGameData?> onDone) => onDone(null);
    public void UploadGameData(FirebaseGameData record) { }
    public void RebuildLeaderboard() { }
}
