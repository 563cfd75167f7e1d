/*
 * Pins down how UnitManager answers queries about units and how it adds, places and removes them.
 * Each test builds its own UnitField with end lines at y = 8 and -8, spawns units at chosen points
 * and compares the answers with distances worked out by hand. The tests of the pass put small
 * attacker subclasses into the ally set; UpdateUM calls their TryAttack, and from inside it they
 * kill, remove or throw, so the test can see what is deferred until the pass ends. Placement tests
 * seed GameRandom first, since its state is shared and decides where a unit lands.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>
/// In the closest-unit queries isAlly is the side that asks, so true searches the enemies; in
/// SpawnUnit, GetMovingUnits and KillUnits it is the side of the units themselves. A lane of -1
/// means every lane.
/// </summary>
public class UnitRegistryTests
{
    /// <summary>
    /// With no candidate the distance is measured along y alone, and the query's x of 1 plays no
    /// part. The enemy at y = -9 is already past its line at -8 and still gets the positive
    /// distance 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 6f)]   // ally looks up to the opposing end line at 8
    [InlineData(false, 2f, 10f)] // enemy looks down to the castle line at -8
    [InlineData(false, -9f, 1f)]
    public void Empty_hostile_side_reports_the_straight_distance_to_the_end_line(bool isAlly, float y, float expected)
    {
        using var f = new UnitField();
        f.Walker(UnitField.Melee(), 0f, 0f, isAlly); // same side: never a candidate

        var found = f.Manager.GetClosestUnit(new Vector2(1f, y), isAlly, out float distance, -1);

        Assert.Null(found);
        Assert.Equal(expected, distance, 5);
        Assert.Empty(f.Manager.GetClosestUnits(new Vector2(1f, y), 100f, isAlly, 3, -1));
    }

    /// <summary>
    /// From y = 8.2 the unit at 8.5 is just 0.3 away but lies past the line at 8, so the nearest
    /// search passes it over for the one at 4, 4.2 away. The range query has no such limit and
    /// returns it, as 0.3 is below 1.
    /// </summary>
    [Fact]
    public void Units_beyond_an_end_line_are_in_range_but_never_the_closest()
    {
        using var f = new UnitField();
        var beyond = f.Walker(UnitField.Melee(), 0f, 8.5f, false);
        var inside = f.Walker(UnitField.Melee(), 0f, 4f, false);

        var closest = f.Manager.GetClosestUnit(new Vector2(0f, 8.2f), true, out float d, -1);

        Assert.Same(inside, closest);
        Assert.Equal(4.2f, d, 4);
        Assert.Contains(beyond, f.Manager.GetClosestUnits(new Vector2(0f, 8.2f), 1f, true, -1));
    }

    /// <summary>
    /// The first unit is 1 away in the plane, but its depth of 5 makes that about 5.1, so the flat
    /// unit at 2 wins.
    /// </summary>
    [Fact]
    public void Closest_distance_is_three_dimensional()
    {
        using var f = new UnitField();
        var nearInPlaneButDeep = f.Walker(UnitField.Melee(), 0f, 1f, false);
        nearInPlaneButDeep.Transform.Position = new Vector3(0f, 1f, 5f);
        var flat = f.Walker(UnitField.Melee(), 0f, 2f, false);

        Assert.Same(flat, f.Manager.GetClosestUnit(Vector2.Zero, true, out float d, -1));
        Assert.Equal(2f, d, 5);
    }

    /// <summary>
    /// Both units are exactly 1 away. Registration order settles the tie in the nearest search and
    /// in the sorted list alike, which keeps the choice repeatable.
    /// </summary>
    [Fact]
    public void Equal_distances_go_to_the_first_registered()
    {
        using var f = new UnitField();
        var first = f.Walker(UnitField.Melee(), -1f, 0f, false);
        var second = f.Walker(UnitField.Melee(), 1f, 0f, false);

        Assert.Same(first, f.Manager.GetClosestUnit(Vector2.Zero, true, out _, -1));
        Assert.Equal(new AttackingUnitCharacter[] { first, second }, f.Manager.GetClosestUnits(Vector2.Zero, 5f, true, 2, -1).ToArray());
    }

    /// <summary>
    /// The distances in order of registration are 2, 3, 1 and 1.5. The unit at exactly 3 is out for
    /// a range of 3. Without a count, or with 0, the others keep their registration order; a count
    /// of 2 sorts them and takes those at 1 and 1.5.
    /// </summary>
    [Fact]
    public void Range_is_strict_and_count_sorts_only_when_positive()
    {
        using var f = new UnitField();
        var far = f.Walker(UnitField.Melee(), 0f, 2f, false);
        var atRange = f.Walker(UnitField.Melee(), 0f, -3f, false);
        var near = f.Walker(UnitField.Melee(), 1f, 0f, false);
        var mid = f.Walker(UnitField.Melee(), 0f, 1.5f, false);

        Assert.Equal(new AttackingUnitCharacter[] { far, near, mid }, f.Manager.GetClosestUnits(Vector2.Zero, 3f, true, -1).ToArray());
        Assert.Equal(new AttackingUnitCharacter[] { far, near, mid }, f.Manager.GetClosestUnits(Vector2.Zero, 3f, true, 0, -1).ToArray());
        Assert.Equal(new AttackingUnitCharacter[] { near, mid }, f.Manager.GetClosestUnits(Vector2.Zero, 3f, true, 2, -1).ToArray());
        Assert.DoesNotContain(atRange, f.Manager.GetClosestUnits(Vector2.Zero, 3f, true, 10, -1));
    }

    [Fact]
    public void Queries_are_lazy_walk_a_copy_and_filter_by_lane()
    {
        using var f = new UnitField();
        var a = f.Walker(UnitField.Melee(), -1.5f, 0f, false);
        var b = f.Walker(UnitField.Melee(), 1.5f, 0f, false);
        // Nothing is searched yet: the set is read when the sequence is walked, which is why the
        // unit spawned on the next line is in the answer.
        var inRange = f.Manager.GetClosestUnits(Vector2.Zero, 10f, true, -1);
        var late = f.Walker(UnitField.Melee(), 0f, 0f, false); // added before the sequence is walked

        Assert.Equal(new AttackingUnitCharacter[] { a, b, late }, inRange.ToArray());
        Assert.Equal(new[] { b }, f.Manager.GetMovingUnits(false, 2).ToArray());

        var seen = new List<MovingCharacterUnit>();
        // The clear takes both enemies out while the first is being handled. The walk must neither
        // fail on the changed set nor hand out the second.
        foreach (var u in f.Manager.GetMovingUnits(false, -1))
        {
            seen.Add(u);
            f.Manager.ClearEnemies(); // the walk goes on over its copy, skipping units gone back to the pool
        }
        Assert.Equal(new[] { a }, seen);
        Assert.Equal(0, f.Manager.EnemiesRemaining);
    }

    /// <summary>
    /// IsWithin must give the same answer as the rooted distance compared strictly with the range,
    /// including for zero, negative and NaN ranges, where nothing is within. The extreme ranges
    /// matter because squares leave the float's normal span: near 1e20 they overflow to infinity,
    /// and near 1e-20 they lose digits.
    /// </summary>
    [Fact]
    public void The_range_test_agrees_with_the_plain_root_comparison_near_and_far()
    {
        var random = new DeterministicRandom(5);
        float[] ranges = { 0f, -1f, 1e-20f, 0.5f, 0.7f, 1.1f, 2.9f, 3f, 1000f, 1e20f, float.PositiveInfinity, float.NaN };
        foreach (float range in ranges)
        {
            for (int i = 0; i < 20_000; i++)
            {
                // Mostly points close to the edge, where rounding decides.
                float r = float.IsFinite(range) && range > 0f ? range : 1f;
                // Lengths run from 0.999 to 1.0015 times the range, so both sides of the edge are
                // hit; every tenth point is scaled by 0 to 3 to cover the rest. Ranges that are
                // not positive and finite use 1 for the length, which keeps the points finite.
                float angle = random.Range(0f, 6.2831855f);
                float length = r * random.Range(0.999f, 1.0015f) * (i % 10 == 0 ? random.Range(0f, 3f) : 1f);
                float dx = MathF.Cos(angle) * length, dy = MathF.Sin(angle) * length;
                bool plain = MathF.Sqrt(dx * dx + dy * dy) < range;
                Assert.Equal(plain, UnitManager.IsWithin(dx, dy, range, out _));
            }
        }
    }

    [Fact]
    public void Removing_a_destroyed_unit_takes_out_that_unit_and_not_another_destroyed_one()
    {
        using var f = new UnitField();
        var first = f.Walker(UnitField.Melee(), -1f, 0f, false);
        var second = f.Walker(UnitField.Melee(), 1f, 0f, false);
        var live = f.Walker(UnitField.Melee(), 0f, 1f, false);
        EngineObject.Destroy(first.GameObject);
        EngineObject.Destroy(second.GameObject); // both now compare equal to null, and so to each other

        var set = f.Manager.EnemyCharacterList;
        // Removal has to go by reference. A search by equality would stop at the first destroyed
        // unit, which stands earlier in the set.
        Assert.True(set.Remove(second));

        Assert.Equal(2, set.Count);
        Assert.Same(first, set[0]);
        Assert.Same(live, set[1]);
        Assert.True(set.Contains(first));
    }

    /// <summary>
    /// Range is tested when the walk reaches a unit, not once at the start: b begins at 1, inside
    /// the range of 2, but is at 5 by the time its turn comes.
    /// </summary>
    [Fact]
    public void A_unit_moved_out_of_range_during_a_walk_is_skipped()
    {
        using var f = new UnitField();
        var a = f.Walker(UnitField.Melee(), 0f, 0.5f, false);
        var b = f.Walker(UnitField.Melee(), 0f, 1f, false);

        var seen = new List<AttackingUnitCharacter>();
        foreach (var u in f.Manager.GetClosestUnits(Vector2.Zero, 2f, true, -1))
        {
            seen.Add(u);
            b.Transform.Position = new Vector3(0f, 5f, 0f);
        }

        Assert.Equal(new AttackingUnitCharacter[] { a }, seen);
    }

    /// <summary>
    /// The kill happens inside UpdateUM, from an ally's TryAttack. The victim must still be in its
    /// set right after it, so that the sets do not change under the running pass, and be gone once
    /// UpdateUM returns.
    /// </summary>
    [Fact]
    public void A_unit_dying_in_the_pass_leaves_its_set_at_the_end_of_that_pass()
    {
        using var f = new UnitField();
        var victim = f.Walker(UnitField.Melee(hp: 5f), 0f, 0f, false);
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Victim = victim;
        f.Manager.AddUnit(killer, true);

        f.Manager.UpdateUM();

        Assert.True(killer.VictimStillRegistered);
        Assert.Equal(new[] { victim }, f.Game.Deaths);
        Assert.False(f.Manager.EnemyCharacterList.Contains(victim));
        Assert.Empty(f.Manager.DisableCalls);
        Assert.True(victim != null); // removed, not destroyed: the death animation still plays
    }

    private sealed class Killer : AttackingUnitCharacter
    {
        public MovingCharacterUnit Victim = null!;
        public bool VictimStillRegistered;

        public override void TryAttack(UnitManager manager)
        {
            // A later call must not run the check again, as it would overwrite what was seen at
            // the moment of the kill.
            if (Victim.HasDied) return;
            Victim.KillUnit();
            VictimStillRegistered = manager.EnemyCharacterList.Contains(Victim);
        }
    }

    /// <summary>
    /// DisableUnit called during the pass leaves the unit registered until the pass ends.
    /// ScheduleDestruction goes further: after the next pass the unit is destroyed, so it compares
    /// equal to null although the variable still holds a reference.
    /// </summary>
    [Fact]
    public void Removal_asked_for_inside_the_pass_waits_for_its_end()
    {
        using var f = new UnitField();
        var probe = new GameObject("probe").AddComponent<PassProbe>();
        var a = f.Stationary(UnitField.Melee(range: 0f), 0f, 0f);
        var b = f.Stationary(UnitField.Melee(range: 0f), 1f, 0f);
        probe.Manager = f.Manager;
        probe.Remove = a;
        f.Manager.AddUnit(probe, true);

        f.Manager.UpdateUM();

        Assert.True(probe.SawItselfAndOthers);
        Assert.False(f.Manager.AllyCharacterList.Contains(a));
        Assert.True(f.Manager.AllyCharacterList.Contains(b));
        f.Manager.ScheduleDestruction(b);
        f.Manager.UpdateUM();
        Assert.True(b == null);
    }

    /// <summary>
    /// The exception reaches the caller, yet the pending removal is carried out and the pass flag
    /// is reset first. Otherwise one broken unit would leave dead ones registered and the manager
    /// believing it is still in a pass.
    /// </summary>
    [Fact]
    public void A_failing_unit_does_not_hold_up_the_deferred_removals()
    {
        using var f = new UnitField();
        var dead = f.Walker(UnitField.Melee(), 0f, 0f, false);
        dead.KillUnit();
        var faulty = new GameObject("faulty").AddComponent<Faulty>();
        f.Manager.AddUnit(faulty, true);

        Assert.Throws<InvalidOperationException>(() => f.Manager.UpdateUM());

        Assert.Empty(f.Manager.DisableCalls);
        Assert.False(f.Manager.EnemyCharacterList.Contains(dead));
        Assert.False(f.Manager.IsInPass);
    }

    private sealed class Faulty : AttackingUnitCharacter
    {
        public override void TryAttack(UnitManager manager) => throw new InvalidOperationException("broken unit");
    }

    private sealed class PassProbe : AttackingUnitCharacter
    {
        public UnitManager Manager = null!;
        public AttackingUnitCharacter Remove = null!;
        public bool SawItselfAndOthers;

        public override void TryAttack(UnitManager manager)
        {
            // Membership is read straight after the request, while the pass is still running;
            // reading it after UpdateUM would show the removal already done.
            manager.DisableUnit(Remove, true);
            SawItselfAndOthers = manager.AllyCharacterList.Contains(Remove) && manager.AllyCharacterList.Contains(this);
        }
    }

    /// <summary>
    /// The last argument of SpawnUnit asks for the overlap check. The free enemy keeps its x, the
    /// one on the blocker's spot gets a new x within the field's ±3, and the ally stays on the same
    /// occupied spot. SpawnedXPosition must follow the move.
    /// </summary>
    [Fact]
    public void Overlap_placement_moves_only_enemies_on_occupied_spots()
    {
        using var f = new UnitField();
        GameRandom.InitState(7);
        var data = UnitField.Melee();
        var blocker = f.Walker(data, 0f, 0f, false);

        var free = (MovingCharacterUnit)f.Manager.SpawnUnit(data, new Vector3(2f, 3f, 0f), false, false, 1, 1, true);
        var moved = (MovingCharacterUnit)f.Manager.SpawnUnit(data, new Vector3(0f, 0f, 0f), false, false, 1, 1, true);
        var ally = (MovingCharacterUnit)f.Manager.SpawnUnit(data, new Vector3(0f, 0f, 0f), false, true, 1, 1, true);

        Assert.Equal(2f, free.Transform.Position.X);
        Assert.NotEqual(0f, moved.Transform.Position.X);
        Assert.False(UnitManager.Overlaps(moved, blocker));
        Assert.Equal(moved.Transform.Position.X, moved.SpawnedXPosition);
        Assert.InRange(moved.Transform.Position.X, -3f, 3f);
        Assert.Equal(0f, ally.Transform.Position.X);
        Assert.True(blocker.Transform.Position.X == 0f);
    }

    [Fact]
    public void Overlap_placement_gives_up_after_five_hundred_tries()
    {
        using var f = new UnitField();
        var wide = f.Walker(UnitField.Melee(), 0f, 0f, false);
        wide.AttackRect = new RectF(-50f, -50f, 100f, 100f); // covers every x
        var draws = 0;
        // Seeded after the blocker's spawn, so the sequence starts with the unit under test. The
        // replay below matches as long as each try takes one draw from -3 to 3 and the spawn draws
        // nothing before them.
        GameRandom.InitState(3);
        var u = (MovingCharacterUnit)f.Manager.SpawnUnit(UnitField.Melee(), new Vector3(0f, 0f, 0f), false, false, 1, 1, true);

        // Replay the generator: the unit stands at the 500th draw.
        GameRandom.InitState(3);
        float last = 0f;
        for (; draws < 500; draws++) last = GameRandom.Range(-3f, 3f);
        Assert.Equal(last, u.Transform.Position.X);
    }

    /// <summary>
    /// The scale is linear in y, 1 - 0.5 * (y + 8) / 16, which gives 0.75 at 0. Beyond the lines it
    /// is clamped, so 20 gives the same as 8 and -20 the same as -8.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.5f)]
    [InlineData(-8f, 1f)]
    [InlineData(0f, 0.75f)]
    [InlineData(20f, 0.5f)]
    [InlineData(-20f, 1f)]
    public void Depth_scale_runs_from_half_at_the_opposing_line_to_full_at_the_castle(float y, float expected)
    {
        using var f = new UnitField();
        Assert.Equal(expected, f.Manager.GetPositionScale(y), 5);
    }

    [Fact]
    public void Kill_and_clear_operations_cover_lanes_and_sides()
    {
        using var f = new UnitField();
        var left = f.Walker(UnitField.Melee(), -1.5f, 0f, false);
        var right = f.Walker(UnitField.Melee(), 1.5f, 0f, false);
        var mine = f.Walker(UnitField.Melee(), 0f, 0f, true);
        var hero = f.Stationary(UnitField.Melee(range: 0f), 0f, -7f);

        f.Manager.KillUnits(false, 2);
        Assert.Equal(new[] { right }, f.Game.Deaths);
        // The unit killed before is not reported a second time: its death stays in the list once,
        // ahead of the left one.
        f.Manager.KillUnits(false, -1);
        Assert.Equal(new[] { right, left }, f.Game.Deaths);

        // Clearing takes the walking ally out of the set and switches its object off, but leaves
        // the stationary one registered.
        f.Manager.ClearPlayerSpawns();
        Assert.False(mine.GameObject.ActiveSelf);
        Assert.True(f.Manager.AllyCharacterList.Contains(hero));
        Assert.False(f.Manager.AllyCharacterList.Contains(mine!));
    }
}
