/*
 * Checks specials that work over time or on the whole field: tower buffs, a summoned row, a plain
 * timer and an arrow rain. Each test builds its own SpecialFixture, prepares the field, casts,
 * advances the headless host and reads the effect back from heroes, units or the cast itself. For
 * the buff tests the order matters: a hero must be in AllyHeroes or EnemyHeroes before the cast,
 * because BuffedHero is already chosen when Cast returns.
 */
using System.Numerics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

public class BuffAndSummonTests
{
    /// <summary>
    /// Copies the fixture's plain definition through the copy constructor and adds the buffs, so a
    /// test controls exactly which effects the cast hands out.
    /// </summary>
    private static SpecialAttackDefinition BuffSpecial(params StatusEffectBase[] buffs)
    {
        return new SpecialAttackDefinition(SpecialFixture.Definition(nameof(TowerRandomBuffSpecial))) { Buffs = buffs };
    }

    /// <summary>
    /// Both hero arrays are left as the fixture made them, so there is nobody to buff. The 5 second
    /// duration must not keep the cast alive: one frame is enough to end it.
    /// </summary>
    [Fact]
    public void TowerBuff_WithNoHeroPlaced_EndsAtOnceWithItsSound()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<TowerRandomBuffSpecial>(f.Hero(BuffSpecial(new DamageBuffEfect { AssetName = "dmg", Duration = 5f, DamageIncreaseMulti = 0.5f })));
        f.Host.StepFrames(1);
        Assert.False(f.IsLive(s));
        Assert.Contains("TowerBuffEnd", SpecialSounds.Played);
        Assert.Null(s.BuffedHero);
    }

    /// <summary>
    /// The two buffs have different durations so that each removal can be seen separately: damage
    /// goes after 5 seconds, attack speed after 8, and only then does the cast end.
    /// </summary>
    [Fact]
    public void TowerBuffs_ComeOffByTheirOwnDurations_AndTheCastEndsWithTheLast()
    {
        using var f = new SpecialFixture();
        var placed = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack)), at: new Vector2(1f, -5f));
        f.Field.AllyHeroes[2] = placed;
        var damage = new DamageBuffEfect { AssetName = "dmg", Duration = 5f, DamageIncreaseMulti = 0.5f };
        var speed = new AttackSpeedBuffEffect { AssetName = "aspd", Duration = 8f, AttackSpeedMulti = 0.25f };
        var s = f.Cast<TowerRandomBuffSpecial>(f.Hero(BuffSpecial(damage, speed)));
        var character = placed.SpawnedCharacter!;

        Assert.Same(placed, s.BuffedHero);
        // Each multiplier is added to a base of 1, giving 1 + 0.5 = 1.5 and 1 + 0.25 = 1.25. Both
        // are in force at once, so the cast gives out the whole list.
        Assert.Equal(1.5f, character.DamageBonus, 4);
        Assert.Equal(1.25f, character.AttackSpeedBonus, 4);

        f.Host.RunFor(5.05f);
        Assert.Equal(1f, character.DamageBonus, 4);
        Assert.Equal(1.25f, character.AttackSpeedBonus, 4);
        Assert.True(f.IsLive(s));

        // Brings the total to 8.1 seconds, just past the longer buff.
        f.Host.RunFor(3.05f);
        Assert.Equal(1f, character.AttackSpeedBonus, 4);
        Assert.False(f.IsLive(s));
    }

    /// <summary>
    /// Both sides have a hero in slot 0, so choosing from the wrong array would show as 1.5 on the
    /// player's hero instead of the opponent's.
    /// </summary>
    [Fact]
    public void TowerBuff_OnTheOpponentsCopy_BuffsTheOpponentsHero()
    {
        using var f = new SpecialFixture();
        var mine = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack)));
        var theirs = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack)), isAlly: false);
        f.Field.AllyHeroes[0] = mine;
        f.Field.EnemyHeroes[0] = theirs;
        f.Field.IsVsAI = false;
        var buff = new DamageBuffEfect { AssetName = "dmg", Duration = 5f, DamageIncreaseMulti = 0.5f };
        var s = f.Cast<TowerRandomBuffSpecial>(f.Hero(BuffSpecial(buff), isAlly: false));

        Assert.Same(theirs, s.BuffedHero);
        Assert.Equal(1.5f, theirs.SpawnedCharacter!.DamageBonus, 4);
        Assert.Equal(1f, mine.SpawnedCharacter!.DamageBonus, 4);
    }

    /// <summary>
    /// The 50 second duration cannot run out within two frames, so a bonus back at 1 proves that
    /// ending the cast removed the buff.
    /// </summary>
    [Fact]
    public void TowerBuff_EndedEarly_TakesItsBuffsAway()
    {
        using var f = new SpecialFixture();
        var placed = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack)));
        f.Field.AllyHeroes[0] = placed;
        f.Cast<TowerRandomBuffSpecial>(f.Hero(BuffSpecial(new DamageBuffEfect { AssetName = "dmg", Duration = 50f, DamageIncreaseMulti = 0.5f })));
        f.Projectiles.ClearField();
        f.Host.StepFrames(2);
        Assert.Equal(1f, placed.SpawnedCharacter!.DamageBonus, 4);
        Assert.Empty(placed.CurrentBuffs);
    }

    /// <summary>
    /// Three units stand 4 apart from -4 to 4, a single unit takes the left end rather than the
    /// centre, and a zero or negative count summons nobody.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { -4f, 0f, 4f })]
    [InlineData(1, new[] { -4f })]
    [InlineData(0, new float[0])]
    [InlineData(-2, new float[0])]
    public void SummonRow_SpansTheField(int count, float[] xs)
    {
        using var f = new SpecialFixture();
        var summoned = SpecialFixture.UnitData("summon");
        var d = new SpecialAttackDefinition(SpecialFixture.Definition(nameof(KingSpecialAttack), ("UnitsToSpawn", count), ("YPos", -5f), ("UnitDamagePercentage", 1.5f)))
        {
            SummonUnit = summoned,
        };
        // Only units added after this count are examined, and the Data check below leaves out
        // those not made from the summoned type.
        var before = f.Units.AllyCharacterList.Count;

        var s = f.Cast<KingSpecialAttack>(f.Hero(d));
        f.Host.StepFrames(1);

        var row = new List<float>();
        for (int i = before; i < f.Units.AllyCharacterList.Count; i++)
        {
            var u = f.Units.AllyCharacterList[i];
            if (u.Data != summoned) continue;
            row.Add(u.Transform.Position.X);
            Assert.Equal(-5f, u.Transform.Position.Y);
        }
        Assert.Equal(xs, row);
        // The 1.5 multiplier shows up in SummonDamage.Of, while the Damage stored in the unit data
        // keeps its own value.
        Assert.Equal(15f, SummonDamage.Of(summoned));
        Assert.Equal(SpecialFixture.HeroDamage, summoned.Damage);
        Assert.False(f.IsLive(s));
    }

    /// <summary>
    /// The clock is moved to 3 seconds before casting. A 2 second timer that was never started
    /// therefore ends on its first frame, while the one given PerformAttack counts from that call:
    /// alive after about 1.9 seconds, gone after about 2.1.
    /// </summary>
    [Fact]
    public void Timer_WithoutPerformAttack_EndsAtItsFirstFramePastDuration()
    {
        using var f = new SpecialFixture();
        f.Host.RunFor(3f);
        var late = f.Cast<CreepSpecialAttack>(nameof(CreepSpecialAttack), true, ("Duration", 2f));
        var started = f.Cast<CreepSpecialAttack>(nameof(CreepSpecialAttack), true, ("Duration", 2f));
        started.PerformAttack(Vector2.Zero);

        f.Host.StepFrames(1);
        Assert.False(f.IsLive(late));
        f.Host.RunFor(1.9f);
        Assert.True(f.IsLive(started));
        f.Host.RunFor(0.2f);
        Assert.False(f.IsLive(started));
    }

    /// <summary>
    /// The reach of 50 is meant to cover the foe wherever an arrow lands, so its loss can be
    /// computed as 1 per landed arrow. The friend stands almost on the same spot to show that side,
    /// not distance, spares it.
    /// </summary>
    [Fact]
    public void ArrowRain_HitsEachEnemyInReachOncePerArrow_SweepsUp_AndEnds()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArjunSpecialAttack2>(nameof(ArjunSpecialAttack2), true, ("ArrowAOE", 50f), ("ArcherPercentageDamage", 10f), ("MaxY", 9f));
        var foe = f.Walker(0f, 0f, isAlly: false);
        var friend = f.Walker(0f, 0.2f, isAlly: true);
        Assert.Equal(0f, s.Transform.Position.X);

        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 2000));

        Assert.True(s.LandedArrows > 0);
        Assert.Equal(s.LandedArrows * 1f, SpecialFixture.Lost(foe), 2);
        Assert.Equal(0f, SpecialFixture.Lost(friend));
        Assert.False(s.IsAlive);
    }
}
