using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Fakes;

/// <summary>
/// An in-process room server for several clients, each on its own host. Everything a client asks for reaches the
/// clients concerned through their hosts' main-thread queues, so it arrives during their next frame, in the order
/// sent. Objects registered under the same number on several clients are one object: remote calls and state
/// streams (see <see cref="PumpStreams"/>) reach every copy.
/// </summary>
internal sealed class RoomRelay
{
    internal sealed class Room
    {
        public Room(string name, RoomOptions options)
        {
            Name = name;
            Options = options;
            IsOpen = options.IsOpen;
            IsVisible = options.IsVisible;
            Properties = new PropertyTable(options.CustomProperties);
        }

        public string Name { get; }
        public RoomOptions Options { get; }
        public bool IsOpen, IsVisible;
        public PropertyTable Properties { get; }
        public List<RelayClient> Members { get; } = new();
        public Dictionary<int, int> Owners { get; } = new();
        public int MasterActor;
        public int NextActor = 1;
    }

    private readonly Dictionary<string, Room> rooms = new(StringComparer.Ordinal);
    private readonly List<RelayClient> clients = new();
    private int unnamed;

    public RelayClient Connect(GameHost host, string userId, string nickName = "")
    {
        var c = new RelayClient(this, host, userId, nickName);
        clients.Add(c);
        return c;
    }

    public IReadOnlyCollection<Room> Rooms => rooms.Values;

    /// <summary>Refuses every join for the next <paramref name="count"/> requests (a flaky server).</summary>
    public int FailNextJoins { get; set; }

    internal List<RoomInfo> Listing()
    {
        var list = new List<RoomInfo>();
        foreach (var r in rooms.Values)
        {
            if (!r.IsVisible) continue;
            var info = new RoomInfo(r.Name) { PlayerCount = r.Members.Count, MaxPlayers = r.Options.MaxPlayers, IsOpen = r.IsOpen, IsVisible = r.IsVisible };
            foreach (var key in r.Options.LobbyProperties)
                if (r.Properties.TryGetValue(key, out var v)) info.CustomProperties.Set(key, v);
            list.Add(info);
        }
        return list;
    }

    internal void PublishListing()
    {
        foreach (var c in clients)
            if (c.InLobby) c.Post(l => l.OnRoomListUpdate(Listing()), () => c.SetRoomList(Listing()));
    }

    internal string? TryCreate(RelayClient creator, string? name, RoomOptions options)
    {
        name ??= "room-" + (++unnamed).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (rooms.ContainsKey(name)) return null;
        var room = new Room(name, options);
        rooms[name] = room;
        return name;
    }

    internal Room? Find(string name) => rooms.TryGetValue(name, out var r) ? r : null;

    internal void Remove(Room room) => rooms.Remove(room.Name);

    /// <summary>Every owner writes the state of its objects once; every other copy reads it.</summary>
    public void PumpStreams()
    {
        foreach (var room in rooms.Values)
            foreach (var sender in room.Members)
                sender.WriteStreams(room);
    }
}
