namespace Lanekeep.Game.Data;

/// <summary>Room events and the timings and rating gap of online matchmaking.</summary>
public static class RoomRules
{
    public const byte StartGameEvent = 1;
    public const byte EndedEvent = 2;
    public const float StartOfflineGameDelay = 10f;
    public const float TimeOutDelay = 10f;
    public const int MMRDifference = 5000;
}
