/*
 * Checks attackers that hold their place: how they choose a target, release a hit and grow with
 * their level. The tests put them on a UnitField with walkers and call the steps directly:
 * TryAttack chooses a target and sets the state, FireProjectile or MeleeAttack releases the hit,
 * and OnAttackComplete settles one that has arrived. Tests that set Target and HasTarget by hand
 * skip the choosing. CurrentHP and DisplayedHP are asserted separately, because a ranged hit
 * lowers the first at release and the second only on landing.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

public class StationaryAttackerTests
{
    [Fact]
    public void The_first_attack_starts_as_soon_as_a_target_is_in_range()
    {
        using var f = new UnitField();
        var tower = f.Stationary(UnitField.Ranged(range: 3f), 0f, -7f);
        // The enemy stands 2 units away, inside the range of 3, so a single call must both choose
        // it and enter the attack state.
        var enemy = f.Walker(UnitField.Melee(), 0f, -5f, false, ready: false);
        f.Host.Step(1f / 60f);

        tower.TryAttack(f.Manager);

        Assert.Same(enemy, tower.Target);
        Assert.Equal(Constants.CharacterAttackState, tower.CurrentState);
        Assert.True(tower.HasTarget);
    }

    [Fact]
    public void An_attacker_waits_for_its_appear_animation()
    {
        using var f = new UnitField();
        var hero = f.Stationary(UnitField.Melee(range: 1f), 0f, 0f, ready: false);
        // At 0.5 units with a range of 1 the enemy could be attacked at once, so only the missing
        // readiness can hold the hero back.
        f.Walker(UnitField.Melee(), 0f, 0.5f, false, ready: false);

        f.Host.Step(1f / 60f);
        hero.TryAttack(f.Manager);
        Assert.NotEqual(Constants.CharacterAttackState, hero.CurrentState);

        // Readiness comes by itself as frames run, and the same call that was refused before must
        // then start the attack.
        Assert.True(f.Host.RunUntil(() => hero.IsReady, 60));
        hero.TryAttack(f.Manager);
        Assert.Equal(Constants.CharacterAttackState, hero.CurrentState);
    }

    [Fact]
    public void A_target_exactly_at_range_is_attacked_but_never_newly_chosen()
    {
        using var f = new UnitField();
        var tower = f.Stationary(UnitField.Ranged(range: 2f), 0f, 0f);
        // The distance equals the range of 2 exactly. Choosing needs a distance below the range,
        // while attacking a target already held also accepts equality, so a target at the very
        // edge is kept but not picked up.
        var enemy = f.Walker(UnitField.Melee(), 0f, 2f, false, ready: false);
        f.Host.Step(1f / 60f);

        tower.TryAttack(f.Manager);
        Assert.Null(tower.Target);
        Assert.Equal(Constants.CharacterIdleState, tower.CurrentState);

        // Setting the target by hand bypasses the choosing and leaves only the range check for
        // attacking.
        tower.Target = enemy;
        tower.TryAttack(f.Manager);
        Assert.Equal(Constants.CharacterAttackState, tower.CurrentState);
    }

    [Fact]
    public void The_target_is_drawn_among_the_three_nearest()
    {
        using var f = new UnitField();
        var tower = f.Stationary(UnitField.Ranged(range: 5f), 0f, 0f);
        // All four are within the range of 5, and the farthest is listed first, so taking the
        // first three in list order instead of sorting by distance would fail.
        var units = new[]
        {
            f.Walker(UnitField.Melee(), 0f, 4f, false, ready: false),
            f.Walker(UnitField.Melee(), 0f, 1f, false, ready: false),
            f.Walker(UnitField.Melee(), 0f, 2f, false, ready: false),
            f.Walker(UnitField.Melee(), 0f, 3f, false, ready: false),
        };
        var picked = new HashSet<MovingCharacterUnit>();
        // A fixed seed makes the draws repeat from run to run. With three equally likely targets,
        // the chance that sixty draws miss one of them is below one in a billion.
        GameRandom.InitState(11);
        for (int i = 0; i < 60; i++)
        {
            // A target still in range would be kept, so it is cleared to force a new draw each
            // time.
            tower.Target = null;
            tower.TryAttack(f.Manager);
            picked.Add(tower.Target!);
        }

        // Set equality checks both directions: each of the three nearest was drawn at least once,
        // and the one at distance 4 was not.
        Assert.Equal(new HashSet<MovingCharacterUnit> { units[1], units[2], units[3] }, picked);
    }

    [Fact]
    public void Three_shoot_points_fire_three_projectiles_of_a_third_each()
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Ranged(damage: 30f, range: 5f)) { AllyPrefab = UnitField.MeleeVisual }; // a visual without shoot points of its own
        var tower = f.Stationary(data, 0f, 0f);
        // The attacker finds these children by their name, so creating them under its transform is
        // all the setup they need.
        foreach (var x in new[] { -0.2f, 0f, 0.2f })
            new GameObject(Constants.ShootPointKey, tower.Transform).Transform.LocalPosition = new Vector3(x, 0.3f, 0f);
        var enemy = f.Walker(UnitField.Melee(hp: 100f), 0f, 2f, false, ready: false);
        tower.Target = enemy;
        tower.HasTarget = true;

        tower.FireProjectile();

        Assert.Equal(3, f.Projectiles.ActiveProjectiles.Count);
        // Three shots of 30 / 3 = 10 take the hit points from 100 to 70 at release, while the bar
        // still shows 100 because nothing has landed.
        Assert.Equal(70f, enemy.CurrentHP, 3);
        Assert.Equal(100f, enemy.DisplayedHP, 3);

        f.Host.RunUntil(() => f.Projectiles.ActiveProjectiles.Count == 0, 300);
        // Each landing lowers the bar by its 10, so it ends at 70 as well; the hit points must not
        // be charged a second time.
        Assert.Equal(70f, enemy.DisplayedHP, 3);
        Assert.Equal(70f, enemy.CurrentHP, 3);
    }

    [Fact]
    public void Shots_leave_from_the_shoot_points_as_they_stand_at_each_shot()
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Ranged(damage: 30f, range: 5f)) { AllyPrefab = UnitField.MeleeVisual };
        var tower = f.Stationary(data, 0f, 0f);
        // The hit points are high enough for the target to outlive all the shots, which would
        // otherwise stop being fired.
        var enemy = f.Walker(UnitField.Melee(hp: 10_000f), 0f, 2f, false, ready: false);
        tower.Target = enemy;
        tower.HasTarget = true;
        // The x of each projectile a shot launches: from the shoot points, or from the tower without any.
        static string X(float x) => x.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
        // Fires once and returns the start positions of the new projectiles as text, so one
        // comparison covers their number, order and place. Reading from the old count onwards
        // relies on new projectiles being added at the end and on no frame running in between,
        // which could remove some.
        string Shot()
        {
            int before = f.Projectiles.ActiveProjectiles.Count;
            tower.FireProjectile();
            var xs = new List<string>();
            for (int i = before; i < f.Projectiles.ActiveProjectiles.Count; i++) xs.Add(X(f.Projectiles.ActiveProjectiles[i].StartPosition.X));
            return string.Join(' ', xs);
        }
        string own = X(tower.Position.X);

        // Without shoot points the tower's own position serves as the start.
        Assert.Equal(own, Shot());
        var left = new GameObject(Constants.ShootPointKey, tower.Transform);
        left.Transform.LocalPosition = new Vector3(-0.5f, 0f, 0f);
        // The expected x is read from the transform and not written as -0.5, since scaling on the
        // tower would change the world position.
        string l = X(left.Transform.Position.X);
        Assert.Equal(l, Shot());
        // A point nested in another counts too, and the parent comes before its child in the
        // firing order.
        var nested = new GameObject(Constants.ShootPointKey, left.Transform);
        nested.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        string n = X(nested.Transform.Position.X);
        Assert.NotEqual(l, n);
        Assert.Equal($"{l} {n}", Shot());
        nested.SetActive(false);
        Assert.Equal(l, Shot());
        // Now both points are inactive, so the shot falls back to the tower, as it did before
        // there were any.
        left.SetActive(false);
        Assert.Equal(own, Shot());
        left.SetActive(true);
        nested.SetActive(true);
        // Renaming takes the left object out of the shoot points, yet the search must still pass
        // through it to reach the nested one. A list remembered from an earlier shot would fail
        // here.
        left.Name = "Muzzle";
        Assert.Equal(n, Shot());
        nested.Name = "Flag";
        Assert.Equal(own, Shot());
    }

    [Fact]
    public void A_ranged_hit_whose_target_is_gone_at_release_fires_nothing()
    {
        using var f = new UnitField();
        var tower = f.Stationary(UnitField.Ranged(range: 5f), 0f, 0f);
        var enemy = f.Walker(UnitField.Melee(), 0f, 2f, false, ready: false);
        f.Host.Step(1f / 60f);
        tower.TryAttack(f.Manager);
        Assert.True(tower.HasTarget);

        // The target vanishes between choosing and release, while the attacker still holds the
        // reference and the flag from TryAttack; the release has to notice this itself.
        EngineObject.Destroy(enemy.GameObject);
        tower.FireProjectile();

        Assert.Empty(f.Projectiles.ActiveProjectiles);
    }

    [Fact]
    public void Melee_lowers_hit_points_once_and_the_bar_twice_and_splashes_only_bars()
    {
        using var f = new UnitField();
        // Half of the 10 damage, 5, goes to enemies less than 1 unit from the target.
        var data = new BaseUnitData(UnitField.Melee(damage: 10f, range: 1f)) { SplashDamagePercent = 50f, SplashDamageAOE = 1f };
        var hero = f.Stationary(data, 0f, 0f);
        var target = f.Walker(UnitField.Melee(hp: 100f), 0f, 0.5f, false, ready: false);
        var near = f.Walker(UnitField.Melee(hp: 100f), 0.9f, 0.5f, false, ready: false);
        var edge = f.Walker(UnitField.Melee(hp: 100f), 0f, 1.5f, false, ready: false);
        var friend = f.Walker(UnitField.Melee(hp: 100f), 0.5f, 0.5f, true, ready: false);
        hero.Target = target;
        hero.HasTarget = true;

        hero.MeleeAttack();

        Assert.Equal(90f, target.CurrentHP, 3);
        // The bar falls by the full 10 twice, 100 to 80; the target taking the splash share
        // instead would leave it at 85.
        Assert.Equal(80f, target.DisplayedHP, 3);
        // At 0.9 units the neighbour loses 5 on its bar only, and its hit points stay at 100. The
        // friend is nearer, at 0.5, but is spared because of its side.
        Assert.Equal(95f, near.DisplayedHP, 3);
        Assert.Equal(100f, near.CurrentHP, 3);
        Assert.Equal(100f, edge.DisplayedHP, 3); // exactly at the splash radius: untouched
        Assert.Equal(100f, friend.DisplayedHP, 3);
    }

    [Fact]
    public void A_stationary_attack_without_target_hits_the_castle_per_shoot_point()
    {
        using var f = new UnitField();
        var archer = f.Stationary(UnitField.Melee(damage: 9f), 2f, -7f);
        foreach (var x in new[] { -0.1f, 0f, 0.1f })
            new GameObject(Constants.ShootPointKey, archer.Transform).Transform.LocalPosition = new Vector3(x, 0f, 0f);

        // Called as if one of three projectiles had landed without a target, so it must deal a
        // third of the damage, 9 / 3 = 3, at the archer's own x of 2.
        archer.OnAttackComplete(null, false, null);

        Assert.Equal(new[] { (3f, 2f, true) }, f.Game.CastleHits);
    }

    /// <summary>
    /// The tier is one plus the number of thresholds reached, and reaching one exactly counts: with
    /// 5 and 10, level 4 gives tier 1, 5 and 9 give 2, and 10 gives 3, climbing two tiers in a
    /// single call.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    public void Tiers_follow_the_level_thresholds(int level, int tier)
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Melee()) { SpriteLevelChanges = new[] { 5, 10 } };
        var u = f.Stationary(data, 0f, 0f);

        u.TempLevel = level;
        bool changed = u.UpdateSpriteLevel();

        Assert.Equal(tier, u.SpriteLevel);
        Assert.Equal(tier > 1, changed);
        // A lower level neither reports a change nor takes a tier back.
        u.TempLevel = 1;
        Assert.False(u.UpdateSpriteLevel());
        Assert.Equal(tier, u.SpriteLevel);
    }

    [Theory]
    [InlineData(1f, 6f)]  // raised to twice the attack range
    [InlineData(9f, 9f)]  // a wider authored view stays
    public void The_view_range_is_the_characters_own_and_the_definition_stays_as_authored(float authored, float expected)
    {
        using var f = new UnitField();
        var data = new BaseUnitData(UnitField.Melee(range: 3f)) { ViewRange = authored };
        // With a range of 0.5 the minimum view is only 1, so both authored values stay as they are
        // for this one.
        var near = new BaseUnitData(UnitField.Melee(range: 0.5f)) { ViewRange = authored };
        var first = f.Walker(data, 0f, 0f, true);
        var second = f.Walker(data, 1f, 0f, true);
        var other = f.Walker(near, 2f, 0f, true);
        Assert.Equal(expected, first.ViewRange);
        Assert.Equal(expected, second.ViewRange);
        // Both walkers share this definition, so writing the raised value back into it would
        // change what later characters start from.
        Assert.Equal(authored, data.ViewRange);
        Assert.Equal(MathF.Max(authored, 1f), other.ViewRange);
    }
}
