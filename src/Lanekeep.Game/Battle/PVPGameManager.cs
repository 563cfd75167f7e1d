using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Platform;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The controller of the battle scene: the head-to-head lane battle and, in the same scene, the upgrade screen
/// between battles. It wires the scene's features (castles, archer wall, tower slots, hero field, hero cards,
/// match flow, match result, upgrade screen, wallet, quit menu — behaviours on the same object), runs them in
/// order each frame and answers for them. Everything else reaches it through <see cref="Constants.GameManager"/>;
/// lane queries and the match clock through <see cref="Instance"/>.
/// </summary>
public sealed partial class PVPGameManager : Behaviour, IGameManager, ILoadingFinished, IMatchClock, IRoomCallbacks, ITutorialStarts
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

    /// <summary>Shared state (hit points, specials, the result) changes only here: against the computer, on the master client, and in the single-player modes.</summary>
    public static bool CanUpdateLocally =>
        IsVsAI || BattleRoom.IsMasterClient
        || Constants.CurrentSceneType == SceneTypeEnum.Wave || Constants.CurrentSceneType == SceneTypeEnum.PVZ;

    public const string HPProperty = "HP";
    public const string SpawnHeroCall = "SpawnHero";
    public const string FinishMergeCall = "FinishMerge";
    public const string NetworkSpawnCall = "NetworkSpawn";
    public const string NetworkTowerSpecialSpawnCall = "NetworkTowerSpecialSpawn";
    public const string SpawnPassivesCall = "SpawnPassives";
    public const float CreepOffsetRange = 0.25f;

    /// <summary>The network object number the battle controller's messages travel under.</summary>
    public const int BattleNetworkNumber = 1;

    public const string NoSpaceText = "No space";
    public const int TutorialHeroLane = 1;
    public const string EmptyMarker = "Empty";
    public const string SecondsLeftText = "Seconds\nLeft";
    public const string YouText = "You";
    public const float MusicDelaySeconds = 4f;
    public const string TimesUpText = MatchResult.TimesUpText;
    public const string GameWonEvent = MatchResult.GameWonEvent, GameLostEvent = MatchResult.GameLostEvent, GameDrawEvent = MatchResult.GameDrawEvent;
    public const string FTUECompleteEvent = MatchResult.FTUECompleteEvent;
    public const int MaxRewardFlights = MatchResult.MaxRewardFlights;
    public const string UsedGoldEvent = "UsedGold";
    public const string LevelFormat = UpgradeScreen.LevelFormat;

    /// <summary>The scene's unit registry, taken from this object when created.</summary>
    public UnitManager? UnitM;

    // ---- Authored bindings of the scene as a whole (the features hold their own) ----

    public SceneTypeEnum SceneType = SceneTypeEnum.PVP;
    public GameObject[] UpgradeUI = Array.Empty<GameObject>();
    public GameObject[] BattleUI = Array.Empty<GameObject>();
    public Transform EnemyBasePoint = null!, AllyBasePoint = null!;
    public Transform AllyStartPoint = null!;
    public float MaxXPoint = 2f;
    public GameObject[] InGameTutorialPanels { get => Tutorial.InGameTutorialPanels; set => Tutorial.InGameTutorialPanels = value; }
    public GameObject[] UpgradeTutorialPanels { get => Tour.UpgradeTutorialPanels; set => Tour.UpgradeTutorialPanels = value; }

    private DataManager gameData = null!;

    /// <summary>The profile and tuning of this run; every feature works on the same one.</summary>
    public DataManager GameData
    {
        get => gameData;
        set
        {
            gameData = value;
            foreach (var feature in Features) feature.GameData = value;
        }
    }

    private Func<string, Engine.Rendering.Sprite?>? spriteLookup;

    /// <summary>Looks up pictures by art key (hero thumbnails on the versus screen); none when no art is loaded.</summary>
    public Func<string, Engine.Rendering.Sprite?>? SpriteLookup
    {
        get => spriteLookup;
        set
        {
            spriteLookup = value;
            Flow.SpriteLookup = value;
            Result.SpriteLookup = value;
        }
    }

    public int PhotonID { get => messages.PhotonID; set => messages.PhotonID = value; }

    // ---- The features ----

    private readonly BattleMessages messages = new();
    private LaneMap? lanes;
    private BattleFeature[]? features;

    /// <summary>The own side's lanes: the children of <see cref="AllyStartPoint"/>.</summary>
    public LaneMap Lanes => lanes ??= new LaneMap(() => AllyStartPoint);

    public Castles Castles { get => field ?? Wired().Castles; private set; }
    public ArcherWall Archers { get => field ?? Wired().Archers; private set; }
    public TowerSlots Towers { get => field ?? Wired().Towers; private set; }
    public HeroField Field { get => field ?? Wired().Field; private set; }
    public HeroCardBar Cards { get => field ?? Wired().Cards; private set; }
    public MatchFlow Flow { get => field ?? Wired().Flow; private set; }
    public MatchResult Result { get => field ?? Wired().Result; private set; }
    public UpgradeScreen Upgrade { get => field ?? Wired().Upgrade; private set; }
    public Wallet Wallet { get => field ?? Wired().Wallet; private set; }
    public QuitMenu Menu { get => field ?? Wired().Menu; private set; }
    public BattleTutorial Tutorial { get => field ?? Wired().Tutorial; private set; }
    public UpgradeTutorial Tour { get => field ?? Wired().Tour; private set; }
    public MatchRoom Room { get => field ?? Wired().Room; private set; }
    public MatchStats Stats { get => field ?? Wired().Stats; private set; }

    private BattleFeature[] Features => features ?? Wired().features!;

    /// <summary>
    /// Finds the features on this object (the scene builder adds them; a missing one is added) and hands each
    /// the profile, the notice, the match outcome, the messages and the other features it works with.
    /// </summary>
    private PVPGameManager Wired()
    {
        if (features is not null) return this;
        Castles = Feature<Castles>();
        Archers = Feature<ArcherWall>();
        Towers = Feature<TowerSlots>();
        Field = Feature<HeroField>();
        Cards = Feature<HeroCardBar>();
        Flow = Feature<MatchFlow>();
        Result = Feature<MatchResult>();
        Upgrade = Feature<UpgradeScreen>();
        Wallet = Feature<Wallet>();
        Menu = Feature<QuitMenu>();
        Tutorial = Feature<BattleTutorial>();
        Tour = Feature<UpgradeTutorial>();
        Room = Feature<MatchRoom>();
        Stats = Feature<MatchStats>();
        features = new BattleFeature[] { Castles, Archers, Towers, Field, Cards, Flow, Result, Upgrade, Wallet, Menu, Tutorial, Tour, Room, Stats };
        foreach (var feature in features)
        {
            feature.GameData = gameData;
            feature.Notices = Wallet;
            feature.Outcome = Result;
            feature.Messages = messages;
        }
        Towers.Lanes = Field.Lanes = Lanes;
        Towers.Upgrade = Field.Upgrade = Upgrade;
        Wallet.Upgrade = Upgrade;
        Field.Cards = Cards;
        Field.Archers = Upgrade.Archers = Archers;
        Flow.Castles = Result.Castles = Upgrade.Castles = Castles;
        Flow.Result = Result;
        Result.Flow = Flow;
        Result.Wallet = Upgrade.Wallet = Wallet;
        Upgrade.Field = Field;
        Upgrade.Towers = Towers;
        Wallet.Towers = Towers;
        Tutorial.Field = Field;
        Tutorial.Cards = Cards;
        Tutorial.Flow = Flow;
        Tour.Upgrade = Upgrade;
        Room.Castles = Castles;
        Room.Flow = Flow;
        Room.Result = Result;
        Stats.Castles = Castles;
        Stats.Flow = Flow;
        Result.Stats = Stats;
        Flow.Tutorials = this;
        return this;
    }

    private T Feature<T>() where T : BattleFeature, new() => GameObject.GetComponent<T>() ?? GameObject.AddComponent<T>();

    // ---- Created ----

    protected override void Awake()
    {
        Wired();
        BattleRoom.AddCallbacks(this);
        ConnectMessages();
        if (Constants.CurrentSceneType == SceneTypeEnum.None) Constants.CurrentSceneType = SceneType;
        Constants.GameManager = this;
        Instance = this;
        Flow.Created();
        MatchClock.Use(this);
        Ports.BattlePorts.Provide(this);

        SpawnedTowers.Clear();
        UnitM = GetComponent<UnitManager>();
        UnitM?.Initialize(EnemyBasePoint.Position.Y, AllyBasePoint.Position.Y, MaxXPoint);
        if (GetComponent<ProjectileManager>() is { } projectiles) ProjectileManager.Instance = projectiles;

        Wallet.CreatePoolers();

        if (GameHost.Current.Services.TryGet<IDevice>(out var device)) device.SleepTimeoutNever = true;

        BattleRoom.SetLocalReady(true);
    }

    protected override void OnDestroy()
    {
        BattleRoom.RemoveCallbacks(this);
        DisconnectMessages();
        Ports.BattlePorts.Withdraw(this);
        if (GameHost.Current.Services.TryGet<IMatchClock>(out var c) && ReferenceEquals(c, this)) MatchClock.Use(GameClock.Instance);
        if (GameHost.Current.Services.TryGet<IDevice>(out var device)) device.SleepTimeoutNever = false;
    }

    // ---- First run ----

    protected override void Start()
    {
        IsReady = false;
        if (BattleRoom.InRoom) GameRandom.InitState(MatchFlow.ReadRoomSeed());

        bool upgrade = Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade;
        foreach (var o in UpgradeUI) o?.SetActive(upgrade);
        foreach (var o in BattleUI) o?.SetActive(!upgrade);
        for (int i = 0; i < PresetToggle.Length; i++) PresetToggle[i]?.SetIsOnWithoutNotify(i == GameData.CurrentPreset);

        PhotonID = BattleRoom.IsMasterClient ? BattleMessages.MasterFirstNumber : BattleMessages.OtherFirstNumber;

        InitializeHero();
        InitializeTowers();
        OnCastleUpgraded();
        OnArcherUpgraded();

        Wallet.Begin();
        TimeRemainingFeedback?.GameObject.SetActive(false);
        Castles.Begin();

        MergeMask?.SetActive(false);
        GameOverParent?.SetActive(false);
        AddHeroBlocker?.SetActive(false);
        Tutorial.HidePanels();
        Tour.HidePanels();
        QuitConfirmPanel?.SetActive(false);

        BackButton?.SetActive(GameData.TutorialLevel > 2 && IsOffline);
    }

    internal static string LevelText(int level) => BattleFeature.LevelText(level);

    // ---- Main frame update ----

    protected override void Update()
    {
        var input = InputState.Current;
        if (input.GetKeyDown(Key.Escape))
        {
            if (IsQuitConfirmVisible) CloseQuitConfirm();
            // The upgrade screen is no battle: its back key always leaves for the menu, also mid-tutorial.
            else if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade || (GameData.TutorialLevel > 2 && IsOffline)) ReturnToMainMenu();
        }

        if (DevMode.Enabled) Wallet.DeveloperKeys(input);

        if (!IsReady || IsResultScreenVisible || IsVersusScreenVisible || IsQuitConfirmVisible) return;

        if (Constants.CurrentSceneType == SceneTypeEnum.PVP)
        {
            // A profile read: once a frame, as only the tutorial's own sequences move it on, after the updates.
            int tutorial = GameData.TutorialLevel;
            Cards.UpdateHeroCards();
            Field.UpdateSpawnedHeroes(tutorial);
            Towers.UpdateSpawnedTowers();
            Towers.UpdateTowers();
            Flow.UpdateOpponent(tutorial);
            if (DevMode.Enabled && (input.GetKeyDown(Key.K) || DevMode.EndBattleAfterSeconds is { } end && Flow.CurrentTime >= end)) Castles.DeveloperWin();
        }
        UpdateUnits();
    }

    /// <summary>The unit registry's pass runs last, after everything that may have spawned this frame.</summary>
    private void UpdateUnits() => UnitM?.UpdateUM();

    // ---- Scenes ----

    /// <summary>The between-battle screen in the battle scene.</summary>
    public static void OpenUpgradeScreen(GameHost host) => QuitMenu.OpenUpgradeScreen(host);

    /// <summary>A battle against the computer from the upgrade screen; ranked is the matchmaking fallback's kind.</summary>
    public static void StartComputerBattle(GameHost host, bool ranked) => QuitMenu.StartComputerBattle(host, ranked);
}
