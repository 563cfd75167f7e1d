using System.Globalization;
using System.Text;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Online;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The trophy leaderboard: the 100 highest rows and the player's own row pinned with its rank, fetched on every
/// visit. Without an answer (offline) the list shows the player's own row, so the screen never stands empty.
/// Names come from other players: they are shown as plain text, truncated.
/// </summary>
public sealed class LeaderboardManager : Behaviour
{
    public const int MaxEntries = 100;
    public const int MaxNameLength = 20;
    public const string OfflineText = "Offline: only your own rank is shown";

    /// <summary>One shown row's labels.</summary>
    public sealed class Row
    {
        public GameObject Root = null!;
        public GameObject? Highlight;
        public Label? Rank, Name, Trophies, Level;
    }

    public readonly List<Row> Rows = new();
    public Row? PlayerDisplay;
    public DataManager? GameData;
    public Label? StatusText;

    /// <summary>Makes row i when the data holds more rows than were built (a copy of the row template).</summary>
    public Func<int, Row>? MakeRow;

    /// <summary>How many fetches were asked for; every visit of the screen asks again.</summary>
    public int LoadCount { get; private set; }

    public bool IsReady { get; private set; }

    /// <summary>The local player's 0-based place among the ranked, −1 when not among them.</summary>
    public static int CurrentPlayerPosition { get; private set; } = -1;

    public void LoadUI()
    {
        IsReady = false;
        LoadCount++;
        Log.Write("Calling to load data");
        FirebaseTest.GetTopPlayers(OnDataFetched, FirebaseTest.UID, MaxEntries);
    }

    public void OnDataFetched(List<PlayerData> data, int position, bool success)
    {
        if (this == null || GameData is null) return;
        IsReady = true;
        CurrentPlayerPosition = position;
        if (StatusText is not null) StatusText.Text = success ? "" : OfflineText;
        var own = new PlayerData(FirebaseTest.UID, GameData.UserName, GameData.Trophies) { IsCaller = true };
        if (!success) data = new List<PlayerData> { own };

        while (Rows.Count < data.Count && MakeRow is not null) Rows.Add(MakeRow(Rows.Count));
        bool listed = false;
        for (int i = 0; i < Rows.Count; i++)
        {
            bool shown = i < data.Count;
            Rows[i].Root.SetActive(shown);
            if (!shown) continue;
            var row = data[i].IsCaller ? own : data[i];
            listed |= data[i].IsCaller;
            InitializePlayerItem(Rows[i], row, success ? (data[i].Position >= 0 ? data[i].Position : i) : -1, data[i].IsCaller);
        }
        if (PlayerDisplay is null) return;
        InitializePlayerItem(PlayerDisplay, own, success || listed ? position : -1, true);
        if (PlayerDisplay.Level is not null) PlayerDisplay.Level.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", GameData.CurrentLevel + 1);
    }

    public static void InitializePlayerItem(Row row, PlayerData playerData, int index, bool mine)
    {
        row.Highlight?.SetActive(mine);
        if (row.Rank is not null) row.Rank.Text = index < 0 ? "1000+" : (index + 1).ToString(CultureInfo.InvariantCulture);
        if (row.Name is not null) row.Name.Text = PlainName(playerData.UserName);
        if (row.Trophies is not null) row.Trophies.Text = Math.Max(0, playerData.Trophies).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Control and formatting characters dropped, then cut to <see cref="MaxNameLength"/> text elements.</summary>
    public static string PlainName(string? name)
    {
        var sb = new StringBuilder();
        foreach (var rune in (name ?? "").EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned) continue;
            sb.Append(rune.ToString());
        }
        string clean = sb.ToString().Trim();
        var info = new StringInfo(clean);
        return info.LengthInTextElements <= MaxNameLength ? clean : info.SubstringByTextElements(0, MaxNameLength);
    }
}
