using Lanekeep.Game.Loading;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>Leaving the battle scene (back button, Escape, the quit confirmation) and the settings panel's handlers.</summary>
public sealed class QuitMenu : BattleFeature
{
    public GameObject? BackButton;
    public GameObject? QuitConfirmPanel;

    public bool IsQuitConfirmVisible => QuitConfirmPanel is not null && QuitConfirmPanel.ActiveSelf;

    /// <summary>
    /// Leaves at once when no battle is running (upgrade screen, result screen) or when the confirmation is
    /// already up; otherwise the first press freezes the game and asks.
    /// </summary>
    public void ReturnToMainMenu()
    {
        PlayUISound();
        bool runningBattle = Constants.CurrentSceneType == SceneTypeEnum.PVP;
        if (!runningBattle || IsQuitConfirmVisible)
        {
            BattleRoom.LeaveRoom();
            Time.TimeScale = 1f;
            LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
            return;
        }
        Time.TimeScale = 0f;
        QuitConfirmPanel?.SetActive(true);
    }

    public void CloseQuitConfirm()
    {
        Time.TimeScale = 1f;
        QuitConfirmPanel?.SetActive(false);
        PlayUISound();
    }

    // The settings panel itself is a scene binding; these only give the click.
    public void ShowSettings() => PlayUISound();

    public void CloseSettingsPanel() => PlayUISound();

    public void ToggleMusic(bool newVal)
    {
        float v = newVal ? 1f : 0f;
        GameData.MusicVolume = v;
        if (AudioManager.Instance is { } a) a.MusicVolume = v;
        PlayUISound();
    }

    public void ToggleSFX(bool newVal)
    {
        float v = newVal ? 1f : 0f;
        GameData.SFXVolume = v;
        if (AudioManager.Instance is { } a) a.SFXVolume = v;
        PlayUISound();
    }

    // ---- Scenes ----

    /// <summary>The between-battle screen in the battle scene.</summary>
    public static void OpenUpgradeScreen(GameHost host)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        PVPGameManager.IsVsAI = false;
        PVPGameManager.CanGainGold = false;
        LoadingScreenManager.LoadScene(Constants.PVPScene, null);
    }

    /// <summary>A battle against the computer from the upgrade screen; ranked is the matchmaking fallback's kind.</summary>
    public static void StartComputerBattle(GameHost host, bool ranked)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        PVPGameManager.IsVsAI = true;
        PVPGameManager.CanGainGold = ranked;
        LoadingScreenManager.LoadScene(Constants.PVPScene, null);
    }
}
