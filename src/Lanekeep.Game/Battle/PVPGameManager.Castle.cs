using Lanekeep.Game.Specials;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

// The castle (hit points, mana, flashes, smoke, camera shake, the end-of-match trigger), the archers on the
// wall, the towers with their specials, and the creep waves of placed heroes.
public sealed partial class PVPGameManager
{
    public const string HPProperty = "HP";
    public const string SpawnHeroCall = "SpawnHero";
    public const string FinishMergeCall = "FinishMerge";
    public const string NetworkSpawnCall = "NetworkSpawn";
    public const string NetworkTowerSpecialSpawnCall = "NetworkTowerSpecialSpawn";
    public const string SpawnPassivesCall = "SpawnPassives";
    public const float CreepOffsetRange = 0.25f;

    // ---- Authored bindings of the castle and field ----

    public Animator[] EnemyCastleGlows = Array.Empty<Animator>();
    public Animator? CastleAnim, CastleBalconyAnim;
    public Sprite[] CastleImages = Array.Empty<Sprite>();
    public Sprite[] CastleBalconyImages = Array.Empty<Sprite>();
    public Label? CastleCurrentLevelText, CastleUpgradeCostText;
    public Template? ArcherDustPrefab, MergeCreepDustAnimation;

    /// <summary>Height at which a merge-born creep is placed (in front of the slots, so the wave starts at once).</summary>
    public float PassiveCreepYPos = -2f;

    public float ShakeDuration = 0.35f, ShakeSpeed = 40f, ShakeOffset = 0.15f;

    // ---- Run-time state ----

    public readonly List<AttackingUnitCharacter> SpawnedArchers = new();
    public Coroutine? ShakeRoutine;

    /// <summary>The creep the first tutorial points at.</summary>
    public MovingCharacterUnit? TutorialCreep;

    private readonly PlacedHero?[] towerSlots = new PlacedHero?[Constants.PVPMaxTowers];
    private bool archersInitialized;

    /// <summary>The unit registry of this scene.</summary>
    private UnitManager FieldUnits =>
        UnitManager.Instance ?? throw new InvalidOperationException("The battle scene has no unit registry.");

    /// <summary>An online battle: moves are announced through the room instead of done on the spot.</summary>
    private static bool IsOnline => !IsVsAI && BattleRoom.InRoom;

    // ---- Castle hits ----

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly)
    {
        _ = xPosition;
        if (!CanUpdateLocally) return;
        if (isAlly)
        {
            for (int i = 0; i < EnemyCastleGlows.Length; i++) EnemyCastleGlows[i]?.SetTrigger(Constants.FlashTrigger);
            EnemyCastleHP -= amount;
            if (EnemyCastleHPFillBar is not null) EnemyCastleHPFillBar.FillPercent = EnemyMaxHP > 0f ? EnemyCastleHP / EnemyMaxHP : 0f;
            CheckEnemySmoke();
            PublishEnemyCastleHP();
        }
        else
        {
            AllyCastleHP -= amount;
            float max = GameData.CastleMaxHP;
            if (AllyCastleHPFillBar is not null) AllyCastleHPFillBar.FillPercent = max > 0f ? AllyCastleHP / max : 0f;
            CastleAnim?.SetTrigger(Constants.FlashTrigger);
            CastleBalconyAnim?.SetTrigger(Constants.FlashTrigger);
            CheckAllySmoke();
            if (IsOnline) BattleRoom.Service?.SetLocalPlayerProperties(new PropertyTable { { HPProperty, AllyCastleHP } });
        }

        if (IsResultScreenVisible) return;
        if (AllyCastleHP > 0f && EnemyCastleHP > 0f) return;
        var result = DecideByCastles();
        if (IsOnline) BattleRoom.Service?.RaiseEvent(Constants.PVPEndedEvent, (int)result, EventReceivers.All);
        else StartCoroutine(EndGame(result));
    }

    /// <summary>
    /// Seam: the opponent-mirror work writes the enemy castle's hit points into the other player's "HP" here;
    /// the room service lets a client write only its own player properties.
    /// </summary>
    private void PublishEnemyCastleHP() { }

    public void CheckAllySmoke() => CheckSmoke(AllySmokeDamage, AllyFill(), shakes: true);

    public void CheckEnemySmoke() => CheckSmoke(EnemySmokeDamage, EnemyFill(), shakes: false);

    private float AllyFill()
    {
        if (AllyCastleHPFillBar is not null) return AllyCastleHPFillBar.FillPercent;
        float max = GameData.CastleMaxHP;
        return max > 0f ? Math.Clamp(AllyCastleHP / max, 0f, 1f) : 0f;
    }

    private float EnemyFill()
    {
        if (EnemyCastleHPFillBar is not null) return EnemyCastleHPFillBar.FillPercent;
        return EnemyMaxHP > 0f ? Math.Clamp(EnemyCastleHP / EnemyMaxHP, 0f, 1f) : 0f;
    }

    /// <summary>Stage i shows once the fill drops below 1 − i/n; stages never hide again during a match.</summary>
    private void CheckSmoke(Transform? stages, float fill, bool shakes)
    {
        if (stages is null) return;
        int n = stages.ChildCount;
        for (int i = 0; i < n; i++)
        {
            if (!(fill < 1f - (float)i / n)) continue;
            var stage = stages.GetChild(i).GameObject;
            if (stage.ActiveSelf) continue;
            stage.SetActive(true);
            if (shakes && i > 0) ShakeCamera();
        }
    }

    /// <summary>One shake at a time; specials call it too.</summary>
    public void ShakeCamera()
    {
        if (ShakeRoutine is not null) return;
        var cam = Camera.Main;
        if (cam is null) return;
        ShakeRoutine = StartCoroutine(ExtentionMethods.Shake(cam.Transform, ShakeDuration, ShakeSpeed, ShakeOffset, () => ShakeRoutine = null));
    }

    // ---- Castle level ----

    /// <summary>Decorations that come with castle levels.</summary>
    public LevelUnlockManager[] CastleLockedItems = Array.Empty<LevelUnlockManager>();

    /// <summary>Refills the castle and shows the looks of its level.</summary>
    public void OnCastleUpgraded()
    {
        CastleAnim ??= CastleDisplay?.GameObject.GetComponent<Animator>();
        CastleBalconyAnim ??= CastleBalconyDisplay?.GameObject.GetComponent<Animator>();

        AllyCastleHP = GameData.CastleMaxHP;
        AllyCastleMP = GameData.CastleMaxMP;
        AllyCastleHPFillBar?.Initialize(AllyCastleHP);
        AllyCastleMPFillBar?.Initialize(AllyCastleMP);

        int level = GameData.CastleLevel;
        if (CastleDisplay is not null && CastleImages.Length > 0) CastleDisplay.Sprite = CastleImages[Math.Min(level, CastleImages.Length - 1)];
        if (CastleBalconyDisplay is not null && CastleBalconyImages.Length > 0)
            CastleBalconyDisplay.Sprite = CastleBalconyImages[Math.Min(level, CastleBalconyImages.Length - 1)];
        if (CastleCurrentLevelText is not null) CastleCurrentLevelText.Text = string.Format(CultureInfo.InvariantCulture, "Lvl. {0}", level + 1);
        if (CastleUpgradeCostText is not null) CastleUpgradeCostText.Text = GameData.CastleUpgradeCost.ToKFormat();
        foreach (var item in CastleLockedItems) if (item != null) item.Evaluate(level);
    }

    // ---- Archers ----

    /// <summary>Stands the profile's archers on the wall: one per archer level up to ten, then levels on the archers.</summary>
    public void InitializeArchers()
    {
        if (archersInitialized) return;
        archersInitialized = true;
        if (ArcherPositions is null || ArcherPositions.ChildCount == 0) return;
        int archerLevel = GameData.ArcherLevel;
        if (archerLevel == 0 && GameData.CurrentArcherUpgradeIndex == 0)
        {
            SpawnArcher(0, 0);
            GameData.CurrentArcherUpgradeIndex += 1;
            return;
        }
        int places = Math.Min(Constants.MaximumArcherCount, ArcherPositions.ChildCount);
        int p = 0;
        for (int i = 0; i <= archerLevel; i++)
        {
            if (i < Constants.MaximumArcherCount)
            {
                if (SpawnArcher(p, 0) is null) return;
                p = (p + 1) % places;
            }
            else
            {
                if (p >= SpawnedArchers.Count) return;
                // An archer keeps its levels until its looks change; then the next one takes over.
                if (SpawnedArchers[p].IncreaseLevel()) p = (p + 1) % places;
            }
        }
    }

    public AttackingUnitCharacter? SpawnArcher(int position, int lvl)
    {
        if (position < 0 || position >= ArcherPositions.ChildCount) return null;
        var place = ArcherPositions.GetChild(position);
        float depth = GameData.CurrentArcherUpgradeIndex + 1;
        var archer = FieldUnits.SpawnUnit(GameData.ArcherData, place.Position + new Vector3(0f, 0f, depth), true, true, lvl, 1, false);
        var indicator = place.Find(Constants.ScaleIndicatorTag);
        if (indicator is not null) archer.Transform.LocalScale = indicator.LocalScale;
        archer.ResetPosition();
        archer.SetSpriteDistance();
        SpawnedArchers.Add(archer);
        return archer;
    }

    /// <summary>The upgrade screen's archer upgrade: a new archer while fewer than ten stand, otherwise a level.</summary>
    public void SpawnUpgradeArcher()
    {
        int index = GameData.CurrentArcherUpgradeIndex;
        if (index < ArcherPositions.ChildCount) ShowDust(ArcherDustPrefab, ArcherPositions.GetChild(index).Position);
        if (SpawnedArchers.Count < Constants.MaximumArcherCount) SpawnArcher(index, 0);
        else if (index < SpawnedArchers.Count && !SpawnedArchers[index].IncreaseLevel()) return;
        GameData.CurrentArcherUpgradeIndex = index + 1;
    }

    // ---- Towers ----

    public void InitializeTowers()
    {
        SpawnedTowers.Clear();
        Array.Clear(towerSlots);
        bool upgrade = Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade;
        int slots = Math.Min(TowerPositions.ChildCount, Constants.PVPMaxTowers);
        for (int i = 0; i < slots; i++) SetTowerFrame(i, upgrade);
        for (int i = 0; i < slots; i++) SpawnTower(i, GameData.GetTowerAtPoint(i));
    }

    public void SpawnTower(int index, HeroData? tower)
    {
        if (index < 0 || index >= Math.Min(TowerPositions.ChildCount, Constants.PVPMaxTowers)) return;
        RemoveTower(index);
        if (tower is null)
        {
            SetTowerFrame(index, true);
            return;
        }
        GameData.Progress(tower)[GameData.CurrentPreset] = index;
        var slot = TowerPositions.GetChild(index);
        var placed = PlacedTowerOf(tower);
        if (placed?.SpawnedCharacter is null || placed.SpawnedCharacter == null) placed = PlaceTower(tower, slot);
        else
        {
            var t = placed.SpawnedCharacter.Transform;
            t.Position = slot.Position + Vector3.UnitZ;
            t.LocalScale = slot.LocalScale;
            placed.SpawnedCharacter.ResetPosition();
        }
        towerSlots[index] = placed;
        placed.UpdateFillBar(SlotBar(slot));
        if (Constants.CurrentSceneType == SceneTypeEnum.PVP) placed.FillBar?.Show();
        // Set after the character's own set-up: the first special comes one full cooldown after placement.
        placed.TimeCast = Time.GameTime;
        placed.UpdateCDFillBar();
    }

    public void CreateTower(HeroData tower, Transform location) => PlaceTower(tower, location);

    private PlacedHero PlaceTower(HeroData tower, Transform location)
    {
        var placed = new PlacedHero(tower, GameData.Progress(tower));
        var character = FieldUnits.SpawnUnit(tower.UnitData, location.Position + Vector3.UnitZ, true, true, placed.HeroLevel, placed.PromotionLevel, false);
        character.Transform.LocalScale = location.LocalScale;
        character.ResetPosition();
        character.SetSpriteDistance();
        character.Lane = GetLane(character.Transform.Position);
        placed.Initialize(character);
        SpawnedTowers.Add(placed);
        SetTowerFrame(location.GetSiblingIndex(), false);
        return placed;
    }

    private PlacedHero? PlacedTowerOf(HeroData tower)
    {
        for (int i = 0; i < SpawnedTowers.Count; i++)
            if (ReferenceEquals(SpawnedTowers[i].Hero, tower)) return SpawnedTowers[i];
        return null;
    }

    public void RemoveTower(int position)
    {
        if (position < 0 || position >= towerSlots.Length) return;
        var tower = towerSlots[position]?.Hero ?? GameData.GetTowerAtPoint(position);
        towerSlots[position] = null;
        if (tower is null) return;
        var placed = PlacedTowerOf(tower);
        if (placed is not null)
        {
            if (placed.SpawnedCharacter is { } c && c != null) FieldUnits.DisableUnit(c, true);
            SpawnedTowers.Remove(placed);
            placed.DestroySpawn();
        }
        SetTowerFrame(position, true);
        GameData.Progress(tower)[GameData.CurrentPreset] = -1;
    }

    /// <summary>The slot frame shows on an empty slot and on the upgrade screen.</summary>
    private void SetTowerFrame(int slot, bool shown)
    {
        if (slot < 0 || slot >= TowerPositions.ChildCount) return;
        var frame = TowerPositions.GetChild(slot).GameObject.GetComponentInChildren<Canvas>(includeInactive: true);
        frame?.GameObject.SetActive(shown || Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade);
    }

    /// <summary>The tower standing on slot <paramref name="index"/> in this battle, or none.</summary>
    public PlacedHero? GetTower(int index) => index >= 0 && index < towerSlots.Length ? towerSlots[index] : null;

    private void UpdateSpawnedTowers()
    {
        for (int i = 0; i < towerSlots.Length; i++) towerSlots[i]?.UpdateCDFillBar();
    }

    /// <summary>Towers cast for free whenever their cooldown has run out.</summary>
    private void UpdateTowers()
    {
        for (int i = 0; i < towerSlots.Length; i++)
        {
            var tower = towerSlots[i];
            if (tower is null || tower.CurrentAttack is null || tower.SpawnedCharacter is null || tower.SpawnedCharacter == null) continue;
            if (!tower.IsSpellOffCD) continue;
            tower.TimeCast = Time.GameTime;
            if (IsOnline) SendBattleCall(NetworkTowerSpecialSpawnCall, RemoteTarget.AllViaServer, i, PhotonID++, BattleRoom.IsMasterClient);
            else tower.CastSpell();
        }
    }

    /// <summary>A tap on a tower slot in a battle: a paid cast of its special.</summary>
    public void OnTowerSpaceTapped(Transform t)
    {
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade) OnUpgradeTowerSpaceTapped(t);
        if (Constants.CurrentSceneType != SceneTypeEnum.PVP) return;
        if (IsResultScreenVisible) return;
        var tower = GetTower(t.GetSiblingIndex());
        if (tower is null) return;
        PlayUISound();
        int id = PhotonID++;
        if (!tower.TryCastSpell(id, tower.PromotionLevel)) ShowNotEnoughResources(GameData.AbilityOnCooldownText);
    }

    /// <summary>A tower special announced through the server: own towers cast it; the opponent's belong to the mirror.</summary>
    public void NetworkTowerSpecialSpawn(int index, int id, bool isAlly, RoomPlayer sender)
    {
        _ = isAlly; // The sender tells whose tower it is; the flag in the message is not trusted.
        if (IsResultScreenVisible) return;
        if (!sender.IsLocal)
        {
            OpponentTowerSpecial(index, id);
            return;
        }
        var tower = GetTower(index);
        if (tower is null)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Tower special for slot {0} without a tower; skipped.", index));
            return;
        }
        tower.CastSpell(id, -1);
    }

    // ---- Passive creeps ----

    /// <summary>One creep wave of the hero on slot <paramref name="index"/>; <paramref name="yPos"/> 0 starts it at the lane start.</summary>
    public void SpawnPassiveCreep(int index, float yPos)
    {
        if (Constants.CurrentSceneType != SceneTypeEnum.PVP) return;
        var hero = GetSpawnedHero(index);
        if (hero?.SpawnedCharacter is not { } character || character == null)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Creep wave for slot {0} without a hero; skipped.", index));
            return;
        }
        if (hero.PassiveSpawnData is null) return;
        int lane = GetLane(character.Transform.Position);
        float o = GameRandom.Range(-CreepOffsetRange, CreepOffsetRange);
        int count = WaveSize(hero);
        for (int i = 0; i < count; i++)
        {
            if (IsOnline) SendBattleCall(SpawnPassivesCall, RemoteTarget.AllViaServer, index, lane, BattleRoom.IsMasterClient, o, yPos, PhotonID++);
            else SpawnCreep(hero, lane, o, yPos);
        }
    }

    private static int WaveSize(PlacedHero hero)
    {
        int i = hero.PromotionLevel - 1;
        var sizes = hero.PassiveUnitsToSpawn;
        return i >= 0 && i < sizes.Count ? sizes[i] : 0;
    }

    /// <summary>A creep wave announced through the server: own heroes' creeps are made here; the opponent's belong to the mirror.</summary>
    public void SpawnPassives(int index, int position, bool isAlly, float finalX, float yPos, int photonID, RoomPlayer sender)
    {
        _ = isAlly; // The sender tells whose creep it is; the flag in the message is not trusted.
        if (IsResultScreenVisible) return;
        if (!sender.IsLocal)
        {
            OpponentPassives(index, position, finalX, yPos, photonID);
            return;
        }
        var hero = GetSpawnedHero(index);
        if (hero is null || hero.PassiveSpawnData is null)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Creep wave for slot {0} without a hero; skipped.", index));
            return;
        }
        var creep = SpawnCreep(hero, position, finalX, yPos);
        if (creep is null) return;
        var view = creep.GameObject.GetComponent<UnitNetworkView>() ?? creep.GameObject.AddComponent<UnitNetworkView>();
        view.Assign(creep, photonID, BattleRoom.Service?.MasterClient?.ActorNumber ?? 0);
    }

    private MovingCharacterUnit? SpawnCreep(PlacedHero hero, int lane, float offset, float yPos)
    {
        if (hero.PassiveSpawnData is null || lane < 0 || lane >= AllyStartPoint.ChildCount) return null;
        var start = AllyStartPoint.GetChild(lane);
        float r = start.Rotation * MathF.PI / 180f;
        var position = start.Position + new Vector3(MathF.Cos(r), MathF.Sin(r), 0f) * offset;
        if (yPos != 0f)
        {
            position.Y = yPos;
            ShowDust(MergeCreepDustAnimation, position);
        }
        var creep = FieldUnits.SpawnUnit(hero.PassiveSpawnData, position, false, true, hero.HeroLevel, hero.PromotionLevel, false) as MovingCharacterUnit;
        if (creep is null) return null;
        creep.Transform.LocalScale = hero.PassiveSpawnScale;
        creep.Scale = hero.PassiveSpawnScale;
        creep.SetSpriteDistance();
        hero.AddChild(creep);
        if (GameData.TutorialLevel == 0) TutorialCreep = creep;
        return creep;
    }

    // ---- Effects ----

    private static void ShowDust(Template? template, Vector3 position)
    {
        if (template is null) return;
        template.Instantiate(position);
    }

    // ---- Messages to the other client ----

    /// <summary>
    /// Seam: the opponent-mirror work gives the controller its network object and receives these calls on the
    /// other client (dispatching them with their sender to the handlers here); until then they only go out.
    /// </summary>
    private void SendBattleCall(string method, RemoteTarget target, params object?[] args)
    {
        var room = BattleRoom.Service;
        if (room is null || !room.InRoom) return;
        if (!room.Call(BattleNetworkNumber, method, target, args))
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Battle message {0} was not sent.", method));
    }

    /// <summary>The network object number the battle controller's messages travel under.</summary>
    public const int BattleNetworkNumber = 1;

    /// <summary>Seam: the opponent mirror casts the opponent's merge special.</summary>
    private void OpponentMergeSpecial(int index, int id) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent merge special {0} on slot {1} has no mirror yet.", id, index));

    /// <summary>Seam: the opponent mirror casts the opponent's tower special.</summary>
    private void OpponentTowerSpecial(int index, int id) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent tower special {0} on slot {1} has no mirror yet.", id, index));

    /// <summary>Seam: the opponent mirror makes the opponent's creeps.</summary>
    private void OpponentPassives(int index, int position, float finalX, float yPos, int photonID)
    {
        _ = position;
        _ = finalX;
        _ = yPos;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Opponent creep {0} of slot {1} has no mirror yet.", photonID, index));
    }
}
