using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The menu's requests to the room service: quick match, private rooms, cancelling. Each request first waits for a
/// ready connection (at most <see cref="TimeOutDelay"/> real seconds); failures reach <see cref="ErrorCallback"/>.
/// </summary>
public sealed class MenuRoomFlow : IRoomCallbacks
{
    public const float TimeOutDelay = 10f;
    public const int TrophyWindow = 5000;
    public const string TimedOutText = "Timed out. Please try again";
    public const string FailedToQueueText = "Failed to queue! Please try again in some time";
    public const string FailedToCreateText = "Failed to create room";
    public const string FailedToJoinText = "Failed to join friends room";

    private readonly IRoomService rooms;
    private readonly Behaviour owner;
    private readonly DataManager data;
    private Coroutine? pending;
    private bool isQuickMatch;

    public MenuRoomFlow(IRoomService rooms, Behaviour owner, DataManager data)
    {
        this.rooms = rooms;
        this.owner = owner;
        this.data = data;
        rooms.AddCallbacks(this);
    }

    public IPhotonError? ErrorCallback { get; set; }

    /// <summary>Runs when a quick match cannot get a room: the battle against the computer takes its place.</summary>
    public Action? QuickMatchFallback { get; set; }

    public bool InRoom => rooms.InRoom;
    public bool InLobby => rooms.InLobby;

    public void Detach()
    {
        rooms.RemoveCallbacks(this);
        owner.StopCoroutine(pending);
        ErrorCallback = null;
    }

    public void QuickMatch()
    {
        isQuickMatch = true;
        CheckConnectivity(() =>
        {
            try
            {
                foreach (var room in rooms.RoomList)
                {
                    if (!room.IsOpen || room.PlayerCount >= room.MaxPlayers) continue;
                    if (room.CustomProperties.TryGetValue("Trophies", out var t) && t is int trophies
                        && Math.Abs((long)trophies - data.Trophies) < TrophyWindow)
                    {
                        if (!rooms.JoinRoom(room.Name)) throw new InvalidOperationException("join refused");
                        return;
                    }
                }
                if (!rooms.CreateRoom(null, Options(visible: true))) QuickMatchFallback?.Invoke();
            }
            catch (Exception e)
            {
                Log.Write("Failed " + e.Message);
                ErrorCallback?.OnError(FailedToQueueText);
            }
        });
    }

    /// <summary>Asks for a hidden room and returns its code at once; the room exists only later.</summary>
    public string CreatePrivateMatch()
    {
        isQuickMatch = false;
        string code = ExtentionMethods.GetRandomString(CharacterLimiter.RoomCodeLength);
        CheckConnectivity(() =>
        {
            if (!rooms.CreateRoom(code, Options(visible: false))) ErrorCallback?.OnError(FailedToCreateText);
        });
        return code;
    }

    public void JoinPrivateMatch(string code)
    {
        isQuickMatch = false;
        CheckConnectivity(() =>
        {
            if (!rooms.JoinRoom(code)) ErrorCallback?.OnError(FailedToJoinText);
        });
    }

    public void LeaveRoom() => rooms.LeaveRoom();

    /// <summary>Abandons a pending request and leaves a joined room.</summary>
    public void CancelOperation()
    {
        owner.StopCoroutine(pending);
        pending = null;
        if (rooms.InRoom) rooms.LeaveRoom();
    }

    void IRoomCallbacks.OnCreateRoomFailed(short code, string message)
    {
        Log.Write($"Room creation failed: {message}");
        if (isQuickMatch) QuickMatchFallback?.Invoke();
        else ErrorCallback?.OnError(FailedToCreateText);
    }

    void IRoomCallbacks.OnJoinRoomFailed(short code, string message)
    {
        Log.Write($"Joining failed: {message}");
        if (isQuickMatch) QuickMatch();
        else ErrorCallback?.OnError(FailedToJoinText);
    }

    private RoomOptions Options(bool visible)
    {
        var o = new RoomOptions { MaxPlayers = 2, IsVisible = visible, IsOpen = true, PlayerTtlMilliseconds = 0, CleanupOnLeave = false };
        o.CustomProperties.Set("Trophies", data.Trophies);
        o.LobbyProperties.Add("Trophies");
        return o;
    }

    private void CheckConnectivity(Action action)
    {
        owner.StopCoroutine(pending);
        pending = owner.StartCoroutine(WaitForConnection(action));
    }

    private IEnumerator WaitForConnection(Action action)
    {
        float started = Time.RealTime;
        if (!rooms.IsConnected) rooms.Connect();
        else if (!rooms.InLobby) rooms.JoinLobby();
        while (true)
        {
            if (rooms.IsConnectedAndReady && rooms.InLobby)
            {
                pending = null;
                action();
                yield break;
            }
            if (Time.RealTime - started > TimeOutDelay)
            {
                pending = null;
                ErrorCallback?.OnError(TimedOutText);
                yield break;
            }
            yield return null;
        }
    }
}
