/*
 * Drives the menu's online match screens, the shared message popup and the player name dialog.
 * Quick match, private rooms and joining go through rooms, while the popup on
 * FindingOpponentScreen tells the player what is going on. Creating and leaving a room also call
 * WaitFor, which switches screens once the room state is reached. A new wait replaces the one held
 * in roomWait, and closing the popup or an error stops it.
 */
using System.Collections;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

public sealed partial class MainMenuManager
{
    public const string InvalidRoomCodeText = "Invalid room code";

    public void StartPVPScreen()
    {
        PlayClick();
        if (GameData.DoHeroesExist()) PVPSelectionScreen?.SetActive(true);
        else ShowPopupPanel(true, false, false, GameData.NoCardsEquippedText);
    }

    public void ClosePVPSelection()
    {
        PlayClick();
        PVPSelectionScreen?.SetActive(false);
    }

    public void ShowFriendFindScreen()
    {
        PlayClick();
        PVPSelectionScreen?.SetActive(false);
        FriendPVPScreen?.SetActive(true);
    }

    public void CloseFriendFindScreen()
    {
        PlayClick();
        PVPSelectionScreen?.SetActive(true);
        FriendPVPScreen?.SetActive(false);
    }

    public void QuickMatchButton()
    {
        PlayClick();
        ShowPopupPanel(false, false, true, GameData.SearchingForGameText);
        Constants.CurrentSceneType = Data.SceneTypeEnum.PVP;
        rooms?.QuickMatch();
    }

    public void CreateFriendMatch()
    {
        PlayClick();
        if (rooms is null) return;
        // The code is available before the room is entered, so the label is filled now; the screen
        // for it opens only once InRoom is true.
        string code = rooms.CreatePrivateMatch();
        if (FriendCreateRoomText is not null) FriendCreateRoomText.Text = code;
        ShowPopupPanel(false, false, true, GameData.CreatingGameText);
        WaitFor(() => rooms.InRoom, () =>
        {
            FriendPVPScreen?.SetActive(false);
            FindingOpponentScreen?.SetActive(false);
            CreateFriendScreen?.SetActive(true);
        });
    }

    /// <summary>Only a well-formed code is sent; anything else says so at once.</summary>
    public void JoinFriendMatch()
    {
        PlayClick();
        // Missing input counts as empty text, and letters are raised before the check, so a code
        // typed in lower case is judged and sent in capitals.
        string code = (FriendJoinRoomText?.Text ?? "").ToUpperInvariant();
        if (!CharacterLimiter.IsValidRoomCode(code))
        {
            ShowPopupPanel(true, false, false, InvalidRoomCodeText);
            return;
        }
        rooms?.JoinPrivateMatch(code);
        ShowPopupPanel(false, false, true, GameData.JoiningFriendText);
    }

    public void LeaveRoom()
    {
        PlayClick();
        if (rooms is null || !rooms.InRoom)
        {
            // Nothing to leave (the room is already gone): back to the friend panel rather than stuck here.
            CreateFriendScreen?.SetActive(false);
            FriendPVPScreen?.SetActive(true);
            return;
        }
        rooms.LeaveRoom();
        ShowPopupPanel(false, false, true, GameData.CancelFriendMatchText);
        // The friend panel returns only once the lobby is reached, so the player is not offered a
        // new match while the old room is still being left.
        WaitFor(() => rooms.InLobby, () =>
        {
            FindingOpponentScreen?.SetActive(false);
            FriendPVPScreen?.SetActive(true);
            CreateFriendScreen?.SetActive(false);
        });
    }

    // ---- popup ----

    public void ShowPopupPanel(bool canClose, bool canCancel, bool canAnimate, string baseText)
    {
        // canClose is kept in CanClosePopup, which TryClosePopup obeys, so messages for a running
        // operation pass false. The callers share this one panel, and a new message replaces the
        // last.
        FindingOpponentScreen?.SetActive(true);
        CanClosePopup = canClose;
        FindingOpponentScreen?.Transform.Find("CancelButton")?.GameObject.SetActive(false);
        // The close control shows only while the message may be closed.
        FindingOpponentScreen?.Transform.Find("Panel/CloseButton")?.GameObject.SetActive(canClose);
        if (PopupText is null) return;
        if (canAnimate) PopupText.StartAnimation(baseText);
        else PopupText.SetPrefix(baseText);
    }

    public void TryClosePopup()
    {
        if (!CanClosePopup) return;
        PlayClick();
        ClosePopupAndCancel();
    }

    public void CancelPopup()
    {
        PlayClick();
        ClosePopupAndCancel();
    }

    private void ClosePopupAndCancel()
    {
        FindingOpponentScreen?.SetActive(false);
        // The wait stops before the operation is cancelled, so its follow-up cannot open a room
        // screen after the player has closed the popup.
        StopCoroutine(roomWait);
        roomWait = null;
        rooms?.CancelOperation();
    }

    public void OnError(string error)
    {
        // Left running, the wait could still meet its condition later and switch screens behind
        // the error. The message is closable, which releases a popup that was locked for the
        // operation.
        StopCoroutine(roomWait);
        roomWait = null;
        ShowPopupPanel(true, false, false, error);
    }

    private void WaitFor(Func<bool> condition, Action then)
    {
        StopCoroutine(roomWait);
        roomWait = StartCoroutine(WaitThen(condition, then));
    }

    private IEnumerator WaitThen(Func<bool> condition, Action then)
    {
        yield return ExtentionMethods.WaitForAction(condition, then);
        roomWait = null;
    }

    // ---- name ----

    public void ShowNameField()
    {
        PlayClick();
        NameSetPanel?.SetActive(true);
        NameInputField?.SetTextWithoutNotify(GameData.UserName);
        if (NameErrorText is not null) NameErrorText.Text = "";
    }

    /// <summary>Stores a valid typed name; a refused one keeps the dialog open with the reason.</summary>
    public void OnNameSubmitClicked()
    {
        PlayClick();
        // Empty input is not refused: it keeps the current name, or takes a random one if there is
        // none.
        string typed = NameRules.Clean(NameInputField?.Text);
        if (typed.Length > 0)
        {
            if (NameRules.Problem(typed) is { } problem)
            {
                if (NameErrorText is not null) NameErrorText.Text = problem;
                return;
            }
            GameData.UserName = typed;
        }
        else if (GameData.UserName.Length == 0) GameData.UserName = ExtentionMethods.GetRandomUserName();
        FinishedPhotonInitialization();
        NameSetPanel?.SetActive(false);
    }

    public void CloseNameSetPanel()
    {
        PlayClick();
        // Closing without a stored name must still finish the setup, so a random one is given; an
        // existing name is left as it is.
        if (GameData.UserName.Length == 0)
        {
            GameData.UserName = ExtentionMethods.GetRandomUserName();
            FinishedPhotonInitialization();
        }
        NameSetPanel?.SetActive(false);
    }
}
