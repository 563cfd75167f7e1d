/*
 * Checks hero, tower and unit definitions together with the placed copies made from them. A
 * definition holds the tuning, its progress is stored under a stable name, and a PlacedHero adds
 * the cast and spawn times of one copy on the field. Tests create a HeadlessHost before loading
 * content, then move its game clock or swap in fake services for the match clock, castle mana and
 * wave bonuses. The remaining tests cover clamped promotion tiers, prices, damage and prefab
 * choice.
 */
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;
using Xunit;

namespace Lanekeep.Tests.Data;

public class HeroDataTests
{
    /// <summary>
    /// Each call builds a new HeroProgress, yet copies of one hero still agree on its level,
    /// because progress is read from the shared store and not held per copy.
    /// </summary>
    private static PlacedHero Place(HeroData hero) => new(hero, new HeroProgress(hero));

    [Fact]
    public void Placed_copies_of_one_hero_each_keep_their_own_state_and_share_the_definition()
    {
        using var host = new HeadlessHost();
        var hero = ContentLoader.LoadDefault().V2HeroDatas[1];
        // Moves the game clock off its starting value, so the spawn time checked below has to be
        // measured from the moment of placing.
        host.RunFor(2f);
        var copy = Place(hero);
        var twin = Place(hero);
        Assert.Same(hero, copy.Hero);
        Assert.Same(hero.Attacks, copy.Attacks);
        Assert.Same(hero.UnitData, copy.UnitData);
        Assert.Equal(PlacedHero.NeverCast, copy.TimeCast);
        // The last spawn is backdated by one interval less the initial delay. Placed at time 2
        // with an interval of 10 and a delay of 3 it would be -5, and one interval later is 5,
        // just 3 seconds after placing.
        Assert.Equal(host.Clocks.GameTime - hero.TimeBetweenPassiveSpawn + hero.InitialPassiveSpawnDelay, copy.LastPassiveSpawn, 3);

        // One copy casting, deploying or spawning leaves the other ready.
        copy.TimeCast = (float)host.Clocks.GameTime;
        // Arbitrary marks that differ from the starting values, so a leak into the twin would
        // show.
        copy.LastSpawnTime = 7f;
        copy.LastPassiveSpawn = 99f;
        Assert.True(copy.CDRemaining > 0f);
        Assert.Equal(PlacedHero.NeverCast, twin.TimeCast);
        Assert.True(twin.IsSpellOffCD);
        Assert.Equal(0f, twin.LastSpawnTime);
        Assert.NotEqual(99f, twin.LastPassiveSpawn);
        // Same saved progress as its card.
        hero.Progress().HeroLevel = 3;
        Assert.Equal(3, copy.HeroLevel);
        Assert.Equal(3, twin.HeroLevel);
    }

    [Fact]
    public void Downloaded_tuning_makes_a_new_definition_and_a_placed_copy_keeps_the_one_it_was_placed_with()
    {
        using var host = new HeadlessHost();
        var hero = ContentLoader.LoadDefault().V2HeroDatas[1];
        var placed = Place(hero);
        float spawnCD = hero.SpawnCD;
        // The exported record is edited and handed to WithTuning; the checks on hero.SpawnCD below
        // show that editing it leaves the definition as it was.
        var record = hero.GetHeroData();
        record.HeroSpawnCooldown = spawnCD + 4f;
        record.DisplayName = "Renamed";

        var tuned = hero.WithTuning(record);
        Assert.NotSame(hero, tuned);
        Assert.Equal(spawnCD + 4f, tuned.SpawnCD);
        Assert.Equal("Renamed", tuned.DisplayName);
        Assert.Equal(spawnCD, hero.SpawnCD);
        Assert.Equal(spawnCD, placed.SpawnCD);
        // Progress stays keyed by the name it was saved under.
        Assert.Equal(hero.StorageName, tuned.StorageName);
        // Level is written through the old definition and read through the renamed one, which
        // works only while both resolve to the same storage name.
        hero.Progress().HeroLevel = 4;
        Assert.Equal(4, tuned.Progress().HeroLevel);
    }

    [Fact]
    public void The_deployment_cooldown_runs_on_the_match_clock_and_the_special_on_the_game_clock()
    {
        using var host = new HeadlessHost();
        var clock = new FakeMatchClock { CurrentTime = 100f };
        // Installed before the copy is placed and before any cooldown is read, so the deployment
        // timing below follows the fake clock.
        MatchClock.Use(clock);
        var hero = Place(ContentLoader.LoadDefault().V2HeroDatas[1]);
        hero.LastSpawnTime = 100f;
        host.RunFor(3f); // the game clock moves, the match clock does not
        Assert.Equal(hero.SpawnCD, hero.SpawnCDRemaining);
        // Despite its name this fraction counts up: 0 right after a deployment, 0.5 halfway and 1
        // when the hero can be deployed again.
        Assert.Equal(0f, hero.SpawnCDRemainingPercent);
        clock.CurrentTime = 100f + hero.SpawnCD / 2f;
        Assert.Equal(0.5f, hero.SpawnCDRemainingPercent, 4);
        clock.CurrentTime = 100f + hero.SpawnCD;
        Assert.Equal(1f, hero.SpawnCDRemainingPercent);

        hero.TimeCast = (float)host.Clocks.GameTime;
        float cd = hero.CurrentCooldown;
        // A jump of 1000 on the match clock must leave the special's remaining time untouched.
        clock.CurrentTime += 1000f;
        Assert.Equal(cd, hero.CDRemaining, 3);
        // Runs slightly past the cooldown, so float rounding at the exact end cannot leave the
        // special a hair short of ready.
        host.RunFor(cd + 0.1f);
        Assert.True(hero.IsSpellOffCD);
    }

    [Fact]
    public void A_cast_checks_the_cooldown_then_asks_the_controller_for_mana()
    {
        using var host = new HeadlessHost();
        var gm = new FakeCastleMana { Mana = 1000f };
        // The mana service has to be in place before TryCastSpell, which spends from it and posts
        // its notices through it.
        host.Services.Provide<ICastleMana>(gm);
        var hero = Place(ContentLoader.LoadDefault().V2HeroDatas[1]);
        hero.Progress.HeroLevel = 2;
        hero.ResetCD();
        float cost = hero.CurrentManaCost;
        // The per-level increase is multiplied by the hero level itself, so level 2 pays two
        // increases on top of the base cost.
        Assert.Equal(hero.CurrentAttack!.Manacost + hero.CurrentAttack.ManaIncreasePerLevel * 2f, cost);

        Assert.True(hero.TryCastSpell());
        Assert.Equal(1000f - cost, gm.Mana);
        Assert.False(hero.TryCastSpell()); // same moment: on cooldown, nothing spent
        Assert.Equal(1000f - cost, gm.Mana);

        hero.ResetCD();
        // One point short of the cost, with the cooldown cleared, so mana is the only ground for
        // refusal.
        gm.Mana = cost - 1f;
        Assert.True(hero.TryCastSpell()); // refused for mana still reports true
        // A cast refused for mana does not start the cooldown.
        Assert.Equal(PlacedHero.NeverCast, hero.TimeCast);
        // A single notice also shows that the earlier refusal for cooldown posted none.
        Assert.Equal(new[] { "Need More Mana!" }, gm.Notices);
    }

    [Fact]
    public void A_zero_cooldown_is_always_ready_never_NaN()
    {
        using var host = new HeadlessHost();
        var source = ContentLoader.LoadDefault().V2HeroDatas[0];
        // Both cooldowns are set to zero on derived definitions: the deployment one through an
        // edited record, the special one by copying each attack with Cooldown 0.
        var hero = Place(source.WithTuning(ZeroSpawnCooldown(source)).WithAttacks(a => new SpecialAttackDefinition(a) { Cooldown = 0f }));
        hero.TimeCast = 0f;
        // This fraction counts down, so ready is 0 here while the deployment fraction below is 1
        // when ready. Dividing by a zero cooldown would give NaN or infinity instead.
        Assert.Equal(0f, hero.CDRemainingPercent);
        Assert.True(hero.IsSpellOffCD);
        Assert.Equal(1f, hero.SpawnCDRemainingPercent);
    }

    /// <summary>
    /// Tiers count from 1 while the arrays count from 0, hence read - 1 below. A written 9 reads as
    /// 3, the last tier, and picks index 2.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void Promotion_levels_are_clamped_to_the_tiers_that_exist(int written, int read)
    {
        using var host = new HeadlessHost();
        var hero = ContentLoader.LoadDefault().V2HeroDatas[2];
        hero.PromotionLevel = written;
        Assert.Equal(read, hero.PromotionLevel);
        Assert.Same(hero.Attacks[read - 1], hero.CurrentAttack);
        Assert.Same(hero.PromotionValues[read - 1], hero.CurrentPromotion);
    }

    [Fact]
    public void Locked_hero_costs_its_unlock_price_then_the_level_formula()
    {
        using var host = new HeadlessHost();
        var hero = ContentLoader.LoadDefault().V2HeroDatas[0];
        Assert.False(hero.IsUnlocked);
        Assert.Equal(hero.UnlockCost, hero.GoldForNextLevel);
        // Giving the hero a level moves the price from the unlock cost to the formula.
        hero.HeroLevel = 5;
        Assert.Equal(74, hero.GoldForNextLevel); // base 145 compounded once by 20 %, times 42.5 %, rounded up
    }

    [Fact]
    public void Damage_uses_the_promotion_level_itself_as_formula_index_clamped()
    {
        using var host = new HeadlessHost();
        var hero = ContentLoader.LoadDefault().V2HeroDatas[1];
        var unit = hero.UnitData;
        hero.HeroLevel = 4;
        hero.PromotionLevel = 1;
        // Unlike the attack and promotion arrays, which are read at tier - 1, damage reads the
        // formula at the tier number itself, so tier 1 uses index 1. Indexes outside the array
        // fall back to its first or last formula, as the next two checks show.
        Assert.Equal(unit.DamageFormula[1].Evaluate(4, unit.Damage), hero.Progress().Damage);
        Assert.Equal(unit.DamageFormula[0].Evaluate(4, unit.Damage), unit.GetDamageAtLevel(4, -3));
        Assert.Equal(unit.DamageFormula[^1].Evaluate(4, unit.Damage), unit.GetDamageAtLevel(4, 40));
    }

    /// <summary>
    /// At promotion 3 the XP bonus repeats the 10 of promotion 2, while gold still has a value of
    /// its own for that tier.
    /// </summary>
    [Theory]
    [InlineData(1, 5f, 5f)]
    [InlineData(2, 8f, 10f)]
    [InlineData(3, 12f, 10f)]
    public void Bonus_arrays_repeat_their_last_element(int promotion, float gold, float xp)
    {
        using var host = new HeadlessHost();
        var tower = ContentLoader.LoadDefault().V2TowerDatas[0];
        tower.PromotionLevel = promotion;
        Assert.Equal(gold, tower.Progress().GoldBonusPercent);
        Assert.Equal(xp, tower.Progress().XPBonusPercent);
    }

    /// <summary>
    /// The arguments are emeralds owned and current level. With 10 emeralds at level 1 both
    /// conditions fail and the answer is 1, the emerald code; 2 means the level is too low and 0
    /// means allowed. Meeting both limits exactly is enough.
    /// </summary>
    [Fact]
    public void Promotion_refusal_codes_test_emeralds_first()
    {
        var p = new PromotionData { EmeraldCost = 25, LevelRequirement = 5 };
        using var host = new HeadlessHost();
        Assert.Equal(1, p.CanPromote(10, 1));
        Assert.Equal(2, p.CanPromote(30, 4));
        Assert.Equal(0, p.CanPromote(25, 5));
    }

    [Fact]
    public void Wave_bonuses_apply_only_while_the_wave_mode_provides_them()
    {
        using var host = new HeadlessHost();
        var archer = ContentLoader.LoadDefault().V2ArcherData;
        // Worked out from the formulas before a bonus source exists, as the baseline for both
        // halves.
        float plain = archer.TimeBetweenAttackFormula!.Evaluate(3, archer.TimeBetweenAttacks);
        float damage = archer.DamageFormula[0].Evaluate(3, archer.Damage);
        Assert.Equal(plain, archer.GetTimeBetweenAttacks(3));

        var bonuses = new FakeWaveBonuses();
        bonuses.Bonus[Constants.BonusArcherRateOfFire] = 0.1f;
        bonuses.Bonus[Constants.BonusArcherDamage] = 0.5f;
        // Provided after the archer was loaded, so the bonus has to be looked up when a value is
        // asked for.
        host.Services.Provide<IWaveBonusSource>(bonuses);
        // The rate-of-fire bonus shortens the interval, so 0.1 turns 2 seconds into 1.8, whereas
        // the damage bonus is added on top.
        Assert.Equal(plain - plain * 0.1f, archer.GetTimeBetweenAttacks(3));
        Assert.Equal(damage + damage * 0.5f, archer.GetDamageAtLevel(3, 0));
    }

    [Fact]
    public void A_unit_without_an_enemy_look_shows_the_ally_one_on_both_sides()
    {
        using var host = new HeadlessHost();
        var units = ContentLoader.LoadDefault().Units;
        // The argument is true for the ally side. The husk falls back to its ally prefab when
        // asked for the enemy one; the footman has a look for each side.
        Assert.Equal(units["ashen_husk"].AllyPrefab, units["ashen_husk"].GetPrefab(false));
        Assert.Equal(units["footman"].EnemyPrefab, units["footman"].GetPrefab(false));
        Assert.Equal(units["footman"].AllyPrefab, units["footman"].GetPrefab(true));
    }

    private static FirebaseHeroData ZeroSpawnCooldown(HeroData hero)
    {
        var r = hero.GetHeroData();
        r.HeroSpawnCooldown = 0f;
        return r;
    }
}
