namespace Lanekeep.Game.Data;

/// <summary>Event and parameter names sent to analytics.</summary>
public static class AnalyticsNames
{
    public const string FTUEStart = "FTUEStart";
    public const string FTUEComplete = "FTUEComplete";
    /// <summary>The name sent at start-up, trailing space included.</summary>
    public const string AppOpen = "app_open ";
    public const string GPIDTracker = "GPIDTracker";
    public const string UsedGold = "UsedGold";
    public const string GameStart = "GameStart";
    public const string GameWon = "GameWon";
    public const string GameLost = "GameLost";
    public const string GameDraw = "GameDraw";
    public const string PlayerId = "playerId";
    public const string OpponentId = "opponentId";
}
