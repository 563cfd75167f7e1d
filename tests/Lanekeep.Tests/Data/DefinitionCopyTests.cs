/*
 * Checks that definitions are cut off from the collections they were built with, in both
 * directions: changing the source later has no effect, and the exposed collection refuses writes.
 * The list cases are rows of Cases, each pairing a builder with a reader, and two theories run
 * over them. The dictionary of special attack values gets its own tests, including one that tuning
 * returns a new definition.
 */
using System.Collections;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Data;

/// <summary>A definition keeps its own copy of every list it is built from, so the builder cannot change it later.</summary>
public sealed class DefinitionCopyTests
{
    private static readonly StunEffect Stun = new() { AssetName = "stun", Duration = 1f };
    private static readonly DamageBuffEfect Buff = new() { AssetName = "buff", Duration = 2f };
    private static readonly ProjectileData Arrow = new() { AssetName = "arrow" };
    private static readonly Formula4 Flat = new() { AssetName = "flat", BaseValue = 1f };
    private static readonly SkillDescription Skill = new() { Name = "skill" };

    /// <summary>Builds a definition from a list, then reads the list back from it.</summary>
    public sealed record Case(string Name, Func<IList, object> Build, Func<object, IEnumerable> Read, IList Source, object Other)
    {
        /// <summary>
        /// The test runner shows this text for a row, so a failure names the list concerned.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Wraps typed lambdas so that lists of different element types fit one Case. The cast back to
    /// T[] works because source is created as that same type. Where sample and replacement have
    /// different classes, the row names the base type itself: an array of the derived class would
    /// refuse the replacement with an ArrayTypeMismatchException.
    /// </summary>
    private static Case Of<T>(string name, Func<T[], object> build, Func<object, IEnumerable> read, T[] source, T other) =>
        new(name, s => build((T[])s), read, source, other!);

    /// <summary>
    /// Each read of this property creates new source arrays, so the theory that overwrites an
    /// element does not spoil the rows of the other.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        Of("unit sprite levels", s => new BaseUnitData { SpriteLevelChanges = s }, d => ((BaseUnitData)d).SpriteLevelChanges, [5, 10], 99),
        Of("unit projectiles", s => new BaseUnitData { PossibleProjectiles = s }, d => ((BaseUnitData)d).PossibleProjectiles, [Arrow], new ProjectileData()),
        Of<BaseFormulaData>("unit damage formulas", s => new BaseUnitData { DamageFormula = s }, d => ((BaseUnitData)d).DamageFormula, [Flat], new Formula7()),
        Of("unit sounds", s => new BaseUnitData { AttackAudios = s }, d => ((BaseUnitData)d).AttackAudios, ["hit"], "other"),
        Of<StatusEffectBase>("special buffs", s => new SpecialAttackDefinition { Buffs = s }, d => ((SpecialAttackDefinition)d).Buffs, [Buff], Stun),
        Of("promotion skills", s => new PromotionData { Skills = s }, d => ((PromotionData)d).Skills, [Skill], new SkillDescription()),
        Of("hero gold bonus", s => new HeroData { GoldBonus = s }, d => ((HeroData)d).GoldBonus, [1f, 2f], 99f),
        Of("hero units per spawn", s => new HeroData { PassiveUnitsToSpawn = s }, d => ((HeroData)d).PassiveUnitsToSpawn, [1, 2], 99),
        Of("profile battle heroes", s => new DataManager { V2HeroDatas = s }, d => ((DataManager)d).V2HeroDatas, [new HeroData()], new HeroData()),
        Of("profile slot levels", s => new DataManager { HeroSlotUnlockLevel = s }, d => ((DataManager)d).HeroSlotUnlockLevel, [0, 5], 99),
        Of("profile opponents", s => new DataManager { AILevels = s }, d => ((DataManager)d).AILevels, [new AIDataRange()], new AIDataRange { MinTrophies = 5f }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_list_it_was_built_from_can_change_without_changing_it(Case c)
    {
        var definition = c.Build(c.Source);
        // ToList takes a snapshot before the source changes. Without it, both sides of the
        // comparison could be the same live list and would agree even if the definition had
        // changed.
        var before = c.Read(definition).Cast<object>().ToList();
        // For the sprite levels the source turns from 5, 10 into 99, 10, while the definition must
        // still read 5, 10.
        c.Source[0] = c.Other;
        Assert.Equal(before, c.Read(definition).Cast<object>().ToList());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_list_it_shows_cannot_be_written(Case c)
    {
        var shown = c.Read(c.Build(c.Source));
        // An exposed array could be cast back and written by anyone holding it, so a read-only
        // wrapper is required even though the property's type offers no setter.
        Assert.False(shown is Array, "shows its array itself");
        var list = Assert.IsAssignableFrom<IList>(shown);
        Assert.True(list.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => list[0] = c.Other);
    }

    [Fact]
    public void Special_values_are_a_copy_that_cannot_be_written()
    {
        var source = new Dictionary<string, float> { ["DamagePercent"] = 100f };
        var d = new SpecialAttackDefinition { ClassName = "BlueV2Special", Values = source };
        // Changes an existing key and adds a new one, since a copy must be protected from both.
        source["DamagePercent"] = 5f;
        source["ImpactAOE"] = 2f;
        Assert.Equal(100f, d.GetValue("DamagePercent"));
        Assert.False(d.Values.ContainsKey("ImpactAOE"));
        // The cast reaches the writable interface that the dictionary still implements, and the
        // write has to fail there at run time.
        Assert.Throws<NotSupportedException>(() => ((IDictionary<string, float>)d.Values)["DamagePercent"] = 1f);
    }

    [Fact]
    public void A_tuned_special_is_new_and_the_loaded_one_keeps_its_values()
    {
        var slow = new SlowEffect { AssetName = "slow", Duration = 3f, SlowPercent = 50f };
        var d = new SpecialAttackDefinition
        {
            ClassName = "BlueV2Special", StatusEffect = slow,
            Values = new Dictionary<string, float> { ["DamagePercent"] = 100f, ["ImpactAOE"] = 1f },
        };
        // UpdateValues must leave d and its slow effect alone, because the loaded definition is
        // the base for any later tuning. The duration goes from 3 to 7 on a new effect only.
        var tuned = d.UpdateValues(new Lanekeep.Game.Data.Records.FirebaseSpecialAttack { DamagePercent = 40f, ImpactAOE = 2f, StatusDuration = 7f });
        Assert.NotSame(d, tuned);
        Assert.Equal((100f, 1f, 3f), (d.GetValue("DamagePercent"), d.GetValue("ImpactAOE"), d.StatusEffect!.Duration));
        Assert.Equal((40f, 2f, 7f), (tuned.GetValue("DamagePercent"), tuned.GetValue("ImpactAOE"), tuned.StatusEffect!.Duration));
        // The record says nothing about SlowPercent, so the tuned effect has to carry over the 50
        // from the loaded one.
        Assert.Equal(50f, ((SlowEffect)tuned.StatusEffect).SlowPercent);
    }
}
