/*
 * Turns the profile's reads and writes into paths and JSON on an IRemoteDatabase. Writes build
 * their path from User, then send either one plain value or a whole serialized record. Reads go
 * through Parse and hand their result to the caller's callback instead of returning it. The two
 * authoring commands also need a database that implements IRemoteDataAdmin and a non-empty key;
 * without both they only write to the log.
 */
using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Online;

/// <summary>
/// The profile's mirror on the remote database, by the tree's paths. Trophies never go out below 0; a user record
/// that cannot be parsed is reported as malformed (never as "no record", so the defaults never overwrite it).
/// </summary>
public sealed class RemoteProfileMirror : IProfileMirror
{
    private readonly IRemoteDatabase database;
    /// <summary>
    /// Called again for each authoring command, so a key that becomes available after construction
    /// is still picked up.
    /// </summary>
    private readonly Func<string?> adminKey;

    /// <param name="adminKey">The authoring key from the author's configuration; null: the authoring commands are not sent.</param>
    public RemoteProfileMirror(IRemoteDatabase database, Func<string?>? adminKey = null)
    {
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.adminKey = adminKey ?? (() => null);
    }

    private static string User(string uid) => "/" + FirebaseTest.UserTable + "/" + uid;

    /// <summary>
    /// Only the trophies field is clamped: -5 trophies goes out as 0, while -5 in another field
    /// goes out as -5.
    /// </summary>
    public void SetUserValue(string uid, string field, int value) =>
        database.SetValue(User(uid) + "/" + field, field == FirebaseTest.TrophiesKey ? Math.Max(0, value) : value);

    public void SetUserValue(string uid, string field, float value) => database.SetValue(User(uid) + "/" + field, value);

    public void SetUserValue(string uid, string field, string value) => database.SetValue(User(uid) + "/" + field, value ?? "");

    /// <summary>
    /// The slots go out as one JSON array, so changing a single slot still sends the whole list.
    /// </summary>
    public void SetSlots(string uid, IReadOnlyList<int> slots) =>
        database.SetRawJson(User(uid) + "/" + FirebaseTest.SlotStatusKey, JsonSerializer.Serialize(slots.ToList()));

    public void SetUserData(string uid, FirebasePlayerData record) => database.SetRawJson(User(uid), ToJson(record));

    public void SetHeroValue(string uid, string heroAssetName, string field, int value) =>
        database.SetValue(User(uid) + "/" + FirebaseTest.HeroDataKey + "/" + heroAssetName + "/" + field, value);

    public void SetHeroData(string uid, string heroAssetName, FirebasePlayerHeroData record) =>
        database.SetRawJson(User(uid) + "/" + FirebaseTest.HeroDataKey + "/" + heroAssetName,
            JsonSerializer.Serialize(record, RecordJsonContext.Default.FirebasePlayerHeroData));

    public void ReadUserRecord(string uid, Action<RemoteRead<FirebasePlayerData>> onDone) =>
        database.Read(User(uid), read =>
        {
            // Tested first, because a failed read says nothing about whether the record exists.
            if (!read.Success) { onDone(new RemoteRead<FirebasePlayerData>(RemoteReadStatus.Failed, null)); return; }
            // The text "null" is valid JSON that parses to a null record, so without this test an
            // empty node would be reported as Malformed.
            if (!read.Exists || read.Json is null or "null") { onDone(new RemoteRead<FirebasePlayerData>(RemoteReadStatus.Missing, null)); return; }
            var record = Parse(read.Json, RecordJsonContext.Default.FirebasePlayerData);
            onDone(record is null ? new RemoteRead<FirebasePlayerData>(RemoteReadStatus.Malformed, null) : new RemoteRead<FirebasePlayerData>(RemoteReadStatus.Found, record));
        });

    public void CreateUserRecord(string uid, FirebasePlayerData record) => SetUserData(uid, record);

    /// <summary>
    /// Null covers a failed read, an absent node and unparsable JSON alike; the caller can't tell
    /// them apart.
    /// </summary>
    public void ReadGameData(Action<FirebaseGameData?> onDone) =>
        database.Read("/" + FirebaseTest.GameDataTable, read =>
            onDone(read is { Success: true, Exists: true, Json: not null } ? Parse(read.Json, RecordJsonContext.Default.FirebaseGameData) : null));

    public void UploadGameData(FirebaseGameData record)
    {
        // The length pattern turns away a null key and an empty one alike.
        if (database is not IRemoteDataAdmin admin || adminKey() is not { Length: > 0 } key) { Log.Write("Upload refused: no admin key is configured"); return; }
        admin.UploadGameData(key, JsonSerializer.Serialize(record, RecordJsonContext.Default.FirebaseGameData),
            r => Log.Write(r.Success ? "Upload succesful" : r.Error ?? "Error"));
    }

    public void RebuildLeaderboard()
    {
        if (database is not IRemoteDataAdmin admin || adminKey() is not { Length: > 0 } key) { Log.Write("Error"); return; }
        admin.RebuildLeaderboard(key, r => Log.Write(r.Success ? "Leaderboard rebuilt" : "Error"));
    }

    /// <summary>
    /// Clamps the trophies on the caller's own record, not on a copy: a record passed in with -3
    /// holds 0 afterwards.
    /// </summary>
    public static string ToJson(FirebasePlayerData record)
    {
        record.Trophies = Math.Max(0, record.Trophies);
        return JsonSerializer.Serialize(record, RecordJsonContext.Default.FirebasePlayerData);
    }

    /// <summary>
    /// Only a JsonException becomes null; other exceptions pass through to the caller.
    /// </summary>
    private static T? Parse<T>(string json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        try { return JsonSerializer.Deserialize(json, type); }
        catch (JsonException e)
        {
            Log.Write("Failed to parse a remote record: " + e.Message);
            return null;
        }
    }
}
