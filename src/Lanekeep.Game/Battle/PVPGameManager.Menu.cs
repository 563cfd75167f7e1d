using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Loading;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

public sealed partial class PVPGameManager
{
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
            // Until the main menu exists, the upgrade screen is the game's home.
            if (GameHost.Current.Scenes.IsRegistered(Constants.MainMenuScene)) LoadingScreenManager.LoadScene(Constants.MainMenuScene, null);
            else OpenUpgradeScreen(GameHost.Current);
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

    public void PlayUISound() => AudioManager.Instance?[Constants.SelectUIKey]?.Play();

    /// <summary>Developer shortcut on the clock: 15 seconds less remain in a match on the wall clock.</summary>
    public void OnTimerClicked()
    {
        if (!DevMode.Enabled) return;
        GameStartTime = GameStartTime.AddSeconds(-15);
        monotonicStartSeconds -= 15.0;
    }
}
