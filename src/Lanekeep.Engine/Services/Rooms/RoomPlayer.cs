namespace Lanekeep.Engine.Services.Rooms;

/// <summary>A player in the current room.</summary>
public sealed class RoomPlayer
{
    public RoomPlayer(int actorNumber, string userId, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        UserId = userId;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room, from 1, in joining order.</summary>
    public int ActorNumber { get; }

    public string UserId { get; set; }
    public string NickName { get; set; }
    public bool IsLocal { get; }
    public PropertyTable CustomProperties { get; } = new();

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
