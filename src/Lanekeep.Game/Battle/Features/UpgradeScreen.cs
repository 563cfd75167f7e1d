using Lanekeep.Game.Units;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The between-battle upgrade screen: deck slots and presets, heroes into the deck, levels and promotions,
/// castle and archer upgrades. Every purchase goes through the wallet's UseGold, which also credits XP.
/// </summary>
public sealed class UpgradeScreen : BattleFeature, IUpgradeSlots, IDeckDisplay
{
    public const string LevelFormat = "Lvl. {0}";

    public Toggle[] PresetToggle = Array.Empty<Toggle>();
    public Transform? HeroDeckSet;
    public GameObject? AddHeroBlocker;

    /// <summary>The line on the dim layer while a hero waits for a slot; "{0}" is the hero's name.</summary>
    public Label? AddHeroHint;

    public const string AddHeroHintFormat = "Tap a glowing slot to put {0} in your deck";
    public Transform? CastleDustUpgrade;
    public Color HeroSelectedColor = Color.Hex("#FFD54A"), HeroUnselectedColor = Color.Hex("#8A8A8A"), TowerDefaultColor = Color.White;

    internal HeroField Field = null!;
    internal TowerSlots Towers = null!;
    internal Wallet Wallet = null!;
    internal Castles Castles = null!;
    internal ArcherWall Archers = null!;

    /// <summary>The hero list and promotion windows; the upgrade screen's own picker until the full windows exist.</summary>
    public IHeroWindows? HeroWindows;

    /// <summary>A hero chosen in the details window that waits for a deck slot tap.</summary>
    public HeroData? HeroToAdd;

    private int selectedDeckIndex = -1;

    /// <summary>A slot that may be bought below its player level: the tour asks a new player to open one.</summary>
    internal int LevelWaivedSlot = -1;

    public bool IsUpgradeScreen => Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade;

    // ---- Deck slots ----

    /// <summary>A tap on deck slot <paramref name="t"/>: open it, unlock it for gold, or say what it needs.</summary>
    public void OnUIHeroSpaceTapped(Transform t)
    {
        if (!IsUpgradeScreen) return;
        int s = t.GetSiblingIndex();
        var status = GameData.HeroSlotUnlockStatus(s, out _, out int price);
        if (status == HeroSlotStatus.LockedByLevel && s == LevelWaivedSlot)
        {
            status = HeroSlotStatus.LockedByGold;
            price = GameData.GetCostOfSlotUnlock(s);
        }
        switch (status)
        {
            case HeroSlotStatus.Unlocked:
                PlayUISound();
                if (HeroToAdd is not null)
                {
                    SpawnHero(s, HeroToAdd);
                    UpdateDeckDisplay(-1);
                }
                else if (GameData.GetHeroAtPoint(s) is { } hero)
                {
                    HeroWindows?.OpenPromotion(hero, s, GameData.Progress(hero).PromotionLevel);
                }
                else HeroWindows?.OpenHeroList(null, s);
                break;
            case HeroSlotStatus.LockedByGold:
                if (!Wallet.UseGold(price, "Slot", Constants.HeroSlotUnlockedSoundKey)) return;
                GameData.UnlockHeroSlot(s);
                UpdateDeckDisplay(-1);
                // Now unlocked: open it, or drop the waiting hero into it.
                if (GameData.IsHeroSlotLocked(s)) OnUIHeroSpaceTapped(t);
                break;
            default:
                PlayUISound();
                ShowNotEnoughResources(GameData.LevelUpRequiredText);
                break;
        }
    }

    /// <summary>
    /// Puts <paramref name="hero"/> into deck slot <paramref name="position"/>. The first call only remembers the
    /// hero and waits for the player to tap a slot; that tap calls again with the slot.
    /// </summary>
    public void SpawnHero(int position, HeroData hero)
    {
        if (HeroToAdd is null)
        {
            HeroWindows?.ClosePromotion();
            AddHeroBlocker?.SetActive(true);
            HeroToAdd = hero;
            if (AddHeroHint is not null) AddHeroHint.Text = string.Format(CultureInfo.InvariantCulture, AddHeroHintFormat, hero.DisplayName);
            ShowDropTargets(true);
            return;
        }

        AddHeroBlocker?.SetActive(false);
        HeroToAdd = null;
        ShowDropTargets(false);
        DestroyHero(GameData.GetHeroAtPoint(position));
        if (hero is null) return;
        // One slot per preset: a hero already in the deck moves.
        int preset = GameData.CurrentPreset;
        GameData.Progress(hero)[preset] = position;
        ClearOtherSlotsOf(hero, preset);
        HeroWindows?.OpenHeroList(hero, position);
        PlacePreview(hero, position);
    }

    /// <summary>Drops the waiting hero (a tap on the blocker).</summary>
    public void CancelHeroToAdd()
    {
        HeroToAdd = null;
        AddHeroBlocker?.SetActive(false);
        ShowDropTargets(false);
        PlayUISound();
    }

    public void RemoveHero(int position)
    {
        var hero = GameData.GetHeroAtPoint(position);
        if (hero is null) return;
        DestroyHero(hero);
        HeroWindows?.OpenHeroList(hero, position);
        UpdateDeckDisplay(-1);
    }

    /// <summary>Takes every placed copy of the hero off the field and the hero out of the current preset.</summary>
    public void DestroyHero(HeroData? hero)
    {
        if (hero is null) return;
        removeScratch.Clear();
        foreach (var pair in Field.GameSpawnHeroes)
            if (pair.Value.DisplayName == hero.DisplayName) removeScratch.Add(pair.Key);
        foreach (int slot in removeScratch)
        {
            var copy = Field.GameSpawnHeroes[slot];
            if (copy.SpawnedCharacter != null)
            {
                Units.UnitManager.Instance?.DisableUnit(copy.SpawnedCharacter!, true);
                copy.DestroySpawn();
            }
            Field.GameSpawnHeroes.Remove(slot);
        }
        GameData.Progress(hero)[GameData.CurrentPreset] = -1;
    }

    private readonly List<int> removeScratch = new();

    private void ClearOtherSlotsOf(HeroData hero, int preset)
    {
        // GetHeroAtPoint takes the first hero with a slot, so no second hero may keep the same slot number.
        foreach (var other in GameData.V2HeroDatas)
            if (!ReferenceEquals(other, hero) && GameData.Progress(other)[preset] == GameData.Progress(hero)[preset]) GameData.Progress(other)[preset] = -1;
    }

    /// <summary>The hero's character at <paramref name="location"/>, scaled like it and bound to its bar.</summary>
    public void CreateHero(HeroData hero, Transform location)
    {
        var units = Units.UnitManager.Instance;
        if (units is null) return;
        var copy = new PlacedHero(hero, GameData.Progress(hero));
        var acu = units.SpawnUnit(hero.UnitData, location.Position + new Vector3(0f, 0f, 1f), true, true, Math.Max(copy.HeroLevel, 0), copy.PromotionLevel, false);
        acu.Transform.LocalScale = location.LocalScale;
        acu.ResetPosition();
        copy.Initialize(acu, location.GameObject.GetComponentInChildren<FillBar>(includeInactive: true));
        if (location.Parent == Field.HeroPositions) Field.GameSpawnHeroes[location.GetSiblingIndex()] = copy;
    }

    /// <summary>Shows the deck hero on the field of the upgrade screen: moves a preview of the same hero, else places one.</summary>
    private void PlacePreview(HeroData hero, int position)
    {
        foreach (var pair in Field.GameSpawnHeroes)
        {
            if (pair.Value.DisplayName != hero.DisplayName || pair.Value.SpawnedCharacter == null) continue;
            if (position < 0 || position >= Field.HeroPositions.ChildCount) return;
            var slot = Field.HeroPositions.GetChild(position);
            var acu = pair.Value.SpawnedCharacter!;
            acu.Transform.Position = slot.Position + new Vector3(0f, 0f, 1f);
            var indicator = slot.Find(Constants.ScaleIndicatorTag);
            var s = indicator?.LocalScale ?? Transform.LocalScale;
            acu.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
            acu.ResetPosition();
            acu.SetSpriteDistance();
            pair.Value.ResetFillBar();
            pair.Value.UpdateFillBar(slot.GameObject.GetComponentInChildren<FillBar>(includeInactive: true));
            int from = pair.Key;
            if (from != position)
            {
                Field.GameSpawnHeroes.Remove(from);
                Field.GameSpawnHeroes[position] = pair.Value;
            }
            return;
        }
        Field.SpawnHeroMerge(hero);
    }

    // ---- Presets ----

    public void SetPreset(int preset)
    {
        PlayUISound();
        if (preset == GameData.CurrentPreset || preset < 0 || preset >= Constants.PVPMaxPresets) return;
        foreach (var pair in Field.GameSpawnHeroes)
        {
            if (pair.Value.SpawnedCharacter != null) Units.UnitManager.Instance?.DisableUnit(pair.Value.SpawnedCharacter!, true);
            pair.Value.DestroySpawn();
        }
        Field.GameSpawnHeroes.Clear();
        foreach (var tower in Towers.SpawnedTowers)
        {
            if (tower.SpawnedCharacter != null) Units.UnitManager.Instance?.DisableUnit(tower.SpawnedCharacter!, true);
            tower.DestroySpawn();
        }
        Towers.SpawnedTowers.Clear();
        GameData.CurrentPreset = preset;
        for (int i = 0; i < PresetToggle.Length; i++) PresetToggle[i]?.SetIsOnWithoutNotify(i == preset);
        Field.InitializeHero();
        Towers.InitializeTowers();
        UpdateDeckDisplay(-1);
        bool towerListOpen = HeroWindows?.IsTowerListOpen ?? false;
        HeroWindows?.OpenHeroList(null, -1);
        if (towerListOpen) HeroWindows?.OpenTowerList(GameData.GetTowerAtPoint(0), 0);
    }

    // ---- Levels and promotions ----

    public void TryLevelUpHero(HeroData hero)
    {
        var progress = GameData.Progress(hero);
        if (progress.HeroLevel >= ProfileLimits.MaxLevel)
        {
            ShowNotEnoughResources(GameData.MaxLevelText);
            AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
            return;
        }
        bool tower = hero.IsTower;
        if (!Wallet.UseGold(progress.GoldForNextLevel, tower ? "Tower Level" : "Hero Level", tower ? Constants.TowerUpgradeSoundKey : Constants.HeroUpgradeSoundKey)) return;
        progress.HeroLevel += 1;
        UpdateDeckDisplay(selectedDeckIndex);
        if (Towers.PlacedTowerOf(hero)?.SpawnedCharacter is { } standing && standing != null) standing.Level = progress.HeroLevel;
        HeroWindows?.Refresh();
    }

    public bool TryPromoteHero(HeroData hero, int newLevel)
    {
        if (newLevel < 1 || newLevel > hero.PromotionValues.Count) return false;
        var record = hero.GetPromotion(newLevel);
        switch (record.CanPromote(GameData.EmeraldsCollected, GameData.Progress(hero).HeroLevel))
        {
            case 1:
                ShowNotEnoughResources(GameData.NotEnoughEmeraldsText);
                AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
                return false;
            case 2:
                ShowNotEnoughResources(GameData.LevelUpRequiredText);
                AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
                return false;
        }
        AudioManager.Instance?[Constants.EmeraldSpentSoundKey]?.Play();
        AudioManager.Instance?[Constants.PromotionSoundKey]?.Play();
        GameData.AddEmeralds(-record.EmeraldCost);
        Wallet.SpawnResourceSpentUI(ResourceTypeEnum.Emeralds, record.EmeraldCost, "Promotion Level");
        Wallet.UpdateEmeraldUI();
        GameData.Progress(hero).PromotionLevel = newLevel;
        UpdateDeckDisplay(selectedDeckIndex);
        foreach (var pair in Field.GameSpawnHeroes)
            if (pair.Value.DisplayName == hero.DisplayName && pair.Value.SpawnedCharacter != null)
                pair.Value.SpawnedCharacter!.UpdateSprites(newLevel);
        HeroWindows?.Refresh();
        return true;
    }

    // ---- Castle and archers ----

    public void TryUpgradeCastle()
    {
        if (RefusedAtCap(GameData.CastleLevel)) return;
        if (!Wallet.UseGold(GameData.CastleUpgradeCost, "Castle Level", Constants.SpentCoinsKey)) return;
        if (CastleDustUpgrade is not null && CastleDustUpgrade.ChildCount > 0)
            CastleDustUpgrade.GetChild(Math.Min(GameData.CastleLevel, CastleDustUpgrade.ChildCount - 1)).GameObject.SetActive(true);
        GameData.CastleLevel += 1;
        Castles.OnCastleUpgraded();
        Castles.UpdateCastleUpgradeTexts();
        Wallet.UpdateGoldUI();
    }

    public void TryUpgradeArcher()
    {
        if (RefusedAtCap(GameData.ArcherLevel)) return;
        if (!Wallet.UseGold(GameData.ArcherUpgradeCost, "Archer Level", Constants.SpentCoinsKey)) return;
        Archers.SpawnUpgradeArcher();
        GameData.ArcherLevel += 1;
        Archers.OnArcherUpgraded();
        Wallet.UpdateGoldUI();
    }

    /// <summary>At the cap a level would not change, so nothing is sold.</summary>
    private bool RefusedAtCap(int level)
    {
        if (level < ProfileLimits.MaxLevel) return false;
        ShowNotEnoughResources(GameData.UpgradeCapText);
        AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
        return true;
    }

    // ---- Deck display and highlights ----

    /// <summary>Lights the slots a tap would put the waiting hero into: the unlocked ones, or none.</summary>
    private void ShowDropTargets(bool on)
    {
        if (HeroDeckSet is null) return;
        for (int k = 0; k < HeroDeckSet.ChildCount; k++)
            if (HeroDeckSet.GetChild(k).GameObject.GetComponent<UpgradeDeckSlot>() is { } slot)
                slot.ShowDropTarget(on && GameData.HeroSlotUnlockStatus(k, out _, out _) == HeroSlotStatus.Unlocked);
    }

    public void UpdateDeckDisplay(int selectedIndex)
    {
        selectedDeckIndex = selectedIndex;
        if (HeroDeckSet is null) return;
        for (int k = 0; k < HeroDeckSet.ChildCount; k++)
            if (HeroDeckSet.GetChild(k).GameObject.GetComponent<UpgradeDeckSlot>() is { } slot)
                slot.Initialize(GameData.GetHeroAtPoint(k), k == selectedIndex, GameData);
    }

    public void DisplayHeroAbove(int index)
    {
        if (index < 0) return;
        UpdateDeckDisplay(index);
        var deckHero = GameData.GetHeroAtPoint(index);
        for (int i = 0; i < Field.HeroPositions.ChildCount; i++)
        {
            var image = SlotImage(Field.HeroPositions.GetChild(i));
            if (Field.GameSpawnHeroes.TryGetValue(i, out var placed) && deckHero is not null)
            {
                if (image is not null) image.Color = placed.DisplayName == deckHero.DisplayName ? HeroSelectedColor : HeroUnselectedColor;
                placed.SpawnedCharacter?.SetSpriteLayer(Constants.OverlayLayer);
            }
            else if (image is not null) image.Color = HeroUnselectedColor;
        }
    }

    public void DisplayTowerAbove(int index)
    {
        if (index < 0) return;
        for (int i = 0; i < Towers.TowerPositions.ChildCount; i++)
        {
            if (SlotImage(Towers.TowerPositions.GetChild(i)) is { } image) image.Color = i == index ? HeroSelectedColor : HeroUnselectedColor;
            Towers.GetTower(i)?.SpawnedCharacter?.SetSpriteLayer(Constants.OverlayLayer);
        }
    }

    /// <summary>The upgrade screen's part of ending a selection: the pending hero, the deck and the slot colours.</summary>
    public void ResetUpgradeHighlights()
    {
        HeroToAdd = null;
        if (HeroDeckSet is not null && HeroDeckSet.GameObject.ActiveInHierarchy) UpdateDeckDisplay(-1);
        for (int i = 0; i < Field.HeroPositions.ChildCount; i++)
            if (SlotImage(Field.HeroPositions.GetChild(i)) is { } image) image.Color = TowerDefaultColor;
        for (int i = 0; i < Towers.TowerPositions.ChildCount; i++)
        {
            if (SlotImage(Towers.TowerPositions.GetChild(i)) is { } image) image.Color = TowerDefaultColor;
            Towers.GetTower(i)?.SpawnedCharacter?.SetSpriteLayer(Constants.ArcherLayer);
        }
    }

    /// <summary>A tower slot on the upgrade screen opens the tower list for it.</summary>
    public void OnUpgradeTowerSpaceTapped(Transform t)
    {
        PlayUISound();
        int slot = t.GetSiblingIndex();
        HeroWindows?.OpenTowerList(GameData.GetTowerAtPoint(slot), slot);
    }

    /// <summary>The slot's highlight: the first image of its canvas child, or a sprite on the slot.</summary>
    private static Image? SlotImage(Transform slot) => slot.GameObject.GetComponentInChildren<Image>(includeInactive: true);

    // ---- Hooks of the hero field ----

    /// <summary>One preview copy of each deck hero on the field, in deck order.</summary>
    public void InitializeUpgradeHeroes()
    {
        UpdateDeckDisplay(-1);
        for (int slot = 0; slot < Constants.PVPMaxHeroes; slot++)
            if (GameData.GetHeroAtPoint(slot) is { } hero) Field.SpawnHeroMerge(hero);
    }

    public void OnUpgradeHeroSpaceTapped(Transform t) => _ = t;

    public void RefreshHeroList()
    {
        if (IsUpgradeScreen) HeroWindows?.OpenHeroList(null, -1);
    }
}
