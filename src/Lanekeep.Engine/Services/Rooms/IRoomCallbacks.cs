namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// Notifications of the room service, always delivered on the main thread. Every member has an empty default,
/// so a listener implements only what it handles.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster() { }
    void OnJoinedLobby() { }
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(short code, string message) { }
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(short code, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(RoomPlayer player) { }
    void OnPlayerLeftRoom(RoomPlayer player) { }
    void OnRoomPropertiesUpdate(PropertyTable changed) { }
    void OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed) { }
    void OnMasterClientSwitched(RoomPlayer newMaster) { }
    void OnEvent(RoomEvent roomEvent) { }
    void OnDisconnected(string cause) { }
}
