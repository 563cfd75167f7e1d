using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

public sealed partial class ComputerPlayer
{
    public const string NameSeedKey = "NameSeed";
    public const string NameIndexKey = "NameIndex";

    /// <summary>The opponent's towers on the field this battle; they never cast.</summary>
    public List<AILevelTemp> SpawnedTowers { get; } = new();

    /// <summary>Everything of the previous battle is rebuilt; only the stored name state carries over.</summary>
    public void Initialize(DataManager gameData, UnitManager? unitM, Transform? archerSpawn, Transform heroSpawn, Transform? towerSpawn, Transform enemyStartPoint)
    {
        _ = archerSpawn; // the battle fields no computer wall archers
        InitializeName(gameData);
        UnitM = unitM;
        HeroPositions = heroSpawn;
        EnemyStartPoint = enemyStartPoint;
        InitializeHeroes(gameData);
        InitializeTowers(gameData, towerSpawn);
        LastActionTime = Engine.Timing.Time.GameTime + Data.InitialActionDelay - Data.TimeBetweenActions;
        WarmEffects();
        WarmPlacements();
    }

    /// <summary>
    /// Before the first frame: a placement of each deck hero for every hero slot (a side never holds more at once),
    /// and the room for them on the field.
    /// </summary>
    public void WarmPlacements()
    {
        int slots = HeroPositions?.ChildCount ?? 0;
        GameSpawnHeroes.EnsureCapacity(slots);
        for (int i = 0; i < TempAILevels.Count; i++)
        {
            if (TempAILevels[i].Hero is not { } hero) continue;
            for (int k = 0; k < slots; k++) spareEntries.Add(new AILevelTemp { Retired = new PlacedHero(hero.Hero, hero.Progress) });
        }
    }

    public void InitializeName(DataManager gameData)
    {
        int seed = Preferences.GetInt(NameSeedKey, -1);
        if (seed < 0)
        {
            // A seed of its own per install, so the names differ between players but stay put across restarts.
            seed = System.Random.Shared.Next(0, int.MaxValue);
            Preferences.SetInt(NameSeedKey, seed);
        }

        string name;
        if (Data.PlayerNames.Count == 0)
        {
            Log.Write($"Opponent {Data.AssetName} has no names; using its id.");
            name = Data.AssetName;
        }
        else
        {
            var names = ShuffleByKeys(Data.PlayerNames, new DeterministicRandom(seed));
            int stored = Preferences.GetInt(NameIndexKey, 0);
            int index = (int)(((long)stored + 1) % names.Count);
            if (index < 0) index += names.Count;
            Preferences.SetInt(NameIndexKey, index);
            name = names[index];
        }

        int castleLevel = Math.Max(gameData.CastleLevel + RandomInt(Data.CastleLevelPlusMinus), 0);
        AIInfo = new PlayerInfo
        {
            Name = name,
            Trophies = Math.Max(gameData.Trophies + RandomInt(Data.TrophyPlusMinus), 0),
            Level = gameData.CurrentLevel,
            MaxHP = gameData.GetCastleMaxHPAtLevel(castleLevel) + RandomInt(Data.CastleHPPlusMinus),
        };
    }

    public void InitializeHeroes(DataManager gameData)
    {
        TempAILevels.Clear();
        GameSpawnHeroes.Clear();
        spareEntries.Clear();
        for (int slot = 0; slot < RosterLimits.PVPMaxHeroes; slot++)
        {
            var hero = gameData.GetHeroAtPoint(slot);
            if (hero is null) continue;
            var progress = gameData.Progress(hero);
            TempAILevels.Add(new AILevelTemp
            {
                Level = Math.Max(progress.HeroLevel + RandomInt(Data.HeroPlusMinus), 0),
                PromotionLevel = progress.PromotionLevel,
            });
        }

        var kinds = ShuffleByKeys(Data.PossibleHeroes.Count > 0 ? Current(gameData, Data.PossibleHeroes) : gameData.V2HeroDatas, FreshRandom());
        for (int i = 0; i < TempAILevels.Count; i++)
        {
            if (kinds.Count == 0) break;
            // Content guarantees four kinds; a short list repeats rather than leaving an entry without a hero.
            TempAILevels[i].Hero = Place(gameData, kinds[i % kinds.Count]);
        }
        TempAILevels.RemoveAll(static e => e.Hero is null);
    }

    // Downloaded tuning replaces the profile's definitions; the opponent record names the loaded ones.
    private static HeroData[] Current(DataManager gameData, IReadOnlyList<HeroData> heroes)
    {
        var list = new HeroData[heroes.Count];
        for (int i = 0; i < heroes.Count; i++)
        {
            list[i] = heroes[i];
            foreach (var h in gameData.V2HeroDatas)
                if (h.AssetName == heroes[i].AssetName) list[i] = h;
        }
        return list;
    }

    // A placed copy reads the player's progress of its card, as the player's own copies do.
    private static PlacedHero Place(DataManager gameData, HeroData hero) => new(hero, gameData.Progress(hero));

    /// <summary>The autoplay deck: the player's own heroes on their own levels, no spreads.</summary>
    public void InitializeHeroesAsPlayer(DataManager gameData)
    {
        TempAILevels.Clear();
        GameSpawnHeroes.Clear();
        spareEntries.Clear();
        for (int slot = 0; slot < RosterLimits.PVPMaxHeroes; slot++)
        {
            var hero = gameData.GetHeroAtPoint(slot);
            if (hero is null) continue;
            var progress = gameData.Progress(hero);
            TempAILevels.Add(new AILevelTemp { Hero = new PlacedHero(hero, progress), Level = Math.Max(progress.HeroLevel, 0), PromotionLevel = progress.PromotionLevel });
        }
    }

    public void InitializeTowers(DataManager gameData, Transform? towerPositions)
    {
        SpawnedTowers.Clear();
        var entries = new List<AILevelTemp>();
        for (int slot = 0; slot < RosterLimits.PVPMaxTowers; slot++)
        {
            var tower = gameData.GetTowerAtPoint(slot);
            if (towerPositions is not null && slot < towerPositions.ChildCount)
                towerPositions.GetChild(slot).GameObject.SetActive(tower is null);
            if (tower is null) continue;
            var progress = gameData.Progress(tower);
            entries.Add(new AILevelTemp
            {
                Level = Math.Max(progress.HeroLevel + RandomInt(Data.TowerPlusMinus), 0),
                PromotionLevel = progress.PromotionLevel,
            });
        }

        var kinds = ShuffleByKeys(gameData.TowerList, FreshRandom());
        for (int i = 0; i < entries.Count && kinds.Count > 0; i++) entries[i].Hero = Place(gameData, kinds[i % kinds.Count]);

        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Hero is null) continue;
            SpawnedTowers.Add(e);
            if (UnitM is null || towerPositions is null || i >= towerPositions.ChildCount) continue;
            var node = towerPositions.GetChild(i);
            var acu = UnitM.SpawnUnit(e.Hero.UnitData, node.Position, true, IsAllySide, e.Level, e.PromotionLevel, false);
            var s = acu.Transform.LocalScale;
            var ns = node.LocalScale;
            acu.Transform.LocalScale = new Vector3(s.X * ns.X, s.Y * ns.Y, 1f);
            acu.ResetPosition();
            e.Hero.Initialize(acu);
        }
    }

    /// <summary>Fields no archers: the battle set-up never calls this. Kept for modes that give the computer a wall.</summary>
    public void InitializeArchers(DataManager gameData, Transform archerPositions)
    {
        if (UnitM is null || archerPositions.ChildCount == 0) return;
        int count = Math.Max(gameData.ArcherLevel + RandomInt(Data.ArcherPlusMinus), 0);
        var archers = new List<AttackingUnitCharacter>();
        int places = Math.Min(archerPositions.ChildCount, RosterLimits.MaximumArchers);
        int p = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i < RosterLimits.MaximumArchers && archers.Count < places)
            {
                archers.Add(UnitM.SpawnUnit(gameData.ArcherData, archerPositions.GetChild(p).Position, true, IsAllySide, 0, 1, false));
            }
            else if (archers.Count > 0)
            {
                if (!archers[p % archers.Count].IncreaseLevel()) continue;
            }
            p = (p + 1) % places;
        }
    }

    /// <summary>The versus screen's picture: the first deck hero's thumbnail at its promotion.</summary>
    public string GetFirstHero()
    {
        if (TempAILevels.Count == 0) return "";
        var e = TempAILevels[0];
        if (e.Hero is null || e.Hero.Hero.PromotionValues.Count == 0) return "";
        return e.Hero.Hero.GetPromotion(e.Hero.Hero.ClampPromotion(e.PromotionLevel)).Thumbnail;
    }

    // ---- Random helpers ----

    /// <summary>x ≤ n &lt; y; x when the range is empty.</summary>
    public static int RandomInt(IntRange r) => r.Y <= r.X ? r.X : GameRandom.Range(r.X, r.Y);

    /// <summary>A generator for one shuffle, drawn from the shared one so a seeded match stays repeatable.</summary>
    internal static DeterministicRandom FreshRandom() => new(GameRandom.Range(0, int.MaxValue));

    /// <summary>Orders by one key per element, ascending; equal keys keep their order.</summary>
    public static List<T> ShuffleByKeys<T>(IReadOnlyList<T> items, DeterministicRandom rng) =>
        ShuffleByKeys(items, rng, new List<(float key, int index)>(items.Count), new List<T>(items.Count));

    /// <summary>The same order into <paramref name="result"/> (cleared first), with <paramref name="keyed"/> as scratch.</summary>
    public static List<T> ShuffleByKeys<T>(IReadOnlyList<T> items, DeterministicRandom rng, List<(float key, int index)> keyed, List<T> result)
    {
        keyed.Clear();
        result.Clear();
        for (int i = 0; i < items.Count; i++) keyed.Add((rng.Value, i));
        keyed.Sort(static (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        for (int i = 0; i < keyed.Count; i++) result.Add(items[keyed[i].index]);
        keyed.Clear();
        return result;
    }
}
