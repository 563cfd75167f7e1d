using System.Collections;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Online;

// The room service's notifications, the start of a battle and the disconnection panel.
public sealed partial class PhotonManager
{
    void IRoomCallbacks.OnConnectedToMaster()
    {
        if (!rooms.InLobby) rooms.JoinLobby();
    }

    void IRoomCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> list) => AvailableRooms = new List<RoomInfo>(list);

    void IRoomCallbacks.OnCreateRoomFailed(short code, string message)
    {
        Log.Write($"Room creation failed: {code} {message}");
        if (IsVsFriend) ErrorCallback?.OnError(FailedToCreateText);
        else StartGameRoutine = StartCoroutine(StartOfflineGame());
    }

    void IRoomCallbacks.OnJoinRoomFailed(short code, string message)
    {
        Log.Write($"Joining failed: {code} {message}");
        if (IsVsFriend)
        {
            ErrorCallback?.OnError(FailedToJoinText);
            return;
        }
        // A full or vanished room that the lobby list still shows would be tried forever; after a few, make one.
        quickJoinFailures++;
        QuickMatch();
    }

    void IRoomCallbacks.OnJoinedRoom()
    {
        quickJoinFailures = 0;
        int count = rooms.Players.Count;
        if (IsVsFriend)
        {
            if (count >= 2) RaiseStartGameEvent();
            return;
        }
        if (count <= 1) StartGameRoutine = StartCoroutine(StartOfflineGame());
        else RaiseStartGameEvent();
    }

    void IRoomCallbacks.OnEvent(RoomEvent roomEvent)
    {
        if (roomEvent.Code != Constants.PVPStartGameEvent) return;
        // Only a member of this room may start it, and only once it is complete.
        if (!rooms.InRoom || FindPlayer(roomEvent.SenderActor) is null)
        {
            Log.Write($"Start event from actor {roomEvent.SenderActor} outside the room; ignored.");
            return;
        }
        StartOnlineGame();
    }

    // Updates arrive in the server's order, so the moment every player was ready is seen here even when a long
    // frame lets the faster peer's later reset arrive before the loading bar looks again.
    void IRoomCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, PropertyTable changed)
    {
        if (readyWatch is not null && changed.ContainsKey(BattleRoom.ReadyKey) && AllPlayersReady()) handshakeMet = true;
    }

    void IRoomCallbacks.OnDisconnected(string cause)
    {
        Log.Write($"Disconnected: {cause}");
        ShowDisconnect(GameData.DisconnectedFromPhotonText);
        Time.TimeScale = 0f;
    }

    private RoomPlayer? FindPlayer(int actor)
    {
        var players = rooms.Players;
        for (int i = 0; i < players.Count; i++)
            if (players[i].ActorNumber == actor) return players[i];
        return null;
    }

    public void RaiseStartGameEvent() => rooms.RaiseEvent(Constants.PVPStartGameEvent, null, EventReceivers.All, reliable: true);

    public void StartOnlineGame()
    {
        if (StartGameRoutine is not null)
        {
            StopCoroutine(StartGameRoutine);
            StartGameRoutine = null;
        }
        AudioManager.Instance?[Constants.MatchFoundSoundKey]?.Play();
        PVPGameManager.IsVsAI = false;
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        readyGivenUp = false;
        handshakeMet = false;
        StopCoroutine(readyWatch);
        readyWatch = StartCoroutine(WatchReady(Time.RealTime + ReadyTimeout));
        LoadScene(Constants.PVPScene, () => readyGivenUp || handshakeMet || AllPlayersReady());
        if (rooms.IsMasterClient) rooms.SetRoomAccess(isOpen: false, isVisible: false);
    }

    /// <summary>
    /// A peer that never reports ready would hold the loading screen forever: after the time-out this client leaves,
    /// and the battle, finding no opponent, says the match is no longer available.
    /// </summary>
    private IEnumerator WatchReady(double deadline)
    {
        bool sawLoading = false;
        while (!handshakeMet && !AllPlayersReady())
        {
            // The battle took over: the handshake was met, though the faster peer may already have reset its "Ready".
            sawLoading |= Loading.LoadingScreenManager.IsLoading;
            if (sawLoading && !Loading.LoadingScreenManager.IsLoading) break;
            if (Time.RealTime > deadline)
            {
                Log.Write("The opponent never got ready; leaving the room.");
                if (rooms.InRoom) rooms.LeaveRoom();
                readyGivenUp = true;
                readyWatch = null;
                yield break;
            }
            yield return null;
        }
        readyWatch = null;
    }

    /// <summary>Every room player has "Ready" true; a missing or ill-typed value counts as not ready.</summary>
    public bool AllPlayersReady()
    {
        var players = rooms.Players;
        if (players.Count == 0) return false;
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out bool ready) && ready) continue;
            if (players[i].CustomProperties.ContainsKey(BattleRoom.ReadyKey) && !players[i].CustomProperties.TryGet<bool>(BattleRoom.ReadyKey, out _))
                Log.Write($"Player {players[i]} has an unreadable Ready.");
            return false;
        }
        return true;
    }

    public IEnumerator StartOfflineGame()
    {
        while (!(Time.RealTime - ActionStartTime > StartOfflineGameDelay))
        {
            if (EarlierWaitingRoom() is { } earlier)
            {
                Log.Write($"Another player is waiting in room {earlier.Name}; moving there.");
                StartGameRoutine = null;
                rooms.LeaveRoom();
                JoinRoom(earlier.Name);
                yield break;
            }
            yield return null;
        }
        if (rooms.InRoom) rooms.LeaveRoom();
        PVPGameManager.IsVsAI = true;
        while (rooms.State == RoomClientState.Leaving) yield return null;
        StartGameRoutine = null;
        AudioManager.Instance?[Constants.MatchFoundSoundKey]?.Play();
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        LoadScene(Constants.PVPScene, static () => true);
    }

    /// <summary>
    /// Two players who asked for a quick match at the same moment each made a room and wait alone in it; the list
    /// shows each the other's. The one whose room's name sorts later moves, so exactly one of them does.
    /// </summary>
    private RoomInfo? EarlierWaitingRoom()
    {
        if (IsVsFriend || !rooms.InRoom || rooms.Players.Count != 1 || rooms.CurrentRoom is not { } own) return null;
        foreach (var room in AvailableRooms)
            if (room.IsOpen && room.PlayerCount == 1 && room.PlayerCount < room.MaxPlayers
                && string.CompareOrdinal(room.Name, own.Name) < 0 && MatchMake(room))
                return room;
        return null;
    }

    public void ShowDisconnect(string text)
    {
        DisconnectError?.SetActive(true);
        if (DisconnectText is not null) DisconnectText.Text = text;
        Log.Write(text);
    }

    public bool IsDisconnectShown => DisconnectError is not null && DisconnectError.ActiveSelf;

    public void ReloadGame()
    {
        DisconnectError?.SetActive(false);
        Time.TimeScale = 1f;
        if (rooms.IsConnected)
        {
            LoadScene(Constants.MainMenuScene, static () => true);
            return;
        }
        LoadScene(Constants.LoadingScene, static () => true);
        Destroy(GameObject);
    }

    private static void LoadScene(int scene, Func<bool> condition) => Loading.LoadingScreenManager.LoadScene(scene, condition);
}
