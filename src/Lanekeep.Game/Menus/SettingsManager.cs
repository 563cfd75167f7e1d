/*
 * Keeps the stored music and effects volumes, the audio manager and the two switches in step.
 * Start copies the stored values out to the audio manager and the switches; after that,
 * ToggleMusic and ToggleSFX write each change back to both the data and the audio manager. Panel,
 * data, switches and audio manager may each be absent, and the step that needs one is then
 * skipped.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>The settings panel: music and effects switches (stored as 0 or 1) and the shared click sound.</summary>
public sealed class SettingsManager : Behaviour
{
    private static readonly HostScoped<SettingsManager?> instance = new(null);

    public DataManager? GameData;
    public GameObject? SettingsPanel;
    public Toggle? MusicToggle;
    public Toggle? SFXToggle;

    public static SettingsManager? Instance => instance.Value is { } s && s != null ? s : null;

    protected override void Awake()
    {
        // The first live instance keeps the slot; a later one leaves it alone.
        if (Instance is null) instance.Value = this;
    }

    protected override void Start()
    {
        SettingsPanel?.SetActive(false);
        // The panel is already hidden by now, so missing data leaves only the audio and switches
        // untouched.
        if (GameData is null) return;
        float music = GameData.MusicVolume, sfx = GameData.SFXVolume;
        if (AudioManager.Instance is { } audio)
        {
            audio.MusicVolume = music;
            audio.SFXVolume = sfx;
        }
        // Only exactly 1 shows as on: a stored 0.5 reaches the audio manager as 0.5, yet the
        // switch reads off.
        MusicToggle?.SetIsOnWithoutNotify(music == 1f);
        SFXToggle?.SetIsOnWithoutNotify(sfx == 1f);
        // The switches' knobs follow the toggles' quiet changes.
        MusicToggle?.GetComponent<CustomToggleSlider>()?.SetValue();
        SFXToggle?.GetComponent<CustomToggleSlider>()?.SetValue();
    }

    protected override void OnDestroy()
    {
        // A duplicate that never took the slot must not clear it for the registered instance.
        if (instance.Value == this) instance.Value = null;
    }

    public bool IsShown => SettingsPanel is not null && SettingsPanel.ActiveSelf;

    public void ShowSettings()
    {
        SettingsPanel?.SetActive(true);
        PlayUISound();
    }

    public void CloseSettingsPanel()
    {
        SettingsPanel?.SetActive(false);
        PlayUISound();
    }

    public void ToggleMusic(bool newVal)
    {
        float v = newVal ? 1f : 0f;
        if (GameData is not null) GameData.MusicVolume = v;
        if (AudioManager.Instance is { } audio) audio.MusicVolume = v;
        PlayUISound();
    }

    public void ToggleSFX(bool newVal)
    {
        float v = newVal ? 1f : 0f;
        if (GameData is not null) GameData.SFXVolume = v;
        if (AudioManager.Instance is { } audio) audio.SFXVolume = v;
        PlayUISound();
    }

    public void PlayUISound() => AudioManager.PlaySound(Constants.SelectUIKey);
}
