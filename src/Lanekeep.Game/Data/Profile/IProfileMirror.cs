using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// The remote database as the profile sees it: fire-and-forget writes and asynchronous reads whose
/// completions run on the main thread. The game's remote mirror implements it over the remote database (the
/// server writes the leaderboard row from the checked record); offline it does nothing.
/// </summary>
public interface IProfileMirror
{
    void SetUserValue(string uid, string field, int value);
    void SetUserValue(string uid, string field, float value);
    void SetUserValue(string uid, string field, string value);
    void SetSlots(string uid, IReadOnlyList<int> slots);
    void SetUserData(string uid, FirebasePlayerData record);
    void SetHeroValue(string uid, string heroAssetName, string field, int value);
    void SetHeroData(string uid, string heroAssetName, FirebasePlayerHeroData record);

    /// <summary>Reads /User/{uid}; a failed read must report <see cref="RemoteReadStatus.Failed"/>, never Missing.</summary>
    void ReadUserRecord(string uid, Action<RemoteRead<FirebasePlayerData>> onDone);

    void CreateUserRecord(string uid, FirebasePlayerData record);

    /// <summary>Reads the tuning record; null on failure.</summary>
    void ReadGameData(Action<FirebaseGameData?> onDone);

    void UploadGameData(FirebaseGameData record);

    void RebuildLeaderboard();
}

/// <summary>Malformed: a record exists but cannot be used; it is neither restored nor overwritten.</summary>
public enum RemoteReadStatus { Found, Missing, Failed, Malformed }

public readonly record struct RemoteRead<T>(RemoteReadStatus Status, T? Value) where T : class;
