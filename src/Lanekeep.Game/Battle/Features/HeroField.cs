using System.Globalization;
using Lanekeep.Game.Specials;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The own hero slots: placing heroes from the cards, the result of a drag (move or merge), the upkeep of placed
/// heroes with their creep waves, the merge preview and the queries about placed heroes.
/// </summary>
public sealed class HeroField : BattleFeature
{
    public Transform HeroPositions = null!;
    public GameObject? MergeMask;
    public Template? MergeCreepDustAnimation;

    /// <summary>Height at which a merge-born creep is placed (in front of the slots, so the wave starts at once).</summary>
    public float PassiveCreepYPos = -2f;

    public readonly Dictionary<int, PlacedHero> GameSpawnHeroes = new();
    public float LastSpawnTime, LastMergeTime;

    /// <summary>The creep the first tutorial points at; held by its life, so a pooled walker's next life is not taken for it.</summary>
    public MovingCharacterUnit? TutorialCreep
    {
        get => tutorialCreep.Unit;
        set => tutorialCreep = new UnitRef(value);
    }

    private UnitRef tutorialCreep;

    internal LaneMap Lanes = null!;
    internal HeroCardBar Cards = null!;
    internal ArcherWall Archers = null!;
    internal IUpgradeSlots Upgrade = null!;

    private readonly List<int> freeSlots = new(16);

    public void InitializeHero()
    {
        GameSpawnHeroes.Clear();
        for (int i = 0; i < HeroPositions.ChildCount; i++) SetSlotMarker(i, occupied: false);
        Cards.Clear();
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade)
        {
            Upgrade.InitializeUpgradeHeroes();
            return;
        }
        Cards.Initialize();
    }

    /// <summary>Slot taps only matter on the upgrade screen.</summary>
    public void OnHeroSpaceTapped(Transform t)
    {
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade) Upgrade.OnUpgradeHeroSpaceTapped(t);
    }

    // ---- placement ----

    /// <summary>Places a fresh copy of the deck hero on a random free slot; false (and "No space") when none is free.</summary>
    public bool SpawnHeroMerge(HeroData heroToSpawn)
    {
        LastSpawnTime = Time.GameTime;
        freeSlots.Clear();
        bool tutorial = GameData.TutorialLevel == 0;
        for (int i = 0; i < HeroPositions.ChildCount; i++)
        {
            if (GameSpawnHeroes.ContainsKey(i)) continue;
            // The first tutorial match keeps every hero in the middle lane, where its hints point.
            if (tutorial && Lanes.GetLane(HeroPositions.GetChild(i).Position) != PVPGameManager.TutorialHeroLane) continue;
            freeSlots.Add(i);
        }
        if (freeSlots.Count == 0)
        {
            ShowNotEnoughResources(PVPGameManager.NoSpaceText);
            return false;
        }

        int slot = freeSlots[GameRandom.Range(0, freeSlots.Count)];
        var slotNode = HeroPositions.GetChild(slot);
        var copy = new PlacedHero(heroToSpawn, GameData.Progress(heroToSpawn));
        var character = FieldUnits.SpawnUnit(copy.UnitData, slotNode.Position + Vector3.UnitZ, true, true, copy.HeroLevel, copy.PromotionLevel, false);
        PlaceOnSlot(character, slotNode);
        copy.Initialize(character, SlotBar(slotNode));
        DamageLedger.Resolve()?.OnPlaced(character.Source);

        GameSpawnHeroes[slot] = copy;
        SlotTester(slot)?.Init(copy.DisplayName, copy.HeroLevel + 1);
        SetSlotMarker(slot, occupied: true);

        if (IsOnline)
        {
            int deckIndex = DeckIndexOf(heroToSpawn);
            SendBattleCall(PVPGameManager.SpawnHeroCall, RemoteTarget.Others, deckIndex, slot);
        }
        if (Constants.CurrentSceneType == SceneTypeEnum.PVP) Cards.SetCooldowns();
        return true;
    }

    private int DeckIndexOf(HeroData hero)
    {
        for (int i = 0; i < Constants.PVPMaxHeroes; i++)
            if (ReferenceEquals(GameData.GetHeroAtPoint(i), hero)) return i;
        return -1;
    }

    /// <summary>Stands a field character on a slot: its position, the slot's scale, depth and lane.</summary>
    private void PlaceOnSlot(AttackingUnitCharacter character, Transform slotNode)
    {
        var t = character.Transform;
        t.Position = slotNode.Position + Vector3.UnitZ;
        t.LocalScale = SlotScale(slotNode);
        character.ResetPosition();
        character.SetSpriteDistance();
        character.Lane = Lanes.GetLane(t.Position);
    }

    internal Vector3 SlotScale(Transform slotNode)
    {
        var indicator = slotNode.Find(Constants.ScaleIndicatorTag);
        var s = indicator is not null ? indicator.LocalScale : Transform.LocalScale;
        return new Vector3(s.X, s.Y, 1f);
    }

    /// <summary>The empty-slot marker shows only while nothing stands there.</summary>
    private void SetSlotMarker(int slot, bool occupied)
    {
        if (slot < 0 || slot >= HeroPositions.ChildCount) return;
        HeroPositions.GetChild(slot).Find(PVPGameManager.EmptyMarker)?.GameObject.SetActive(!occupied);
    }

    private MergeTester? SlotTester(int slot) =>
        slot >= 0 && slot < HeroPositions.ChildCount ? HeroPositions.GetChild(slot).GameObject.GetComponent<MergeTester>() : null;

    // ---- the end of a drag ----

    /// <summary>
    /// The hero on <paramref name="tile"/> was dropped on <paramref name="collided"/>, whose level the tile has
    /// already set to the sum of both: a merge when a hero stands there, otherwise a move.
    /// </summary>
    public void DestroyTile(MergeTester tile, MergeTester collided, bool spawnSpecial)
    {
        if (IsResultScreenVisible) return;
        int k = collided.Transform.GetSiblingIndex();
        int d = tile.Transform.GetSiblingIndex();
        if (!GameSpawnHeroes.TryGetValue(d, out var dragged))
        {
            Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Drop from slot {0} without a hero; ignored.", d));
            return;
        }

        bool merged = GameSpawnHeroes.TryGetValue(k, out var survivor);
        if (merged)
        {
            LastMergeTime = Time.GameTime;
            if (survivor!.SpawnedCharacter is { } s && s != null)
            {
                s.TempLevel = collided.Level - 1;
                DamageLedger.Resolve()?.OnMerged(s.Source);
            }
            if (dragged.SpawnedCharacter is { } gone && gone != null) FieldUnits.DisableUnit(gone, true);
            dragged.DestroySpawn();
        }
        else
        {
            var slotNode = HeroPositions.GetChild(k);
            // The old slot's bar stays behind empty; the hero's cooldown shows on its new slot.
            PlacedHero.DeactivateFillBar(dragged.FillBar);
            if (dragged.SpawnedCharacter is { } moving && moving != null) PlaceOnSlot(moving, slotNode);
            GameSpawnHeroes[k] = dragged;
            dragged.UpdateFillBar(SlotBar(slotNode));
            dragged.ResetFillBar();
            int temp = dragged.SpawnedCharacter is { } c && c != null ? c.TempLevel : dragged.HeroLevel;
            collided.Init(dragged.DisplayName, temp + 1);
            survivor = dragged;
        }

        if (merged && spawnSpecial)
        {
            int id = PhotonID++;
            if (IsOnline) SendBattleCall(PVPGameManager.NetworkSpawnCall, RemoteTarget.AllViaServer, k, id, BattleRoom.IsMasterClient);
            else survivor.CastSpell(id, -1);
        }
        else if (merged)
        {
            SpawnPassiveCreep(k, PassiveCreepYPos);
        }

        GameSpawnHeroes.Remove(d);
        SetSlotMarker(d, occupied: false);
        SetSlotMarker(k, occupied: true);
        if (survivor.SpawnedCharacter is { } at && at != null) ShowDust(Archers.ArcherDustPrefab, at.Transform.Position + new Vector3(0f, 0.5f, 0f));

        if (IsOnline) SendBattleCall(PVPGameManager.FinishMergeCall, RemoteTarget.Others, k, d, collided.Level - 1);
    }

    /// <summary>A merge special announced through the server: own heroes cast it here; the opponent's belong to the mirror.</summary>
    public void NetworkSpawn(int index, int id, bool isAlly, RoomPlayer sender)
    {
        _ = isAlly; // The sender tells whose hero it is; the flag in the message is not trusted.
        if (IsResultScreenVisible) return;
        if (!sender.IsLocal)
        {
            Messages.Mirror?.SpawnSpecial(index, id);
            return;
        }
        if (GetSpawnedHero(index) is { } hero) hero.CastSpell(id, -1);
        else Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Merge special for slot {0} without a hero; skipped.", index));
    }

    // ---- upkeep ----

    internal void UpdateSpawnedHeroes(int tutorialLevel)
    {
        bool passives = tutorialLevel > 0;
        foreach (var entry in GameSpawnHeroes)
        {
            var hero = entry.Value;
            hero.UpdateCDFillBar();
            hero.UpdateChildSpawns();
            // During the first tutorial only the tutorial itself sends creeps.
            if (passives && hero.UpdatePassiveSpawn()) SpawnPassiveCreep(entry.Key, 0f);
        }
    }

    // ---- passive creeps ----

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
        int lane = Lanes.GetLane(character.Transform.Position);
        float o = GameRandom.Range(-PVPGameManager.CreepOffsetRange, PVPGameManager.CreepOffsetRange);
        int count = WaveSize(hero);
        for (int i = 0; i < count; i++)
        {
            if (IsOnline) SendBattleCall(PVPGameManager.SpawnPassivesCall, RemoteTarget.AllViaServer, index, lane, BattleRoom.IsMasterClient, o, yPos, PhotonID++);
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
            Messages.Mirror?.SpawnPassives(index, position, finalX, yPos, photonID, BattleRoom.Service?.MasterClient?.ActorNumber ?? 0);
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
        if (hero.PassiveSpawnData is null || lane < 0 || lane >= Lanes.Count) return null;
        var start = Lanes.Start(lane);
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

    // ---- queries ----

    /// <summary>The field character's node of the hero on slot <paramref name="t"/>, or none.</summary>
    public Transform? GetSpawnedHero(Transform t)
    {
        if (!GameSpawnHeroes.TryGetValue(t.GetSiblingIndex(), out var hero)) return null;
        var c = hero.SpawnedCharacter;
        return c is not null && c != null ? c.Transform : null;
    }

    public PlacedHero? GetSpawnedHero(int index) => GameSpawnHeroes.TryGetValue(index, out var hero) ? hero : null;

    /// <summary>A slot drawn uniformly from the occupied ones; −1 when none is placed.</summary>
    public int GetRandomSpawnedHero()
    {
        int count = GameSpawnHeroes.Count;
        if (count == 0) return -1;
        int pick = GameRandom.Range(0, count);
        foreach (var slot in GameSpawnHeroes.Keys)
            if (pick-- == 0) return slot;
        return -1;
    }

    // One list per lane, refilled at each ask: the computer asks at every decision.
    private readonly Dictionary<int, List<int>> laneSlots = new();

    /// <summary>The own hero slot numbers that lie in <paramref name="lane"/>, ascending; the field's list for that lane, refilled at the next ask.</summary>
    public List<int> GetSpawnOfLane(int lane)
    {
        if (!laneSlots.TryGetValue(lane, out var slots)) laneSlots[lane] = slots = new List<int>(HeroPositions.ChildCount);
        slots.Clear();
        for (int i = 0; i < HeroPositions.ChildCount; i++)
            if (Lanes.GetLane(HeroPositions.GetChild(i).Position) == lane) slots.Add(i);
        return slots;
    }

    // ---- merge preview ----

    public void MergeOnBeganDragging(Transform t)
    {
        if (GetSpawnedHero(t.GetSiblingIndex()) is { } hero) DisplayHeroAbove(hero);
    }

    /// <summary>Dims the field and lifts the heroes of the dragged kind above it, with a badge on every possible target.</summary>
    public void DisplayHeroAbove(PlacedHero hero)
    {
        MergeMask?.SetActive(true);
        var dragged = hero.SpawnedCharacter;
        int mergeLevel = (dragged is not null && dragged != null ? dragged.TempLevel : hero.HeroLevel) + 1;
        for (int i = 0; i < HeroPositions.ChildCount; i++)
        {
            var tester = SlotTester(i);
            if (!GameSpawnHeroes.TryGetValue(i, out var other))
            {
                tester?.ShowMergeUI(mergeLevel);
                continue;
            }
            if (other.DisplayName != hero.DisplayName) continue;
            tester?.ShowMergeUI(ReferenceEquals(other, hero) ? -1 : mergeLevel);
            if (other.SpawnedCharacter is { } c && c != null) c.SetSpriteLayer(Constants.OverlayLayer);
        }
    }

    /// <summary>Ends a selection or a merge drag: the dim layer, the badges and the raised heroes go back.</summary>
    public void UpgradeResetHeroAndTowerValues()
    {
        MergeMask?.SetActive(false);
        for (int i = 0; i < HeroPositions.ChildCount; i++) SlotTester(i)?.DisableMergeUI();
        // A frozen game is a tutorial step that keeps its heroes raised; towers and heroes share the layer.
        if (Time.TimeScale == 1f)
            foreach (var entry in GameSpawnHeroes)
                if (entry.Value.SpawnedCharacter is { } c && c != null) c.SetSpriteLayer(Constants.ArcherLayer);
        Upgrade.ResetUpgradeHighlights();
    }

    // ---- wiring of the slot nodes ----

    /// <summary>Binds every slot's drag events to the preview and its reset.</summary>
    public void BindMergeSlots()
    {
        for (int i = 0; i < HeroPositions.ChildCount; i++)
        {
            var tester = SlotTester(i);
            if (tester is null) continue;
            tester.OnBeganDragging.RemoveListener(MergeOnBeganDragging);
            tester.OnEndedDragging.RemoveListener(UpgradeResetHeroAndTowerValues);
            tester.OnBeganDragging.AddListener(MergeOnBeganDragging);
            tester.OnEndedDragging.AddListener(UpgradeResetHeroAndTowerValues);
        }
    }
}
