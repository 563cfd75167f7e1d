/*
 * Checks the rules that specials share, whatever their attack: the registry and catalog agree,
 * casts spawn and end properly, aiming goes through the overlay, and tuning values travel as
 * records. Most tests cast through a fresh SpecialFixture, advance its host and inspect the
 * returned special. The tuning tests instead create the object directly with
 * SpecialRegistry.Create and take their cases from the catalog's TuningMode. Another test walks
 * the shipped content, so a change to heroes or computer levels can fail here without any code
 * having changed.
 */
using System.Numerics;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

public class FrameworkTests
{
    /// <summary>
    /// Sorting both lists makes registration order irrelevant, while a name that is missing or
    /// doubled on one side still fails.
    /// </summary>
    [Fact]
    public void EveryKnownClassIsBuilt_AndEveryBuiltClassIsKnown()
    {
        using var f = new SpecialFixture();
        Assert.Equal(SpecialCatalog.ClassNames.OrderBy(n => n), SpecialRegistry.ClassNames.OrderBy(n => n));
    }

    /// <summary>
    /// The two definitions differ only in Duration, which therefore reveals which attack was used.
    /// The last argument of SpawnProjectile counts tiers from one: -1 takes the hero's current
    /// attack, 2 the second, and 3 gives null because this hero has only two.
    /// </summary>
    [Fact]
    public void CastSpawnsAtTheCaster_AndTakesTheTierAsked()
    {
        using var f = new SpecialFixture();
        var low = SpecialFixture.Definition(nameof(CreepSpecialAttack), ("Duration", 1f));
        var high = SpecialFixture.Definition(nameof(CreepSpecialAttack), ("Duration", 2f));
        var hero = f.Hero(low, at: new Vector2(1.5f, -6f), attacks: new[] { low, high });

        var current = (CreepSpecialAttack)f.Projectiles.SpawnProjectile(hero, -1, -1)!;
        var second = (CreepSpecialAttack)f.Projectiles.SpawnProjectile(hero, -1, 2)!;

        Assert.Equal(new Vector3(1.5f, -6f, 0f), current.Transform.Position);
        Assert.Same(hero, current.ConnectedHero);
        Assert.Equal(1f, current.Duration);
        Assert.Equal(2f, second.Duration);
        Assert.Contains(second, f.Projectiles.SpecialAttacks);
        Assert.Null(f.Projectiles.SpawnProjectile(hero, -1, 3));
        Assert.Equal(20f, current.GetManaCostAtLevel(0));
        Assert.Equal(26f, current.GetManaCostAtLevel(3));
    }

    /// <summary>
    /// The cast outlives the effect, which lasts 0.2 seconds. After half a second the unit is free
    /// of it, yet the second attempt is refused, so the cast remembers whom it has served rather
    /// than looking at the unit's current effects.
    /// </summary>
    [Fact]
    public void StatusEffectIsGivenOncePerCast()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<CreepSpecialAttack>(nameof(CreepSpecialAttack), true, ("Duration", 100f));
        var unit = f.Walker(0f, 0f, isAlly: false);
        var slow = SpecialFixture.Slow(0.2f);

        s.TryActivateStatusEffect(unit, slow);
        Assert.Contains(slow, unit.CurrentStatusEffects);
        f.Host.RunFor(0.5f);
        Assert.DoesNotContain(slow, unit.CurrentStatusEffects);
        s.TryActivateStatusEffect(unit, slow);
        Assert.DoesNotContain(slow, unit.CurrentStatusEffects);
    }

    /// <summary>
    /// A tap comes first so that the cast has an aim point to drop when the field is cleared. The
    /// 120 frames at the end give a leftover strike time to show itself as lost health.
    /// </summary>
    [Fact]
    public void ClearFieldDuringAiming_EndsWithoutStriking()
    {
        using var f = new SpecialFixture();
        var unit = f.Walker(0f, 0f, isAlly: false);
        var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special));
        s.OnGroundTapped(Vector2.Zero);

        f.Projectiles.ClearField();
        f.Host.StepFrames(2);

        // Off the field and back in the pool, its marker gone; nothing strikes later either.
        Assert.False(f.IsLive(s));
        Assert.True(s.IsRetired);
        Assert.Empty(s.ArrowLandMarkers);
        Assert.Equal(1, ((SpecialSpawner)f.Host.Services.Get<ISpecialSpawner>()).Pool.IdleOf(nameof(ArcherV2Special)));
        f.Host.StepFrames(120);
        Assert.Equal(0f, SpecialFixture.Lost(unit));
    }

    /// <summary>
    /// Both sides aim at the same time with two arrows each, so a single tap leaves the player's
    /// cast still waiting for its second. The tap must reach only that cast, converted from screen
    /// to world coordinates.
    /// </summary>
    [Fact]
    public void OverlayShowsOnlyOnTheCastersClient_AndTapsArriveAsWorldPoints()
    {
        using var f = new SpecialFixture();
        var own = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), true, ("MaxArrows", 2f));
        var theirs = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), false, ("MaxArrows", 2f));
        f.Host.StepFrames(1);
        Assert.True(own.Overlay!.GameObject.ActiveInHierarchy);
        Assert.False(theirs.Overlay!.GameObject.ActiveInHierarchy);

        var input = new ScriptedInput(f.Host).Tap(f.Screen(new Vector2(1f, 2f)));
        // Plays out the frames the scripted tap still needs, plus one more before the result is
        // read.
        f.Host.StepFrames(input.PendingFrames + 1);

        var p = Assert.Single(own.ArrowSpawnPoints);
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(2f, p.Y, 2);
        Assert.Empty(theirs.ArrowSpawnPoints);
    }

    /// <summary>
    /// The tap at 4.9 seconds restarts the wait: 4.5 seconds later the hint is still hidden
    /// although 9.4 have passed since the cast, and at 5.1 seconds after the tap it shows.
    /// </summary>
    [Fact]
    public void HandHintShowsAfterFiveSeconds_AndATapPostponesIt()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special));
        f.Host.RunFor(4.9f);
        Assert.False(s.HandHint!.ActiveSelf);
        s.OnGroundTapped(new Vector2(0f, 1f));
        f.Host.RunFor(4.5f);
        Assert.False(s.HandHint.ActiveSelf);
        f.Host.RunFor(0.6f);
        Assert.True(s.HandHint.ActiveSelf);
    }

    public static IEnumerable<object[]> RecordClasses() =>
        SpecialCatalog.ClassNames.Where(n => SpecialCatalog.Get(n).Tuning == TuningMode.Record).Select(n => new object[] { n });

    public static IEnumerable<object[]> UnsupportedClasses() =>
        SpecialCatalog.ClassNames.Where(n => SpecialCatalog.Get(n).Tuning == TuningMode.Unsupported).Select(n => new object[] { n });

    /// <summary>The live object exports exactly what its authored special exports, and imports back into itself.</summary>
    [Theory]
    [MemberData(nameof(RecordClasses))]
    public void TuningRecordMatchesTheAuthoredSpecial(string className)
    {
        using var f = new SpecialFixture();
        var info = SpecialCatalog.Get(className);
        float v = 11f;
        var values = new List<(string, float)>();
        // Gives each named field its own number, 11, 12, 13 and so on, so that two fields swapped
        // in the export would be noticed. Fields without a ValueName cannot be set this way and
        // are passed over.
        foreach (var field in info.Fields)
            if (field.ValueName is not null) values.Add((field.ValueName, v++));
        var slow = SpecialFixture.Slow(3.5f);
        var d = new SpecialAttackDefinition(SpecialFixture.Definition(className, values.ToArray())) { StatusEffect = slow };
        var live = SpecialRegistry.Create(d, Vector3.Zero, null);

        var expected = d.GetData()!;
        var actual = live.GetData()!;
        // Serialized text is compared because the two sides return separate record objects; this
        // checks their contents and not their identity.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), System.Text.Json.JsonSerializer.Serialize(actual));

        var changed = new FirebaseSpecialAttack { DamagePercent = 1, ImpactAOE = 2, AOEDamagePercent = 3, AOEDuration = 4, Range = 5, StatusDuration = 6, TrailDamagePercent = 7 };
        // The live object is changed in place, whereas the definition returns a tuned copy. Both
        // must then export the same record.
        live.UpdateValues(changed);
        var tuned = d.UpdateValues(changed);
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(tuned.GetData()), System.Text.Json.JsonSerializer.Serialize(live.GetData()));
        Assert.Equal(6f, live.StatusEffect!.Duration);
        // The authored definition and its shared effect stay as they were.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), System.Text.Json.JsonSerializer.Serialize(d.GetData()));
        Assert.Equal(3.5f, slow.Duration);
    }

    /// <summary>
    /// Export and import must throw for these classes, but AIPerform is tested only where the
    /// catalog denies auto aim, since a class may lack a tuning record and still aim itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnsupportedClasses))]
    public void ClassesWithoutRecordOrAutoAim_RaiseNotImplemented(string className)
    {
        using var f = new SpecialFixture();
        var live = SpecialRegistry.Create(SpecialFixture.Definition(className), Vector3.Zero, null);
        Assert.Throws<NotImplementedException>(() => live.GetData());
        Assert.Throws<NotImplementedException>(() => live.UpdateValues(new FirebaseSpecialAttack()));
        if (!SpecialCatalog.Get(className).SupportsAutoAim) Assert.Throws<NotImplementedException>(() => live.AIPerform());
    }

    /// <summary>
    /// The timer differs from the unsupported classes: it returns null and ignores the calls
    /// instead of throwing, and its Duration stays at 100.
    /// </summary>
    [Fact]
    public void TheTimerExportsNothing_AndItsComputerActionDoesNothing()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<CreepSpecialAttack>(nameof(CreepSpecialAttack), true, ("Duration", 100f));
        Assert.Null(s.GetData());
        s.UpdateValues(new FirebaseSpecialAttack { DamagePercent = 5 });
        s.AIPerform();
        Assert.Equal(100f, s.Duration);
    }

    /// <summary>
    /// Works in both directions: each attack in the four hero lists must name a built class, and
    /// the final comparison fails if a built class is used by no hero.
    /// </summary>
    [Fact]
    public void AuthoredContentNamesOnlyBuiltClasses_AndComputerHeroesAimThemselves()
    {
        using var f = new SpecialFixture();
        var content = ContentLoader.LoadDefault();
        var used = new HashSet<string>();
        var dm = content.DataManager;
        foreach (var h in dm.V2HeroDatas.Concat(dm.V2TowerDatas).Concat(dm.V1HeroDatas).Concat(dm.V1TowerDatas))
            foreach (var a in h.Attacks)
            {
                Assert.True(SpecialRegistry.IsBuilt(a.ClassName), a.ClassName);
                used.Add(a.ClassName);
            }
        foreach (var ai in content.AILevels.Select(l => l.AI).Append(content.TutorialAI))
            foreach (var h in ai.PossibleHeroes.Count > 0 ? ai.PossibleHeroes : content.V2HeroDatas)
                Assert.All(h.Attacks, a => Assert.True(a.ClassInfo.SupportsAutoAim, h.AssetName + " " + a.ClassName));
        Assert.Equal(SpecialRegistry.ClassNames.OrderBy(n => n), used.OrderBy(n => n));
    }

    /// <summary>
    /// The caster is an opponent and its spawned character is removed before the side is read, so
    /// IsAlly must not depend on that character still being there.
    /// </summary>
    [Fact]
    public void TheCastKeepsItsSide_WhenTheCasterLeavesTheField()
    {
        using var f = new SpecialFixture();
        var hero = f.Hero(SpecialFixture.Definition(nameof(CreepSpecialAttack), ("Duration", 100f)), isAlly: false);
        var s = f.Cast<CreepSpecialAttack>(hero);
        hero.DestroySpawn();
        f.Host.StepFrames(1);
        Assert.False(s.IsAlly);
    }
}
