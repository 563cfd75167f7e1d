using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>The own tower slots: the towers standing there and their specials.</summary>
public sealed class TowerSlots : BattleFeature, ITowerBonuses
{
    public Transform TowerPositions = null!;

    public readonly List<PlacedHero> SpawnedTowers = new();

    internal LaneMap Lanes = null!;
    internal IUpgradeSlots Upgrade = null!;

    private readonly PlacedHero?[] towerSlots = new PlacedHero?[Constants.PVPMaxTowers];

    /// <summary>Sum of the field towers' gold bonus, as a fraction.</summary>
    public float GoldBonusPercent
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < SpawnedTowers.Count; i++) sum += SpawnedTowers[i].GoldBonusPercent;
            return sum / 100f;
        }
    }

    public float XPBonusPercent
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < SpawnedTowers.Count; i++) sum += SpawnedTowers[i].XPBonusPercent;
            return sum / 100f;
        }
    }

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
        character.Lane = Lanes.GetLane(character.Transform.Position);
        placed.Initialize(character);
        SpawnedTowers.Add(placed);
        SetTowerFrame(location.GetSiblingIndex(), false);
        return placed;
    }

    /// <summary>The placed copy of <paramref name="tower"/> in this battle, or none.</summary>
    public PlacedHero? PlacedTowerOf(HeroData tower)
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

    internal void UpdateSpawnedTowers()
    {
        for (int i = 0; i < towerSlots.Length; i++) towerSlots[i]?.UpdateCDFillBar();
    }

    /// <summary>Towers cast for free whenever their cooldown has run out.</summary>
    internal void UpdateTowers()
    {
        for (int i = 0; i < towerSlots.Length; i++)
        {
            var tower = towerSlots[i];
            if (tower is null || tower.CurrentAttack is null || tower.SpawnedCharacter is null || tower.SpawnedCharacter == null) continue;
            if (!tower.IsSpellOffCD) continue;
            tower.TimeCast = Time.GameTime;
            if (IsOnline) SendBattleCall(PVPGameManager.NetworkTowerSpecialSpawnCall, RemoteTarget.AllViaServer, i, PhotonID++, BattleRoom.IsMasterClient);
            else tower.CastSpell();
        }
    }

    /// <summary>A tap on a tower slot in a battle: a paid cast of its special.</summary>
    public void OnTowerSpaceTapped(Transform t)
    {
        if (Constants.CurrentSceneType == SceneTypeEnum.PVPUpgrade) Upgrade.OnUpgradeTowerSpaceTapped(t);
        if (Constants.CurrentSceneType != SceneTypeEnum.PVP) return;
        if (IsResultScreenVisible) return;
        var tower = GetTower(t.GetSiblingIndex());
        if (tower is null) return;
        PlayUISound();
        if (IsOnline)
        {
            // Paid here, cast when the server hands the call back, as the free casts are: both clients make it.
            if (tower.TryPayForSpell(out bool cooling))
                SendBattleCall(PVPGameManager.NetworkTowerSpecialSpawnCall, RemoteTarget.AllViaServer, t.GetSiblingIndex(), PhotonID++, BattleRoom.IsMasterClient);
            else if (cooling) ShowNotEnoughResources(GameData.AbilityOnCooldownText);
            return;
        }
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
            Messages.Mirror?.SpawnTowerSpecial(index, id);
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
}
