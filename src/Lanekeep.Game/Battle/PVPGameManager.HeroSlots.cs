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

// Hero slots in a battle: placing heroes from the cards, the result of a drag (move or merge), the upkeep of
// placed heroes, the merge preview and the queries about placed heroes.
public sealed partial class PVPGameManager
{
    public const string NoSpaceText = "No space";
    public const int TutorialHeroLane = 1;

    private readonly List<int> freeSlots = new(16);
    private readonly List<HeroCardSpawner> heroCards = new(4);

    /// <summary>The hero cards of the battle bar, in order.</summary>
    public IReadOnlyList<HeroCardSpawner> HeroCards => heroCards;

    public void InitializeHero()
    {
        GameSpawnHeroes.Clear();
        for (int i = 0; i < HeroPositions.ChildCount; i++) SetSlotMarker(i, occupied: false);
        heroCards.Clear();
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade)
        {
            InitializeUpgradeHeroes();
            return;
        }
        if (HeroCardSpawn is null) return;
        for (int i = 0; i < HeroCardSpawn.ChildCount; i++)
        {
            var card = HeroCardSpawn.GetChild(i).GameObject.GetComponent<HeroCardSpawner>();
            if (card is null) continue;
            card.Initialize(GameData.GetHeroAtPoint(i), false, GameData);
            heroCards.Add(card);
        }
    }

    /// <summary>Slot taps only matter on the upgrade screen.</summary>
    public void OnHeroSpaceTapped(Transform t)
    {
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade) OnUpgradeHeroSpaceTapped(t);
    }

    private void UpdateHeroCards()
    {
        for (int i = 0; i < heroCards.Count; i++)
        {
            var card = heroCards[i];
            if (card != null && card.GameObject.ActiveSelf) card.UpdateFill();
        }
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
            if (tutorial && GetLane(HeroPositions.GetChild(i).Position) != TutorialHeroLane) continue;
            freeSlots.Add(i);
        }
        if (freeSlots.Count == 0)
        {
            ShowNotEnoughResources(NoSpaceText);
            return false;
        }

        int slot = freeSlots[GameRandom.Range(0, freeSlots.Count)];
        var slotNode = HeroPositions.GetChild(slot);
        var copy = new HeroData(heroToSpawn);
        var character = FieldUnits.SpawnUnit(copy.UnitData, slotNode.Position + Vector3.UnitZ, true, true, copy.HeroLevel, copy.PromotionLevel, false);
        PlaceOnSlot(character, slotNode);
        copy.Initialize(character, SlotBar(slotNode));

        GameSpawnHeroes[slot] = copy;
        SlotTester(slot)?.Init(copy.DisplayName, copy.HeroLevel + 1);
        SetSlotMarker(slot, occupied: true);

        if (IsOnline)
        {
            int deckIndex = DeckIndexOf(heroToSpawn);
            SendBattleCall(SpawnHeroCall, RemoteTarget.Others, deckIndex, slot);
        }
        if (Constants.CurrentSceneType == SceneTypeEnum.PVP)
            for (int i = 0; i < heroCards.Count; i++)
                if (heroCards[i] != null) heroCards[i].SetCooldown();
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
        character.Lane = GetLane(t.Position);
    }

    private Vector3 SlotScale(Transform slotNode)
    {
        var indicator = slotNode.Find(Constants.ScaleIndicatorTag);
        var s = indicator is not null ? indicator.LocalScale : Transform.LocalScale;
        return new Vector3(s.X, s.Y, 1f);
    }

    /// <summary>The empty-slot marker shows only while nothing stands there.</summary>
    private void SetSlotMarker(int slot, bool occupied)
    {
        if (slot < 0 || slot >= HeroPositions.ChildCount) return;
        HeroPositions.GetChild(slot).Find(EmptyMarker)?.GameObject.SetActive(!occupied);
    }

    public const string EmptyMarker = "Empty";

    private static FillBar? SlotBar(Transform slotNode) => slotNode.GameObject.GetComponentInChildren<FillBar>(includeInactive: true);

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
            if (survivor!.SpawnedCharacter is { } s && s != null) s.TempLevel = collided.Level - 1;
            if (dragged.SpawnedCharacter is { } gone && gone != null) FieldUnits.DisableUnit(gone, true);
            dragged.DestroySpawn();
        }
        else
        {
            var slotNode = HeroPositions.GetChild(k);
            // The old slot's bar stays behind empty; the hero's cooldown shows on its new slot.
            HeroData.DeactivateFillBar(dragged.FillBar);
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
            if (IsOnline) SendBattleCall(NetworkSpawnCall, RemoteTarget.AllViaServer, k, id, BattleRoom.IsMasterClient);
            else survivor.CastSpell(id, -1);
        }
        else if (merged)
        {
            SpawnPassiveCreep(k, PassiveCreepYPos);
        }

        GameSpawnHeroes.Remove(d);
        SetSlotMarker(d, occupied: false);
        SetSlotMarker(k, occupied: true);
        if (survivor.SpawnedCharacter is { } at && at != null) ShowDust(ArcherDustPrefab, at.Transform.Position + new Vector3(0f, 0.5f, 0f));

        if (IsOnline) SendBattleCall(FinishMergeCall, RemoteTarget.Others, k, d, collided.Level - 1);
    }

    /// <summary>A merge special announced through the server: own heroes cast it here; the opponent's belong to the mirror.</summary>
    public void NetworkSpawn(int index, int id, bool isAlly, RoomPlayer sender)
    {
        _ = isAlly; // The sender tells whose hero it is; the flag in the message is not trusted.
        if (IsResultScreenVisible) return;
        if (!sender.IsLocal)
        {
            OpponentMergeSpecial(index, id);
            return;
        }
        if (GetSpawnedHero(index) is { } hero) hero.CastSpell(id, -1);
        else Log.Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Merge special for slot {0} without a hero; skipped.", index));
    }

    // ---- upkeep ----

    private void UpdateSpawnedHeroes()
    {
        bool passives = GameData.TutorialLevel > 0;
        foreach (var entry in GameSpawnHeroes)
        {
            var hero = entry.Value;
            hero.UpdateCDFillBar();
            hero.UpdateChildSpawns();
            // During the first tutorial only the tutorial itself sends creeps.
            if (passives && hero.UpdatePassiveSpawn()) SpawnPassiveCreep(entry.Key, 0f);
        }
    }

    // ---- queries ----

    /// <summary>The field character's node of the hero on slot <paramref name="t"/>, or none.</summary>
    public Transform? GetSpawnedHero(Transform t)
    {
        if (!GameSpawnHeroes.TryGetValue(t.GetSiblingIndex(), out var hero)) return null;
        var c = hero.SpawnedCharacter;
        return c is not null && c != null ? c.Transform : null;
    }

    public HeroData? GetSpawnedHero(int index) => GameSpawnHeroes.TryGetValue(index, out var hero) ? hero : null;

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

    // ---- merge preview ----

    public void MergeOnBeganDragging(Transform t)
    {
        if (GetSpawnedHero(t.GetSiblingIndex()) is { } hero) DisplayHeroAbove(hero);
    }

    /// <summary>Dims the field and lifts the heroes of the dragged kind above it, with a badge on every possible target.</summary>
    public void DisplayHeroAbove(HeroData hero)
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
        ResetUpgradeSelection();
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
