/*
 * Stands in for a network room in field tests by wrapping a TwoPlayerRoom. Remote calls and raised
 * events stop here and are stored for the test to inspect, while the other members pass straight
 * through to the inner room. State such as players, properties and ownership therefore lives only
 * in the inner room, and this class adds nothing but the two lists.
 */
using Lanekeep.Engine.Services.Rooms;

namespace Lanekeep.Tests.Battle.Field;

/// <summary>A two-player room that keeps every remote call and room event this client sends.</summary>
internal sealed class RecordingRoom : IRoomService
{
    private readonly TwoPlayerRoom room = new();

    /// <summary>
    /// Kept in sending order. The list is open to the tests, which clear it after their preparation
    /// so that only the step under test is left in it.
    /// </summary>
    public List<(string Method, RemoteTarget Target, object?[] Args)> Calls { get; } = new();
    public List<(byte Code, object? Content, EventReceivers Receivers)> Events { get; } = new();

    public RoomPlayer Other => room.Other;

    /// <summary>
    /// Reports success without delivering the call, so no receiver runs on either side. The network
    /// number is not stored, so a recorded call does not tell which object sent it.
    /// </summary>
    public bool Call(int networkNumber, string method, RemoteTarget target, params object?[] args)
    {
        // Comes before the recording, so arguments that make this check throw do not end up in
        // Calls.
        NetworkValue.CheckArguments(args);
        Calls.Add((method, target, args));
        return true;
    }

    /// <summary>
    /// Like Call, stores and reports success without delivery; the reliable flag is not kept.
    /// </summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers, bool reliable = true)
    {
        Events.Add((code, content, receivers));
        return true;
    }

    public RoomClientState State => room.State;
    public bool IsConnected => room.IsConnected;
    public bool IsConnectedAndReady => room.IsConnectedAndReady;
    public bool InLobby => room.InLobby;
    public bool InRoom => room.InRoom;
    public string UserId { get => room.UserId; set => room.UserId = value; }
    public string NickName { get => room.NickName; set => room.NickName = value; }
    public IReadOnlyList<RoomInfo> RoomList => room.RoomList;
    public RoomInfo? CurrentRoom => room.CurrentRoom;
    public RoomPlayer LocalPlayer => room.LocalPlayer;
    public IReadOnlyList<RoomPlayer> Players => room.Players;
    public RoomPlayer? MasterClient => room.MasterClient;
    public bool IsMasterClient => room.IsMasterClient;
    public double ServerTime => room.ServerTime;
    public int SendRate { get => room.SendRate; set => room.SendRate = value; }
    /// <summary>
    /// Listeners are registered with the inner room, so they hear what that room reports but not
    /// the events stored by RaiseEvent.
    /// </summary>
    public void AddCallbacks(IRoomCallbacks listener) => room.AddCallbacks(listener);
    public void RemoveCallbacks(IRoomCallbacks listener) => room.RemoveCallbacks(listener);
    public bool Connect() => room.Connect();
    public void Disconnect() => room.Disconnect();
    public bool JoinLobby() => room.JoinLobby();
    public bool CreateRoom(string? name, RoomOptions options) => room.CreateRoom(name, options);
    public bool JoinRoom(string name) => room.JoinRoom(name);
    public bool LeaveRoom() => room.LeaveRoom();
    public bool SetRoomProperties(PropertyTable changes) => room.SetRoomProperties(changes);
    public bool SetRoomAccess(bool isOpen, bool isVisible) => room.SetRoomAccess(isOpen, isVisible);
    /// <summary>
    /// Passed through and not recorded, so a published value is read back from
    /// LocalPlayer.CustomProperties.
    /// </summary>
    public bool SetLocalPlayerProperties(PropertyTable changes) => room.SetLocalPlayerProperties(changes);
    public void RegisterObject(INetworkedObject networked) => room.RegisterObject(networked);
    public void UnregisterObject(INetworkedObject networked) => room.UnregisterObject(networked);
    public int OwnerOf(int networkNumber) => room.OwnerOf(networkNumber);
    public void TransferOwnership(int networkNumber, int actorNumber) => room.TransferOwnership(networkNumber, actorNumber);
    public bool IsMine(int networkNumber) => room.IsMine(networkNumber);
}
