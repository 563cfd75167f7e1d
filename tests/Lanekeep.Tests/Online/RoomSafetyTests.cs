/*
 * Checks the limits on what a client may send, first in the game client and then in the server.
 * Each test starts its own server, since two of them set their own limits, and declares it before
 * the players, so that await using disposes of the players first. Where the game client checks a
 * request itself, a false result or an exception is the evidence. RawClient sends protocol
 * messages directly, without those checks, so the server's own answers, its refusal log and what
 * the other player receives are examined instead.
 */
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net;
using Lanekeep.Net.Protocol;
using Microsoft.AspNetCore.SignalR.Client;

namespace Lanekeep.Tests.Online;

/// <summary>Caps, rate limits and a scripted hostile client against the real server.</summary>
public sealed class RoomSafetyTests
{
    private static RoomOptions Hidden() => new() { MaxPlayers = 2, IsVisible = false };

    /// <summary>
    /// Stops at the master server, which is enough here: the tests create and join rooms by code
    /// without entering the lobby.
    /// </summary>
    private static async Task Connect(Pump pump, TestPlayer p)
    {
        Assert.True(p.Rooms.Connect());
        await pump.Until(() => p.Rooms.State == RoomClientState.ConnectedToMaster, p.Name + " connected");
    }

    [Fact]
    public async Task Oversize_messages_are_refused_on_the_spot_by_the_client()
    {
        await using var server = await TestServer.StartAsync();
        var pump = new Pump();
        await using var a = new TestPlayer(pump, server.Url, "alice");
        await Connect(pump, a);
        Assert.True(a.Rooms.CreateRoom("CAPS01", Hidden()));
        await pump.Until(() => a.Rooms.InRoom, "in room");
        // 600 characters are refused here and 500 are accepted at the end of the test, so the
        // limit for this event lies between them.
        Assert.False(a.Rooms.RaiseEvent(1, new string('x', 600), EventReceivers.All));
        Assert.False(a.Rooms.RaiseEvent(1, new int[100], EventReceivers.All));
        Assert.False(a.Rooms.RaiseEvent(1, float.NaN, EventReceivers.All));
        Assert.False(a.Rooms.RaiseEvent(250, null, EventReceivers.All));       // reserved codes
        // The method name and target would do for a call; the twenty arguments are what is too
        // many. The next call fails for its object number, 0.
        Assert.False(a.Rooms.Call(1, "M", RemoteTarget.Others, Enumerable.Repeat<object?>(1, 20).ToArray()));
        Assert.False(a.Rooms.Call(0, "M", RemoteTarget.Others));
        // The text holds a control character, which is refused whatever its length.
        Assert.False(a.Rooms.SetRoomProperties(new PropertyTable { { "K", "bad\u0001text" } }));
        // A value of the wrong type throws, while a value of a known type that breaks a limit
        // returns false, as NaN does above.
        Assert.Throws<ArgumentException>(() => a.Rooms.RaiseEvent(1, 2.0, EventReceivers.All));   // a double is no network value
        Assert.True(a.Host.Log.Contains("Room service refused a request"));
        Assert.True(a.Rooms.RaiseEvent(1, new string('x', 500), EventReceivers.All));
        await pump.Until(() => a.Events.Count == 1, "the largest allowed event");
    }

    [Fact]
    public async Task Request_and_join_rate_limits_refuse_and_log()
    {
        await using var server = await TestServer.StartAsync(s =>
        {
            // Small bursts with a slow refill: once a bucket is spent it stays nearly empty for
            // the rest of the test, so the counts below can be foreseen.
            s.MessageBurst = 30;
            s.MessagesPerSecond = 1;
            s.JoinBurst = 3;
            s.JoinsPerMinute = 1;
        });
        var pump = new Pump();
        await using var a = new TestPlayer(pump, server.Url, "alice");
        await using var b = new TestPlayer(pump, server.Url, "bob");
        await Connect(pump, a);
        await Connect(pump, b);

        // Joins: three misses, then the fourth is refused for its rate.
        for (int i = 1; i <= 4; i++)
        {
            Assert.True(b.Rooms.JoinRoom("NOPE0" + i));
            // Waiting for each answer keeps one join in flight at a time, so failure number i
            // belongs to attempt i. The client accepts the fourth as well, because the join limit
            // is kept by the server.
            await pump.Until(() => b.JoinFailures.Count == i, "join answer " + i);
        }
        Assert.Equal(new short[] { RoomErrorCodes.GameDoesNotExist, RoomErrorCodes.GameDoesNotExist, RoomErrorCodes.GameDoesNotExist, RoomErrorCodes.RateLimited },
            b.JoinFailures.Select(f => f.Code));
        Assert.Contains(server.Log.Refusals, l => l.Contains("join-rate-limited", StringComparison.Ordinal) && l.Contains("bob", StringComparison.Ordinal));

        // Requests: A floods events; the server relays what the bucket allows and refuses the rest.
        Assert.True(a.Rooms.CreateRoom("RATE01", Hidden()));
        await pump.Until(() => a.Rooms.InRoom, "in room");
        // The client lets the whole flood through, since the server does the counting.
        for (int i = 0; i < 60; i++) Assert.True(a.Rooms.RaiseEvent(3, i, EventReceivers.All));
        Assert.True(a.Rooms.RaiseEvent(4, null, EventReceivers.All));
        // 61 events are sent, and if at most 31 of them pass, at least 30 are refused.
        await pump.Until(() => server.Stats.RefusalsFor("rate-limited") >= 30 && a.Host.Log.Contains("Room server refused RaiseEvent: rate-limited"), "the refusals");
        int relayed = a.Events.Count;
        // The bucket holds 30 and gains one a second, hence the upper bound of 31. The lower one
        // leaves room for requests that used the bucket before the flood.
        Assert.InRange(relayed, 20, 31);
        // The contents must be 0, 1, 2 and so on without a gap, which holds because the refused
        // events are the later ones.
        Assert.Equal(Enumerable.Range(0, a.Events.Count), a.Events.Select(e => (int)e.Content!));   // a prefix, in order: nothing reordered
        Assert.Contains(server.Log.Refusals, l => l.Contains("rate-limited", StringComparison.Ordinal) && l.Contains("alice", StringComparison.Ordinal));
        Assert.True(a.Rooms.IsConnected);   // under the flood threshold: refused, not thrown out
    }

    [Fact]
    public async Task A_hostile_client_is_refused_and_logged_and_the_honest_one_plays_on()
    {
        await using var server = await TestServer.StartAsync(s =>
        {
            // The probes before the flood are about 25 messages and must fit in this burst of 60,
            // or they would be refused for their rate and not for the reason under test. Their
            // refusals must also stay below the 100 that close the connection. Keep both in mind
            // when adding a probe.
            s.MessageBurst = 60;
            s.MessagesPerSecond = 5;
            s.FloodDisconnectRefusals = 100;
        });
        var pump = new Pump();
        await using var honest = new TestPlayer(pump, server.Url, "honest");
        await Connect(pump, honest);
        Assert.True(honest.Rooms.CreateRoom("HOST01", Hidden()));
        await pump.Until(() => honest.Rooms.InRoom, "honest in room");
        var unit = new TestObject(2001);
        honest.Rooms.RegisterObject(unit);
        honest.Rooms.TransferOwnership(2001, honest.Actor);

        await using var evil = await RawClient.ConnectAsync(server.Url, await RawClient.TokenAsync(server.Url, "mallory", InstallSecret.New()));
        // Bad codes: a path, an empty one, one too long.
        foreach (var code in new[] { "../../etc", "", new string('A', 40) })
        {
            // The answer is awaited before the next code is sent, so each code is matched with its
            // own refusal.
            await evil.Hub.SendAsync(RoomProtocol.ToServer.JoinRoom, new JoinRoomRequest { Name = code });
            Assert.Equal(RoomErrorCodes.InvalidRequest, (await evil.Next<JoinFailedMessage>(RoomProtocol.ToClient.JoinFailed)).Code);
        }
        await evil.Hub.SendAsync(RoomProtocol.ToServer.JoinRoom, new JoinRoomRequest { Name = "HOST01" });
        var joined = await evil.Next<JoinedMessage>(RoomProtocol.ToClient.Joined);
        // Taken from the server's own reply; the later sender checks compare against this number.
        int evilActor = joined.LocalActor;
        await pump.Until(() => honest.Rooms.Players.Count == 2, "the hostile client seated");

        // Another player's identity: claimed in a field the protocol does not have → the whole message is refused.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new { code = 2, receivers = 0, content = new { shape = "n" }, sender = honest.Actor });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Call, new { number = 2001, method = "OnDeath", target = 0, args = Array.Empty<string>(), senderActor = honest.Actor });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Stream, new { frames = new[] { new { number = 2001, values = new[] { "i1" }, sender = honest.Actor } } });
        // …claimed inside the content → relayed, but stamped with the sender the server knows.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 2, Content = WireContent.TryEncode(new object?[] { "from", honest.Actor }) });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Call, new CallRequest { Number = 2001, Method = "OnDeath", Target = WireReceivers.All, Args = ["i" + honest.Actor] });
        // The five values have the shape a TestObject reads: a whole number, a float, a bool and
        // the two parts of a vector. The frame is therefore well formed and is relayed.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Stream, new StreamRequest { Frames = [new StreamFrame { Number = 2001, Values = ["i99", "f1", "b1", "f0", "f0"] }] });
        // Oversize payloads and bad values.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Content = new WireContent { Shape = "v", Items = ["s" + new string('x', 5000)] } });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Content = new WireContent { Shape = "i", Items = Enumerable.Repeat("i1", 500).ToArray() } });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.SetRoomProperties, new PropertiesRequest { Changes = Enumerable.Range(0, 100).ToDictionary(i => "k" + i, i => "i1") });
        // A decimal comma, a NaN and a number with leading zeros: each has a known type letter,
        // but its text is not an accepted value.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Content = new WireContent { Shape = "v", Items = ["f1,5"] } });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Content = new WireContent { Shape = "v", Items = ["fNaN"] } });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Content = new WireContent { Shape = "v", Items = ["i007"] } });
        // Bad codes, targets, numbers and names.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 250 });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = -1 });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1, Receivers = 9 });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Call, new CallRequest { Number = -5, Method = "OnDeath" });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Call, new CallRequest { Number = 2001, Method = "Drop Table;" });
        // The object exists and the frame is small; it is the text value that a stream does not
        // accept.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.Stream, new StreamRequest { Frames = [new StreamFrame { Number = 2001, Values = ["sText"] }] });
        // The master's rights and a second seat.
        await evil.Hub.SendAsync(RoomProtocol.ToServer.SetRoomAccess, new AccessRequest { IsOpen = true, IsVisible = true });
        await evil.Hub.SendAsync(RoomProtocol.ToServer.CreateRoom, new CreateRoomRequest { Name = "SECOND" });
        Assert.Equal(RoomErrorCodes.AlreadyInRoom, (await evil.Next<JoinFailedMessage>(RoomProtocol.ToClient.JoinFailed)).Code);
        // A marker: once it arrives, everything before it has been dealt with (one connection is served in order).
        await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 9 });
        await pump.Until(() => honest.Events.Any(e => e.Code == 9) && unit.States.Count == 1 && unit.Calls.Count == 1, "the marker and the relayed forgeries");

        // What got through carries the hostile client's own actor number, so the game's owner checks drop it.
        Assert.Equal(new byte[] { 2, 9 }, honest.Events.Select(e => e.Code));
        Assert.All(honest.Events, e => Assert.Equal(evilActor, e.SenderActor));
        Assert.Equal(evilActor, unit.Calls.Single().Sender);
        Assert.Equal(evilActor, unit.States.Single().Sender);
        Assert.NotEqual(honest.Rooms.OwnerOf(2001), unit.States.Single().Sender);
        Assert.False(honest.Rooms.CurrentRoom!.IsVisible);
        Assert.False(honest.Rooms.CurrentRoom.CustomProperties.ContainsKey("k0"));

        var refusals = server.Log.Refusals.Where(l => l.Contains("mallory", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, refusals.Count(l => l.Contains("forged-field", StringComparison.Ordinal)));
        Assert.Contains(refusals, l => l.Contains("unexpected fields: sender", StringComparison.Ordinal));
        Assert.Equal(3, refusals.Count(l => l.Contains("oversize", StringComparison.Ordinal)));
        // Twelve malformed requests were sent: three room codes, three values, and six with a bad
        // code, target, number, name or stream value. The full list is the failure message, so a
        // missing one can be found.
        Assert.True(refusals.Count(l => l.Contains(": invalid", StringComparison.Ordinal)) >= 12, string.Join("\n", refusals));
        Assert.Contains(refusals, l => l.Contains("not-allowed", StringComparison.Ordinal) && l.Contains("SetRoomAccess", StringComparison.Ordinal));
        Assert.Contains(evil.Seen, m => m.Method == RoomProtocol.ToClient.Refused);

        // Extra positional arguments do not bind at all.
        await Assert.ThrowsAnyAsync<Exception>(() => evil.Hub.InvokeAsync<object>(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 1 }, honest.Actor));

        // A message over the transport cap closes the connection.
        await using (var big = await RawClient.ConnectAsync(server.Url, await RawClient.TokenAsync(server.Url, "mallory2", InstallSecret.New())))
        {
            await big.Hub.SendAsync(RoomProtocol.ToServer.Ping, new { clientStamp = 1, pad = new string('x', 40_000) });
            await big.Closed.Task.WaitAsync(Pump.DefaultTimeout);
        }

        // A flood: refused past the bucket, then thrown out past the threshold.
        for (int i = 0; i < 300 && !evil.Closed.Task.IsCompleted; i++)
            try { await evil.Hub.SendAsync(RoomProtocol.ToServer.RaiseEvent, new EventRequest { Code = 3, Content = WireContent.TryEncode(i) }); }
            catch (Exception) { break; }
        await evil.Closed.Task.WaitAsync(Pump.DefaultTimeout);
        Assert.Contains(server.Log.Refusals, l => l.Contains("Closing user mallory", StringComparison.Ordinal) && l.Contains("refusals", StringComparison.Ordinal));
        Assert.Contains(server.Log.Refusals, l => l.Contains("not logged one by one", StringComparison.Ordinal));   // the log itself is not flooded
        // The probes above already account for 19 refusals (3 forged, 3 oversize, 12 invalid, 1
        // not allowed), so a limit of 21 leaves hardly any room for lines from the flood. More
        // probes would come up against it.
        Assert.True(server.Log.Refusals.Count(l => l.Contains("mallory (", StringComparison.Ordinal)) <= 21);
        await pump.Until(() => honest.Rooms.Players.Count == 1, "the hostile client gone from the room");
        int floodEvents = honest.Events.Count(e => e.Code == 3);
        // Some flood events pass, as the probes did not empty the bucket. The upper bound is the
        // burst of 60 plus a little refill at 5 a second.
        Assert.InRange(floodEvents, 1, 70);

        // The honest player is still connected, still master, and still plays.
        Assert.True(honest.Rooms.IsMasterClient);
        // A full round trip through the server, since All includes the sender, shows that the
        // flood did not cost this player its connection or its room.
        Assert.True(honest.Rooms.RaiseEvent(10, "still here", EventReceivers.All));
        await pump.Until(() => honest.Events.Any(e => e.Code == 10), "the honest event");
    }
}
