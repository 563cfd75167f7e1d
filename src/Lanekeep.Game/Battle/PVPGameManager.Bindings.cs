/*
 * Gives the battle controller one flat set of properties, each forwarding to the feature that owns
 * the value: Castles, Archers, Towers, Field, Cards, Flow, Result, Upgrade, Wallet or Menu.
 * Nothing is stored or cached here, so a read through the controller and a read on the feature go
 * to the same place, and a write is passed straight on. The feature objects must exist before any
 * of these properties is touched, because every get and set goes through one. Properties without a
 * setter can be changed only by way of their feature.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.AI;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

// The bindings and state of the battle's features, reachable on the controller as before; each feature owns them.
public sealed partial class PVPGameManager
{
    // Castles
    public SpriteRenderer? CastleDisplay { get => Castles.CastleDisplay; set => Castles.CastleDisplay = value; }
    public SpriteRenderer? CastleBalconyDisplay { get => Castles.CastleBalconyDisplay; set => Castles.CastleBalconyDisplay = value; }
    public Transform? AllySmokeDamage { get => Castles.AllySmokeDamage; set => Castles.AllySmokeDamage = value; }
    public Transform? EnemySmokeDamage { get => Castles.EnemySmokeDamage; set => Castles.EnemySmokeDamage = value; }
    public UIFillBarWithStatusText? AllyCastleHPFillBar { get => Castles.AllyCastleHPFillBar; set => Castles.AllyCastleHPFillBar = value; }
    /// <summary>
    /// Arrays are passed on as a whole. Setting this property replaces the feature's array, while
    /// writing to an element goes to whatever array the feature's getter returns, without running
    /// the setter.
    /// </summary>
    public LevelUnlockManager[] CastleLockedItems { get => Castles.CastleLockedItems; set => Castles.CastleLockedItems = value; }
    public UIFillBarWithStatusText? EnemyCastleHPFillBar { get => Castles.EnemyCastleHPFillBar; set => Castles.EnemyCastleHPFillBar = value; }
    public UIFillBarWithStatusText? AllyCastleMPFillBar { get => Castles.AllyCastleMPFillBar; set => Castles.AllyCastleMPFillBar = value; }
    public GameObject? AllyCastleDestruction { get => Castles.AllyCastleDestruction; set => Castles.AllyCastleDestruction = value; }
    public GameObject? EnemyCastleDestruction { get => Castles.EnemyCastleDestruction; set => Castles.EnemyCastleDestruction = value; }
    public Animator[] EnemyCastleGlows { get => Castles.EnemyCastleGlows; set => Castles.EnemyCastleGlows = value; }
    public Animator? CastleAnim { get => Castles.CastleAnim; set => Castles.CastleAnim = value; }
    public Animator? CastleBalconyAnim { get => Castles.CastleBalconyAnim; set => Castles.CastleBalconyAnim = value; }
    public Sprite[] CastleImages { get => Castles.CastleImages; set => Castles.CastleImages = value; }
    public Sprite[] CastleBalconyImages { get => Castles.CastleBalconyImages; set => Castles.CastleBalconyImages = value; }
    public Label? CastleCurrentLevelText { get => Castles.CastleCurrentLevelText; set => Castles.CastleCurrentLevelText = value; }
    public Label? CastleUpgradeCostText { get => Castles.CastleUpgradeCostText; set => Castles.CastleUpgradeCostText = value; }
    public float ShakeDuration { get => Castles.ShakeDuration; set => Castles.ShakeDuration = value; }
    public float ShakeSpeed { get => Castles.ShakeSpeed; set => Castles.ShakeSpeed = value; }
    public float ShakeOffset { get => Castles.ShakeOffset; set => Castles.ShakeOffset = value; }
    /// <summary>
    /// A plain float is forwarded with no range check here, so any limit on the rate has to be kept
    /// by Castles.
    /// </summary>
    public float CastleDrainPerSecond { get => Castles.CastleDrainPerSecond; set => Castles.CastleDrainPerSecond = value; }
    /// <summary>
    /// A compound assignment runs the getter and then the setter. With 100 in the castle,
    /// AllyCastleHP -= 30 reads 100 from Castles and hands it 70. No clamping or notice is added on
    /// the way, so code that changes health must not count on this property for either.
    /// </summary>
    public float AllyCastleHP { get => Castles.AllyCastleHP; set => Castles.AllyCastleHP = value; }
    public float EnemyCastleHP { get => Castles.EnemyCastleHP; set => Castles.EnemyCastleHP = value; }
    public float AllyCastleMP { get => Castles.AllyCastleMP; set => Castles.AllyCastleMP = value; }
    /// <summary>
    /// Forwarded separately from EnemyCastleHP: setting one here does not pass anything on for the
    /// other, so code that changes the maximum must think about the current value too.
    /// </summary>
    public float EnemyMaxHP { get => Castles.EnemyMaxHP; set => Castles.EnemyMaxHP = value; }
    /// <summary>
    /// Null is a possible value, so test it before use. There is no setter, which leaves starting
    /// and replacing the run to Castles.
    /// </summary>
    public ShakeRun? ShakeRoutine => Castles.ShakeRoutine;
    // Archers
    public Transform ArcherPositions { get => Archers.ArcherPositions; set => Archers.ArcherPositions = value; }
    public Template? ArcherDustPrefab { get => Archers.ArcherDustPrefab; set => Archers.ArcherDustPrefab = value; }
    public Label? ArcherCurrentLevelText { get => Archers.ArcherCurrentLevelText; set => Archers.ArcherCurrentLevelText = value; }
    public Label? ArcherUpgradeCostText { get => Archers.ArcherUpgradeCostText; set => Archers.ArcherUpgradeCostText = value; }
    /// <summary>
    /// Typed as a mutable list, so a caller is able to add or remove through it. Treat it as
    /// belonging to Archers and go through that feature for changes.
    /// </summary>
    public List<AttackingUnitCharacter> SpawnedArchers => Archers.SpawnedArchers;
    // Towers
    public Transform TowerPositions { get => Towers.TowerPositions; set => Towers.TowerPositions = value; }
    /// <summary>
    /// Holds PlacedHero objects directly. OtherPlayerManager keeps its towers as AILevelTemp
    /// entries instead, which wrap a PlacedHero together with level and promotion.
    /// </summary>
    public List<PlacedHero> SpawnedTowers => Towers.SpawnedTowers;
    // Field
    public Transform HeroPositions { get => Field.HeroPositions; set => Field.HeroPositions = value; }
    public GameObject? MergeMask { get => Field.MergeMask; set => Field.MergeMask = value; }
    public Template? MergeCreepDustAnimation { get => Field.MergeCreepDustAnimation; set => Field.MergeCreepDustAnimation = value; }
    public float PassiveCreepYPos { get => Field.PassiveCreepYPos; set => Field.PassiveCreepYPos = value; }
    /// <summary>
    /// The values are PlacedHero objects, unlike the opponent's map of the same name in
    /// OtherPlayerManager, whose values are AILevelTemp entries. Code that handles both sides
    /// cannot swap one map for the other.
    /// </summary>
    public Dictionary<int, PlacedHero> GameSpawnHeroes => Field.GameSpawnHeroes;
    public float LastSpawnTime { get => Field.LastSpawnTime; set => Field.LastSpawnTime = value; }
    public float LastMergeTime { get => Field.LastMergeTime; set => Field.LastMergeTime = value; }
    /// <summary>
    /// May be null, so callers have to test it before they use the creep.
    /// </summary>
    public MovingCharacterUnit? TutorialCreep { get => Field.TutorialCreep; set => Field.TutorialCreep = value; }
    // Cards
    public Transform? HeroCardSpawn { get => Cards.HeroCardSpawn; set => Cards.HeroCardSpawn = value; }
    /// <summary>
    /// The one-word change of name matters in a search: HeroCards here is Cards on the feature. The
    /// read-only type offers no way to add or remove cards from the controller.
    /// </summary>
    public IReadOnlyList<HeroCardSpawner> HeroCards => Cards.Cards;
    // Flow
    public Transform EnemyStartPoint { get => Flow.EnemyStartPoint; set => Flow.EnemyStartPoint = value; }
    public Transform EnemyArcherSpawn { get => Flow.EnemyArcherSpawn; set => Flow.EnemyArcherSpawn = value; }
    public Transform EnemyHeroSpawn { get => Flow.EnemyHeroSpawn; set => Flow.EnemyHeroSpawn = value; }
    public Transform EnemyTowerSpawn { get => Flow.EnemyTowerSpawn; set => Flow.EnemyTowerSpawn = value; }
    public Label? EnemyTrophiesDisplay { get => Flow.EnemyTrophiesDisplay; set => Flow.EnemyTrophiesDisplay = value; }
    public Label? EnemyNameDisplay { get => Flow.EnemyNameDisplay; set => Flow.EnemyNameDisplay = value; }
    public Label? EnemyLevelDisplay { get => Flow.EnemyLevelDisplay; set => Flow.EnemyLevelDisplay = value; }
    public GameObject? VSScreen { get => Flow.VSScreen; set => Flow.VSScreen = value; }
    public Label? VSEnemyNameText { get => Flow.VSEnemyNameText; set => Flow.VSEnemyNameText = value; }
    public Label? VSEnemyTrophiesText { get => Flow.VSEnemyTrophiesText; set => Flow.VSEnemyTrophiesText = value; }
    public Label? VSPlayerNameText { get => Flow.VSPlayerNameText; set => Flow.VSPlayerNameText = value; }
    public Label? VSPlayerTrophiesText { get => Flow.VSPlayerTrophiesText; set => Flow.VSPlayerTrophiesText = value; }
    public Image? VSEnemyHeroDisplay { get => Flow.VSEnemyHeroDisplay; set => Flow.VSEnemyHeroDisplay = value; }
    public Image? VSPlayerHeroDisplay { get => Flow.VSPlayerHeroDisplay; set => Flow.VSPlayerHeroDisplay = value; }
    public Label? InGameTimer { get => Flow.InGameTimer; set => Flow.InGameTimer = value; }
    public Transform? TimeRemainingFeedback { get => Flow.TimeRemainingFeedback; set => Flow.TimeRemainingFeedback = value; }
    /// <summary>
    /// Whole numbers set from outside; no sorting or duplicate check happens on the way to Flow.
    /// </summary>
    public int[] TimeRemainingInterval { get => Flow.TimeRemainingInterval; set => Flow.TimeRemainingInterval = value; }
    public AI.ComputerPlayer? EnemyAI { get => Flow.EnemyAI; set => Flow.EnemyAI = value; }
    /// <summary>
    /// Can be written from outside as well as read, so setting it passes a new state to Flow and is
    /// more than a display flag.
    /// </summary>
    public bool IsReady { get => Flow.IsReady; set => Flow.IsReady = value; }
    /// <summary>
    /// A calendar time, whereas ScaledGameStartTime is a float. The two cannot be subtracted from
    /// one another, and setting one here passes nothing on for the other. Code that moves the start
    /// of the match has to consider both.
    /// </summary>
    public DateTime GameStartTime { get => Flow.GameStartTime; set => Flow.GameStartTime = value; }
    public float ScaledGameStartTime { get => Flow.ScaledGameStartTime; set => Flow.ScaledGameStartTime = value; }
    /// <summary>
    /// Nullable, so anything that shows the opponent's name or trophies needs a path for when there
    /// is no information.
    /// </summary>
    public PlayerInfo? OpponentInfo { get => Flow.OpponentInfo; set => Flow.OpponentInfo = value; }
    public bool IsOffline => Flow.IsOffline;
    /// <summary>
    /// Fetched from Flow on every read. Code that needs one steady time through a longer
    /// calculation should keep it in a local variable.
    /// </summary>
    public float CurrentTime => Flow.CurrentTime;
    public float RemainingTime => Flow.RemainingTime;
    public bool IsVersusScreenVisible => Flow.IsVersusScreenVisible;
    public IReadOnlyList<int> AnnouncedTimes => Flow.AnnouncedTimes;
    // Result
    public GameObject? GameOverParent { get => Result.GameOverParent; set => Result.GameOverParent = value; }
    public GameObject? WinScreen { get => Result.WinScreen; set => Result.WinScreen = value; }
    public GameObject? LoseScreen { get => Result.LoseScreen; set => Result.LoseScreen = value; }
    public GameObject? DrawScreen { get => Result.DrawScreen; set => Result.DrawScreen = value; }
    public Label? GameOverEnemyPlayerName { get => Result.GameOverEnemyPlayerName; set => Result.GameOverEnemyPlayerName = value; }
    public Label? GameOverEnemyPlayerTrophies { get => Result.GameOverEnemyPlayerTrophies; set => Result.GameOverEnemyPlayerTrophies = value; }
    public Label? GameOverAllyPlayerName { get => Result.GameOverAllyPlayerName; set => Result.GameOverAllyPlayerName = value; }
    public Label? GameOverAllyPlayerTrophies { get => Result.GameOverAllyPlayerTrophies; set => Result.GameOverAllyPlayerTrophies = value; }
    public Label? GameOverTrophiesWonLost { get => Result.GameOverTrophiesWonLost; set => Result.GameOverTrophiesWonLost = value; }
    public Label? GameOverGoldGained { get => Result.GameOverGoldGained; set => Result.GameOverGoldGained = value; }
    public Label? GameOverEmeraldsGained { get => Result.GameOverEmeraldsGained; set => Result.GameOverEmeraldsGained = value; }
    public GameObject? GameOverRematchButton { get => Result.GameOverRematchButton; set => Result.GameOverRematchButton = value; }
    public GameObject? GameOverContinueButton { get => Result.GameOverContinueButton; set => Result.GameOverContinueButton = value; }
    public Sprite? ReadyTick { get => Result.ReadyTick; set => Result.ReadyTick = value; }
    public Sprite? NotReadyTick { get => Result.NotReadyTick; set => Result.NotReadyTick = value; }
    public Image[] ReadyTicks { get => Result.ReadyTicks; set => Result.ReadyTicks = value; }
    /// <summary>
    /// This and the no-rewards array are independent; nothing here shows one when the other is
    /// hidden.
    /// </summary>
    public GameObject[] GameOverRewardsSection { get => Result.GameOverRewardsSection; set => Result.GameOverRewardsSection = value; }
    public GameObject[] GameOverNoRewardsSection { get => Result.GameOverNoRewardsSection; set => Result.GameOverNoRewardsSection = value; }
    public float GameoverResourceFadeDuration { get => Result.GameoverResourceFadeDuration; set => Result.GameoverResourceFadeDuration = value; }
    public float GameoverResourceLerpDuration { get => Result.GameoverResourceLerpDuration; set => Result.GameoverResourceLerpDuration = value; }
    public string TrophyFlightIcon { get => Result.TrophyFlightIcon; set => Result.TrophyFlightIcon = value; }
    public string GoldFlightIcon { get => Result.GoldFlightIcon; set => Result.GoldFlightIcon = value; }
    public string EmeraldFlightIcon { get => Result.EmeraldFlightIcon; set => Result.EmeraldFlightIcon = value; }
    public float EndGameSize { get => Result.EndGameSize; set => Result.EndGameSize = value; }
    /// <summary>
    /// Vector3 is a value type, so the getter returns a copy and the compiler rejects an assignment
    /// to WinGamePosition.X. Build a new vector and assign it whole; the same goes for
    /// LoseGamePosition.
    /// </summary>
    public Vector3 WinGamePosition { get => Result.WinGamePosition; set => Result.WinGamePosition = value; }
    public Vector3 LoseGamePosition { get => Result.LoseGamePosition; set => Result.LoseGamePosition = value; }
    public float PanDuration { get => Result.PanDuration; set => Result.PanDuration = value; }
    public float CastleDestructionDuration { get => Result.CastleDestructionDuration; set => Result.CastleDestructionDuration = value; }
    public float CastleDestructionShakeDuration { get => Result.CastleDestructionShakeDuration; set => Result.CastleDestructionShakeDuration = value; }
    /// <summary>
    /// Null is a possible value here, so compare or unwrap it before choosing a screen.
    /// </summary>
    public GameResultStatus? LastResult => Result.LastResult;
    /// <summary>
    /// The event object itself belongs to Result. Subscribing through the controller subscribes on
    /// that object, so a listener can be removed by either route. ResultShown is a separate event
    /// and needs its own subscription.
    /// </summary>
    public GameEvent<GameResultStatus> MatchEnded => Result.MatchEnded;
    public GameEvent<GameResultStatus> ResultShown => Result.ResultShown;
    /// <summary>
    /// Null and 0 are different answers: 0 is a trophy count, null means there is no count. Writing
    /// PreMatchTrophies ?? 0 would lose that difference.
    /// </summary>
    public int? PreMatchTrophies => Result.PreMatchTrophies;
    public int BookedTrophyLoss => Result.BookedTrophyLoss;
    public int TrophiesChange => Result.TrophiesChange;
    public int GoldChange => Result.GoldChange;
    public int EmeraldsChange => Result.EmeraldsChange;
    public int ActiveRewardFlights => Result.ActiveRewardFlights;
    public bool IsResultScreenVisible => Result.IsResultScreenVisible;
    // Upgrade
    public Toggle[] PresetToggle { get => Upgrade.PresetToggle; set => Upgrade.PresetToggle = value; }
    public Transform? HeroDeckSet { get => Upgrade.HeroDeckSet; set => Upgrade.HeroDeckSet = value; }
    public GameObject? AddHeroBlocker { get => Upgrade.AddHeroBlocker; set => Upgrade.AddHeroBlocker = value; }
    public Transform? CastleDustUpgrade { get => Upgrade.CastleDustUpgrade; set => Upgrade.CastleDustUpgrade = value; }
    public Color HeroSelectedColor { get => Upgrade.HeroSelectedColor; set => Upgrade.HeroSelectedColor = value; }
    public Color HeroUnselectedColor { get => Upgrade.HeroUnselectedColor; set => Upgrade.HeroUnselectedColor = value; }
    public Color TowerDefaultColor { get => Upgrade.TowerDefaultColor; set => Upgrade.TowerDefaultColor = value; }
    /// <summary>
    /// Typed as an interface, so any implementation can be plugged in; it can also be null, which
    /// callers must allow for.
    /// </summary>
    public IHeroWindows? HeroWindows { get => Upgrade.HeroWindows; set => Upgrade.HeroWindows = value; }
    /// <summary>
    /// Null is allowed in both directions, so assigning null passes an empty choice on to Upgrade.
    /// </summary>
    public HeroData? HeroToAdd { get => Upgrade.HeroToAdd; set => Upgrade.HeroToAdd = value; }
    public bool IsUpgradeScreen => Upgrade.IsUpgradeScreen;
    // Wallet
    public Label? GoldText { get => Wallet.GoldText; set => Wallet.GoldText = value; }
    public Label? EmeraldsText { get => Wallet.EmeraldsText; set => Wallet.EmeraldsText = value; }
    public UIFillBar? XPFillBar { get => Wallet.XPFillBar; set => Wallet.XPFillBar = value; }
    public Template? DamagePrefab { get => Wallet.DamagePrefab; set => Wallet.DamagePrefab = value; }
    public Template? GoldGainedPrefab { get => Wallet.GoldGainedPrefab; set => Wallet.GoldGainedPrefab = value; }
    public Transform? DamagePrefabManager { get => Wallet.DamagePrefabManager; set => Wallet.DamagePrefabManager = value; }
    public Transform? GoldGainedPrefabManager { get => Wallet.GoldGainedPrefabManager; set => Wallet.GoldGainedPrefabManager = value; }
    public GameObject? NotEnoughResourcesText { get => Wallet.NotEnoughResourcesText; set => Wallet.NotEnoughResourcesText = value; }
    public TransformPooler? DamagePrefabPooler { get => Wallet.DamagePrefabPooler; set => Wallet.DamagePrefabPooler = value; }
    public TransformPooler? GoldGainPooler { get => Wallet.GoldGainPooler; set => Wallet.GoldGainPooler = value; }
    /// <summary>
    /// GoldInWave += 5 is a read from Wallet followed by a write: 20 becomes 25. This property adds
    /// neither a bonus nor a change of the gold label.
    /// </summary>
    public int GoldInWave { get => Wallet.GoldInWave; set => Wallet.GoldInWave = value; }
    /// <summary>
    /// Read-only here, as is the XP bonus below: a change to either has to be made where Wallet
    /// gets it from.
    /// </summary>
    public float PlayerGoldBonusPercent => Wallet.PlayerGoldBonusPercent;
    public float PlayerXPBonusPercent => Wallet.PlayerXPBonusPercent;
    // Menu
    public GameObject? BackButton { get => Menu.BackButton; set => Menu.BackButton = value; }
    public GameObject? QuitConfirmPanel { get => Menu.QuitConfirmPanel; set => Menu.QuitConfirmPanel = value; }
    /// <summary>
    /// Has no setter, so the panel cannot be opened or closed by assigning this; it reports what
    /// Menu says at the moment of the read.
    /// </summary>
    public bool IsQuitConfirmVisible => Menu.IsQuitConfirmVisible;
}
