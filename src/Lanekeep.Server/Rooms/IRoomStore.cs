using Lanekeep.Net.Protocol;

namespace Lanekeep.Server.Rooms;

/// <summary>Hands a message to one connection (in the order the store calls it).</summary>
public interface IRoomDelivery
{
    void Deliver(string connectionId, string method, object payload);
}

/// <summary>A player taking a seat: who the server knows the connection to be, and what it brings.</summary>
public sealed record Seat(string ConnectionId, string UserId, string NickName, IReadOnlyDictionary<string, string> Properties);

/// <summary>A checked request to make a room.</summary>
public sealed record NewRoom(
    string Name,
    int MaxPlayers,
    bool IsVisible,
    bool IsOpen,
    bool CleanupOnLeave,
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyList<string> LobbyKeys);

/// <summary>The outcome of a store operation: 0 or an error code of <see cref="RoomErrorCodes"/> with a message.</summary>
public readonly record struct StoreResult(short Code, string Message)
{
    public static readonly StoreResult Ok = new(0, "");
    public bool IsOk => Code == 0;
}

/// <summary>
/// Where rooms live: their options, properties, seats, master client and message order. Every operation on one
/// room is atomic and ordered, and hands its messages to the delivery in that order, stamped with the sender's
/// actor number as the store knows it. The in-memory store is one implementation; a shared store (with a
/// backplane for delivery) can replace it without the hub changing. Arguments arrive already checked for form;
/// the store checks state (membership, master rights, room full or closed, table caps).
/// </summary>
public interface IRoomStore
{
    int Count { get; }

    /// <summary>Changes whenever the lobby list would change.</summary>
    long ListVersion { get; }

    /// <summary>Makes the room and seats its creator as actor 1 and master; the creator is sent Joined.</summary>
    StoreResult Create(NewRoom newRoom, Seat creator);

    /// <summary>Seats a player; it is sent Joined, the others PlayerJoined.</summary>
    StoreResult Join(string name, Seat joiner);

    /// <summary>Unseats a player (a leave or a dropped connection: player time-to-live 0). The others are sent PlayerLeft
    /// with the new master when the master left; the leaver is sent Left when <paramref name="tellLeaver"/>. An empty room is removed.</summary>
    bool Leave(string name, string connectionId, bool tellLeaver);

    StoreResult SetRoomProperties(string name, string connectionId, IReadOnlyDictionary<string, string> changes);

    /// <summary>The master client's right.</summary>
    StoreResult SetRoomAccess(string name, string connectionId, bool isOpen, bool isVisible);

    StoreResult SetPlayerProperties(string name, string connectionId, IReadOnlyDictionary<string, string> changes);

    StoreResult SetNickName(string name, string connectionId, string nickName);

    StoreResult RaiseEvent(string name, string connectionId, int code, WireContent content, int receivers);

    StoreResult Call(string name, string connectionId, int number, string method, int target, string[] args);

    /// <summary>State streams go to the others.</summary>
    StoreResult Stream(string name, string connectionId, StreamFrame[] frames);

    /// <summary>Visible, open rooms with a free seat, oldest first, with their lobby properties only. Hidden rooms never appear.</summary>
    IReadOnlyList<RoomListing> ListVisible(int max);

    /// <summary>True while the room would appear in <see cref="ListVisible"/>.</summary>
    bool IsListed(string name);
}
