using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Loading;

/// <summary>
/// The loading scene (scene 0), and the only way the game changes scenes. <see cref="LoadScene"/> replaces the
/// current scene with this one; it then loads the target beside itself, fills its bar as the load progresses and
/// the caller's condition holds, unloads itself and hands over to the target's first root object that has an
/// <see cref="ILoadingFinished"/>. Opened with <see cref="NextScene"/> 0 it is the cold start: splash sound, update
/// check, the player's identity, then the main menu for a returning player or the first battle for a new one.
/// </summary>
public sealed class LoadingScreenManager : Behaviour
{
    private static readonly Func<bool> Always = static () => true;
    private static readonly HostScoped<int> nextScene = new(Constants.LoadingScene);
    private static readonly HostScoped<Func<bool>> condition = new(Always);
    private static readonly HostScoped<float> startedTime = new(0f);
    private static readonly HostScoped<SceneLoadOperation?> pendingLoad = new(null);
    private static readonly HostScoped<LoadingScreenManager?> instance = new(null);
    private static readonly HostScoped<int> lastHandOverFrame = new(-1);

    // ---- Authored bindings (the scene builder fills these) ----

    /// <summary>The full-screen picture behind everything.</summary>
    public Image? LoadingGraphic;

    /// <summary>The progress bar's fill in use (set from the look at run time); its fill amount is the bar's fill.</summary>
    public Image? FillImage;

    /// <summary>How far the content the scenes draw with is, 0 to 1 (the art still painting on a first start).</summary>
    public Func<float> ContentProgress = static () => 1f;

    /// <summary>The largest change of the bar's fill per second.</summary>
    public float MaxLoadSpeed = 5f;

    public LoadingScreenItems? DefaultScreen, PVPScreen, PVPUpgrade, WaveGameScreen;

    /// <summary>What the screen is doing, for the player (checking for updates, signing in, loading).</summary>
    public Label? StatusText;

    /// <summary>The bar's fill in whole percent.</summary>
    public Label? PercentText;

    public DataManager GameData = null!;

    public LoadingSettings Settings = LoadingSettings.Default;

    // ---- The request, carried across the scene change ----

    /// <summary>The scene to open; 0 on a cold start.</summary>
    public static int NextScene
    {
        get => nextScene.Value;
        set => nextScene.Value = value;
    }

    /// <summary>Must hold before the bar completes.</summary>
    public static Func<bool> Condition
    {
        get => condition.Value;
        set => condition.Value = value ?? Always;
    }

    /// <summary>Game clock when the request was made (for information).</summary>
    public static float StartedTime
    {
        get => startedTime.Value;
        set => startedTime.Value = value;
    }

    /// <summary>The loading screen on show, or null.</summary>
    public static LoadingScreenManager? Instance
    {
        get => instance.Value is { } i && i != null ? i : null;
        private set => instance.Value = value;
    }

    /// <summary>The frame in which the last loading screen handed over; −1 before any.</summary>
    public static int LastHandOverFrame
    {
        get => lastHandOverFrame.Value;
        private set => lastHandOverFrame.Value = value;
    }

    /// <summary>True from a request until its loading screen has handed over.</summary>
    public static bool IsLoading => pendingLoad.Value is { IsDone: false } || Instance is { HasHandedOver: false };

    // ---- Run-time state ----

    public LoadingPhase Phase { get; private set; } = LoadingPhase.Starting;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill { get; private set; }

    /// <summary>The look in use.</summary>
    public LoadingScreenItems? Look { get; private set; }

    /// <summary>The additive load of the target scene, once started.</summary>
    public SceneLoadOperation? TargetLoad { get; private set; }

    public bool HasHandedOver { get; private set; }

    private int shownPercent = -1;
    private bool conditionFailed;

    // Once the condition has held it stays met: two clients' ready handshake is true only for a moment (the
    // faster one resets its "Ready" a second after it starts), and a bar still filling must not miss it.
    private bool conditionMet;

    /// <summary>
    /// Changes to scene <paramref name="newScene"/> behind the loading screen; the bar completes only once
    /// <paramref name="condition"/> holds (null: at once). Scene 0 repeats the cold start. A scene that does not exist
    /// is an error in the log and changes nothing. False when refused.
    /// </summary>
    public static bool LoadScene(int newScene, Func<bool>? condition)
    {
        var host = GameHost.Current;
        if (!host.Scenes.IsRegistered(newScene))
        {
            Log.Error(FormattableString.Invariant($"Error: scene {newScene} does not exist; staying where we are."));
            return false;
        }
        if (!host.Scenes.IsRegistered(Constants.LoadingScene))
        {
            Log.Error(FormattableString.Invariant($"Error: there is no loading scene to open scene {newScene} with; staying where we are."));
            return false;
        }
        NextScene = newScene;
        Condition = condition ?? Always;
        StartedTime = Time.GameTime;
        // A second request before the loading scene is up only changes what it will open.
        if (pendingLoad.Value is { IsDone: false }) return true;
        pendingLoad.Value = host.Scenes.LoadScene(Constants.LoadingScene);
        return true;
    }

    /// <summary>The cold start: the loading scene with nothing chosen yet.</summary>
    public static bool ColdStart() => LoadScene(Constants.LoadingScene, null);

    /// <summary>
    /// The look for <see cref="NextScene"/>: the default one for the main menu; otherwise by the current scene type
    /// (wave mode, upgrade screen, battle, default); the default one when the chosen look is missing.
    /// </summary>
    public LoadingScreenItems? GetGraphic()
    {
        var chosen = NextScene == Constants.MainMenuScene
            ? DefaultScreen
            : Constants.CurrentSceneType switch
            {
                SceneTypeEnum.Wave => WaveGameScreen,
                SceneTypeEnum.PVPUpgrade => PVPUpgrade,
                SceneTypeEnum.PVP => PVPScreen,
                _ => DefaultScreen,
            };
        return chosen ?? DefaultScreen;
    }

    protected override void Awake()
    {
        Instance = this;
        if (GameData is null) GameData = Content.Scenes.BattleScene.Profile(GameHost.Current);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) Instance = null;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        ApplyLook();
        SessionStartup.EnsureProfileStarted(GameData);

        yield return WaitForIdentity();

        if (NextScene == Constants.LoadingScene)
        {
            AudioManager.PlaySound(Constants.SplashScreenSoundKey);
            SetPhase(LoadingPhase.CheckingForUpdate);
            yield return UpdateCheck.CheckIfLatest(Settings);
            Condition = ColdStartCondition;
            ChooseFirstScene();
        }

        if (Constants.CurrentSceneType == SceneTypeEnum.PVP) AudioManager.StopSound(Constants.MusicKey);
        ApplyLook();
        SetPhase(LoadingPhase.Loading);

        var host = GameHost.Current;
        var load = host.Scenes.LoadSceneAdditive(NextScene);
        // Objects the new scene makes while the bar fills belong to it, not to this scene, which is about to go.
        load.Completed += static op => { if (op.Scene is { } s) GameHost.Current.Scenes.SetActiveScene(s); };
        TargetLoad = load;
        conditionMet = false;

        while (true)
        {
            if (Fill >= 1f)
            {
                HandOver(host);
                yield break;
            }
            // The loading half is the slower of the scene and the content it draws with.
            float target = Math.Min(load.Progress, Math.Clamp(ContentProgress(), 0f, 1f)) * 0.5f + (EvaluateCondition() ? 0.5f : 0f);
            SetFill(MoveTowards(Fill, target, MaxLoadSpeed * Time.UnscaledDeltaTime));
            yield return null;
        }
    }

    /// <summary>The cold start's condition: the room service is ready and the player has an identity.</summary>
    public static bool ColdStartCondition() => SessionStartup.IsRoomServiceReady && PlayerIdentity.IsKnown;

    /// <summary>
    /// Where a cold start goes: the main menu for a returning player (the upgrade screen while there is no main
    /// menu), the offline first battle for a new one.
    /// </summary>
    private void ChooseFirstScene()
    {
        if (GameData.TutorialLevel == 0)
        {
            Log.Write("A new player: the first battle, offline against the computer.");
            PrepareBattleScene(SceneTypeEnum.PVP, vsComputer: true);
        }
        else
        {
            NextScene = Constants.MainMenuScene;
        }
    }

    /// <summary>The battle scene, unranked: the first battle against the computer, or the upgrade screen.</summary>
    private static void PrepareBattleScene(SceneTypeEnum type, bool vsComputer)
    {
        Constants.CurrentSceneType = type;
        PVPGameManager.CanGainGold = false;
        PVPGameManager.IsVsAI = vsComputer;
        NextScene = Constants.PVPScene;
    }

    private IEnumerator WaitForIdentity()
    {
        if (PlayerIdentity.IsKnown) yield break;
        // Nothing is on its way to fill it (a later launch, or no remote check was started): make one now.
        if (!PlayerIdentity.IsRemoteCheckPending)
        {
            PlayerIdentity.Regenerate("none stored", expected: SessionStartup.WasFirstLaunch);
            yield break;
        }
        SetPhase(LoadingPhase.WaitingForIdentity);
        float start = Time.RealTime;
        while (!PlayerIdentity.IsKnown)
        {
            if (!PlayerIdentity.IsRemoteCheckPending)
            {
                PlayerIdentity.Regenerate("the remote user check ended without one");
                yield break;
            }
            if (Time.RealTime - start >= Settings.IdentityWaitSeconds)
            {
                PlayerIdentity.Regenerate(string.Format(CultureInfo.InvariantCulture,
                    "the remote user check did not answer within {0:0.#} s", Settings.IdentityWaitSeconds));
                yield break;
            }
            yield return null;
        }
    }

    private bool EvaluateCondition()
    {
        if (conditionMet) return true;
        try
        {
            return conditionMet = Condition();
        }
        catch (Exception e) when (!conditionFailed)
        {
            conditionFailed = true;
            Log.Error($"Error: the loading condition failed ({e.Message}); the bar waits.");
            return false;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private void HandOver(GameHost host)
    {
        HasHandedOver = true;
        LastHandOverFrame = Time.FrameCount;
        SetPhase(LoadingPhase.Done);
        host.Scenes.UnloadScene(GameObject.Scene!);
        var scene = TargetLoad?.Scene;
        if (scene is not null && scene.IsLoaded)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root == null) continue;
                var target = root.GetComponentInChildren<ILoadingFinished>(includeInactive: true);
                if (target is null) continue;
                target.OnFinishedLoading();
                break;
            }
        }
        // Music, unless it already plays or the new scene has it coming (the battle's starts after its versus screen).
        if (AudioManager.Instance?[Constants.MusicKey] is { IsPlaying: false, IsPlayPending: false } music) music.Play();
    }

    /// <summary>Shows the look for the current request: its background, its logo and its bar, empty.</summary>
    private void ApplyLook()
    {
        var look = GetGraphic();
        foreach (var other in new[] { DefaultScreen, PVPScreen, PVPUpgrade, WaveGameScreen })
        {
            if (other is null || ReferenceEquals(other, look)) continue;
            other.Logo?.SetActive(false);
            other.Bar?.SetActive(false);
        }
        Look = look;
        if (LoadingGraphic is not null && look?.BGImage is { } bg) LoadingGraphic.Sprite = bg;
        look?.Logo?.SetActive(true);
        look?.Bar?.SetActive(true);
        FillImage = look?.FillImage;
        SetFill(0f);
    }

    private void SetFill(float fill)
    {
        Fill = Math.Clamp(fill, 0f, 1f);
        if (FillImage is { } image)
        {
            image.FillAmount = Fill;
            // A rounded fill grows from the left end of its track, keeping both of its rounded ends.
            if (image.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchorMax = new Vector2(Fill, 1f);
        }
        int percent = (int)MathF.Floor(Fill * 100f);
        if (percent != shownPercent && PercentText is not null)
        {
            shownPercent = percent;
            PercentText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void SetPhase(LoadingPhase phase)
    {
        Phase = phase;
        if (StatusText is null) return;
        StatusText.Text = phase switch
        {
            LoadingPhase.CheckingForUpdate => "Checking for updates…",
            LoadingPhase.WaitingForIdentity => "Signing in…",
            _ => "Loading…",
        };
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        if (maxDelta < 0f || float.IsNaN(maxDelta)) maxDelta = 0f;
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }
}

/// <summary>Where the loading screen is in its work.</summary>
public enum LoadingPhase
{
    Starting,
    WaitingForIdentity,
    CheckingForUpdate,
    Loading,
    Done,
}
