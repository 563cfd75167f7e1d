using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.Data;
using Lanekeep.Game.Online;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The menu's popups in front of the run's room manager: quick match, private rooms, cancelling. Failures reach
/// <see cref="ErrorCallback"/> while the menu is up.
/// </summary>
public sealed class MenuRoomFlow
{
    public const float TimeOutDelay = PhotonManager.TimeOutDelay;
    public const int TrophyWindow = PhotonManager.MMRDifference;
    public const string TimedOutText = PhotonManager.TimedOutText;
    public const string FailedToQueueText = PhotonManager.FailedToQueueText;
    public const string FailedToCreateText = PhotonManager.FailedToCreateText;
    public const string FailedToJoinText = PhotonManager.FailedToJoinText;

    private readonly IRoomService rooms;
    private readonly PhotonManager manager;
    private IPhotonError? errorCallback;

    public MenuRoomFlow(IRoomService rooms, Behaviour owner, DataManager data)
    {
        _ = owner;
        this.rooms = rooms;
        manager = PhotonManager.Ensure(GameHost.Current, data);
    }

    public PhotonManager Manager => manager;

    public IPhotonError? ErrorCallback
    {
        get => errorCallback;
        set
        {
            errorCallback = value;
            manager.SetPhotonErrorCallback(value);
        }
    }

    public bool InRoom => rooms.InRoom;
    public bool InLobby => rooms.InLobby;

    /// <summary>The menu goes: the manager stays for the run but stops telling it.</summary>
    public void Detach()
    {
        if (ReferenceEquals(manager.ErrorCallback, errorCallback)) manager.SetPhotonErrorCallback(null);
        errorCallback = null;
    }

    public void QuickMatch() => manager.QuickMatch();

    /// <summary>Asks for a hidden room and returns its code at once; the room exists only later.</summary>
    public string CreatePrivateMatch() => manager.CreatePrivateMatch();

    public void JoinPrivateMatch(string code) => manager.JoinPrivateMatch(code);

    public void LeaveRoom() => rooms.LeaveRoom();

    public void CancelOperation() => manager.CancelOperation();
}
