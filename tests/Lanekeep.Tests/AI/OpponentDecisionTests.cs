using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Lanekeep.Tests.Battle;
using Lanekeep.Tests.Battle.MatchEnd;

namespace Lanekeep.Tests.AI;

public class OpponentDecisionTests
{
    /// <summary>A practice battle against an opponent tuned by <paramref name="tune"/>, the player's deck being <paramref name="heroes"/>.</summary>
    private static BattleFixture Battle(Func<AIData, AIData> tune, params int[] heroes) =>
        MatchSetup.Battle(MatchKind.Practice, 180f, 100, tune, heroes);

    /// <summary>
    /// Keeps the opponent from deciding or sending timed waves by itself, so a test drives it, and waits out the
    /// deck's cooldown (it runs from the start of the match clock).
    /// </summary>
    private static void Quiet(BattleFixture f, ComputerPlayer ai)
    {
        float ready = ai.TempAILevels.Max(e => e.Hero!.SpawnCDRemaining);
        if (ready > 0f) f.Host.RunFor(ready + 0.05f);
        ai.LastActionTime = float.MaxValue;
        foreach (var e in ai.TempAILevels)
        {
            e.Hero!.LastPassiveSpawn = 1e6f;
        }
    }

    [Fact]
    public void The_first_decision_falls_on_the_initial_delay_and_deploys_whatever_the_spawn_chance()
    {
        float start = 0f;
        using var f = Battle(ai => new AIData(ai)
        {
            InitialActionDelay = 10f,
            TimeBetweenActions = 3f,
            BaseSpawnChance = 0f,
            ClosestEnemySpawnChance = 0f,
            OpposingHeroSpawnChance = 0f,
            SpawnChanceOrder = new[] { ComputerPlayer.AttackingUnitStrategy },
        }, 1, 3);
        start = Time.GameTime;
        var ai = f.Gm.EnemyAI!;

        Assert.True(f.Host.RunUntil(() => Time.GameTime >= start + 9.9f, 60 * 20));
        Assert.Equal(0, ai.DecisionCount);
        Assert.Empty(ai.GameSpawnHeroes);

        Assert.True(f.Host.RunUntil(() => ai.DecisionCount == 1, 30));
        Assert.InRange(Time.GameTime - start, 10f, 10.1f);
        Assert.Single(ai.GameSpawnHeroes);
        // The whole deck went on cooldown together.
        Assert.All(ai.TempAILevels, e => Assert.True(e.Hero!.SpawnCDRemainingPercent < 1f));
        var placed = ai.GameSpawnHeroes.Values.Single();
        Assert.False(placed.Hero!.SpawnedCharacter!.IsAlly);
    }

    [Fact]
    public void Right_after_a_deployment_the_next_decisions_cannot_deploy_until_the_shortest_cooldown_passed()
    {
        using var f = Battle(ai => new AIData(ai) { SpawnChanceOrder = new[] { ComputerPlayer.AttackingUnitStrategy } }, 1, 3);
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        Assert.True(ai.SpawnRandomHero());
        Assert.False(ai.SpawnRandomHero());
        float shortest = ai.TempAILevels.Min(e => e.Hero!.SpawnCD);
        f.Host.RunFor(shortest + 0.1f);
        Assert.True(ai.SpawnRandomHero());
        Assert.Equal(2, ai.GameSpawnHeroes.Count);
    }

    /// <summary>Two copies of the first deck hero on <paramref name="slotA"/> and <paramref name="slotB"/>, at the given levels.</summary>
    private static (AILevelTemp a, AILevelTemp b) PlaceTwo(ComputerPlayer ai, int slotA, int levelA, int slotB, int levelB)
    {
        var entry = ai.TempAILevels[0];
        entry.Level = levelA;
        ai.SpawnHero(entry, ai.HeroPositions!.GetChild(slotA));
        entry.Level = levelB;
        ai.SpawnHero(entry, ai.HeroPositions.GetChild(slotB));
        return (ai.GameSpawnHeroes[slotA], ai.GameSpawnHeroes[slotB]);
    }

    [Theory]
    [InlineData(0, 3, false)] // lanes 0 and 1
    [InlineData(0, 1, true)]  // both in lane 0
    [InlineData(6, 8, true)]  // both in lane 2
    public void Equal_heroes_merge_only_when_they_share_a_lane(int slotA, int slotB, bool merges)
    {
        using var f = Battle(ai => new AIData(ai)
        {
            MinSpawnedToMerge = 2,
            BaseMergeChance = 100f,
        }, 1);
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        PlaceTwo(ai, slotA, 2, slotB, 2);

        Assert.Equal(merges, ai.AttemptMerge());
        Assert.Equal(merges ? 1 : 2, ai.GameSpawnHeroes.Count);
        if (!merges) Assert.True(f.Host.Log.Contains("Failed merge"));
    }

    [Fact]
    public void No_merge_is_tried_below_the_minimum_of_placed_heroes()
    {
        using var f = Battle(ai => new AIData(ai)
        {
            MinSpawnedToMerge = 3,
            BaseMergeChance = 100f,
        }, 1);
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        PlaceTwo(ai, 0, 1, 1, 1);
        Assert.False(ai.AttemptMerge());
        Assert.Equal(2, ai.GameSpawnHeroes.Count);
    }

    [Fact]
    public void An_equal_merge_adds_the_levels_and_casts_the_special_without_sending_units()
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, b) = PlaceTwo(ai, 0, 2, 1, 2);
        var staying = ai.GameSpawnHeroes[0];
        var leaving = b.Hero!.SpawnedCharacter!;
        int walkersBefore = Walkers(false);
        int specialsBefore = ProjectileManager.Instance!.ActiveSpecialsCount;

        ai.FinishMerge(0, 1, a.Level + b.Level);

        Assert.Equal(4, staying.Level);
        Assert.Equal(4, staying.Hero!.SpawnedCharacter!.TempLevel);
        Assert.False(ai.GameSpawnHeroes.ContainsKey(1));
        Assert.Equal(Time.GameTime, staying.Hero.TimeCast);
        Assert.True(ProjectileManager.Instance.ActiveSpecialsCount > specialsBefore);
        f.Host.RunFor(3f);
        Assert.False(leaving.GameObject.ActiveSelf);
        Assert.False(Lanekeep.Game.Units.UnitManager.Instance!.EnemyCharacterList.Contains(leaving));
        Assert.Equal(walkersBefore, Walkers(false));
    }

    [Fact]
    public void An_unequal_merge_sends_the_heros_wave_with_delays_and_casts_nothing()
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, b) = PlaceTwo(ai, 0, 1, 1, 2);
        var hero = a.Hero!;
        int wave = hero.PassiveUnitsToSpawn[hero.Hero.ClampPromotion(a.PromotionLevel) - 1];
        Assert.True(wave > 0);
        int before = Walkers(false);

        ai.FinishMerge(0, 1, a.Level + b.Level);
        Assert.Equal(Walkers(false), before);
        Assert.Equal(PlacedHero.NeverCast, hero.TimeCast);
        f.Host.RunFor(Math.Max(hero.SpawnDelayInSeconds.X, hero.SpawnDelayInSeconds.Y) + 0.1f);
        Assert.Equal(before + wave, Walkers(false));
        Assert.Equal(3, ai.GameSpawnHeroes[0].Level);
    }

    /// <summary>
    /// A placement merged away is kept for a later placement of the same hero, but not while a creep of its wave
    /// still waits: the creep finds its placement gone and is dropped, and the new placement is a new entry. Once
    /// nothing waits on it, the next placement takes it again, as a new copy of the hero.
    /// </summary>
    [Fact]
    public void A_merged_away_placement_is_placed_again_only_once_no_creep_waits_on_it()
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, b) = PlaceTwo(ai, 0, 1, 1, 2);
        var hero = b.Hero!;
        int wave = hero.PassiveUnitsToSpawn[hero.Hero.ClampPromotion(b.PromotionLevel) - 1];
        int stayingWave = a.Hero!.PassiveUnitsToSpawn[a.Hero.Hero.ClampPromotion(a.PromotionLevel) - 1];
        Assert.True(wave > 0);
        float longest = Math.Max(hero.SpawnDelayInSeconds.X, hero.SpawnDelayInSeconds.Y);
        Assert.True(longest > 0.1f);
        int before = Walkers(false);
        // The leaving placement's wave waits its delays; then the merge takes it off the field.
        ai.SpawnPassiveCreeps(1, 0f);
        ai.FinishMerge(0, 1, a.Level + b.Level);
        Assert.False(ai.GameSpawnHeroes.ContainsKey(1));

        var deck = ai.TempAILevels[0];
        deck.Level = 1;
        ai.SpawnHero(deck, ai.HeroPositions!.GetChild(1));
        var placed = ai.GameSpawnHeroes[1];
        Assert.NotSame(b, placed);
        f.Host.RunFor(longest + 0.1f);
        // Only the staying hero's wave came; the waiting creeps of the one merged away were dropped.
        Assert.Equal(before + stayingWave, Walkers(false));

        ai.SpawnHero(deck, ai.HeroPositions.GetChild(2));
        var again = ai.GameSpawnHeroes[2];
        Assert.Same(b, again);
        Assert.Same(hero, again.Hero);
        Assert.Equal(PlacedHero.NeverCast, hero.TimeCast);
        Assert.Equal(1, again.Level);
        Assert.Empty(hero.ChildSpawns);
    }

    /// <summary>A cast of a hero merged away runs with that hero to its end: its placement is not placed again meanwhile.</summary>
    [Fact]
    public void A_merged_away_placement_is_not_placed_again_while_its_heros_cast_runs()
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, b) = PlaceTwo(ai, 0, 1, 1, 2);
        var cast = Lanekeep.Game.Specials.HeroCasting.CastSpell(b.Hero!, -1, b.PromotionLevel);
        Assert.NotNull(cast);
        cast!.AIPerform();
        ai.FinishMerge(0, 1, a.Level + b.Level);
        f.Host.StepFrames(1);
        Assert.Contains(cast, ProjectileManager.Instance!.SpecialAttacks);
        Assert.Same(b.Retired, cast.ConnectedHero);

        var deck = ai.TempAILevels[0];
        deck.Level = 1;
        ai.SpawnHero(deck, ai.HeroPositions!.GetChild(1));
        Assert.NotSame(b, ai.GameSpawnHeroes[1]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    public void A_creep_wave_s_creeps_come_on_the_frame_their_drawn_waits_end(int seed, int promotion)
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, _) = PlaceTwo(ai, 0, 1, 3, 1);
        a.PromotionLevel = promotion;
        var hero = a.Hero!;
        int wave = hero.PassiveUnitsToSpawn[hero.Hero.ClampPromotion(a.PromotionLevel) - 1];
        Assert.True(wave > 1);
        var range = hero.SpawnDelayInSeconds;

        // The wave draws one wait per creep, in order, before anything else draws: the same draws give the waits.
        GameRandom.InitState(seed);
        var dues = new double[wave];
        double start = f.Host.Clocks.GameTime;
        for (int i = 0; i < wave; i++) dues[i] = start + GameRandom.Range(MathF.Min(range.X, range.Y), MathF.Max(range.X, range.Y));
        Assert.True(dues.Distinct().Count() > 1);
        GameRandom.InitState(seed);
        int before = Walkers(false);
        ai.SpawnPassiveCreeps(0, 0f);

        // Each creep is on the field from the first frame whose game clock reaches its due time, as a wait of its
        // delay would have it: no earlier, no later.
        var seen = new List<(int frame, int walkers, int due)>();
        for (int frame = 1; frame <= 120 && Walkers(false) - before < wave; frame++)
        {
            f.Host.Step(f.Host.FrameSeconds);
            double now = f.Host.Clocks.GameTime;
            seen.Add((frame, Walkers(false) - before, dues.Count(d => now >= d)));
        }
        Assert.All(seen, s => Assert.Equal(s.due, s.walkers));
        Assert.Equal(wave, seen[^1].walkers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_creep_spawn_reaches_a_host_told_to_rethrow_and_is_only_logged_otherwise(bool rethrow)
    {
        using var f = Battle(ai => ai, 1);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        var (a, _) = PlaceTwo(ai, 0, 1, 3, 1);
        var hero = a.Hero!;
        // Start points without lanes: every delayed creep of the wave fails to find its lane.
        ai.EnemyStartPoint = new GameObject("no lanes").Transform;
        f.Host.RethrowErrors = rethrow;
        int before = Walkers(false);
        float wait = Math.Max(hero.SpawnDelayInSeconds.X, hero.SpawnDelayInSeconds.Y) + 0.1f;

        void Send()
        {
            ai.SpawnPassiveCreeps(0, 0f);
            f.Host.RunFor(wait);
        }

        if (rethrow)
        {
            var e = Assert.ThrowsAny<Exception>(Send);
            while (e.InnerException is not null) e = e.InnerException;
            Assert.IsType<ArgumentOutOfRangeException>(e);
        }
        else
        {
            Send();
            Assert.Contains(f.Host.Log.Lines, l => l.StartsWith("Opponent creep dropped: ", StringComparison.Ordinal));
            // The match goes on: the placed heroes stay and the clock runs.
            Assert.Equal(2, ai.GameSpawnHeroes.Count);
            float now = Time.GameTime;
            f.Host.RunFor(1f);
            Assert.True(Time.GameTime > now);
        }
        Assert.Equal(before, Walkers(false));
    }

    [Fact]
    public void The_mirror_strategy_answers_the_players_slots_but_never_ends_the_decision()
    {
        using var f = Battle(ai => new AIData(ai)
        {
            OpposingHeroSpawnChance = 100f,
            SpawnChanceOrder = new[] { ComputerPlayer.EnemyHeroStrategy },
        }, 1, 3);
        f.SkipVersusScreen();
        var ai = f.Gm.EnemyAI!;
        Quiet(f, ai);
        Assert.True(f.Gm.SpawnHeroMerge(f.Data.GetHeroAtPoint(0)!));
        int mySlot = f.Gm.GameSpawnHeroes.Keys.Single();

        Assert.False(ai.TrySpawnInEnemyHeroLane());
        Assert.Equal(new[] { mySlot }, ai.GameSpawnHeroes.Keys.ToArray());
        Assert.False(ai.TrySpawnInAttackingUnitLane());
        Assert.Single(ai.GameSpawnHeroes);
    }

    private static int Walkers(bool ally)
    {
        var set = ally ? UnitManager.Instance!.AllyCharacterList : UnitManager.Instance!.EnemyCharacterList;
        int n = 0;
        for (int i = 0; i < set.Count; i++)
            if (set[i] is MovingCharacterUnit m && m != null && !m.IsDead) n++;
        return n;
    }
}
