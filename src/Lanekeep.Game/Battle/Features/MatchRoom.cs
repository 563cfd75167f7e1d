using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>The room's notifications during an online battle: the master's result, the published castles, the rematch.</summary>
public sealed class MatchRoom : BattleFeature
{
    internal Castles Castles = null!;
    internal MatchFlow Flow = null!;
    internal MatchResult Result = null!;

    private bool rematchLoading;

    /// <summary>Event 2: the result as the master decided it, turned to this client's side.</summary>
    public void OnEvent(RoomEvent roomEvent)
    {
        if (roomEvent.Code != Constants.PVPEndedEvent) return;
        var room = BattleRoom.Service;
        // Only the master decides, and only a known result counts.
        if (room?.MasterClient is not { } master || master.ActorNumber != roomEvent.SenderActor)
        {
            Messages.Refuse("event 2", "not from the master client");
            return;
        }
        if (roomEvent.Content is not int value || value < 0 || value > 2)
        {
            Messages.Refuse("event 2", "not a result");
            return;
        }
        if (IsResultScreenVisible) return;
        var result = (GameResultStatus)value;
        if (!room.IsMasterClient)
            result = result == GameResultStatus.Won ? GameResultStatus.Lost : result == GameResultStatus.Lost ? GameResultStatus.Won : result;
        Result.EndMatch(result);
    }

    public void OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed)
    {
        var room = BattleRoom.Service;
        if (room is null) return;
        if (!IsResultScreenVisible)
        {
            if (room.IsMasterClient) return;
            // Castles come only from the master, and only the keys that changed are read.
            if (room.MasterClient is not { } master || master.ActorNumber != player.ActorNumber || player.IsLocal) return;
            bool own = PlayerProperties.TryFloat(changed, PVPGameManager.HPProperty, out float masterHP);
            bool rival = PlayerProperties.TryFloat(changed, Castles.RivalHPProperty, out float rivalHP);
            if (own || rival) Castles.ApplyPublished(own, masterHP, rival, rivalHP);
            return;
        }
        if (!changed.ContainsKey(BattleRoom.ReadyKey) || rematchLoading) return;
        // The authored result screen is up before the first run too: only a finished match can be rematched.
        if (Result.LastResult is null) return;
        int ready = Result.ShowReadyTicks();
        if (ready != 2) return;
        rematchLoading = true;
        // Listening starts before this client's own false goes out, so the rival's false cannot slip past.
        var handshake = RematchHandshake.Begin();
        BattleRoom.SetLocalReady(false);
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        if (!Loading.LoadingScreenManager.LoadScene(Constants.PVPScene, handshake.Met)) handshake.Stop();
    }

    public void OnMasterClientSwitched(RoomPlayer newMaster)
    {
        Log.Write("New Master client");
        if (IsResultScreenVisible || Constants.CurrentSceneType != SceneTypeEnum.PVP || !Flow.IsReady) return;
        if (Flow.RemainingTime < 0f) Result.EndMatch(Castles.DecideByCastles());
    }

    public void OnPlayerLeftRoom(RoomPlayer player) => Result.GameOverRematchButton?.SetActive(false);
}
