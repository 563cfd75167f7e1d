/*
 * Checks the offline room service, the property table and the state stream. Offline, creating or
 * joining a room is accepted and then fails through IRoomCallbacks on a later frame, while
 * messages are dropped with a false return. Values are still checked for sendable types, so a bad
 * argument throws even with no room. StateStream is tested apart from the host, by writing to one
 * stream and reading from a copy.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Engine.Services;

public class RoomServiceTests
{
    /// <summary>
    /// Records calls as text in the order they arrive, so one comparison covers both order and
    /// count.
    /// </summary>
    private sealed class Listener : IRoomCallbacks
    {
        public readonly List<string> Calls = new();
        public void OnCreateRoomFailed(short code, string message) => Calls.Add("create:" + message);
        public void OnJoinRoomFailed(short code, string message) => Calls.Add("join:" + message);
        public void OnEvent(RoomEvent roomEvent) => Calls.Add("event");
    }

    [Fact]
    public void Offline_RoomRequestsFailNextFrame_AndMessagesAreDropped()
    {
        using var host = new HeadlessHost();
        var rooms = new OfflineRoomService(host);
        var listener = new Listener();
        var removed = new Listener();
        rooms.AddCallbacks(listener);
        rooms.AddCallbacks(removed);

        // Connect reports its failure directly, but the two room requests return true, which means
        // only that a callback will follow.
        Assert.False(rooms.Connect());
        Assert.True(rooms.CreateRoom(null, new RoomOptions()));
        Assert.True(rooms.JoinRoom("ABC123"));
        Assert.False(rooms.RaiseEvent(1, null, EventReceivers.All));
        Assert.False(rooms.Call(2000, "SpawnHero", RemoteTarget.Others, 0, 3));
        Assert.Empty(listener.Calls); // never inside the call
        // Removed after the requests but before the frame, so delivery must go by who is listening
        // at that moment.
        rooms.RemoveCallbacks(removed);

        // The second frame would show a failure being delivered twice.
        host.StepFrames(2);

        Assert.Equal(new[] { "create:not in a room", "join:not in a room" }, listener.Calls);
        Assert.Empty(removed.Calls);
        Assert.False(rooms.InRoom);
        Assert.False(rooms.IsConnected);
        Assert.Empty(rooms.Players);
        Assert.Null(rooms.MasterClient);
    }

    [Fact]
    public void Offline_LocalPlayerPropertiesAndObjectsStayLocal()
    {
        using var host = new HeadlessHost();
        var rooms = new OfflineRoomService(host) { UserId = "u1", NickName = "Ann" };
        Assert.True(rooms.SetLocalPlayerProperties(new PropertyTable { { "Ready", false }, { "HP", 120f } }));
        // Only Ready is given here; HP must survive, so properties are merged and not replaced.
        Assert.True(rooms.SetLocalPlayerProperties(new PropertyTable { { "Ready", true } }));

        Assert.True(rooms.LocalPlayer.CustomProperties.TryGet<bool>("Ready", out bool ready) && ready);
        Assert.True(rooms.LocalPlayer.CustomProperties.TryGet<float>("HP", out float hp) && hp == 120f);
        // The value was stored as a float, and reading it as an int fails instead of converting.
        Assert.False(rooms.LocalPlayer.CustomProperties.TryGet<int>("HP", out _));
        Assert.Equal("u1", rooms.LocalPlayer.UserId);
    }

    /// <summary>
    /// In order: null, a double, a long, a plain object and an int array. Note that 1.5 without the
    /// f suffix is a double, while floats such as 120f are accepted.
    /// </summary>
    public static TheoryData<object?> Unsendable => new() { null, 1.5, 10L, new object(), new int[] { 1 } };

    [Theory]
    [MemberData(nameof(Unsendable))]
    public void PropertyTable_RefusesUnsendableValues(object? value)
    {
        var t = new PropertyTable();
        Assert.Throws<ArgumentException>(() => t.Set("Key", value!));
        Assert.Equal(0, t.Count);
    }

    [Fact]
    public void Offline_StillRefusesUnsendableMessages()
    {
        using var host = new HeadlessHost();
        var rooms = new OfflineRoomService(host);
        // 2.5 is a double, so this throws before the offline service gets to drop the message.
        Assert.Throws<ArgumentException>(() => rooms.Call(2000, "SpawnPassives", RemoteTarget.AllViaServer, 1, 2.5));
        Assert.Throws<ArgumentException>(() => rooms.RaiseEvent(2, new List<int>(), EventReceivers.All));
        // Array elements are checked one by one, and a null among them is refused.
        Assert.Throws<ArgumentException>(() => rooms.RaiseEvent(2, new object?[] { 1, null }, EventReceivers.All));
        Assert.False(rooms.RaiseEvent(2, 0, EventReceivers.All));
        // Ints, a bool and floats are sendable, so the call gets past the check and merely returns
        // false.
        Assert.False(rooms.Call(2000, "SpawnPassives", RemoteTarget.AllViaServer, 1, 2, true, 0.5f, 0f, 2001));
    }

    [Fact]
    public void StateStream_ReadsBackWhatWasWritten_InOrderAndType()
    {
        var sent = new StateStream();
        sent.BeginWrite();
        sent.Write(42);
        sent.Write(new System.Numerics.Vector2(1.5f, -2f));
        sent.Write(true);

        var got = new StateStream();
        // The copy can be read from its first value straight away, with no BeginRead call.
        sent.CopyTo(got);
        Assert.Equal(42, got.ReadInt());
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), got.ReadVector2());
        Assert.True(got.ReadBool());
        Assert.Throws<InvalidOperationException>(() => got.ReadInt()); // nothing left

        // Rewinds to the first value. Reads must match the written type, with no conversion from
        // int to float, and a stream that is being read refuses writes.
        got.BeginRead();
        Assert.Throws<InvalidOperationException>(() => got.ReadFloat()); // first value is an int
        Assert.Throws<InvalidOperationException>(() => got.Write(1));
    }
}
