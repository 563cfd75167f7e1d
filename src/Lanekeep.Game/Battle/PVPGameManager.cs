using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The controller of the battle scene: the head-to-head lane battle and, in the same scene, the upgrade screen
/// between battles. Everything else reaches it through <see cref="Constants.GameManager"/>; lane queries and
/// the match clock through <see cref="Instance"/>.
/// </summary>
public sealed partial class PVPGameManager : Behaviour, IGameManager, ILoadingFinished, IMatchClock, IRoomCallbacks
{
    private static readonly HostScoped<PVPGameManager?> instance = new(null);
    private static readonly HostScoped<bool> isVsAI = new(false);
    private static readonly HostScoped<bool> canGainGold = new(false);

    /// <summary>The controller of the running battle scene.</summary>
    public static PVPGameManager? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    /// <summary>The opponent is the computer.</summary>
    public static bool IsVsAI
    {
        get => isVsAI.Value;
        set => isVsAI.Value = value;
    }

    /// <summary>The match is ranked: trophies, gold and emeralds are awarded.</summary>
    public static bool CanGainGold
    {
        get => canGainGold.Value;
        set => canGainGold.Value = value;
    }

    /// <summary>The scene's unit registry, taken from this object when created.</summary>
    public UnitManager? UnitM;

    // ---- Authored bindings (the scene builder fills these) ----

    public SceneTypeEnum SceneType = SceneTypeEnum.PVP;
    public DataManager GameData = null!;
    public GameObject[] UpgradeUI = Array.Empty<GameObject>();
    public GameObject[] BattleUI = Array.Empty<GameObject>();
    public GameObject? BackButton;
    public GameObject? GameOverParent, WinScreen, LoseScreen, DrawScreen;
    public Label? GoldText, EmeraldsText;
    public Engine.Rendering.SpriteRenderer? CastleDisplay, CastleBalconyDisplay;
    public Transform? AllySmokeDamage, EnemySmokeDamage;
    public Transform EnemyStartPoint = null!, AllyStartPoint = null!;
    public Transform EnemyBasePoint = null!, AllyBasePoint = null!;
    public Transform ArcherPositions = null!, HeroPositions = null!, TowerPositions = null!;
    public float MaxXPoint = 2f;
    public UIFillBar? XPFillBar;
    public UIFillBarWithStatusText? AllyCastleHPFillBar, EnemyCastleHPFillBar, AllyCastleMPFillBar;
    public Template? DamagePrefab, GoldGainedPrefab;
    public Transform? DamagePrefabManager, GoldGainedPrefabManager;
    public GameObject? NotEnoughResourcesText;
    public Label? InGameTimer;
    public Transform? TimeRemainingFeedback;
    public int[] TimeRemainingInterval = { 60, 30, 10, 5 };
    public Toggle[] PresetToggle = Array.Empty<Toggle>();
    public Transform? HeroDeckSet, HeroCardSpawn;
    public GameObject? MergeMask, AddHeroBlocker;
    public Transform EnemyArcherSpawn = null!, EnemyHeroSpawn = null!, EnemyTowerSpawn = null!;
    public Label? EnemyTrophiesDisplay, EnemyNameDisplay, EnemyLevelDisplay;
    public GameObject? VSScreen;
    public Label? VSEnemyNameText, VSEnemyTrophiesText, VSPlayerNameText, VSPlayerTrophiesText;
    public Image? VSEnemyHeroDisplay, VSPlayerHeroDisplay;
    public GameObject? QuitConfirmPanel;
    public GameObject[] InGameTutorialPanels = Array.Empty<GameObject>();
    public GameObject[] UpgradeTutorialPanels = Array.Empty<GameObject>();
    public GameObject? AllyCastleDestruction, EnemyCastleDestruction;

    /// <summary>Looks up pictures by art key (hero thumbnails on the versus screen); none when no art is loaded.</summary>
    public Func<string, Engine.Rendering.Sprite?>? SpriteLookup;

    // ---- Run-time state ----

    public TransformPooler? DamagePrefabPooler, GoldGainPooler;
    public int GoldInWave;
    public float AllyCastleHP, EnemyCastleHP, AllyCastleMP, EnemyMaxHP;
    public readonly Dictionary<int, PlacedHero> GameSpawnHeroes = new();
    public readonly List<PlacedHero> SpawnedTowers = new();
    public ComputerPlayer? EnemyAI;
    public bool IsReady;

    /// <summary>Wall-clock start of the match, for display and records; the clock itself runs on the monotonic clock.</summary>
    public DateTime GameStartTime;

    public float ScaledGameStartTime;
    public float LastSpawnTime, LastMergeTime;
    public int PhotonID;

    /// <summary>The opponent shown on the banner, the versus screen and the result.</summary>
    public PlayerInfo? OpponentInfo;

    private double monotonicStartSeconds;
    private Coroutine? gameTimer;

    // ---- Rules of the running match ----

    /// <summary>Shared state (hit points, specials, the result) changes only here: against the computer, on the master client, and in the single-player modes.</summary>
    public static bool CanUpdateLocally =>
        IsVsAI || BattleRoom.IsMasterClient
        || Constants.CurrentSceneType == SceneTypeEnum.Wave || Constants.CurrentSceneType == SceneTypeEnum.PVZ;

    /// <summary>The upgrade screen and practice matches: the clock runs on game time and the back button leaves.</summary>
    public bool IsOffline => Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade || (IsVsAI && !CanGainGold);

    /// <summary>
    /// Seconds since the match started: game time in practice, elapsed monotonic time online and ranked, so a
    /// change of the system clock can neither end a match nor freeze cooldowns.
    /// </summary>
    public float CurrentTime => IsOffline
        ? Time.GameTime - ScaledGameStartTime
        : (float)(Time.WallClock.MonotonicSeconds - monotonicStartSeconds);

    public float RemainingTime => GameData.PVPGameDuration - CurrentTime;

    public bool IsResultScreenVisible => GameOverParent is not null && GameOverParent.ActiveSelf;

    public bool IsQuitConfirmVisible => QuitConfirmPanel is not null && QuitConfirmPanel.ActiveSelf;

    public bool IsVersusScreenVisible => VSScreen is not null && VSScreen.ActiveSelf;

    // ---- Created ----

    protected override void Awake()
    {
        BattleRoom.AddCallbacks(this);
        if (Constants.CurrentSceneType == SceneTypeEnum.None) Constants.CurrentSceneType = SceneType;
        Constants.GameManager = this;
        Instance = this;
        // Until the match clock starts, count from creation rather than from whenever the machine booted.
        GameStartTime = Time.WallClock.UtcNow;
        monotonicStartSeconds = Time.WallClock.MonotonicSeconds;
        MatchClock.Use(this);
        Ports.BattlePorts.Provide(this);

        SpawnedTowers.Clear();
        UnitM = GetComponent<UnitManager>();
        UnitM?.Initialize(EnemyBasePoint.Position.Y, AllyBasePoint.Position.Y, MaxXPoint);
        if (GetComponent<ProjectileManager>() is { } projectiles) ProjectileManager.Instance = projectiles;

        if (DamagePrefab is not null && DamagePrefabManager is not null) DamagePrefabPooler = new TransformPooler(DamagePrefabManager, DamagePrefab);
        if (GoldGainedPrefab is not null && GoldGainedPrefabManager is not null) GoldGainPooler = new TransformPooler(GoldGainedPrefabManager, GoldGainedPrefab);

        if (GameHost.Current.Services.TryGet<IDevice>(out var device)) device.SleepTimeoutNever = true;
        VSScreen?.SetActive(false);

        BattleRoom.SetLocalReady(true);
    }

    protected override void OnDestroy()
    {
        BattleRoom.RemoveCallbacks(this);
        Ports.BattlePorts.Withdraw(this);
        if (GameHost.Current.Services.TryGet<IMatchClock>(out var c) && ReferenceEquals(c, this)) MatchClock.Use(GameClock.Instance);
        if (GameHost.Current.Services.TryGet<IDevice>(out var device)) device.SleepTimeoutNever = false;
    }

    // ---- First run ----

    protected override void Start()
    {
        IsReady = false;
        if (BattleRoom.InRoom) GameRandom.InitState(ReadRoomSeed());

        bool upgrade = Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade;
        foreach (var o in UpgradeUI) o?.SetActive(upgrade);
        foreach (var o in BattleUI) o?.SetActive(!upgrade);
        for (int i = 0; i < PresetToggle.Length; i++) PresetToggle[i]?.SetIsOnWithoutNotify(i == GameData.CurrentPreset);

        PhotonID = BattleRoom.IsMasterClient ? 2000 : 4000;

        InitializeHero();
        InitializeTowers();
        OnCastleUpgraded();
        OnArcherUpgraded();

        XPFillBar?.Initialize(LevelText(GameData.CurrentLevel));
        UpdateXPUI();
        UpdateGoldUI();
        UpdateEmeraldUI();
        NotEnoughResourcesText?.SetActive(false);
        TimeRemainingFeedback?.GameObject.SetActive(false);

        AllyCastleHP = GameData.CastleMaxHP;
        AllyCastleMP = GameData.CastleMaxMP;
        AllyCastleHPFillBar?.Initialize(AllyCastleHP);
        AllyCastleMPFillBar?.Initialize(AllyCastleMP);

        MergeMask?.SetActive(false);
        GameOverParent?.SetActive(false);
        // Seam: the hero list window is filled with the full hero list here once it exists.
        HideChildren(AllySmokeDamage);
        HideChildren(EnemySmokeDamage);
        AddHeroBlocker?.SetActive(false);
        foreach (var p in InGameTutorialPanels) p?.SetActive(false);
        foreach (var p in UpgradeTutorialPanels) p?.SetActive(false);
        AllyCastleDestruction?.SetActive(false);
        EnemyCastleDestruction?.SetActive(false);
        QuitConfirmPanel?.SetActive(false);

        BackButton?.SetActive(GameData.TutorialLevel > 2 && IsOffline);
    }

    private static void HideChildren(Transform? parent)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GameObject.SetActive(false);
    }

    internal static string LevelText(int level) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", level + 1);

    // ---- Main frame update ----

    protected override void Update()
    {
        var input = InputState.Current;
        if (input.GetKeyDown(Key.Escape))
        {
            if (IsQuitConfirmVisible) CloseQuitConfirm();
            else if (GameData.TutorialLevel > 2 && IsOffline) ReturnToMainMenu();
        }

        if (DevMode.Enabled) DeveloperKeys(input);

        if (!IsReady || IsResultScreenVisible || IsVersusScreenVisible || IsQuitConfirmVisible) return;

        if (Constants.CurrentSceneType == SceneTypeEnum.PVP)
        {
            UpdateHeroCards();
            UpdateSpawnedHeroes();
            UpdateSpawnedTowers();
            UpdateTowers();
            if (IsVsAI && EnemyAI is not null && GameData.TutorialLevel > 0) Opponent.UpdateAI(EnemyAI);
        }
        UpdateUnits();
    }

    /// <summary>The unit registry's pass runs last, after everything that may have spawned this frame.</summary>
    private void UpdateUnits() => UnitM?.UpdateUM();

    private void DeveloperKeys(InputState input)
    {
        if (input.GetKeyDown(Key.G))
        {
            int g = GameData.GoldCollected;
            PlayerGainGold(g == 0 ? 10 : g, false);
        }
        if (input.GetKeyDown(Key.E))
        {
            int e = GameData.EmeraldsCollected;
            PlayerGainEmerald(e == 0 ? 10 : e);
        }
        if (input.GetKeyDown(Key.X)) PlayerGainXP(GameData.XPForNextLevel / 4);
    }

    private IComputerOpponent Opponent
    {
        get
        {
            var s = GameHost.Current.Services;
            if (s.TryGet<IComputerOpponent>(out var o)) return o;
            var seam = new AI.ComputerOpponent();
            s.Provide<IComputerOpponent>(seam);
            return seam;
        }
    }
}
