using System.Globalization;
using System.Text.Json;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The trophy leaderboard from the remote database. Without an answer (offline) the list shows the player's own
/// row, so the screen never stands empty.
/// </summary>
public sealed class LeaderboardManager : Behaviour
{
    public const int MaxEntries = 100;
    public const string OfflineText = "Offline: only your own rank is shown";

    /// <summary>One shown row's labels.</summary>
    public sealed class Row
    {
        public GameObject Root = null!;
        public GameObject? Highlight;
        public Label? Rank, Name, Trophies;
    }

    public readonly List<Row> Rows = new();
    public Row? PlayerDisplay;
    public DataManager? GameData;
    public Label? StatusText;

    /// <summary>How many fetches were asked for; every visit of the screen asks again.</summary>
    public int LoadCount { get; private set; }

    public bool IsReady { get; private set; }

    /// <summary>The local player's 0-based place among the fetched, −1 when not among them.</summary>
    public int CurrentPlayerPosition { get; private set; } = -1;

    public void LoadUI()
    {
        IsReady = false;
        LoadCount++;
        Log.Write("Calling to load data");
        GameHost.Current.Services.Get<IRemoteDatabase>().QueryLastByChild("/LeaderBoard", "Trophies", 1000, OnDataFetched);
    }

    public void OnDataFetched(DatabaseQueryResult result)
    {
        if (this == null || GameData is null) return;
        IsReady = true;
        string uid = ProfileSync.UID;
        var entries = new List<(string Key, string Name, int Trophies)>();
        CurrentPlayerPosition = -1;
        if (result.Success)
        {
            int p = 0;
            for (int i = result.Entries.Count - 1; i >= 0; i--, p++)
            {
                var e = result.Entries[i];
                if (e.Key == uid) CurrentPlayerPosition = p;
                if (p < MaxEntries && TryRead(e.Json, out var name, out int trophies)) entries.Add((e.Key, name, trophies));
            }
        }
        if (StatusText is not null) StatusText.Text = result.Success ? "" : OfflineText;
        if (!result.Success) entries.Add((uid, GameData.UserName, GameData.Trophies));

        for (int i = 0; i < Rows.Count; i++)
        {
            bool shown = i < entries.Count;
            Rows[i].Root.SetActive(shown);
            if (!shown) continue;
            var (key, name, trophies) = entries[i];
            bool mine = key == uid;
            Fill(Rows[i], result.Success ? i : -1, mine ? GameData.UserName : name, mine ? GameData.Trophies : trophies, mine);
        }
        if (PlayerDisplay is not null) Fill(PlayerDisplay, CurrentPlayerPosition, GameData.UserName, GameData.Trophies, true);
    }

    private static void Fill(Row row, int position, string name, int trophies, bool mine)
    {
        row.Highlight?.SetActive(mine);
        if (row.Rank is not null) row.Rank.Text = position < 0 ? "-" : position >= 1000 ? "1000+" : (position + 1).ToString(CultureInfo.InvariantCulture);
        if (row.Name is not null) row.Name.Text = name;
        if (row.Trophies is not null) row.Trophies.Text = trophies.ToString(CultureInfo.InvariantCulture);
    }

    private static bool TryRead(string json, out string name, out int trophies)
    {
        name = "";
        trophies = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("UserName", out var n) || !root.TryGetProperty("Trophies", out var t)) return false;
            name = n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : n.ToString();
            return t.TryGetInt32(out trophies);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
