/*
 * Runs the main menu scene: header values, reward flights, the back key, and the buttons that
 * start a battle, the wave mode or the upgrade screen. Awake registers the instance and hides the
 * online popups. Start then connects the room flow and the slider, and OnFinishedLoading sets up
 * the tutorial for the stored TutorialLevel and plays the rewards. Totals and gains are read from
 * GameData, while mode choices pass to the next scene through static fields on Constants and
 * PVPGameManager, which must be set before LoadScene. OnDestroy detaches the room flow and clears
 * the instance.
 */
using Lanekeep.Game.Loading;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The main menu's controller: the header, the reward flights after a match, the mode starts, the online popups,
/// the name dialog and the menu's tutorial steps. Every lasting value lives in the profile.
/// </summary>
public sealed partial class MainMenuManager : Behaviour, IPhotonError, ILoadingFinished
{
    private static readonly HostScoped<MainMenuManager?> instance = new(null);

    /// <summary>
    /// Must be assigned before Start runs, because the room flow and the header both read it there.
    /// </summary>
    public DataManager GameData = null!;
    public GameObject? PVPSelectionScreen;
    public GameObject? FriendPVPScreen;
    public GameObject? CreateFriendScreen;
    public GameObject? FindingOpponentScreen;
    public TextPoolRepeater? PopupText;
    public GameObject? NameSetPanel;
    public InputField? NameInputField;
    public Label? GoldText;
    public UIFillBar? XPProgress;
    public Label? EmeraldsText, PlayerNameText, PlayerTitleText, TrophiesCountText;
    public Image? TrophyProgressImage;
    public GameObject? NameHolder;
    public InputField? FriendJoinRoomText;
    public Label? FriendCreateRoomText;
    public RectTransform? PVPButtonTransform;
    public RectTransform? GoldDestination, EmeraldDestination, TrophyDestination;
    public CurveFlights? GoldPrefab;
    /// <summary>
    /// The amount of gold one flying icon stands for, so a larger value gives fewer icons. The
    /// emerald and trophy counterparts work the same way.
    /// </summary>
    public int GoldPrefabsPerGold = 10;
    public CurveFlights? EmeraldPrefab;
    public int EmeraldPrefabsPerEmerald = 1;
    public CurveFlights? TrophiesPrefab;
    public int TrophyPrefabsPerTrophy = 1;
    /// <summary>
    /// A range, not a direction: Fly draws one speed between X and Y for each launch. Offset is
    /// used the same way for the height of the curve.
    /// </summary>
    public Vector2 MoveSpeed = new(1.2f, 2f);
    public Vector2 Offset = new(80f, 260f);
    public bool CanClosePopup;
    /// <summary>
    /// Indexed by tutorial part: 0 is the gold claim, 1 the way to the upgrade screen, 2 the name
    /// step. Panel returns null for an index past the end, and that part then finishes at once.
    /// </summary>
    public GameObject[] UpgradeTutorialPanels = Array.Empty<GameObject>();
    public CanvasGroup? UpgradeScreenButton;
    public int TutorialGoldBonus = 11000;
    /// <summary>
    /// Index of the child step in the claim panel whose pointer release grants TutorialGoldBonus.
    /// With 1, the gold arrives after the second step.
    /// </summary>
    public int UpgradeGoldClaimPanel = 1;
    public Label? TutorialPlayerName, TutorialPlayerTrophies, TutorialPlayerTitle;
    public GameObject? FirstTutorialPanel;
    public CanvasGroup? SinglePlayerButton;
    public float TimeScale = 0.5f;

    /// <summary>The slider of the menu's screens.</summary>
    public MenuSliderUI? Slider;

    /// <summary>The leaderboard on the same object.</summary>
    public LeaderboardManager? Leaderboard;

    /// <summary>The name dialog's message line (why a name was refused).</summary>
    public Label? NameErrorText;

    /// <summary>
    /// Null until Start has run, which is why OnDestroy uses a null-conditional call.
    /// </summary>
    private MenuRoomFlow? rooms;
    private Coroutine? roomWait;

    /// <summary>
    /// Null before a menu's Awake and again after the registered menu is destroyed, so callers have
    /// to handle a missing menu.
    /// </summary>
    public static MainMenuManager? Instance => instance.Value is { } m && m != null ? m : null;

    public bool IsPopupShown => FindingOpponentScreen is not null && FindingOpponentScreen.ActiveSelf;

    protected override void Awake()
    {
        instance.Value = this;
        // StartUpgradeScreen and StartWaveGame leave other values in this static field. Code that
        // branches on the scene type would still see them after a return to the menu.
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        PVPSelectionScreen?.SetActive(false);
        FriendPVPScreen?.SetActive(false);
        CreateFriendScreen?.SetActive(false);
        FindingOpponentScreen?.SetActive(false);
    }

    protected override void Start()
    {
        // The constructor fetches the run's PhotonManager first; the initializer then registers
        // this menu as its error receiver.
        rooms = new MenuRoomFlow(GameHost.Current.Services.Get<IRoomService>(), this, GameData)
        {
            ErrorCallback = this,
        };
        Slider?.OnScreenChanged.AddListener(OnScreenChanged);
        UpdateGameValues();
        // The slider takes its first position without raising OnScreenChanged, so the first call
        // is made by hand. StartPosition is read because Position may not be set yet if the
        // slider's Start runs later.
        OnScreenChanged(Slider?.StartPosition ?? 1);
    }

    protected override void OnDestroy()
    {
        rooms?.Detach();
        // A newer menu may already have registered itself in its Awake; clearing without this test
        // would remove that one.
        if (instance.Value == this) instance.Value = null;
    }

    protected override void Update()
    {
        var input = InputState.Current;
        if (input.GetKeyDown(Key.Escape)) Back();
        if (DevMode.Enabled && input.GetKeyDown(Key.T)) TestGameOverAnimation();
    }

    /// <summary>The back key: closes the topmost open layer, else returns to the home screen.</summary>
    public void Back()
    {
        // The order of the tests is the order of layers, and one press closes only one of them.
        // The private room screen is tested before the friend screen, so leaving a room comes
        // first.
        if (NameSetPanel is not null && NameSetPanel.ActiveSelf) CloseNameSetPanel();
        else if (SettingsManager.Instance is { IsShown: true } settings) settings.CloseSettingsPanel();
        else if (IsPopupShown) TryClosePopup();
        else if (CreateFriendScreen is not null && CreateFriendScreen.ActiveSelf) LeaveRoom();
        else if (FriendPVPScreen is not null && FriendPVPScreen.ActiveSelf) CloseFriendFindScreen();
        else if (PVPSelectionScreen is not null && PVPSelectionScreen.ActiveSelf) ClosePVPSelection();
        else if (Slider is not null && Slider.Position != 1) Slider.UpdatePositionWithAnimation(1);
    }

    // ---- header ----

    public void UpdateGameValues()
    {
        if (GoldText is not null) GoldText.Text = GameData.GoldCollected.ToKFormat();
        // CurrentLevel counts from zero, so a stored 0 is shown as 1.
        XPProgress?.Initialize(string.Format(CultureInfo.InvariantCulture, "{0}", GameData.CurrentLevel + 1));
        if (XPProgress is not null)
        {
            int need = GameData.XPForNextLevel;
            XPProgress.FillPercent = need > 0 ? GameData.CurrentXP / need : 0f;
        }
        if (EmeraldsText is not null) EmeraldsText.Text = GameData.EmeraldsCollected.ToKFormat();
        if (PlayerNameText is not null) PlayerNameText.Text = GameData.UserName.Length > 0 ? GameData.UserName : "Tap to pick a name";
        if (TrophiesCountText is not null) TrophiesCountText.Text = GameData.Trophies.ToKFormat();
    }

    public void FinishedPhotonInitialization()
    {
        UpdateGameValues();
        // Fetched when it can be seen: asking the server for a screen nobody looks at may start the app's own.
        if ((Slider?.Position ?? 1) == 2) Leaderboard?.LoadUI();
    }

    /// <summary>
    /// Screen 1 is home and the only one that shows the name; screen 2 is the leaderboard. The
    /// slider can raise this twice for the same index, once while dragging and once on release.
    /// </summary>
    public void OnScreenChanged(int index)
    {
        NameHolder?.SetActive(index == 1);
        if (index == 2) Leaderboard?.LoadUI();
    }

    // ---- after loading ----

    public void OnFinishedLoading()
    {
        // At level 0 the first panel shows and the single player button is transparent. At level 1
        // the upgrade button is transparent until TutorialClaimGold restores it. Levels 1 to 3
        // resume the upgrade tutorial; the name step raises 3 to 4, after which it no longer
        // starts here.
        int level = GameData.TutorialLevel;
        FirstTutorialPanel?.SetActive(level == 0);
        if (SinglePlayerButton is not null) SinglePlayerButton.Alpha = level != 0 ? 1f : 0f;
        // Has to come before the coroutine starts, since Begin switches on the one panel that is
        // needed.
        foreach (var p in UpgradeTutorialPanels) p?.SetActive(false);
        if (UpgradeScreenButton is not null) UpgradeScreenButton.Alpha = level == 1 ? 0f : 1f;
        if (level is 1 or 2 or 3) StartCoroutine(ShowUpgradeTutorial());
        PlayRewardFlights();
    }

    /// <summary>Flies what the last match won into the header; a loss (negative) neither flies nor resets.</summary>
    private void PlayRewardFlights()
    {
        // Only icons are launched here; the stored totals stay as they are. Each gain is zeroed
        // after its launch so that the next visit to the menu does not replay it. The division
        // drops the remainder: with 10 gold per icon, 95 gold gives 9 icons, and 7 gold gives none
        // but is still zeroed. Math.Max keeps a setting of 0 from dividing by zero.
        var start = Centre(PVPButtonTransform);
        if (GameData.GoldGainedInLevel > 0)
        {
            ShowGoldAnimation(GameData.GoldGainedInLevel / Math.Max(GoldPrefabsPerGold, 1), new Vector3(start, 0f));
            GameData.GoldGainedInLevel = 0;
        }
        if (GameData.EmeraldsGainedInLevel > 0)
        {
            ShowEmeraldAnimation(GameData.EmeraldsGainedInLevel / Math.Max(EmeraldPrefabsPerEmerald, 1), new Vector3(start, 0f));
            GameData.EmeraldsGainedInLevel = 0;
        }
        if (GameData.TrophiesGainedInLevel > 0)
        {
            Fly(TrophiesPrefab, GameData.TrophiesGainedInLevel / Math.Max(TrophyPrefabsPerTrophy, 1), start, TrophyDestination);
            GameData.TrophiesGainedInLevel = 0;
        }
    }

    public void ShowGoldAnimation(int goldToSpawn, Vector3 startPosition) =>
        Fly(GoldPrefab, goldToSpawn, new Vector2(startPosition.X, startPosition.Y), GoldDestination);

    public void ShowEmeraldAnimation(int emeraldsToSpawn, Vector3 startPosition) =>
        Fly(EmeraldPrefab, emeraldsToSpawn, new Vector2(startPosition.X, startPosition.Y), EmeraldDestination);

    /// <summary>
    /// Speed and curve height are drawn once and shared by all icons of the launch. A count of zero
    /// or less, or a missing prefab, launches nothing.
    /// </summary>
    private void Fly(CurveFlights? flights, int count, Vector2 start, RectTransform? destination)
    {
        if (flights is null || count <= 0) return;
        var random = GameHost.Current.Random;
        flights.MoveSpeed = random.Range(MoveSpeed.X, MoveSpeed.Y);
        flights.MaxOffset = random.Range(Offset.X, Offset.Y);
        flights.Launch(start, Centre(destination), count);
    }

    /// <summary>A node's centre in canvas units, where the flying icons live.</summary>
    private static Vector2 Centre(RectTransform? node)
    {
        if (node is null) return Vector2.Zero;
        // Brings the layout up to date before the rectangle is read; otherwise a node laid out
        // this frame could report an old position.
        Canvas.ForceUpdateCanvases();
        return node.DrawRect.Center;
    }

    /// <summary>
    /// Overwrites the three pending gains and slows game time to TimeScale. With the default
    /// settings this launches 500 gold, 2 emerald and 5 trophy icons.
    /// </summary>
    public void TestGameOverAnimation()
    {
        GameData.GoldGainedInLevel = 5000;
        GameData.EmeraldsGainedInLevel = 2;
        GameData.TrophiesGainedInLevel = 5;
        Time.TimeScale = TimeScale;
        PlayRewardFlights();
    }

    // ---- mode starts ----

    public void StartSinglePlayerAIScene()
    {
        PlayClick();
        // A battle needs at least one equipped card, so the menu stays open and explains that
        // instead of loading the scene.
        if (!GameData.DoHeroesExist())
        {
            ShowPopupPanel(true, false, false, GameData.NoCardsEquippedText);
            return;
        }
        StartComputerBattle(ranked: false);
    }

    /// <summary>
    /// The battle scene takes no arguments, so the choices are left in static fields before it
    /// loads. An unranked battle sets CanGainGold to false.
    /// </summary>
    private void StartComputerBattle(bool ranked)
    {
        Constants.CurrentSceneType = SceneTypeEnum.PVP;
        PVPGameManager.CanGainGold = ranked;
        PVPGameManager.IsVsAI = true;
        LoadScene(Constants.PVPScene);
    }

    /// <summary>The wave mode is not in the game yet: the button says so instead of leaving the menu.</summary>
    public void StartWaveGame()
    {
        PlayClick();
        if (!GameHost.Current.Scenes.IsRegistered(Constants.WaveScene))
        {
            ShowPopupPanel(true, false, false, WaveModeLaterText);
            return;
        }
        Constants.CurrentSceneType = SceneTypeEnum.Wave;
        LoadScene(Constants.WaveScene);
    }

    public const string WaveModeLaterText = "The wave mode arrives in a later update";

    /// <summary>
    /// Loads the same scene as a battle; CurrentSceneType is what marks it as the upgrade screen.
    /// Both battle flags are cleared so that values from an earlier match do not carry over.
    /// </summary>
    public void StartUpgradeScreen()
    {
        PlayClick();
        Constants.CurrentSceneType = SceneTypeEnum.PVPUpgrade;
        PVPGameManager.IsVsAI = false;
        PVPGameManager.CanGainGold = false;
        LoadScene(Constants.PVPScene);
    }

    public void StartTutorial()
    {
        // The reset comes first so the tutorial level is written to the fresh profile. The battle
        // then starts through the usual card check.
        GameData.ResetData();
        GameData.TutorialLevel = 0;
        StartSinglePlayerAIScene();
    }

    public void ShowSettingsPanel() => SettingsManager.Instance?.ShowSettings();

    public void SharePlayerTile() { }

    private static void PlayClick() => SettingsManager.Instance?.PlayUISound();

    private static void LoadScene(int scene) => LoadingScreenManager.LoadScene(scene, null);
}
