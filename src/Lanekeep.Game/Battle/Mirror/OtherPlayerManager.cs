/*
 * Rebuilds the online opponent's half of the field from data that arrives from outside. Initialize
 * must run first: it stores the spawn points, reads the deck and towers from the player properties
 * and places the towers. After that, the message handlers change GameSpawnHeroes, the map from
 * slot to placed hero that merges, creeps and specials look up. A handler checks its arguments
 * before it changes anything, so a message turned down by Refuse leaves the field as it was and
 * adds to the counter and the log.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The online opponent's side, rebuilt from its player properties and its messages: its towers, its placed heroes
/// and merges, its creeps and specials. Every message is checked against what the opponent can have.
/// </summary>
public sealed class OtherPlayerManager : Behaviour
{
    public const int HeroSlots = 9;

    public Template? MergeDustAnimation, MergeCreepDustAnimation;
    public PlayerInfo PlayerInfo = new();
    public Transform HeroPositions = null!;
    public Transform EnemyStartPoint = null!;
    public int ArcherLevel;
    public UnitManager? UnitM;
    /// <summary>
    /// Keyed by slot index, the child number under HeroPositions, not by deck index. One deck hero
    /// can stand on several slots, since SpawnHero makes a new entry for each placement.
    /// </summary>
    public readonly Dictionary<int, AILevelTemp> GameSpawnHeroes = new();
    /// <summary>
    /// The deck by deck index. An element is null when its property is missing, malformed, negative
    /// or out of the hero list's range, so readers must test it.
    /// </summary>
    public readonly AILevelTemp?[] HeroTemp = new AILevelTemp?[Constants.PVPMaxHeroes];
    public readonly AILevelTemp?[] TowersToSpawn = new AILevelTemp?[Constants.PVPMaxTowers];

    /// <summary>Messages refused so far (each one is also logged).</summary>
    public int Refused { get; private set; }

    private DataManager gameData = null!;

    public void Initialize(DataManager data, RoomPlayer opponent, UnitManager? unitM, Transform heroSpawn, Transform towerSpawn, Transform enemyStartPoint)
    {
        gameData = data;
        UnitM = unitM;
        HeroPositions = heroSpawn;
        EnemyStartPoint = enemyStartPoint;
        GameSpawnHeroes.Clear();
        var props = opponent.CustomProperties;
        PlayerInfo = new PlayerInfo
        {
            UID = opponent.UserId,
            Name = opponent.NickName,
            Trophies = PlayerProperties.Int(props, "Trophies", 0),
            Level = PlayerProperties.Int(props, "CurrentLevel", 0),
            MaxHP = data.GetCastleMaxHPAtLevel(PlayerProperties.Int(props, "CastleLevel", 0)),
        };
        ArcherLevel = PlayerProperties.Int(props, "ArcherLevel", 0);
        // The keys run "Hero0", "Hero1" and so on up to the array length. Every element is
        // overwritten, so nothing from an earlier opponent stays behind.
        for (int i = 0; i < HeroTemp.Length; i++)
            HeroTemp[i] = PlayerProperties.Entry(props, "Hero" + i.ToString(CultureInfo.InvariantCulture), data.HeroList, data);
        for (int i = 0; i < TowersToSpawn.Length; i++)
            TowersToSpawn[i] = PlayerProperties.Entry(props, "Tower" + i.ToString(CultureInfo.InvariantCulture), data.TowerList, data);
        // Placing comes last because it reads both TowersToSpawn and UnitM, which are set above.
        PlaceTowers(towerSpawn);
    }

    private void PlaceTowers(Transform towerSpawn)
    {
        // Stops at the shorter of the tower list and the slots, so extra entries have no place on
        // the field and are passed over.
        for (int k = 0; k < TowersToSpawn.Length && k < towerSpawn.ChildCount; k++)
        {
            var slot = towerSpawn.GetChild(k);
            var e = TowersToSpawn[k];
            // The slot's first child is shown while the slot has no tower and hidden when it has
            // one. This happens before the UnitM test, so it is also right when no unit can be
            // spawned.
            if (slot.ChildCount > 0) slot.GetChild(0).GameObject.SetActive(e is null);
            if (e?.Hero is null || UnitM is null) continue;
            var acu = UnitM.SpawnUnit(e.Hero.UnitData, slot.Position, true, false, e.Level, e.PromotionLevel, false);
            var s = acu.Transform.LocalScale;
            // The unit's own scale is multiplied by the slot's: 2 on a slot of 0.5 gives 1. Z is
            // set to 1 whatever either one holds.
            acu.Transform.LocalScale = new Vector3(s.X * slot.LocalScale.X, s.Y * slot.LocalScale.Y, 1f);
            acu.ResetPosition();
            // Each tower entry is its own placed copy, so a tower both players field never shares a character.
            e.Hero.Initialize(acu);
        }
    }

    /// <summary>The opponent placed deck hero <paramref name="index"/> on its slot <paramref name="pos"/>.</summary>
    public void SpawnHero(int index, int pos)
    {
        if (index < 0 || index >= HeroTemp.Length || HeroTemp[index]?.Hero is null) { Refuse("SpawnHero", "no such deck hero"); return; }
        if (pos < 0 || pos >= HeroPositions.ChildCount) { Refuse("SpawnHero", "no such slot"); return; }
        if (GameSpawnHeroes.ContainsKey(pos)) { Refuse("SpawnHero", "slot taken"); return; }
        var entry = new AILevelTemp(HeroTemp[index]!);
        var slot = HeroPositions.GetChild(pos);
        if (UnitM is not null)
        {
            var acu = UnitM.SpawnUnit(entry.Hero!.UnitData, slot.Position + Vector3.UnitZ, true, false, entry.Level, entry.PromotionLevel, false);
            Stand(acu, slot);
            entry.Hero.Initialize(acu, slot.GameObject.GetComponentInChildren<Toolkit.FillBar>(includeInactive: true));
        }
        // The entry is recorded even when UnitM is null, so later merges and moves still find the
        // slot taken and read the level from the entry.
        GameSpawnHeroes[pos] = entry;
    }

    /// <summary>
    /// The opponent's drag from <paramref name="index2"/> ended on <paramref name="index1"/>: a merge of two of the
    /// same kind whose levels add up to <paramref name="newLevel"/>, or a move to an empty slot.
    /// </summary>
    public void FinishMerge(int index1, int index2, int newLevel)
    {
        if (index1 == index2 || index1 < 0 || index2 < 0 || index1 >= HeroPositions.ChildCount || index2 >= HeroPositions.ChildCount) { Refuse("FinishMerge", "bad slots"); return; }
        if (!GameSpawnHeroes.TryGetValue(index2, out var moving)) { Refuse("FinishMerge", "nothing on the dragged slot"); return; }
        if (GameSpawnHeroes.TryGetValue(index1, out var kept))
        {
            // Kinds are compared by reference to the hero data. Entries take that object from the
            // shared hero list, so two placements of one deck hero match.
            if (!ReferenceEquals(kept.Hero?.Hero, moving.Hero?.Hero)) { Refuse("FinishMerge", "different kinds"); return; }
            // Two levels merge into their sum plus one: 0 and 0 give 1, 1 and 2 give 4. The
            // sender's number must equal this, so it cannot raise a hero by itself.
            int expected = TempLevel(kept) + TempLevel(moving) + 1;
            if (newLevel != expected) { Refuse("FinishMerge", "level does not add up"); return; }
            kept.Level = newLevel;
            if (kept.Hero!.SpawnedCharacter is { } k && k != null) k.TempLevel = newLevel;
            // The dragged character is disabled before DestroySpawn, while the entry still leads
            // to it. The kept one stays on its slot with the new level.
            if (moving.Hero!.SpawnedCharacter is { } gone && gone != null) UnitM?.DisableUnit(gone, false);
            moving.Hero.DestroySpawn();
        }
        else
        {
            if (newLevel != TempLevel(moving)) { Refuse("FinishMerge", "a move keeps its level"); return; }
            if (moving.Hero!.SpawnedCharacter is { } c && c != null) Stand(c, HeroPositions.GetChild(index1));
            GameSpawnHeroes[index1] = moving;
            kept = moving;
        }
        // Removal serves both the merge and the move. The slots were checked to differ, so this
        // cannot delete the entry just written to index1.
        GameSpawnHeroes.Remove(index2);
        if (kept.Hero?.SpawnedCharacter is { } at && at != null && MergeDustAnimation is not null)
            MergeDustAnimation.Instantiate(at.Transform.Position + new Vector3(0f, 0.5f, 0f));
    }

    /// <summary>
    /// The spawned character's level counts first, and the entry's level stands in when there is no
    /// character. Merges write both, so the two agree afterwards.
    /// </summary>
    private static int TempLevel(AILevelTemp e) => e.Hero?.SpawnedCharacter is { } c && c != null ? c.TempLevel : e.Level;

    private void Stand(AttackingUnitCharacter acu, Transform slot)
    {
        acu.Transform.Position = slot.Position + Vector3.UnitZ;
        // The slot's indicator child sets the size; without one, this object's own scale is used.
        var indicator = slot.Find(Constants.ScaleIndicatorTag);
        var s = indicator is not null ? indicator.LocalScale : Transform.LocalScale;
        acu.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        acu.ResetPosition();
        acu.SetSpriteDistance();
        // The lane is looked up from the position, so the character must have been moved before
        // this line.
        if (PVPGameManager.Instance is { } gm) acu.Lane = gm.GetLane(acu.Transform.Position);
    }

    /// <summary>One creep of the opponent's hero on slot <paramref name="index"/>, numbered as the opponent numbered it.</summary>
    public MovingCharacterUnit? SpawnPassives(int index, int position, float finalX, float yPos, int photonID, int masterActor)
    {
        if (!GameSpawnHeroes.TryGetValue(index, out var e) || e.Hero?.PassiveSpawnData is null) { Refuse("SpawnPassives", "no creep hero on the slot"); return null; }
        if (position < 0 || position >= EnemyStartPoint.ChildCount) { Refuse("SpawnPassives", "no such lane"); return null; }
        if (UnitM is null) return null;
        var start = EnemyStartPoint.GetChild(position);
        float r = start.Rotation * MathF.PI / 180f;
        // Moves finalX along the direction the lane start faces, with degrees turned into radians
        // first. At a rotation of 180 the cosine is −1, so a finalX of 2 shifts x by −2 and y by
        // practically nothing.
        var at = start.Position + new Vector3(MathF.Cos(r), MathF.Sin(r), 0f) * finalX;
        // Zero means no height was given, and the creep keeps the height worked out from the lane.
        // A yPos of 1.5 puts it at −1.5 and plays the creep merge dust.
        if (yPos != 0f)
        {
            // The opponent's side is mirrored about the middle of the field.
            at.Y = -yPos;
            MergeCreepDustAnimation?.Instantiate(at);
        }
        var creep = UnitM.SpawnUnit(e.Hero.PassiveSpawnData, at, false, false, TempLevel(e), e.PromotionLevel, false) as MovingCharacterUnit;
        if (creep is null) return null;
        creep.Transform.LocalScale = e.Hero.PassiveSpawnScale;
        creep.Scale = e.Hero.PassiveSpawnScale;
        // Reuses a view the object already carries, so a creep does not end up with a second one;
        // Assign then gives it the new number.
        var view = creep.GameObject.GetComponent<UnitNetworkView>() ?? creep.GameObject.AddComponent<UnitNetworkView>();
        view.Assign(creep, photonID, masterActor);
        e.Hero.AddChild(creep);
        MergeDustAnimation?.Instantiate(creep.Transform.Position);
        return creep;
    }

    public void SpawnSpecial(int index, int photonID)
    {
        if (!GameSpawnHeroes.TryGetValue(index, out var e) || e.Hero is null) { Refuse("NetworkSpawn", "no hero on the slot"); return; }
        e.Hero.CastSpell(photonID, e.PromotionLevel);
    }

    public void SpawnTowerSpecial(int index, int photonID)
    {
        if (index < 0 || index >= TowersToSpawn.Length || TowersToSpawn[index]?.Hero is null) { Refuse("NetworkTowerSpecialSpawn", "no tower on the slot"); return; }
        var e = TowersToSpawn[index]!;
        e.Hero!.CastSpell(photonID, e.PromotionLevel);
    }

    /// <summary>The thumbnail of the first deck hero the opponent brought; empty when none.</summary>
    public string GetFirstHero()
    {
        // Promotion levels count from 1 and the list from 0, hence the subtraction. With three
        // values, promotion 0 or 1 picks index 0 and promotion 5 is clamped to index 2. A hero
        // with no promotion values is passed over for the next.
        foreach (var e in HeroTemp)
            if (e?.Hero is { } h && h.Hero.PromotionValues.Count > 0)
                return h.Hero.PromotionValues[Math.Clamp(e.PromotionLevel - 1, 0, h.Hero.PromotionValues.Count - 1)].Thumbnail;
        return "";
    }

    /// <summary>
    /// Searches by reference, so an equal but separate entry is not found. The result is a slot
    /// index, or −1 when the entry is not on the field.
    /// </summary>
    public int GetIndex(AILevelTemp entry)
    {
        foreach (var kv in GameSpawnHeroes)
            if (ReferenceEquals(kv.Value, entry)) return kv.Key;
        return -1;
    }

    public void UpdatePlayer() { }

    /// <summary>
    /// Counts and logs, but does not stop the caller, which must return by itself.
    /// </summary>
    internal void Refuse(string what, string why)
    {
        Refused++;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Refused {0} from the opponent: {1}", what, why));
    }
}
