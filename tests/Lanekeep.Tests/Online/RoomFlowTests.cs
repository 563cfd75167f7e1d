/*
 * Runs room scenarios end to end, with a real server in the test process and game clients that
 * talk to it over the network. xUnit makes a new instance of the class for each test, so the
 * server, the pump and the list of players belong to one test. A test makes players with Player,
 * brings them to the lobby with ConnectToLobby or seats two of them with PrivateRoom, then acts.
 * The bool a request returns tells whether the client accepted it; the outcome comes later, so
 * tests wait on the pump for a condition before they assert what depends on it.
 */
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Toolkit;
using Lanekeep.Net.Protocol;

namespace Lanekeep.Tests.Online;

/// <summary>The real server in-process on 127.0.0.1:0 and two (or three) real game clients.</summary>
public sealed class RoomFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Unset at construction because starting the server must be awaited; xUnit runs
    /// InitializeAsync before the test body, so a test finds it assigned.
    /// </summary>
    private TestServer server = null!;
    /// <summary>
    /// Shared by the players of a test, so one Until can wait for a condition that spans several
    /// clients.
    /// </summary>
    private readonly Pump pump = new();
    private readonly List<TestPlayer> made = new();

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        // Clients go first, while the server they talk to is still there. The list also covers a
        // test that stopped at a failed assertion, since xUnit calls this method then too.
        foreach (var p in made) await p.DisposeAsync();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Makes a player without connecting it, and records it before returning, so the test need not
    /// dispose of it.
    /// </summary>
    private TestPlayer Player(string id)
    {
        var p = new TestPlayer(pump, server.Url, id);
        made.Add(p);
        return p;
    }

    private async Task ConnectToLobby(params TestPlayer[] players)
    {
        // The whole group asks to connect before the first wait, so the clients connect side by
        // side. JoinLobby has to follow that wait, as it is asked for from the ConnectedToMaster
        // state.
        foreach (var p in players) Assert.True(p.Rooms.Connect());
        await pump.Until(() => players.All(p => p.Rooms.State == RoomClientState.ConnectedToMaster), "connected");
        foreach (var p in players) Assert.True(p.Rooms.JoinLobby());
        await pump.Until(() => players.All(p => p.Rooms.InLobby), "in the lobby");
    }

    /// <summary>
    /// Builds a room of two seats, so one join after the creator's fills it. The trophies argument
    /// lets a test give a room a value it can recognise in the list, such as 1500.
    /// </summary>
    private static RoomOptions Options(bool visible, int trophies = 1000)
    {
        var o = new RoomOptions { MaxPlayers = 2, IsVisible = visible, IsOpen = true, PlayerTtlMilliseconds = 0 };
        o.CustomProperties.Set("Trophies", trophies);
        o.CustomProperties.Set("Seed", 12345);
        o.CustomProperties.Set("Time", 90.5f);
        // Trophies is the one name given to the lobby, so the room list carries it, while Seed and
        // Time are read from inside the room.
        o.LobbyProperties.Add("Trophies");
        return o;
    }

    /// <summary>A hidden room made by A with a code, joined by B: both are in it, A is master.</summary>
    private async Task<(TestPlayer A, TestPlayer B, string Code)> PrivateRoom()
    {
        var a = Player("alice");
        var b = Player("bob");
        await ConnectToLobby(a, b);
        // The code goes straight from A to B, because a hidden room cannot be found through the
        // list.
        string code = ExtentionMethods.GetRandomString(6);
        Assert.True(a.Rooms.CreateRoom(code, Options(visible: false)));
        await pump.Until(() => a.Rooms.InRoom, "A in its room");
        Assert.True(b.Rooms.JoinRoom(code));
        // The two clients learn of the join through separate messages, so both are checked; with
        // one alone, a test could start on a stale player table. A came first and is actor 1, B is
        // actor 2, and later assertions rely on these numbers.
        await pump.Until(() => b.Rooms.InRoom && a.Rooms.Players.Count == 2, "B joined and A saw it");
        return (a, b, code);
    }

    [Fact]
    public async Task Two_clients_connect_authenticate_and_reach_the_lobby()
    {
        var a = Player("alice");
        var b = Player("bob");
        Assert.False(a.Rooms.IsConnected);
        await ConnectToLobby(a, b);
        Assert.True(a.Rooms.IsConnectedAndReady);
        Assert.Equal(1, a.ConnectedCount);
        Assert.Contains("lobby", b.Log);
        // The server's clock reaches the client: it runs, and agrees with the server's own to well within a second.
        await pump.Until(() => a.Rooms.ServerTime > 0, "a clock sample");
        // The server runs in this process, so its clock can be taken from its service container
        // and compared directly with the client's estimate.
        var serverNow = server.Host.Services.GetService(typeof(Lanekeep.Server.ServerClock)) as Lanekeep.Server.ServerClock;
        Assert.InRange(a.Rooms.ServerTime - serverNow!.Now, -0.5, 0.5);
    }

    [Fact]
    public async Task A_hidden_room_is_joined_by_its_code_and_never_listed()
    {
        var (a, b, code) = await PrivateRoom();
        Assert.Equal(code, b.Rooms.CurrentRoom!.Name);
        Assert.Contains("created", a.Log);
        Assert.Contains("entered #2", a.Log);
        Assert.True(a.Rooms.IsMasterClient);
        Assert.False(b.Rooms.IsMasterClient);
        Assert.Equal(1, b.Rooms.MasterClient!.ActorNumber);
        // Players come in the order of their actor numbers, which is why index 0 below is the
        // creator.
        Assert.Equal(new[] { 1, 2 }, b.Rooms.Players.Select(p => p.ActorNumber));
        Assert.Equal("alice", b.Rooms.Players[0].UserId);
        Assert.Equal(12345, b.Rooms.CurrentRoom.CustomProperties["Seed"]);
        Assert.Equal(90.5f, b.Rooms.CurrentRoom.CustomProperties["Time"]);

        // A third player in the lobby sees a visible room but never the hidden one, and cannot join the full one.
        var c = Player("carol");
        var d = Player("dave");
        await ConnectToLobby(c, d);
        // With a null name the server picks the code, so the test reads it back from CurrentRoom.
        Assert.True(d.Rooms.CreateRoom(null, Options(visible: true, trophies: 1500)));
        await pump.Until(() => d.Rooms.InRoom, "D in a visible room");
        // Waiting for the visible room first proves that a list has reached C; without that, the
        // absence of the hidden room would prove nothing.
        await pump.Until(() => c.Rooms.RoomList.Any(r => r.Name == d.Rooms.CurrentRoom!.Name), "the visible room listed");
        // RoomLists holds the lists C has received, so a hidden room that showed up briefly in an
        // earlier one would be caught too.
        Assert.DoesNotContain(c.RoomLists.SelectMany(l => l), r => r.Name == code);
        var listed = c.Rooms.RoomList.Single(r => r.Name == d.Rooms.CurrentRoom!.Name);
        Assert.Equal(1500, listed.CustomProperties["Trophies"]);
        Assert.False(listed.CustomProperties.ContainsKey("Seed"));   // only lobby properties are listed
        Assert.Equal(6, listed.Name.Length);                           // a server-made code

        // The request is well formed, so the client accepts it and returns true; the refusal comes
        // back from the server as a JoinFailures entry. C stays in the lobby and can try again at
        // once.
        Assert.True(c.Rooms.JoinRoom(code));
        await pump.Until(() => c.JoinFailures.Count == 1, "join of a full room fails");
        Assert.Equal(RoomErrorCodes.GameFull, c.JoinFailures[0].Code);
        Assert.True(c.Rooms.InLobby);
        Assert.True(c.Rooms.JoinRoom("NOPE42"));
        await pump.Until(() => c.JoinFailures.Count == 2, "join of an unknown code fails");
        Assert.Equal(RoomErrorCodes.GameDoesNotExist, c.JoinFailures[1].Code);
        // The space and the exclamation mark make this code malformed, so the client returns false
        // without asking the server.
        Assert.False(c.Rooms.JoinRoom("bad code!"));                // refused on the spot
    }

    [Fact]
    public async Task A_player_alone_in_a_listed_room_keeps_getting_the_list_until_the_room_fills()
    {
        var a = Player("alice");
        var b = Player("bob");
        var c = Player("carol");
        var d = Player("dave");
        await ConnectToLobby(a, b, c, d);
        Assert.True(a.Rooms.CreateRoom(null, Options(visible: true)));
        Assert.True(b.Rooms.CreateRoom(null, Options(visible: true)));
        await pump.Until(() => a.Rooms.InRoom && b.Rooms.InRoom, "both in rooms of their own");
        string bRoom = b.Rooms.CurrentRoom!.Name;
        await pump.Until(() => a.Rooms.RoomList.Any(r => r.Name == bRoom), "b's room listed to a, who waits in a room");

        // Once a's room is full it is no longer listed, and a gets no more lists; the lobby still does.
        Assert.True(c.Rooms.JoinRoom(a.Rooms.CurrentRoom!.Name));
        // D, who stays in the lobby, serves as the witness. It sees two rooms, then one when C
        // fills A's, then none when B hides its own, so its list shows when an update has gone
        // out.
        await pump.Until(() => c.Rooms.InRoom && a.Rooms.Players.Count == 2 && d.Rooms.RoomList.Count == 1, "c joined a, d saw it");
        int listsBefore = a.RoomLists.Count;
        Assert.True(b.Rooms.SetRoomAccess(isOpen: true, isVisible: false));
        await pump.Until(() => d.Rooms.RoomList.Count == 0, "b's room hidden from the lobby");
        // The condition holds at once. A list that must not come cannot be waited for, so this
        // gives a stray one a last chance to reach A before the counts are compared.
        await pump.Until(() => true, "one more round of deliveries");
        Assert.Equal(listsBefore, a.RoomLists.Count);
    }

    [Fact]
    public async Task Room_and_player_properties_reach_both_with_their_types()
    {
        var (a, b, _) = await PrivateRoom();
        Assert.True(a.Rooms.SetRoomProperties(new PropertyTable { { "Seed", 77 }, { "Time", 120.25f } }));
        Assert.True(b.Rooms.SetLocalPlayerProperties(new PropertyTable { { "Ready", true }, { "HP", 1234.5f }, { "Tower0", "3,1,7" } }));
        // Seed is awaited by value because the key already holds 12345 from Options, so its
        // presence would say nothing. Tower0 is new, and its presence is enough.
        await pump.Until(() => b.Rooms.CurrentRoom!.CustomProperties.TryGet<int>("Seed", out var s) && s == 77
            && a.Rooms.Players.Single(p => p.ActorNumber == 2).CustomProperties.ContainsKey("Tower0"), "properties relayed");
        Assert.Equal(120.25f, b.Rooms.CurrentRoom!.CustomProperties["Time"]);
        var bAtA = a.Rooms.Players.Single(p => p.ActorNumber == 2).CustomProperties;
        Assert.Equal(true, bAtA["Ready"]);
        Assert.Equal(1234.5f, bAtA["HP"]);
        Assert.Equal("3,1,7", bAtA["Tower0"]);
        Assert.Contains(a.Log, l => l == "player props #2 Ready,HP,Tower0" || l.StartsWith("player props #2", StringComparison.Ordinal));
        // The sender hears its own change back too, and its table agrees.
        await pump.Until(() => a.Log.Contains("room props Seed,Time") && b.Log.Any(l => l.StartsWith("player props #2", StringComparison.Ordinal)), "echoes");
        Assert.Equal(true, b.Rooms.LocalPlayer.CustomProperties["Ready"]);

        // Rapid writes of one key by both settle on the server's last one everywhere.
        for (int i = 0; i < 5; i++)
        {
            a.Rooms.SetRoomProperties(new PropertyTable { { "Score", i } });
            b.Rooms.SetRoomProperties(new PropertyTable { { "Score", 100 + i } });
        }
        // Five writes from each player make ten echoes at both clients. Which write the server
        // takes last depends on timing, so the two tables are compared with each other and not
        // with a fixed number.
        await pump.Until(() => a.Log.Count(l => l == "room props Score") == 10 && b.Log.Count(l => l == "room props Score") == 10, "all score echoes");
        Assert.Equal(a.Rooms.CurrentRoom!.CustomProperties["Score"], b.Rooms.CurrentRoom!.CustomProperties["Score"]);
    }

    [Fact]
    public async Task Events_to_all_arrive_at_both_in_one_order_including_the_sender()
    {
        var (a, b, _) = await PrivateRoom();
        for (int i = 0; i < 20; i++)
        {
            Assert.True(a.Rooms.RaiseEvent(5, new object?[] { "a", i, i * 0.5f, true }, EventReceivers.All));
            Assert.True(b.Rooms.RaiseEvent(6, new[] { i, -i }, EventReceivers.All));
        }
        Assert.True(a.Rooms.RaiseEvent(7, null, EventReceivers.Others));
        // Twenty events from each player make 40. B expects one more, code 7, which goes to Others
        // and so skips its sender, A.
        await pump.Until(() => a.Events.Count == 40 && b.Events.Count == 41, "every event");
        // Turns an event into text so that array contents compare by value: B's event for i = 3
        // gives "6:2:3/-3". An int[] is not an object?[], so it needs its own branch, and null
        // content gives an empty tail.
        string Key(RoomEvent e) => $"{e.Code}:{e.SenderActor}:" + (e.Content is object?[] o ? string.Join("/", o) : e.Content is int[] n ? string.Join("/", n) : "");
        Assert.Equal(a.Events.Select(Key), b.Events.Where(e => e.Code != 7).Select(Key));
        Assert.Equal(7, b.Events.Single(e => e.Code == 7).Code);
        Assert.Null(b.Events.Single(e => e.Code == 7).Content);
        // Each sender's own events keep its order, and carry the sender the server knows.
        Assert.Equal(Enumerable.Range(0, 20), a.Events.Where(e => e.Code == 5).Select(e => (int)((object?[])e.Content!)[1]!));
        Assert.All(b.Events.Where(e => e.Code == 6), e => Assert.Equal(2, e.SenderActor));
        var typed = (object?[])a.Events.First(e => e.Code == 5).Content!;
        // The text keys above would look the same for a float and a double, so the types that came
        // over the wire are checked separately.
        Assert.IsType<float>(typed[2]);
        Assert.IsType<bool>(typed[3]);
        Assert.IsType<int[]>(b.Events.First(e => e.Code == 6).Content);
    }

    [Fact]
    public async Task Remote_calls_reach_the_objects_their_target_selects()
    {
        var (a, b, _) = await PrivateRoom();
        // Both sides register an object under the same number, since a call names its object by
        // number.
        var atA = new TestObject(2001);
        var atB = new TestObject(2001);
        a.Rooms.RegisterObject(atA);
        b.Rooms.RegisterObject(atB);
        Assert.True(a.Rooms.Call(2001, "SpawnHero", RemoteTarget.AllViaServer, 3, 1.5f, "Archer", false));
        Assert.True(a.Rooms.Call(2001, "OnDeath", RemoteTarget.Others));
        Assert.True(b.Rooms.Call(2001, "FinishMerge", RemoteTarget.MasterClient, 7));
        Assert.True(a.Rooms.Call(2001, "ToMaster", RemoteTarget.MasterClient));
        // A gets the call to everyone and the two to the master, one of them its own, which makes
        // three. B gets the call to everyone and the one to Others, which makes two.
        await pump.Until(() => atA.Calls.Count == 3 && atB.Calls.Count == 2, "the calls");
        // FinishMerge comes from B and the other two from A, over separate connections, so their
        // order at A is not fixed. The sort puts them in a known order before comparing. B's calls
        // both come from A and are compared as they arrived.
        Assert.Equal(new[] { "SpawnHero", "FinishMerge", "ToMaster" }, atA.Calls.Select(c => c.Method).OrderBy(m => m == "SpawnHero" ? 0 : m == "FinishMerge" ? 1 : 2));
        Assert.Equal(new[] { "SpawnHero", "OnDeath" }, atB.Calls.Select(c => c.Method));
        var spawn = atB.Calls[0];
        Assert.Equal(1, spawn.Sender);
        Assert.Equal(new object?[] { 3, 1.5f, "Archer", false }, spawn.Args);
        Assert.Equal(2, atA.Calls.Single(c => c.Method == "FinishMerge").Sender);
        Assert.False(a.Rooms.Call(2001, "bad name", RemoteTarget.AllViaServer));
    }

    [Fact]
    public async Task The_owner_streams_its_state_and_the_other_reads_it_in_order()
    {
        var (a, b, _) = await PrivateRoom();
        a.Rooms.SendRate = 10;
        var atA = new TestObject(2002) { Streaming = true };
        var atB = new TestObject(2002) { Streaming = true };
        a.Rooms.RegisterObject(atA);
        b.Rooms.RegisterObject(atB);
        // Both give the object to the master, as the game does on both sides.
        a.Rooms.TransferOwnership(2002, a.Rooms.MasterClient!.ActorNumber);
        b.Rooms.TransferOwnership(2002, b.Rooms.MasterClient!.ActorNumber);
        Assert.True(a.Rooms.IsMine(2002));
        Assert.False(b.Rooms.IsMine(2002));
        // More than five may have arrived by the time the wait ends, so the loop below runs over
        // the actual count.
        await pump.Until(() => atB.States.Count >= 5, "five states");
        // The side that does not own the object writes nothing, and the owner does not get its own
        // stream back.
        Assert.Equal(0, atB.Written);
        Assert.Empty(atA.States);
        for (int i = 0; i < atB.States.Count; i++)
        {
            var s = atB.States[i];
            // The first state must be 1 and no number may be missing, so a lost or swapped state
            // fails here. For i = 2 the expected state is I = 3, F = 1.5, B = false and V = (1.25,
            // -3).
            Assert.Equal(i + 1, s.I);
            Assert.Equal((i + 1) * 0.5f, s.F);
            Assert.Equal((i + 1) % 2 == 0, s.B);
            Assert.Equal(new System.Numerics.Vector2(1.25f, -(i + 1)), s.V);
            Assert.Equal(1, s.Sender);
        }
    }

    [Fact]
    public async Task The_master_leaving_makes_the_other_player_master()
    {
        var (a, b, _) = await PrivateRoom();
        var obj = new TestObject(2003);
        b.Rooms.RegisterObject(obj);
        b.Rooms.TransferOwnership(2003, 1);
        Assert.True(a.Rooms.LeaveRoom());
        await pump.Until(() => b.Log.Contains("master #2") && a.Log.Contains("left"), "the switch");
        Assert.True(b.Rooms.IsMasterClient);
        Assert.Single(b.Rooms.Players);
        // The master change must be logged directly after the departure, with nothing between the
        // two.
        Assert.Equal(b.Log.IndexOf("player left #1") + 1, b.Log.IndexOf("master #2"));
        Assert.Equal(2, b.Rooms.OwnerOf(2003));   // the leaver's object passed to the new master
        // After a leave the client is back on the master server, ready to join the lobby again.
        Assert.Equal(RoomClientState.ConnectedToMaster, a.Rooms.State);
        // One for the first connection and one for the return to the master server after leaving.
        Assert.Equal(2, a.ConnectedCount);
        Assert.Equal(0, a.Actor);
    }

    [Fact]
    public async Task A_dropped_player_leaves_at_once_and_can_connect_again()
    {
        var (a, b, code) = await PrivateRoom();
        b.Rooms.Disconnect();
        // The departure in A's log matters for the later wait: it shows that A's player count has
        // dropped, so a count of 2 then means that B is back.
        await pump.Until(() => b.Rooms.State == RoomClientState.Disconnected && a.Log.Contains("player left #2"), "B gone");
        Assert.Equal("disconnected by the client", b.DisconnectCause);
        Assert.Empty(b.Rooms.Players);
        Assert.True(b.Rooms.Connect());
        await pump.Until(() => b.Rooms.State == RoomClientState.ConnectedToMaster, "B back");
        // A is still inside, so the room and its code still exist. B joins from the master server
        // without entering the lobby.
        Assert.True(b.Rooms.JoinRoom(code));
        await pump.Until(() => b.Rooms.InRoom && a.Rooms.Players.Count == 2, "B rejoined");
        Assert.Equal(3, b.Actor);   // actor numbers are never reused in a room
    }

    [Fact]
    public async Task The_server_stopping_is_a_disconnection()
    {
        var (a, _, _) = await PrivateRoom();
        // Stops the host under connected clients, so the disconnection starts at the server and
        // not with a call to Disconnect.
        await server.Host.StopAsync();
        await pump.Until(() => a.Rooms.State == RoomClientState.Disconnected, "disconnected");
        Assert.NotNull(a.DisconnectCause);
        Assert.False(a.Rooms.InRoom);
    }
}
