using Lanekeep.Game.Specials;
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

public sealed partial class ComputerPlayer
{
    public const string ClosestEnemyStrategy = "TrySpawnClosestEnemyLane";
    public const string AttackingUnitStrategy = "TrySpawnInAttackingUnitLane";
    public const string EnemyHeroStrategy = "TrySpawnInEnemyHeroLane";
    public const float MergeDustHeight = 0.5f;
    public const float CreepSpread = 0.25f;
    public const string FallbackDustTemplate = "fx/dust";

    /// <summary>Decisions made since set-up (deploy, merge or nothing); for tests and the autoplay report.</summary>
    public int DecisionCount { get; private set; }

    // Decision scratch, owned here so a decision allocates nothing; each is filled and read within one decision.
    private readonly List<int> freeScratch = new();
    private readonly List<(AttackingUnitCharacter unit, float distance)> closestScratch = new(3);
    private readonly List<(float key, int index)> keyScratch = new();
    private readonly List<AILevelTemp> deckScratch = new(), pairScratch = new();
    private readonly List<string> mergeNames = new();
    private readonly Dictionary<string, List<AILevelTemp>> mergeGroups = new(StringComparer.Ordinal);
    private readonly DeterministicRandom shuffleRandom = new(0);

    // The same draw from the shared generator as a fresh generator per shuffle, into the one kept here.
    private DeterministicRandom ReseededShuffle()
    {
        shuffleRandom.InitState(GameRandom.Range(0, int.MaxValue));
        return shuffleRandom;
    }

    /// <summary>Merge-born creeps start a little ahead of the hero slots (own side, negative y) when no field says where.</summary>
    public const float DefaultPassiveCreepYPos = -2.2f;

    private IOpponentField? FieldOrDefault =>
        Field ??= GameHost.CurrentOrNull is { } h && h.Services.TryGet<IOpponentField>(out var f) ? f : null;

    /// <summary>The per-frame entry point: timed creep waves every frame, a decision every <see cref="Data.TimeBetweenActions"/>.</summary>
    public void UpdateAI()
    {
        if (UnitM is null || UnitM == null) return;

        foreach (var pair in GameSpawnHeroes)
        {
            var hero = pair.Value.Hero;
            if (hero is not null && hero.UpdatePassiveSpawn()) pendingPassive.Add(pair.Key);
        }
        // Spawning starts sequences only, but the map must not be walked while anything could touch it.
        for (int i = 0; i < pendingPassive.Count; i++) SpawnPassiveCreeps(pendingPassive[i], 0f);
        pendingPassive.Clear();

        float now = Time.GameTime;
        if (now - LastActionTime < Data.TimeBetweenActions) return;
        LastActionTime = now;
        DecisionCount++;
        if (!TrySpawnHero() && !AttemptMerge()) Log.Debug("No Actions");
    }

    private readonly List<int> pendingPassive = new();

    /// <summary>Passes when c ≥ r for r drawn from 0–99: c = 0 still passes once in a hundred.</summary>
    public static bool PassesChance(float c) => c >= GameRandom.Range(0, 100);

    public bool TrySpawnHero()
    {
        if (GameSpawnHeroes.Count >= 2 && !PassesChance(Data.BaseSpawnChance)) return false;
        for (int i = 0; i < Data.SpawnChanceOrder.Count; i++)
        {
            switch (Data.SpawnChanceOrder[i])
            {
                case ClosestEnemyStrategy:
                    if (TrySpawnClosestEnemyLane()) return true;
                    break;
                case AttackingUnitStrategy:
                    TrySpawnInAttackingUnitLane();
                    break;
                case EnemyHeroStrategy:
                    TrySpawnInEnemyHeroLane();
                    break;
            }
        }
        return SpawnRandomHero();
    }

    public bool TrySpawnClosestEnemyLane()
    {
        if (!PassesChance(Data.ClosestEnemySpawnChance)) return false;
        var field = FieldOrDefault;
        if (field is null || UnitM is null) return false;

        var found = closestScratch;
        found.Clear();
        for (int lane = 0; lane < 3; lane++)
        {
            var p = field.GetLanePosition(lane);
            // The computer's side is the mirror image of the player's.
            var point = IsAllySide ? new Vector2(p.X, p.Y) : new Vector2(p.X, -p.Y);
            var unit = UnitM.GetClosestUnit(point, IsAllySide, out float d, lane);
            if (unit is not null) found.Add((unit, d));
        }
        // A stable sort keeps lane order on equal distances.
        for (int i = 1; i < found.Count; i++)
            for (int j = i; j > 0 && found[j].distance < found[j - 1].distance; j--)
                (found[j], found[j - 1]) = (found[j - 1], found[j]);

        foreach (var (unit, _) in found)
        {
            var free = AvailableHeroSpawnPoints();
            var laneSlots = field.GetSpawnOfLane(unit.Lane);
            for (int i = 0; i < laneSlots.Count; i++)
            {
                if (!free.Contains(laneSlots[i])) continue;
                if (!SpawnRandomHero(laneSlots[i])) break;
                found.Clear();
                return true;
            }
        }
        found.Clear();
        Log.Debug("Failed closest");
        return false;
    }

    /// <summary>Draws its chance like the others but never deploys.</summary>
    public bool TrySpawnInAttackingUnitLane()
    {
        _ = PassesChance(Data.CastleAttackingCreepSpawnChance);
        return false;
    }

    /// <summary>Mirrors the player's occupied slots; never ends the decision, even after deploying.</summary>
    public bool TrySpawnInEnemyHeroLane()
    {
        if (!PassesChance(Data.OpposingHeroSpawnChance)) return false;
        var free = AvailableHeroSpawnPoints();
        int slots = HeroPositions?.ChildCount ?? 0;
        for (int i = 0; i < slots; i++)
            if (free.Contains(i) && RivalHasHeroAt(i)) SpawnRandomHero(i);
        return false;
    }

    private bool RivalHasHeroAt(int slot)
    {
        if (Rival is not null) return Rival.GameSpawnHeroes.ContainsKey(slot);
        return FieldOrDefault?.GetSpawnedHero(slot) is not null;
    }

    /// <summary>The empty hero slots, in order; the list is the player's own and the next call refills it.</summary>
    public List<int> AvailableHeroSpawnPoints()
    {
        var free = freeScratch;
        free.Clear();
        int n = HeroPositions?.ChildCount ?? 0;
        for (int i = 0; i < n; i++)
            if (!GameSpawnHeroes.ContainsKey(i)) free.Add(i);
        return free;
    }

    public bool SpawnRandomHero()
    {
        if (TempAILevels.Count == 0) return false;
        var free = AvailableHeroSpawnPoints();
        if (free.Count == 0) return false;
        return SpawnRandomHero(free[GameRandom.Range(0, free.Count)]);
    }

    public bool SpawnRandomHero(int position)
    {
        if (HeroPositions is null || position < 0 || position >= HeroPositions.ChildCount) return false;
        var deck = ShuffleByKeys(TempAILevels, ReseededShuffle(), keyScratch, deckScratch);
        for (int i = 0; i < deck.Count; i++)
        {
            var hero = deck[i].Hero;
            if (hero is null || hero.SpawnCDRemainingPercent != 1f) continue;
            SpawnHero(deck[i], HeroPositions.GetChild(position));
            deck.Clear();
            return true;
        }
        deck.Clear();
        return false;
    }

    public void SpawnHero(AILevelTemp ai, Transform position)
    {
        // The whole deck shares one cooldown: each hero waits its own SpawnCD from now.
        float clock = MatchClock.Now;
        for (int i = 0; i < TempAILevels.Count; i++)
            if (TempAILevels[i].Hero is { } h) h.LastSpawnTime = clock;

        var entry = TakeEntry(ai);
        var hero = entry.Hero!;
        if (UnitM is not null)
        {
            var acu = UnitM.SpawnUnit(hero.UnitData, position.Position, true, IsAllySide, entry.Level, entry.PromotionLevel, false);
            var indicator = position.Find(ObjectTags.ScaleIndicator);
            if (indicator is not null)
            {
                var s = indicator.LocalScale;
                acu.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
            }
            acu.ResetPosition();
            acu.SetSpriteDistance();
            acu.Lane = FieldOrDefault?.GetLane(acu.Transform.Position) ?? GetLane(acu.Transform.Position);
            hero.Initialize(acu, position.GameObject.GetComponentInChildren<FillBar>(includeInactive: true));
            DamageLedger.Resolve()?.OnPlaced(acu.Source);
        }
        GameSpawnHeroes[position.GetSiblingIndex()] = entry;
    }

    // Entries merged away, for later placements of the same hero. One comes back only once nothing can still
    // reach it: no creep of its waits (the creep finds the entry empty and is dropped) and no cast runs with its
    // hero (the cast reads the hero's damage to the end). Whoever held it last never sees its next placement.
    private readonly List<AILevelTemp> spareEntries = new();

    private AILevelTemp TakeEntry(AILevelTemp deck)
    {
        var kind = deck.Hero;
        if (kind is not null)
        {
            // The latest merged away first, then those made before the battle.
            for (int i = spareEntries.Count - 1; i >= 0; i--)
            {
                var e = spareEntries[i];
                var h = e.Retired!;
                if (e.WaitingCreeps > 0 || !ReferenceEquals(h.Hero, kind.Hero) || !ReferenceEquals(h.Progress, kind.Progress) || IsCasting(h)) continue;
                spareEntries.RemoveAt(i);
                h.StartOver();
                e.Retired = null;
                e.Hero = h;
                e.PromotionLevel = deck.PromotionLevel;
                e.Level = deck.Level;
                return e;
            }
        }
        return new AILevelTemp(deck);
    }

    private static bool IsCasting(PlacedHero hero)
    {
        var casts = Units.Projectiles.ProjectileManager.Instance?.SpecialAttacks;
        if (casts is null) return false;
        for (int i = 0; i < casts.Count; i++)
            if (casts[i] is Specials.SpecialAttackData s && ReferenceEquals(s.ConnectedHero, hero)) return true;
        return false;
    }

    public bool AttemptMerge()
    {
        if (GameSpawnHeroes.Count == 0 || GameSpawnHeroes.Count < Data.MinSpawnedToMerge || !PassesChance(Data.BaseMergeChance)) return false;

        // Groups by name in the order names first appear; the groups' lists stay for the next decision.
        var names = mergeNames;
        names.Clear();
        foreach (var pair in GameSpawnHeroes)
        {
            string name = pair.Value.Hero?.DisplayName ?? "";
            if (!mergeGroups.TryGetValue(name, out var g)) mergeGroups[name] = g = new List<AILevelTemp>();
            if (g.Count == 0) names.Add(name);
            g.Add(pair.Value);
        }

        bool merged = false;
        foreach (var name in names)
        {
            var members = mergeGroups[name];
            if (members.Count < 2) continue;
            var shuffled = ShuffleByKeys(members, ReseededShuffle(), keyScratch, pairScratch);
            var a = shuffled[0];
            var b = shuffled[1];
            shuffled.Clear();
            int ia = GetIndex(a), ib = GetIndex(b);
            if (DoesLaneHaveOtherHeroes(ia) && DoesLaneHaveOtherHeroes(ib))
            {
                FinishMerge(ia, ib, a.Level + b.Level);
                merged = true;
                break;
            }
        }
        // Nothing of this decision is held into the next frame.
        foreach (var name in names) mergeGroups[name].Clear();
        names.Clear();
        if (!merged) Log.Debug("Failed merge");
        return merged;
    }

    public int GetIndex(AILevelTemp aILevelTemp)
    {
        foreach (var pair in GameSpawnHeroes)
            if (ReferenceEquals(pair.Value, aILevelTemp)) return pair.Key;
        return -1;
    }

    public bool DoesLaneHaveOtherHeroes(int index)
    {
        if (HeroPositions is null || index < 0 || index >= HeroPositions.ChildCount) return false;
        int lane = SlotLane(index);
        foreach (var pair in GameSpawnHeroes)
            if (pair.Key != index && pair.Key < HeroPositions.ChildCount && SlotLane(pair.Key) == lane) return true;
        return false;
    }

    private int SlotLane(int slot)
    {
        var p = HeroPositions!.GetChild(slot).Position;
        return FieldOrDefault?.GetLane(p) ?? GetLane(p);
    }

    public void FinishMerge(int index1, int index2, int newLevel)
    {
        if (!GameSpawnHeroes.TryGetValue(index1, out var staying) || !GameSpawnHeroes.TryGetValue(index2, out var leaving)) return;
        int l1 = staying.Level, l2 = leaving.Level;

        staying.Level = newLevel;
        var acu = staying.Hero?.SpawnedCharacter;
        if (acu != null)
        {
            DamageLedger.Resolve()?.OnMerged(acu!.Source);
            acu!.TempLevel = newLevel;
            OpponentCreeps.ShowEffect(Data.MergeDustAnimation, acu.Transform.Position + new Vector3(0f, MergeDustHeight, 0f));
        }

        if (leaving.Hero is { } gone)
        {
            leaving.Retired = gone;
            if (gone.SpawnedCharacter != null && UnitM is not null) UnitM.DisableUnit(gone.SpawnedCharacter!, IsAllySide);
            gone.DestroySpawn();
            leaving.Hero = null;
        }
        GameSpawnHeroes.Remove(index2);
        if (leaving.Retired is not null) spareEntries.Add(leaving);

        if (l1 != l2)
        {
            float y = FieldOrDefault?.PassiveCreepYPos ?? DefaultPassiveCreepYPos;
            SpawnPassiveCreeps(index1, IsAllySide ? y : -y);
        }
        else if (staying.Hero is { } caster)
        {
            caster.CastSpell(-1, staying.PromotionLevel)?.AIPerform();
        }
    }

    private OpponentCreeps? creeps;

    /// <summary>The timed walking units of the placed heroes.</summary>
    private OpponentCreeps Creeps => creeps ??= new OpponentCreeps(this);

    public void SpawnPassiveCreeps(int index, float yPos) => Creeps.SpawnPassiveCreeps(index, yPos);

    /// <summary>Builds the dust this player's creeps and merges show ahead of the battle.</summary>
    public void WarmEffects() => Creeps.WarmEffects();

    /// <summary>The child of <see cref="EnemyStartPoint"/> nearest in x; a later child wins only when strictly nearer.</summary>
    public int GetLane(Vector3 unitPosition) => LaneMap.Nearest(EnemyStartPoint, unitPosition);
}
