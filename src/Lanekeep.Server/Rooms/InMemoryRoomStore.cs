/*
 * Keeps rooms in a concurrent dictionary and changes each one only while holding the lock on its
 * Room object. Create, Join and Leave manage seats and the room's lifetime, while the in-room
 * operations go through InRoom, which finds the room, takes the lock and checks membership before
 * running its action. Messages are handed to the delivery inside that lock, so members are sent a
 * room's changes in the order they happened. Changes that affect the lobby list also raise a
 * shared version number, which callers can compare instead of building the list again.
 */
using System.Collections.Concurrent;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Server.Rooms;

/// <summary>Rooms in this process's memory, each behind its own lock, which is also its message order.</summary>
public sealed class InMemoryRoomStore : IRoomStore
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Duel" and "duel" are two rooms.
    /// </summary>
    private readonly ConcurrentDictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly IRoomDelivery delivery;
    private readonly ServerClock clock;
    private readonly RoomLimits limits;
    private readonly int maxRooms;
    /// <summary>
    /// Shared by all rooms, while each lock covers just one, so it is changed and read through
    /// Interlocked.
    /// </summary>
    private long listVersion;
    private long created;

    public InMemoryRoomStore(IRoomDelivery delivery, ServerClock clock, RoomServerSettings settings)
    {
        this.delivery = delivery;
        this.clock = clock;
        limits = settings.Limits;
        maxRooms = settings.MaxRooms;
    }

    public int Count => rooms.Count;
    public long ListVersion => Interlocked.Read(ref listVersion);

    private sealed class Member
    {
        public required string ConnectionId;
        public required string UserId;
        public required string NickName;
        public required int Actor;
        public required Dictionary<string, string> Properties;
    }

    /// <summary>
    /// The instance is its own lock: hold it to read or write the mutable fields and the members'
    /// fields.
    /// </summary>
    private sealed class Room
    {
        public required string Name;
        public required int MaxPlayers;
        public required bool IsVisible;
        public required bool IsOpen;
        public required Dictionary<string, string> Properties;
        public required string[] LobbyKeys;
        public required long CreatedOrder;
        public readonly List<Member> Members = new(2);
        /// <summary>
        /// Only ever goes up, so a number is not reused: if actor 2 leaves, the next player becomes
        /// actor 3 and late messages about 2 stay unambiguous.
        /// </summary>
        public int NextActor = 1;
        public int MasterActor;
        /// <summary>
        /// One counter for events and calls together, so a receiver can order the two kinds against
        /// each other.
        /// </summary>
        public long Sequence;
        /// <summary>
        /// Set under the lock when the last member leaves. It tells a thread that fetched the room
        /// from the dictionary just before its removal that the room is gone.
        /// </summary>
        public bool Removed;

        public bool Listed => IsVisible && IsOpen && Members.Count < MaxPlayers && !Removed;

        public Member? Find(string connectionId)
        {
            foreach (var m in Members) if (m.ConnectionId == connectionId) return m;
            return null;
        }
    }

    /// <summary>
    /// Call under the room's lock after the change, passing the Listed value from before it.
    /// Testing both sides catches a room that enters, stays in or drops off the list: when the
    /// second player fills a two-seat room, wasListed is true and Listed is false, and the version
    /// still rises. A room hidden before and after leaves it alone.
    /// </summary>
    private void Touch(Room room, bool wasListed)
    {
        if (wasListed || room.Listed) Interlocked.Increment(ref listVersion);
    }

    public StoreResult Create(NewRoom newRoom, Seat creator)
    {
        if (rooms.Count >= maxRooms) return new(RoomErrorCodes.ServerFull, "too many rooms");
        if (!TableFits(null, newRoom.Properties) || !TableFits(null, creator.Properties)) return new(RoomErrorCodes.InvalidRequest, "properties over the cap");
        var room = new Room
        {
            Name = newRoom.Name,
            MaxPlayers = newRoom.MaxPlayers,
            IsVisible = newRoom.IsVisible,
            IsOpen = newRoom.IsOpen,
            Properties = new Dictionary<string, string>(newRoom.Properties, StringComparer.Ordinal),
            LobbyKeys = newRoom.LobbyKeys.ToArray(),
            CreatedOrder = Interlocked.Increment(ref created),
        };
        // Locked before it is published, so a player who finds the room at once waits until the
        // creator is seated as actor 1, made master and sent Joined.
        lock (room)
        {
            // A name already taken ends here with nobody seated; the creation number already drawn
            // is simply skipped, which does no harm as only the order matters.
            if (!rooms.TryAdd(newRoom.Name, room)) return new(RoomErrorCodes.GameIdAlreadyExists, "a room of that name exists");
            var m = Seat(room, creator);
            room.MasterActor = m.Actor;
            delivery.Deliver(m.ConnectionId, RoomProtocol.ToClient.Joined, Snapshot(room, m.Actor, created: true));
            // The room was not in the list before, hence false; a room created hidden, closed or
            // with a single seat does not raise the version.
            Touch(room, false);
        }
        return StoreResult.Ok;
    }

    public StoreResult Join(string name, Seat joiner)
    {
        if (!rooms.TryGetValue(name, out var room)) return new(RoomErrorCodes.GameDoesNotExist, "no such room");
        lock (room)
        {
            // The last member may have left between the lookup and the lock. Seating someone now
            // would put them in a room that nobody can find.
            if (room.Removed) return new(RoomErrorCodes.GameDoesNotExist, "no such room");
            if (!room.IsOpen) return new(RoomErrorCodes.GameClosed, "the room is closed");
            if (room.Members.Count >= room.MaxPlayers) return new(RoomErrorCodes.GameFull, "the room is full");
            // Compares users, not connections, so a second connection of the same user is refused
            // as well.
            foreach (var other in room.Members)
                if (other.UserId == joiner.UserId) return new(RoomErrorCodes.AlreadyInRoom, "this user is already in the room");
            // The last check before anything changes, so a refused join leaves no trace in the
            // room.
            if (!TableFits(null, joiner.Properties)) return new(RoomErrorCodes.InvalidRequest, "properties over the cap");
            bool wasListed = room.Listed;
            var m = Seat(room, joiner);
            // The joiner's snapshot already includes its own seat and everyone seated earlier;
            // later arrivals reach it as PlayerJoined, so nobody is missed or announced twice.
            delivery.Deliver(m.ConnectionId, RoomProtocol.ToClient.Joined, Snapshot(room, m.Actor, created: false));
            var entered = Player(m);
            foreach (var other in room.Members)
                if (other != m) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.PlayerJoined, entered);
            Touch(room, wasListed);
        }
        return StoreResult.Ok;
    }

    public bool Leave(string name, string connectionId, bool tellLeaver)
    {
        if (!rooms.TryGetValue(name, out var room)) return false;
        lock (room)
        {
            // Returns false for a connection without a seat, so a repeated leave, such as a drop
            // after an explicit one, changes nothing and sends nothing.
            var m = room.Find(connectionId);
            if (m is null) return false;
            bool wasListed = room.Listed;
            room.Members.Remove(m);
            if (tellLeaver) delivery.Deliver(connectionId, RoomProtocol.ToClient.Left, new LeftMessage { Name = room.Name });
            if (room.Members.Count == 0)
            {
                room.Removed = true;
                // Removes the entry only if it still holds this very room, so a different room
                // under the same name would be left in place.
                rooms.TryRemove(new KeyValuePair<string, Room>(name, room));
                Touch(room, wasListed);
                return true;
            }
            // The next master is the earliest player still in the room.
            if (room.MasterActor == m.Actor) room.MasterActor = room.Members[0].Actor;
            // Members stay in seating order, so with actors 1, 2 and 3 the departure of 1 makes 2
            // the master. The number is sent even when the master has not changed.
            var left = new PlayerLeftMessage { Actor = m.Actor, MasterActor = room.MasterActor };
            foreach (var other in room.Members) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.PlayerLeft, left);
            Touch(room, wasListed);
        }
        return true;
    }

    public StoreResult SetRoomProperties(string name, string connectionId, IReadOnlyDictionary<string, string> changes) =>
        InRoom(name, connectionId, (room, m) =>
        {
            // Checked for the whole set of changes first, so they are applied together or not at
            // all.
            if (!TableFits(room.Properties, changes)) return new(RoomErrorCodes.InvalidRequest, "room properties over the cap");
            bool wasListed = room.Listed;
            foreach (var c in changes) room.Properties[c.Key] = c.Value;
            // Copied so that the message does not share the caller's dictionary. It goes to every
            // member, the sender included.
            var msg = new RoomPropertiesMessage { Sender = m.Actor, Changes = new Dictionary<string, string>(changes, StringComparer.Ordinal) };
            foreach (var other in room.Members) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.RoomProperties, msg);
            // Only lobby keys show in the list, so other changes leave the version alone, and
            // several lobby keys changed at once raise it a single time.
            foreach (var k in changes.Keys)
                if (Array.IndexOf(room.LobbyKeys, k) >= 0) { Touch(room, wasListed); break; }
            return StoreResult.Ok;
        });

    public StoreResult SetRoomAccess(string name, string connectionId, bool isOpen, bool isVisible) =>
        InRoom(name, connectionId, (room, m) =>
        {
            if (m.Actor != room.MasterActor) return new(RoomErrorCodes.NotAllowed, "only the master client opens, closes, shows or hides the room");
            bool wasListed = room.Listed;
            room.IsOpen = isOpen;
            room.IsVisible = isVisible;
            var msg = new RoomAccessMessage { Sender = m.Actor, IsOpen = isOpen, IsVisible = isVisible };
            foreach (var other in room.Members) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.RoomAccess, msg);
            // Closing or hiding a listed room counts too, because wasListed was read before the
            // flags changed.
            Touch(room, wasListed);
            return StoreResult.Ok;
        });

    public StoreResult SetPlayerProperties(string name, string connectionId, IReadOnlyDictionary<string, string> changes) =>
        InRoom(name, connectionId, (room, m) =>
        {
            if (!TableFits(m.Properties, changes)) return new(RoomErrorCodes.InvalidRequest, "player properties over the cap");
            foreach (var c in changes) m.Properties[c.Key] = c.Value;
            var msg = new PlayerPropertiesMessage { Actor = m.Actor, Changes = new Dictionary<string, string>(changes, StringComparer.Ordinal) };
            foreach (var other in room.Members) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.PlayerProperties, msg);
            return StoreResult.Ok;
        });

    public StoreResult SetNickName(string name, string connectionId, string nickName) =>
        InRoom(name, connectionId, (room, m) =>
        {
            m.NickName = nickName;
            var msg = new NickNameMessage { Actor = m.Actor, NickName = nickName };
            foreach (var other in room.Members) delivery.Deliver(other.ConnectionId, RoomProtocol.ToClient.NickName, msg);
            return StoreResult.Ok;
        });

    public StoreResult RaiseEvent(string name, string connectionId, int code, WireContent content, int receivers) =>
        InRoom(name, connectionId, (room, m) =>
        {
            // Incremented under the room's lock, so numbers follow the delivery order: the first
            // event or call gets 1, the next 2.
            var msg = new EventMessage { Code = code, Content = content, Sender = m.Actor, ServerTime = clock.Now, Sequence = ++room.Sequence };
            Send(room, m, receivers, RoomProtocol.ToClient.Event, msg);
            return StoreResult.Ok;
        });

    public StoreResult Call(string name, string connectionId, int number, string method, int target, string[] args) =>
        InRoom(name, connectionId, (room, m) =>
        {
            var msg = new CallMessage { Number = number, Method = method, Args = args, Sender = m.Actor, ServerTime = clock.Now, Sequence = ++room.Sequence };
            Send(room, m, target, RoomProtocol.ToClient.Call, msg);
            return StoreResult.Ok;
        });

    public StoreResult Stream(string name, string connectionId, StreamFrame[] frames) =>
        InRoom(name, connectionId, (room, m) =>
        {
            // Carries no sequence number, so streams leave no gaps in the numbering of events and
            // calls.
            var msg = new StreamMessage { Sender = m.Actor, ServerTime = clock.Now, Frames = frames };
            Send(room, m, WireReceivers.Others, RoomProtocol.ToClient.Stream, msg);
            return StoreResult.Ok;
        });

    public bool IsListed(string name)
    {
        if (!rooms.TryGetValue(name, out var room)) return false;
        lock (room) return room.Listed;
    }

    /// <summary>
    /// Locks one room at a time, so each entry is consistent in itself, but the list as a whole is
    /// not a picture of a single moment.
    /// </summary>
    public IReadOnlyList<RoomListing> ListVisible(int max)
    {
        var listed = new List<(long Order, RoomListing Listing)>();
        foreach (var room in rooms.Values)
        {
            lock (room)
            {
                if (!room.Listed) continue;
                var props = new Dictionary<string, string>(StringComparer.Ordinal);
                // A lobby key with no value set in the room is left out of the entry.
                foreach (var k in room.LobbyKeys)
                    if (room.Properties.TryGetValue(k, out var v)) props[k] = v;
                listed.Add((room.CreatedOrder, new RoomListing
                {
                    Name = room.Name, PlayerCount = room.Members.Count, MaxPlayers = room.MaxPlayers, IsOpen = room.IsOpen, Properties = props,
                }));
            }
        }
        // The dictionary has no useful order, so sorting comes before the cut at max; that way the
        // oldest rooms are the ones kept.
        listed.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        var result = new List<RoomListing>(Math.Min(max, listed.Count));
        for (int i = 0; i < listed.Count && i < max; i++) result.Add(listed[i].Listing);
        return result;
    }

    /// <summary>
    /// Call under the room's lock, since it walks the members and reads the master. A receivers
    /// code other than the three named ones reaches nobody.
    /// </summary>
    private void Send(Room room, Member sender, int receivers, string method, object msg)
    {
        foreach (var other in room.Members)
        {
            bool to = receivers switch
            {
                WireReceivers.All => true,
                WireReceivers.Others => other != sender,
                WireReceivers.MasterClient => other.Actor == room.MasterActor,
                _ => false,
            };
            if (to) delivery.Deliver(other.ConnectionId, method, msg);
        }
    }

    /// <summary>
    /// Runs the action under the room's lock, with the member found by connection, so the sender's
    /// actor number comes from the store and not from the caller. Actions must keep every check
    /// ahead of their first change, as nothing is rolled back.
    /// </summary>
    private StoreResult InRoom(string name, string connectionId, Func<Room, Member, StoreResult> action)
    {
        if (!rooms.TryGetValue(name, out var room)) return new(RoomErrorCodes.GameDoesNotExist, "not in a room");
        lock (room)
        {
            var m = room.Find(connectionId);
            if (m is null || room.Removed) return new(RoomErrorCodes.NotAllowed, "not in this room");
            return action(room, m);
        }
    }

    /// <summary>
    /// Needs the room's lock and leaves all checks to the caller. Appending keeps Members in actor
    /// order, which the choice of the next master relies on.
    /// </summary>
    private static Member Seat(Room room, Seat seat)
    {
        var m = new Member
        {
            ConnectionId = seat.ConnectionId,
            UserId = seat.UserId,
            NickName = seat.NickName,
            Actor = room.NextActor++,
            Properties = new Dictionary<string, string>(seat.Properties, StringComparer.Ordinal),
        };
        room.Members.Add(m);
        return m;
    }

    /// <summary>
    /// Works out the size the table would have after the changes, without touching it; null stands
    /// for an empty table. A replaced key gives back its old characters and is not counted again:
    /// with "map" = "a" (4 characters), changing it to "abc" gives 4 - 4 + 6 = 6 characters and
    /// still one entry. Exactly reaching a cap is allowed.
    /// </summary>
    private bool TableFits(Dictionary<string, string>? table, IReadOnlyDictionary<string, string> changes)
    {
        int count = table?.Count ?? 0;
        long chars = 0;
        if (table is not null)
            foreach (var e in table) chars += e.Key.Length + e.Value.Length;
        foreach (var c in changes)
        {
            if (table is not null && table.TryGetValue(c.Key, out var old)) chars -= c.Key.Length + old.Length;
            else count++;
            chars += c.Key.Length + c.Value.Length;
        }
        return count <= limits.MaxPropertiesPerTable && chars <= limits.MaxTableChars;
    }

    /// <summary>
    /// Call under the lock once the player is seated and the master is set, since both go into the
    /// message. The tables are copied, so later changes to the room do not alter a message already
    /// handed over.
    /// </summary>
    private JoinedMessage Snapshot(Room room, int localActor, bool created)
    {
        var players = new PlayerSnapshot[room.Members.Count];
        for (int i = 0; i < players.Length; i++) players[i] = Player(room.Members[i]);
        return new JoinedMessage
        {
            Created = created,
            Name = room.Name,
            MaxPlayers = room.MaxPlayers,
            IsOpen = room.IsOpen,
            IsVisible = room.IsVisible,
            Properties = new Dictionary<string, string>(room.Properties, StringComparer.Ordinal),
            LobbyKeys = room.LobbyKeys.ToArray(),
            Players = players,
            LocalActor = localActor,
            MasterActor = room.MasterActor,
            ServerTime = clock.Now,
        };
    }

    /// <summary>
    /// Copies the properties for the same reason: the member's own table goes on changing under the
    /// lock after the message has left it.
    /// </summary>
    private static PlayerSnapshot Player(Member m) => new()
    {
        Actor = m.Actor, UserId = m.UserId, NickName = m.NickName, Properties = new Dictionary<string, string>(m.Properties, StringComparer.Ordinal),
    };
}
