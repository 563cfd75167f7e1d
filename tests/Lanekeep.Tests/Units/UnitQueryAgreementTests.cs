using System.Numerics;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>
/// The registry's cell-based queries against plain walks of the side sets in set order, on random fields: both
/// sides, every lane, ties on a coarse lattice of positions, units beyond the end lines, units moved by hand and
/// by their own steps, added, killed and removed between the questions. Crowded fields pass the count at which a
/// side is filed in fine cells and, as the walkers die, fall back below the count for the coarse ones. Fields
/// all on the plane z = 0 (where the nearest search trusts the cells' copies of the positions) and fields with
/// walkers off it are both played, and now and then a walker's object is destroyed while it still stands in its set.
/// </summary>
public sealed class UnitQueryAgreementTests
{
    private static readonly float[] Ranges = { 0f, -1f, 0.25f, 0.5f, 0.8f, 1f, 2.5f, 4f, 1000f };

    public static TheoryData<int, bool, bool> Seeds()
    {
        var seeds = new TheoryData<int, bool, bool>();
        for (int seed = 1; seed <= 24; seed++) seeds.Add(seed, false, false);
        for (int seed = 31; seed <= 42; seed++) seeds.Add(seed, false, true);
        for (int seed = 101; seed <= 104; seed++) seeds.Add(seed, true, false);
        for (int seed = 111; seed <= 112; seed++) seeds.Add(seed, true, true);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Queries_agree_with_plain_walks_of_the_sets(int seed, bool crowded, bool flat)
    {
        using var field = new UnitField();
        var random = new Random(seed);
        var manager = field.Manager;
        var walkers = new List<MovingCharacterUnit>();
        int count = crowded ? 2 * UnitGrid.FineFrom + 100 + random.Next(50) : 20 + random.Next(60);
        // A crowd loses most of its walkers over the rounds, so both sides cross back to the coarse cells.
        int losses = crowded ? count / 12 : 0;
        for (int i = 0; i < count; i++) walkers.Add(Spawn(field, random));
        if (crowded)
        {
            Assert.True(manager.AllyCharacterList.Grid!.IsFine, "the crowded allies are in fine cells");
            Assert.True(manager.EnemyCharacterList.Grid!.IsFine, "the crowded enemies are in fine cells");
        }
        // A stationary attacker on each side: in the sets, never an answer.
        field.Stationary(UnitField.Melee(), 0f, -7f, true);
        field.Stationary(UnitField.Melee(), 0f, 7f, false);

        for (int round = 0; round < 12; round++)
        {
            // A new frame: nothing is known of what moved, so hand placements must be seen.
            field.Host.Step(1f / 60f);
            foreach (var w in walkers)
            {
                if (w == null || random.Next(4) != 0) continue;
                var p = RandomPoint(random);
                w.Transform.Position = new Vector3(p.X, p.Y, !flat && random.Next(6) == 0 ? 0.5f : 0f);
            }
            // Gone before its removal ran: still filed, never an answer.
            for (int i = random.Next(3); i > 0; i--)
            {
                var w = walkers[random.Next(walkers.Count)];
                if (w != null) Lanekeep.Engine.Core.EngineObject.Destroy(w.GameObject);
            }
            Compare(field, random, $"seed {seed}, round {round}, placed by hand");

            // After the pass the frame is trusted: only the units' own steps (and joins and leaves) move anything.
            manager.UpdateUM();
            foreach (var w in walkers)
            {
                if (w == null || w.IsDestroyed || random.Next(3) != 0) continue;
                w.MoveToPos(RandomPoint(random), manager.MaxXPoint);
            }
            for (int i = random.Next(4); i > 0; i--) walkers.Add(Spawn(field, random));
            int kills = crowded ? losses : random.Next(4);
            for (int tries = crowded ? 20 * losses : kills; kills > 0 && tries > 0; tries--)
            {
                var w = walkers[random.Next(walkers.Count)];
                if (!crowded) kills--;
                if (w == null || w.IsDestroyed || (crowded && w.HasDied)) continue;
                if (crowded) kills--;
                if (random.Next(2) == 0) w.KillUnit();
                else manager.DisableUnit(w, w.IsAlly);
            }
            Compare(field, random, $"seed {seed}, round {round}, after the pass");
        }
        if (crowded)
        {
            manager.UpdateUM();
            Compare(field, random, $"seed {seed}, thinned out");
            Assert.False(manager.AllyCharacterList.Grid!.IsFine && manager.EnemyCharacterList.Grid!.IsFine, "a thinned-out side is back in coarse cells");
        }
    }

    [Theory]
    [InlineData("+a +b +c -b", "a c")]
    [InlineData("+a +b -a +a", "b a")]
    [InlineData("+a +b +c -a -c +d", "b d")]
    [InlineData("+a -a -a +b +a -b +b", "a b")]
    [InlineData("+a +a +b", "a b")]
    public void A_unit_set_keeps_insertion_order_through_removals(string steps, string expected)
    {
        using var field = new UnitField();
        var units = new Dictionary<string, AttackingUnitCharacter>();
        var set = new UnitSet();
        foreach (var step in steps.Split(' '))
        {
            string name = step[1..];
            if (!units.TryGetValue(name, out var unit)) units[name] = unit = new Lanekeep.Engine.Core.GameObject(name).AddComponent<AttackingUnitCharacter>();
            if (step[0] == '+') set.Add(unit);
            else set.Remove(unit);
        }
        var order = new List<string>();
        for (int i = 0; i < set.Count; i++) order.Add(set[i].GameObject.Name);
        Assert.Equal(expected, string.Join(' ', order));
        foreach (var (name, unit) in units) Assert.Equal(order.Contains(name), set.Contains(unit));
    }

    private static MovingCharacterUnit Spawn(UnitField field, Random random)
    {
        var p = RandomPoint(random);
        var w = field.Walker(UnitField.Melee(speed: 2f), p.X, p.Y, random.Next(2) == 0);
        w.TargetLane = random.Next(4) - 1;
        return w;
    }

    /// <summary>A point of a quarter-unit lattice (many equal distances), now and then beyond the end lines.</summary>
    private static Vector2 RandomPoint(Random random)
    {
        float x = (random.Next(25) - 12) * 0.25f;
        float y = (random.Next(73) - 36) * 0.25f;
        return new Vector2(x, y);
    }

    private static void Compare(UnitField field, Random random, string where)
    {
        var manager = field.Manager;
        var expected = new List<AttackingUnitCharacter>();
        var actual = new List<AttackingUnitCharacter>();
        for (int q = 0; q < 40; q++)
        {
            bool isAlly = random.Next(2) == 0;
            int lane = random.Next(4) - 1;
            var at = random.Next(5) == 0 ? new Vector2((float)(random.NextDouble() * 10 - 5), (float)(random.NextDouble() * 20 - 10)) : RandomPoint(random);
            float range = Ranges[random.Next(Ranges.Length)];
            string label = $"{where}: query {q} at {at}, ally {isAlly}, lane {lane}, range {range}";

            var closest = manager.GetClosestUnit(at, isAlly, out float distance, lane);
            var expectedClosest = ReferenceClosest(manager, at, isAlly, lane, out float expectedDistance);
            Assert.True(ReferenceEquals(expectedClosest, closest), label + ": nearest");
            Assert.Equal(expectedDistance, distance);

            actual.Clear();
            foreach (var u in manager.GetClosestUnits(at, range, isAlly, lane)) actual.Add(u);
            ReferenceInRange(manager, expected, at, range, !isAlly, lane);
            AssertSame(expected, actual, label + ": in range");

            // Now and then more than the registry's first room for the nearest (64), which it grows once.
            int take = random.Next(8) == 0 ? 60 + random.Next(200) : 1 + random.Next(5);
            actual.Clear();
            foreach (var u in manager.GetClosestUnits(at, range, isAlly, take, lane)) actual.Add(u);
            ReferenceNearest(manager, expected, at, range, !isAlly, take, lane);
            AssertSame(expected, actual, label + $": nearest {take}");

            manager.CollectNearest(actual, at, range, !isAlly, 3, lane);
            ReferenceNearest(manager, expected, at, range, !isAlly, 3, lane);
            AssertSame(expected, actual, label + ": nearest three");

            var half = new Vector2(Math.Abs(range), Math.Abs(range) * 0.5f);
            manager.CollectWalkersInBox(actual, !isAlly, at - half, at + half);
            ReferenceBox(manager, expected, !isAlly, at - half, at + half);
            AssertSame(expected, actual, label + ": box");
        }
    }

    private static void AssertSame(List<AttackingUnitCharacter> expected, List<AttackingUnitCharacter> actual, string label)
    {
        Assert.True(expected.Count == actual.Count, $"{label}: {actual.Count} found, {expected.Count} expected");
        for (int i = 0; i < expected.Count; i++) Assert.True(ReferenceEquals(expected[i], actual[i]), $"{label}: differs at {i}");
    }

    // ---- the plain walks: every unit of the side's set, in set order ----

    private static bool IsLiveWalker(AttackingUnitCharacter unit) => unit is MovingCharacterUnit && !unit.IsDestroyed;

    private static AttackingUnitCharacter? ReferenceClosest(UnitManager manager, Vector2 at, bool isAlly, int lane, out float distance)
    {
        var set = isAlly ? manager.EnemyCharacterList : manager.AllyCharacterList;
        var from = new Vector3(at.X, at.Y, 0f);
        AttackingUnitCharacter? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < set.Count; i++)
        {
            var unit = set[i];
            if (!IsLiveWalker(unit) || (lane != -1 && unit.Lane != lane)) continue;
            var p = unit.Transform.Position;
            if (p.Y < manager.CastleFinal || p.Y > manager.EnemyStart) continue;
            float d = MathF.Sqrt(Vector3.DistanceSquared(from, p));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = unit;
            }
        }
        distance = best is null ? MathF.Abs(at.Y - (isAlly ? manager.EnemyStart : manager.CastleFinal)) : bestDistance;
        return best;
    }

    private static void ReferenceInRange(UnitManager manager, List<AttackingUnitCharacter> result, Vector2 at, float range, bool side, int lane)
    {
        result.Clear();
        var set = side ? manager.AllyCharacterList : manager.EnemyCharacterList;
        for (int i = 0; i < set.Count; i++)
        {
            var unit = set[i];
            if (!IsLiveWalker(unit) || (lane != -1 && unit.Lane != lane)) continue;
            var p = unit.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), at) < range) result.Add(unit);
        }
    }

    private static void ReferenceNearest(UnitManager manager, List<AttackingUnitCharacter> result, Vector2 at, float range, bool side, int take, int lane)
    {
        ReferenceInRange(manager, result, at, range, side, lane);
        // A stable sort by distance (OrderBy keeps equal keys in set order), then the first ones.
        var sorted = result.OrderBy(u => Vector2.Distance(new Vector2(u.Transform.Position.X, u.Transform.Position.Y), at)).Take(take).ToList();
        result.Clear();
        result.AddRange(sorted);
    }

    private static void ReferenceBox(UnitManager manager, List<AttackingUnitCharacter> result, bool side, Vector2 min, Vector2 max)
    {
        result.Clear();
        var set = side ? manager.AllyCharacterList : manager.EnemyCharacterList;
        for (int i = 0; i < set.Count; i++)
        {
            var unit = set[i];
            if (!IsLiveWalker(unit)) continue;
            var p = unit.Transform.Position;
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) result.Add(unit);
        }
    }
}
