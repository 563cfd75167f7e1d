using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Online;

/// <summary>One leaderboard row: the id is opaque when the server ranks the rows.</summary>
public sealed class PlayerData
{
    public string UID = "";
    public string UserName = "";
    public int Trophies;
    public bool IsCaller;

    /// <summary>0-based place in the ranking; a skipped malformed row keeps its place, so this can differ from the list index.</summary>
    public int Position = -1;

    public PlayerData() { }
    public PlayerData(string key, string userName, int trophies) { UID = key; UserName = userName; Trophies = trophies; }
    public PlayerData(string name, int trophy) { UserName = name; Trophies = trophy; }

    /// <summary>Null when the node lacks a string "UserName" or an integer "Trophies".</summary>
    public static PlayerData? FromJson(string key, string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(FirebaseTest.UserNameKey, out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty(FirebaseTest.TrophiesKey, out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int trophies)) return null;
            return new PlayerData(key, n.GetString() ?? "", trophies);
        }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// The gateway to the remote database: the tree's names, the guarded profile mirror, the first-launch restore,
/// the tuning and the leaderboard. Writes are fire-and-forget; completions run on the main thread.
/// </summary>
public static class FirebaseTest
{
    public const string UserTable = "User", LeaderBoardTable = "LeaderBoard", UserNameKey = "UserName", TrophiesKey = "Trophies",
        GoldKey = "Gold", SecondGold = "SecondGoldValue", EmeraldsKey = "Emeralds", TutorialLevelKey = "TutorialLevel",
        CastleLevelKey = "CastleLevel", HeroDataKey = "HeroData", HeroLevelKey = "HeroLevel", SlotStatusKey = "SlotStatus",
        PlayerLevelKey = "PlayerLevel", PlayerXPKey = "PlayerXP", PromotionLevelKey = "PromotionLevel", GameDataTable = "GameData";

    /// <summary>Depth of the ranked query: beyond it a rank shows as "1000+".</summary>
    public const int LeaderboardDepth = 1000;

    public static bool IsWritingLocally => ProfileSync.IsWritingLocally;

    public static string UID
    {
        get => ProfileSync.UID;
        set => ProfileSync.UID = value;
    }

    public static void UpdateUserValue(string field, int value) => ProfileSync.UserValue(field, value);
    public static void UpdateUserValue(string field, float value) => ProfileSync.UserValue(field, value);
    public static void UpdateUserValue(string field, string value) => ProfileSync.UserValue(field, value);
    public static void UpdateSlots(IReadOnlyList<int> slots) => ProfileSync.Slots(slots);
    public static void UpdateUserData(FirebasePlayerData record) => ProfileSync.UserData(record);
    public static void UpdateHero(string heroName, string field, int value) => ProfileSync.Hero(heroName, field, value);
    public static void UpdateHeroData(string heroAssetName, FirebasePlayerHeroData record) => ProfileSync.HeroData(heroAssetName, record);

    public static void PushNewUser(string uID, FirebasePlayerData defaultData, Action<FirebasePlayerData, bool> onComplete) =>
        ProfileSync.PushNewUser(uID, defaultData, onComplete);

    public static void GetGameData(Action<FirebaseGameData?> onComplete) => ProfileSync.Mirror.ReadGameData(onComplete);

    public static void UpdateGameData(FirebaseGameData record) => ProfileSync.Mirror.UploadGameData(record);

    public static void CreateLeaderboardTable() => ProfileSync.Mirror.RebuildLeaderboard();

    /// <summary>
    /// The <paramref name="maxNumber"/> highest rows and the caller's 0-based position (−1 beyond the ranked depth).
    /// A server that ranks the rows itself is asked directly; otherwise the plain query is walked from the top.
    /// A malformed row is skipped but keeps its place. <paramref name="onComplete"/> gets false on a failure.
    /// </summary>
    public static void GetTopPlayers(Action<List<PlayerData>, int, bool> onComplete, string localPlayerId, int maxNumber)
    {
        var services = GameHost.Current.Services;
        if (services.TryGet<ILeaderboardService>(out var ranked))
        {
            ranked.GetTopPlayers(maxNumber, r =>
            {
                if (!r.Success) Log.Write("Error");
                var rows = r.Rows.Take(maxNumber).Select(e => new PlayerData(e.Id, e.UserName, e.Trophies) { IsCaller = e.IsCaller, Position = e.Rank - 1 }).ToList();
                onComplete(rows, r.CallerRank is int rank ? rank - 1 : -1, r.Success);
            });
            return;
        }
        services.Get<IRemoteDatabase>().QueryLastByChild("/" + LeaderBoardTable, TrophiesKey, LeaderboardDepth, q =>
        {
            var rows = new List<PlayerData>();
            int position = -1;
            if (!q.Success) Log.Write("Error");
            for (int p = 0; p < q.Entries.Count; p++)
            {
                var entry = q.Entries[q.Entries.Count - 1 - p];
                bool mine = entry.Key == localPlayerId;
                if (mine) position = p;
                if (p < maxNumber && PlayerData.FromJson(entry.Key, entry.Json) is { } row) { row.IsCaller = mine; row.Position = p; rows.Add(row); }
            }
            onComplete(rows, position, q.Success);
        });
    }
}
