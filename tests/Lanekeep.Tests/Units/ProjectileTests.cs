/*
 * Checks how projectiles fly, land, fail and return to the pool. Each test builds its own
 * UnitField, spawns shots through its projectile manager and advances the host frame by frame,
 * since flight and landing happen only while frames run. Landings are observed through the
 * callback given to SpawnProjectile, which the Landing helper records together with the
 * projectile's position at that moment. Two small special attacks, one that throws and one that
 * counts, share the manager's update with the projectiles, so the tests can show that a fault in
 * one entry does not stop the others.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Tests.Units;

public class ProjectileTests
{
    /// <summary>
    /// Collects landing callbacks for one projectile. The callback does not carry the landing
    /// position, so it is read from P; P must therefore be assigned right after SpawnProjectile
    /// returns and before any frame runs, or the first landing would fail on a null reference.
    /// </summary>
    private sealed class Landing
    {
        /// <summary>
        /// One entry is added per callback, so the count also shows a landing reported twice.
        /// </summary>
        public readonly List<(MovingCharacterUnit? Target, bool HasTarget, Vector2 At)> Calls = new();
        public Projectile? P;

        public void OnLanded(MovingCharacterUnit? t, bool has, Dictionary<string, object>? data) => Calls.Add((t, has, P!.position));
    }

    [Fact]
    public void A_shot_at_a_fixed_point_lands_exactly_there_without_target()
    {
        using var f = new UnitField();
        var landing = new Landing();
        landing.P = f.Projectiles.SpawnProjectile(UnitField.Arrow(5f), true, new Vector2(0f, 0f), 1, landing.OnLanded, 4f, new Vector2(1f, 3f), null, null, false);

        // The flight is about 3.16 units, the square root of 1 + 9, which at speed 5 takes roughly
        // 0.63 seconds.
        f.Host.RunUntil(() => landing.Calls.Count > 0, 300);

        var call = Assert.Single(landing.Calls);
        Assert.Null(call.Target);
        Assert.False(call.HasTarget);
        Assert.Equal(new Vector2(1f, 3f), call.At);
        // Further frames after the landing would expose a second callback or an entry left in the
        // active list.
        f.Host.StepFrames(2);
        Assert.Single(landing.Calls);
        Assert.Empty(f.Projectiles.ActiveProjectiles);
    }

    [Fact]
    public void A_sideways_shot_keeps_progress_zero_for_its_whole_flight()
    {
        using var f = new UnitField();
        // The copy constructor leaves the arrow's own data alone while this test swaps in a curve
        // that is not zero at the start, so the height shows which progress the flight is using.
        var data = new Lanekeep.Game.Data.ProjectileData(UnitField.Arrow(2f)) { OffsetCurve = Curve.Linear(0.5f, 3f) }; // height 0.5 at progress 0
        // Start and destination share y = 2, so there is no vertical distance to measure progress
        // by; the height must stay at 2 + 0.5 = 2.5 instead of climbing along the curve.
        var p = f.Projectiles.SpawnProjectile(data, true, new Vector2(-1f, 2f), 1, null, 4f, new Vector2(1f, 2f), null, null, false);

        for (int i = 0; i < 30; i++)
        {
            f.Host.Step(1f / 60f);
            // The position is compared only during flight; after landing the curve height no
            // longer applies.
            if (p.HasLanded) break;
            Assert.Equal(2.5f, p.Transform.Position.Y, 4);
        }
    }

    [Fact]
    public void A_homing_shot_follows_its_target_and_lands_at_the_last_aim_when_it_dies()
    {
        using var f = new UnitField();
        var enemy = f.Walker(UnitField.Melee(hp: 100f), 0f, 4f, false, ready: false);
        var landing = new Landing();
        // The fixed point is zero and the enemy is passed as target, so any other destination must
        // come from following the enemy.
        landing.P = f.Projectiles.SpawnProjectile(UnitField.Arrow(4f), true, Vector2.Zero, 1, landing.OnLanded, 5f, Vector2.Zero, enemy, null, true);
        // The offset is read once and expected in both aims below, so it has to stay the same for
        // the whole flight.
        var aim = landing.P.AttackOffset;

        f.Host.StepFrames(10);
        // Moving the target in mid-flight must shift the destination on the very next frame, to
        // (1, 4) plus the offset.
        enemy.Transform.Position = new Vector3(1f, 4f, 0f);
        f.Host.StepFrames(1);
        Assert.Equal(new Vector2(1f, 4f) + aim, landing.P.Destination);

        // With no hit points left the target is no longer followed: its move to x = 2.5 must not
        // change the aim, which stays at x = 1 plus the offset. The callback still receives the
        // same enemy and a true target flag.
        enemy.CurrentHP = 0f;
        enemy.Transform.Position = new Vector3(2.5f, 4f, 0f);
        f.Host.RunUntil(() => landing.Calls.Count > 0, 300);

        var call = Assert.Single(landing.Calls);
        Assert.Same(enemy, call.Target);
        Assert.True(call.HasTarget);
        Assert.Equal(new Vector2(1f, 4f) + aim, call.At);
    }

    [Fact]
    public void Clearing_the_field_ends_flights_without_callbacks()
    {
        using var f = new UnitField();
        var landing = new Landing();
        // Five units at speed 1 take about five seconds, so three frames later the shot is still
        // in the air when the field is cleared.
        landing.P = f.Projectiles.SpawnProjectile(UnitField.Arrow(1f), true, Vector2.Zero, 1, landing.OnLanded, 4f, new Vector2(0f, 5f), null, null, false);
        f.Host.StepFrames(3);

        f.Projectiles.ClearField();
        // At sixty frames a second this runs past the time the shot would have needed, so a flight
        // that was merely hidden would still call back here.
        f.Host.StepFrames(400);

        Assert.Empty(landing.Calls);
        Assert.Empty(f.Projectiles.ActiveProjectiles);
        Assert.True(landing.P.IsPooled);
    }

    /// <summary>
    /// Zero gives no progress, a negative speed would lead away from the destination, and NaN makes
    /// every ordered comparison false, so a plain "not above zero" test would miss it. In all three
    /// cases one frame must bring the projectile to its destination, call back once and log a
    /// content warning.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_projectile_that_cannot_travel_arrives_at_once(float speed)
    {
        using var f = new UnitField();
        var landing = new Landing();
        landing.P = f.Projectiles.SpawnProjectile(UnitField.Arrow(speed), true, Vector2.Zero, 1, landing.OnLanded, 4f, new Vector2(0f, 5f), null, null, false);

        f.Host.Step(1f / 60f);

        Assert.Single(landing.Calls);
        Assert.Equal(new Vector2(0f, 5f), landing.Calls[0].At);
        Assert.True(f.Host.Log.Contains("Content warning: Projectile 'arrow' has travel speed"));
    }

    [Fact]
    public void A_failing_entry_is_logged_cancelled_and_removed_while_the_others_go_on()
    {
        using var f = new UnitField();
        f.Host.RethrowErrors = false; // as in the running game
        var good = new Landing();
        // One unit at speed 3 takes about a third of a second, some twenty frames, which leaves
        // the healthy special time for its more than ten updates.
        good.P = f.Projectiles.SpawnProjectile(UnitField.Arrow(3f), true, Vector2.Zero, 1, good.OnLanded, 4f, new Vector2(0f, 1f), null, null, false);
        // At speed 1000 the single unit is covered in the first frame, so the callback throws
        // while the good shot is still flying.
        var bad = f.Projectiles.SpawnProjectile(UnitField.Arrow(1000f), true, Vector2.Zero, 1, (_, _, _) => throw new InvalidOperationException("boom"), 4f, new Vector2(0f, 1f), null, null, false);
        var broken = new GameObject("broken").AddComponent<FailingSpecial>();
        var healthy = new GameObject("healthy").AddComponent<CountingSpecial>();
        // The failing special stands before the healthy one, so removing it during the update must
        // not end the pass over the list or keep the next entry from being updated.
        f.Projectiles.SpecialAttacks.Add(broken);
        f.Projectiles.SpecialAttacks.Add(healthy);

        f.Host.RunUntil(() => good.Calls.Count > 0, 300);

        Assert.True(f.Host.Log.Contains("Error: System.InvalidOperationException: boom"));
        Assert.True(f.Host.Log.Contains("Error: System.InvalidOperationException: special"));
        Assert.DoesNotContain(bad, f.Projectiles.ActiveProjectiles);
        Assert.DoesNotContain(broken, f.Projectiles.SpecialAttacks);
        // Dropping the entry is not enough; the special must also be told to cancel.
        Assert.True(broken.Cancelled);
        Assert.Contains(healthy, f.Projectiles.SpecialAttacks);
        Assert.True(healthy.Updates > 10);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_told_to_rethrow_gets_the_fault_of_a_projectile_or_a_special(bool fromSpecial)
    {
        using var f = new UnitField();
        if (fromSpecial) f.Projectiles.SpecialAttacks.Add(new GameObject("broken").AddComponent<FailingSpecial>());
        else f.Projectiles.SpawnProjectile(UnitField.Arrow(1000f), true, Vector2.Zero, 1, (_, _, _) => throw new InvalidOperationException("boom"), 4f, new Vector2(0f, 1f), null, null, false);

        // The condition is never true, so only the fault can end the run early. It may arrive
        // wrapped in other exceptions, which is why the innermost one is compared.
        var e = Assert.ThrowsAny<Exception>(() => f.Host.RunUntil(() => false, 300));
        while (e.InnerException is not null) e = e.InnerException;
        Assert.Equal(fromSpecial ? "special" : "boom", e.Message);
    }

    /// <summary>
    /// Throws on each update and remembers whether it was cancelled; the remaining overrides only
    /// satisfy the abstract base.
    /// </summary>
    private sealed class FailingSpecial : SpecialAttackData
    {
        public bool Cancelled;

        public override void UpdateAttack() => throw new InvalidOperationException("special");

        public override void CancelAttack() => Cancelled = true;

        public override void PerformAttack(System.Numerics.Vector2 position) { }

        public override void AIPerform() { }

        public override Lanekeep.Game.Data.Records.FirebaseSpecialAttack? GetData() => null;

        public override void UpdateValues(Lanekeep.Game.Data.Records.FirebaseSpecialAttack? data) { }
    }

    /// <summary>
    /// Counts its updates, which proves that the manager kept calling it after another entry had
    /// failed.
    /// </summary>
    private sealed class CountingSpecial : SpecialAttackData
    {
        public int Updates;

        public override void UpdateAttack() => Updates++;

        public override void CancelAttack() { }

        public override void PerformAttack(System.Numerics.Vector2 position) { }

        public override void AIPerform() { }

        public override Lanekeep.Game.Data.Records.FirebaseSpecialAttack? GetData() => null;

        public override void UpdateValues(Lanekeep.Game.Data.Records.FirebaseSpecialAttack? data) { }
    }

    [Fact]
    public void Landed_projectiles_are_reused_after_their_delay()
    {
        using var f = new UnitField();
        var data = UnitField.Arrow(1000f);
        var first = f.Projectiles.SpawnProjectile(data, true, Vector2.Zero, 1, null, 4f, new Vector2(0f, 1f), null, null, false);
        // The shot lands in the first frame; the rest of the half second lets the delay pass
        // before it goes back to the pool.
        f.Host.RunFor(0.5f);

        var second = f.Projectiles.SpawnProjectile(data, true, Vector2.Zero, 1, null, 4f, new Vector2(0f, 2f), null, null, false);

        // Getting the same instance proves the reuse, and the landed flag must have been reset or
        // the second flight would count as finished.
        Assert.Same(first, second);
        Assert.False(second.HasLanded);
        Assert.Single(f.Projectiles.ActiveProjectiles);
    }

    // A projectile warmed for one kind and side waits hidden and clean; the first shot of that kind and side takes
    // it, shows it and flies it to its own point with its own callback; the other side builds its own.
    [Fact]
    public void A_warmed_projectile_is_taken_by_the_first_shot_of_its_kind_and_side_and_starts_clean()
    {
        using var f = new UnitField();
        var data = UnitField.Arrow(5f);
        // Two are warmed for one side, enough for both shots fired from that side below.
        f.Projectiles.Warm(data, true, 2);

        var landing = new Landing();
        var shot = f.Projectiles.SpawnProjectile(data, true, Vector2.Zero, 1, landing.OnLanded, 4f, new Vector2(1f, 3f), null, null, false);
        landing.P = shot;
        var enemy = f.Projectiles.SpawnProjectile(data, false, Vector2.Zero, 1, null, 4f, new Vector2(0f, -3f), null, null, false);
        var again = f.Projectiles.SpawnProjectile(data, true, Vector2.Zero, 1, null, 4f, new Vector2(0f, 1f), null, null, false);

        Assert.False(shot.IsPooled);
        Assert.False(shot.HasLanded);
        Assert.Null(shot.AdditionalData);
        var sprites = new List<Lanekeep.Engine.Rendering.SpriteRenderer>();
        // Inactive children are included so that a renderer still hidden from the warming cannot
        // go unnoticed.
        shot.GameObject.GetComponentsInChildren(sprites, includeInactive: true);
        Assert.All(sprites, r => Assert.True(r.Enabled));
        Assert.NotSame(shot, again);
        Assert.NotSame(shot, enemy);
        Assert.NotSame(again, enemy);
        f.Host.RunUntil(() => landing.Calls.Count > 0, 300);
        var call = Assert.Single(landing.Calls);
        Assert.Equal(new Vector2(1f, 3f), call.At);
    }
}
