/*
 * Gives callers one object to talk to: most methods here are a single forward to the feature
 * behaviour that does the work, with its return value handed back as it is. The feature properties
 * call Wired while they are still empty, so a forward does not depend on Awake having run first.
 * Wired also gives the features direct references to one another, and calls made that way bypass
 * this class, so logic added to a forward would be skipped there. Lane queries go to the shared
 * LaneMap, and the last group answers with an empty body, null or normal speed.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

// The controller's operations, answered by the feature that owns them.
public sealed partial class PVPGameManager
{
    // ---- Castles ----

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly) => Castles.ModifyCastleHP(amount, xPosition, isAlly);
    public bool ModifyCastleMP(float amount) => Castles.ModifyCastleMP(amount);
    public void CheckAllySmoke() => Castles.CheckAllySmoke();
    public void CheckEnemySmoke() => Castles.CheckEnemySmoke();
    public void ShakeCamera() => Castles.ShakeCamera();
    public void StopShake() => Castles.StopShake();
    /// <summary>
    /// Start also calls this once, after the heroes and towers are set up, so it has to work when
    /// no upgrade has just been bought.
    /// </summary>
    public void OnCastleUpgraded() => Castles.OnCastleUpgraded();
    public void UpdateCastleUpgradeTexts() => Castles.UpdateCastleUpgradeTexts();
    public GameResultStatus DecideByCastles() => Castles.DecideByCastles();

    // ---- Archer wall ----

    public void InitializeArchers() => Archers.InitializeArchers();
    /// <summary>
    /// The result may be null, so a caller has to test it before using the archer.
    /// </summary>
    public AttackingUnitCharacter? SpawnArcher(int position, int lvl) => Archers.SpawnArcher(position, lvl);
    public void SpawnUpgradeArcher() => Archers.SpawnUpgradeArcher();
    /// <summary>
    /// Like OnCastleUpgraded, this also runs once from Start, directly after it, in battle and
    /// upgrade screen alike.
    /// </summary>
    public void OnArcherUpgraded() => Archers.OnArcherUpgraded();

    // ---- Tower slots ----

    public void InitializeTowers() => Towers.InitializeTowers();
    public void SpawnTower(int index, HeroData? tower) => Towers.SpawnTower(index, tower);
    public void CreateTower(HeroData tower, Transform location) => Towers.CreateTower(tower, location);
    public void RemoveTower(int position) => Towers.RemoveTower(position);
    public PlacedHero? GetTower(int index) => Towers.GetTower(index);
    public void OnTowerSpaceTapped(Transform t) => Towers.OnTowerSpaceTapped(t);
    /// <summary>
    /// ConnectMessages hands the tower and hero features to the messages object itself, so a room
    /// message can reach them without passing through this forward or NetworkSpawn.
    /// </summary>
    public void NetworkTowerSpecialSpawn(int index, int id, bool isAlly, RoomPlayer sender) => Towers.NetworkTowerSpecialSpawn(index, id, isAlly, sender);

    // ---- Hero field ----

    public void InitializeHero() => Field.InitializeHero();
    public void OnHeroSpaceTapped(Transform t) => Field.OnHeroSpaceTapped(t);
    public bool SpawnHeroMerge(HeroData heroToSpawn) => Field.SpawnHeroMerge(heroToSpawn);
    public void DestroyTile(MergeTester tile, MergeTester collided, bool spawnSpecial) => Field.DestroyTile(tile, collided, spawnSpecial);
    public void NetworkSpawn(int index, int id, bool isAlly, RoomPlayer sender) => Field.NetworkSpawn(index, id, isAlly, sender);
    public void SpawnPassiveCreep(int index, float yPos) => Field.SpawnPassiveCreep(index, yPos);
    /// <summary>
    /// The neighbouring index and position are both int, so swapping them still compiles; keep the
    /// order the same here and in the feature.
    /// </summary>
    public void SpawnPassives(int index, int position, bool isAlly, float finalX, float yPos, int photonID, RoomPlayer sender) =>
        Field.SpawnPassives(index, position, isAlly, finalX, yPos, photonID, sender);
    public Transform? GetSpawnedHero(Transform t) => Field.GetSpawnedHero(t);
    public PlacedHero? GetSpawnedHero(int index) => Field.GetSpawnedHero(index);
    public int GetRandomSpawnedHero() => Field.GetRandomSpawnedHero();
    /// <summary>
    /// The hero field works out lanes with the same LaneMap as GetLane, because Wired assigns Lanes
    /// to it; giving it another map would let the two disagree.
    /// </summary>
    public List<int> GetSpawnOfLane(int lane) => Field.GetSpawnOfLane(lane);
    public void MergeOnBeganDragging(Transform t) => Field.MergeOnBeganDragging(t);
    /// <summary>
    /// The argument type picks the owner: a PlacedHero goes to the hero field, while the overload
    /// taking an int index goes to the upgrade screen.
    /// </summary>
    public void DisplayHeroAbove(PlacedHero hero) => Field.DisplayHeroAbove(hero);
    public void UpgradeResetHeroAndTowerValues() => Field.UpgradeResetHeroAndTowerValues();
    public void BindMergeSlots() => Field.BindMergeSlots();

    // ---- Lanes ----

    /// <summary>The lane start nearest in x; ties go to the lower index.</summary>
    public int GetLane(Vector3 unitPosition) => Lanes.GetLane(unitPosition);
    public Vector3 GetLanePosition(int lane) => Lanes.GetLanePosition(lane);
    /// <summary>
    /// Snaps a position to its lane by finding the lane number first and then looking up that
    /// lane's position. A unit whose x is nearest to lane start 1 gets the position of lane 1,
    /// whatever its own y is.
    /// </summary>
    public Vector3 GetLanePosition(Vector3 unitPosition) => GetLanePosition(GetLane(unitPosition));

    // ---- Match flow and clock ----

    public void OnFinishedLoading() => Flow.OnFinishedLoading();
    public void StartPVPGame() => Flow.StartPVPGame();
    public void InitializeAI() => Flow.InitializeAI();
    public void InitializeOtherPlayerInfo() => Flow.InitializeOtherPlayerInfo();
    public void InitializeVSScreen() => Flow.InitializeVSScreen();
    /// <summary>
    /// Static, like FormatGain and RewardFlightCount, so text can be formatted without a controller
    /// or a wired scene.
    /// </summary>
    public static string FormatClock(float remainingSeconds) => MatchFlow.FormatClock(remainingSeconds);
    /// <summary>
    /// Only hands the enumerator back. Nothing here steps it, so the caller has to run it, for
    /// example with StartCoroutine; the same holds for the enumerators of the match result below.
    /// </summary>
    public IEnumerator GameTimer() => Flow.GameTimer();
    public void ShowTimeRemainingFeedback(string mainText, string additionalText) => Flow.ShowTimeRemainingFeedback(mainText, additionalText);
    public void OnTimerClicked() => Flow.OnTimerClicked();

    // ---- Match result ----

    public void BookTrophyLoss() => Result.BookTrophyLoss();
    public IEnumerator EndGame(GameResultStatus result) => Result.EndGame(result);
    public IEnumerator EndScreenAnimation(GameResultStatus result, bool isWinner) => Result.EndScreenAnimation(result, isWinner);
    public IEnumerator GameOverFadeInGain(CanvasGroup? parent, Label? text, int start, int end) => Result.GameOverFadeInGain(parent, text, start, end);
    public static string FormatGain(int value, bool beforeCount) => MatchResult.FormatGain(value, beforeCount);
    public static int RewardFlightCount(int amount) => MatchResult.RewardFlightCount(amount);
    public void SetReady() => Result.SetReady();
    public void ContinueFromResult() => Result.ContinueFromResult();

    // ---- Upgrade screen ----

    public void OnUIHeroSpaceTapped(Transform t) => Upgrade.OnUIHeroSpaceTapped(t);
    /// <summary>
    /// Takes a fixed position and belongs to the upgrade screen, whereas SpawnHeroMerge takes only
    /// the hero and belongs to the hero field.
    /// </summary>
    public void SpawnHero(int position, HeroData hero) => Upgrade.SpawnHero(position, hero);
    public void CancelHeroToAdd() => Upgrade.CancelHeroToAdd();
    public void RemoveHero(int position) => Upgrade.RemoveHero(position);
    public void DestroyHero(HeroData? hero) => Upgrade.DestroyHero(hero);
    public void CreateHero(HeroData hero, Transform location) => Upgrade.CreateHero(hero, location);
    public void SetPreset(int preset) => Upgrade.SetPreset(preset);
    /// <summary>
    /// Gives nothing back, unlike TryPromoteHero, so a caller cannot tell from the call itself
    /// whether the level was gained.
    /// </summary>
    public void TryLevelUpHero(HeroData hero) => Upgrade.TryLevelUpHero(hero);
    public bool TryPromoteHero(HeroData hero, int newLevel) => Upgrade.TryPromoteHero(hero, newLevel);
    public void TryUpgradeCastle() => Upgrade.TryUpgradeCastle();
    public void TryUpgradeArcher() => Upgrade.TryUpgradeArcher();
    /// <summary>
    /// InitializeUpgradeHeroes passes -1 here, which matches no deck slot because slots count from
    /// 0, so an index outside the deck has to stay acceptable.
    /// </summary>
    public void UpdateDeckDisplay(int selectedIndex) => Upgrade.UpdateDeckDisplay(selectedIndex);
    public void DisplayHeroAbove(int index) => Upgrade.DisplayHeroAbove(index);
    public void DisplayTowerAbove(int index) => Upgrade.DisplayTowerAbove(index);

    // ---- Wallet ----

    public int PlayerGainGold(float gold, bool spawnUI) => Wallet.PlayerGainGold(gold, spawnUI);
    public void PlayerGainXP(float xp) => Wallet.PlayerGainXP(xp);
    public void PlayerGainEmerald(int emeralds) => Wallet.PlayerGainEmerald(emeralds);
    public void UpdateGoldUI() => Wallet.UpdateGoldUI();
    public void UpdateEmeraldUI() => Wallet.UpdateEmeraldUI();
    public void UpdateXPUI() => Wallet.UpdateXPUI();
    /// <summary>
    /// The cast calls the method through INotices, the role in which Wired hands the same wallet to
    /// the features as their Notices, so both routes end at one object.
    /// </summary>
    public void ShowNotEnoughResources(string resourceText) => ((INotices)Wallet).ShowNotEnoughResources(resourceText);
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained) => Wallet.SpawnResourceSpentUI(resourceType, amountLost, gained);
    public bool UseGold(int amount, string valueGained, string successSound) => Wallet.UseGold(amount, valueGained, successSound);
    public bool UseTalentPoint(int currentCost) => Wallet.UseTalentPoint(currentCost);
    public void SpawnDamagePrefab(Vector2 position, float damage) => Wallet.SpawnDamagePrefab(position, damage);
    public void SpawnGoldPrefab(Vector2 position, float gold) => Wallet.SpawnGoldPrefab(position, gold);

    // ---- Quit menu and settings ----

    public void ReturnToMainMenu() => Menu.ReturnToMainMenu();
    public void CloseQuitConfirm() => Menu.CloseQuitConfirm();
    public void ShowSettings() => Menu.ShowSettings();
    public void CloseSettingsPanel() => Menu.CloseSettingsPanel();
    public void ToggleMusic(bool newVal) => Menu.ToggleMusic(newVal);
    public void ToggleSFX(bool newVal) => Menu.ToggleSFX(newVal);
    public void PlayUISound() => Menu.PlayUISound();

    // ---- Other modes' operations (nothing in the lane battle) ----

    public void OnCharacterDied(MovingCharacterUnit characterUnit) { }
    /// <summary>
    /// Null tells the caller that there is no boss bar to take over, so it has to be tested before
    /// use.
    /// </summary>
    public FillBar? HijackBossFillBar() => null;
    /// <summary>
    /// Does not leave the speed alone but writes 1, so a different scale set earlier is lost. The
    /// class is written with its namespace because the usings above do not include Engine.Timing.
    /// </summary>
    public void UpdateWaveSpeed() => Engine.Timing.Time.TimeScale = 1f;
    public void BossShakeCamera() { }
}
