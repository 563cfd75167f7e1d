using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// The room's notifications during a battle: the master's result, the published castles, the rematch.
public sealed partial class PVPGameManager
{
    /// <summary>The opponent's side in an online match.</summary>
    public OtherPlayerManager Mirror => mirror ??= GetComponent<OtherPlayerManager>() ?? GameObject.AddComponent<OtherPlayerManager>();

    private OtherPlayerManager? mirror;
    private bool rematchLoading;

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

    void IRoomCallbacks.OnEvent(RoomEvent roomEvent)
    {
        if (roomEvent.Code != Constants.PVPEndedEvent) return;
        var room = BattleRoom.Service;
        // Only the master decides, and only a known result counts.
        if (room?.MasterClient is not { } master || master.ActorNumber != roomEvent.SenderActor)
        {
            messages.Refuse("event 2", "not from the master client");
            return;
        }
        if (roomEvent.Content is not int value || value < 0 || value > 2)
        {
            messages.Refuse("event 2", "not a result");
            return;
        }
        if (IsResultScreenVisible) return;
        var result = (GameResultStatus)value;
        if (!room.IsMasterClient)
            result = result == GameResultStatus.Won ? GameResultStatus.Lost : result == GameResultStatus.Lost ? GameResultStatus.Won : result;
        Result.EndMatch(result);
    }

    void IRoomCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed)
    {
        var room = BattleRoom.Service;
        if (room is null) return;
        if (!IsResultScreenVisible)
        {
            if (room.IsMasterClient) return;
            // Castles come only from the master, and only the keys that changed are read.
            if (room.MasterClient is not { } master || master.ActorNumber != player.ActorNumber || player.IsLocal) return;
            bool own = PlayerProperties.TryFloat(changed, HPProperty, out float masterHP);
            bool rival = PlayerProperties.TryFloat(changed, Castles.RivalHPProperty, out float rivalHP);
            if (own || rival) Castles.ApplyPublished(own, masterHP, rival, rivalHP);
            return;
        }
        if (!changed.ContainsKey(BattleRoom.ReadyKey) || rematchLoading) return;
        int ready = 0;
        var players = room.Players;
        for (int j = 0; j < players.Count; j++)
        {
            bool isReady = players[j].CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool r) && r;
            if (isReady) ready++;
            if (j < Result.ReadyTicks.Length && Result.ReadyTicks[j] is { } tick) tick.Sprite = isReady ? Result.ReadyTick : Result.NotReadyTick;
        }
        if (ready != 2) return;
        rematchLoading = true;
        BattleRoom.SetLocalReady(false);
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        DirectSceneChanger.Current(GameHost.Current).LoadScene(Constants.PVPScene, () => CountReady() == 2);
    }

    private static int CountReady()
    {
        int n = 0;
        var room = BattleRoom.Service;
        if (room is null) return 0;
        foreach (var p in room.Players)
            if (p.CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool r) && r) n++;
        return n;
    }

    void IRoomCallbacks.OnMasterClientSwitched(RoomPlayer newMaster)
    {
        Log.Write("New Master client");
        if (IsResultScreenVisible || Constants.CurrentSceneType != SceneTypeEnum.PVP || !IsReady) return;
        if (Flow.RemainingTime < 0f) Result.EndMatch(Castles.DecideByCastles());
    }

    void IRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => GameOverRematchButton?.SetActive(false);

    /// <summary>Sets "Ready" to false.</summary>
    public void DelayedReset() => BattleRoom.SetLocalReady(false);
}
