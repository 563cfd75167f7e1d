using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// The battle's link to the room: the shared messages object, the mirror, and the room's notifications (handled by MatchRoom).
public sealed partial class PVPGameManager
{
    /// <summary>The opponent's side in an online match.</summary>
    public OtherPlayerManager Mirror => mirror ??= GetComponent<OtherPlayerManager>() ?? GameObject.AddComponent<OtherPlayerManager>();

    private OtherPlayerManager? mirror;

    /// <summary>Hooks the battle's messages to the room: the shared object number, the mirror, the handlers.</summary>
    private void ConnectMessages()
    {
        messages.Field = Field;
        messages.Towers = Towers;
        messages.Mirror = Mirror;
        messages.Outcome = Result;
        Mirror.MergeDustAnimation = Archers.ArcherDustPrefab;
        Mirror.MergeCreepDustAnimation = Field.MergeCreepDustAnimation;
        BattleRoom.Service?.RegisterObject(messages);
    }

    private void DisconnectMessages() => BattleRoom.Service?.UnregisterObject(messages);

    void IRoomCallbacks.OnEvent(RoomEvent roomEvent) => Room.OnEvent(roomEvent);

    void IRoomCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed) => Room.OnPlayerPropertiesUpdate(player, changed);

    void IRoomCallbacks.OnMasterClientSwitched(RoomPlayer newMaster) => Room.OnMasterClientSwitched(newMaster);

    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Room.OnPlayerLeftRoom(player);

    /// <summary>Sets "Ready" to false.</summary>
    public void DelayedReset() => BattleRoom.SetLocalReady(false);
}
