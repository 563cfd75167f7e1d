namespace Lanekeep.Engine.Services.Rooms;

/// <summary>Where the room service sends a remote call.</summary>
public enum RemoteTarget
{
    /// <summary>Every client, the sender included, in the order the server relays them.</summary>
    AllViaServer,

    /// <summary>Every client but the sender.</summary>
    Others,

    MasterClient,
}

/// <summary>Who receives a room event.</summary>
public enum EventReceivers
{
    /// <summary>Every client, the sender included, in server order.</summary>
    All,
    Others,
    MasterClient,
}

/// <summary>The client's connection state.</summary>
public enum RoomClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    JoiningRoom,
    Joined,
    Leaving,
    Disconnecting,
}

/// <summary>A room event as received: a one-byte code, its content (a network value, an array of them, or null) and its sender.</summary>
public sealed record RoomEvent(byte Code, object? Content, int SenderActor);

/// <summary>Who sent a remote call, and when the server took it (seconds on the server's clock).</summary>
public readonly record struct RemoteCallInfo(RoomPlayer Sender, double ServerTime);
