using System.Numerics;
using System.Reflection;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

public class SpecialPoolTests
{
    private static SpecialPool PoolOf(SpecialFixture f) => ((SpecialSpawner)f.Host.Services.Get<ISpecialSpawner>()).Pool;

    // Values far from the classes' defaults, so a leftover shows.
    public static TheoryData<string, (string, float)[]> Reused => new()
    {
        { nameof(BoarV2Special), new[] { ("YOffset", 2f), ("ImpactAOE", 1.5f), ("DistancePercent", 40f), ("WaveMoveSpeed", 9f), ("MaxLifetime", 3f) } },
        { nameof(TreeV2Special), new[] { ("AxeMoveSpeed", 9f), ("DistancePercent", 40f), ("DeathDelay", 0.5f), ("ImpactAOE", 1.5f) } },
        { nameof(BlueV2Special), new[] { ("ImpactAOE", 1.5f), ("ImpactGrowth", 0.5f), ("ExplodeDelay", 0.1f), ("ImpactAnimation", 2f), ("MaxArrows", 5f) } },
        { nameof(ArcherV2Special), new[] { ("ImpactAOE", 1.5f), ("ImpactDelay", 0.1f), ("AOEDuration", 3f), ("FadeDuration", 2f), ("MaxArrows", 2f) } },
        { nameof(KingV2Special), new[] { ("SplinterPerUnit", 3f), ("DestroyDelay", 2f), ("LightningMoveSpeed", 2f), ("BranchSpawnChance", 90f), ("DistancePercent", 100f) } },
        { nameof(MaceV2Special), new[] { ("MoveSpeed", 9f), ("Duration", 3f), ("MaxY", 6f), ("GrowTime", 0.1f), ("DestroyDelay", 0.5f), ("MaxX", 2f), ("ContactRange", 2f) } },
    };

    /// <summary>
    /// A cast ended in the middle of its play (shots out, hits made) comes back for the next cast of its class
    /// and starts as a new object would: every number, list and part equal to a fresh cast's of the same definition.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reused))]
    public void AReusedSpecial_StartsLikeAFreshOne(string className, (string, float)[] values)
    {
        using var f = new SpecialFixture();
        var first = f.Cast<SpecialAttackData>(className, false, values);
        // A foe in every lane, wherever the computer aims.
        var foes = new List<Lanekeep.Game.Units.MovingCharacterUnit>();
        for (int lane = 0; lane < SpecialTestField.LaneX.Length; lane++) foes.Add(f.Walker(SpecialTestField.LaneX[lane], 4f, isAlly: true, lane));
        first.AIPerform();
        Assert.True(f.Host.RunUntil(() => foes.Exists(u => SpecialFixture.Lost(u) > 0f), 600));
        first.unitsEffected.Add(foes[0]);
        first.CancelAttack();
        f.Host.StepFrames(1);
        Assert.True(first.IsRetired);
        Assert.Equal(1, PoolOf(f).IdleOf(className));

        var plain = SpecialFixture.Definition(className);
        var reused = f.Cast<SpecialAttackData>(f.Hero(plain));
        var fresh = f.Cast<SpecialAttackData>(f.Hero(plain));
        Assert.Same(first, reused);
        Assert.NotSame(reused, fresh);
        Assert.False(reused.IsRetired);

        foreach (var p in reused.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.Name is nameof(SpecialAttackData.CastNumber) or nameof(SpecialAttackData.ConnectedHero) || p.GetIndexParameters().Length > 0) continue;
            if (p.PropertyType.IsValueType || p.PropertyType == typeof(string))
                Assert.True(Equals(p.GetValue(fresh), p.GetValue(reused)), $"{className}.{p.Name}: fresh {p.GetValue(fresh)}, reused {p.GetValue(reused)}");
        }
        Assert.Empty(reused.unitsEffected);
        // Every list the class shows (hit units, aim points, markers) as long as a fresh one's.
        foreach (var p in reused.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.PropertyType.GetProperty("Count") is { } count && p.GetIndexParameters().Length == 0 && p.PropertyType != typeof(string))
                Assert.True(Equals(count.GetValue(p.GetValue(fresh)), count.GetValue(p.GetValue(reused))), $"{className}.{p.Name} count");
        Assert.Equal(string.Join("\n", Pictures(fresh)), string.Join("\n", Pictures(reused)));
    }

    // Every part of the object's tree: name, shown or not, where it sits on its parent. Parts a cast added and
    // the class keeps for later casts must wait hidden.
    private static List<string> Pictures(SpecialAttackData special)
    {
        var parts = new List<string>();
        void Walk(Transform t, string path)
        {
            var go = t.GameObject;
            parts.Add($"{path}/{go.Name} {go.ActiveSelf} {t.LocalPosition} {t.LocalRotation}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + go.Name);
        }
        var t = special.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i);
            if (i < special.BuiltPartCount) Walk(part, "");
            else if (part.GameObject != null && part.GameObject.ActiveSelf) parts.Add("added, shown: " + part.GameObject.Name);
        }
        return parts;
    }

    /// <summary>Whoever still holds a finished cast holds nothing live: it takes no aim, and the next cast is not its own.</summary>
    [Fact]
    public void AHeldFinishedCast_DoesNotActOnTheNextCast()
    {
        using var f = new SpecialFixture();
        var held = f.Cast<BoarV2Special>(nameof(BoarV2Special), true, ("MaxLifetime", 2f));
        int number = held.CastNumber;
        Assert.True(held.IsCast(number));
        held.CancelAttack();
        f.Host.StepFrames(1);
        Assert.False(held.IsCast(number));

        var foe = f.Walker(0f, -5f, isAlly: false);
        held.OnGroundTapped(Vector2.Zero);
        held.PerformAttack(Vector2.Zero);
        f.Host.StepFrames(120);
        Assert.False(held.HasStruck);
        Assert.Equal(0f, SpecialFixture.Lost(foe));
        Assert.Equal(0, f.Field.Shakes);

        var next = f.Cast<BoarV2Special>(nameof(BoarV2Special));
        Assert.Same(held, next);
        Assert.False(held.IsCast(number));
        Assert.True(next.IsCast(next.CastNumber));
    }

    /// <summary>Two casts of one strike in a row on the same units hit each of them once per cast, as two new objects do.</summary>
    [Theory]
    [InlineData(nameof(BoarV2Special))]
    [InlineData(nameof(TreeV2Special))]
    [InlineData(nameof(KingV2Special))]
    public void ACastTwiceInARow_HitsLikeTwoFreshCasts(string className)
    {
        using var f = new SpecialFixture();
        var near = f.Walker(0f, -6f, isAlly: false, lane: 1);
        var far = f.Walker(0f, -3f, isAlly: false, lane: 1);
        var values = new[] { ("DistancePercent", 50f), ("ImpactAOE", 1.5f), ("DeathDelay", 0.2f) };
        SpecialAttackData? previous = null;
        for (int cast = 1; cast <= 2; cast++)
        {
            var s = f.Cast<SpecialAttackData>(className, true, values);
            if (previous is not null) Assert.Same(previous, s);
            ((LaneStrikeSpecial)s).OnGroundTapped(Vector2.Zero);
            Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 1200));
            f.Host.StepFrames(1);
            Assert.Equal(10f * cast, SpecialFixture.Lost(near), 3);
            Assert.Equal(10f * cast, SpecialFixture.Lost(far), 3);
            Assert.Equal(cast, f.Field.Shakes);
            previous = s;
        }
        Assert.Equal(1, PoolOf(f).IdleOf(className));
    }

    /// <summary>
    /// The lightning's bolt heads and strike flashes wait hidden on its object between casts: strike after strike
    /// the same parts serve, none is built again.
    /// </summary>
    [Fact]
    public void RepeatedLightning_ReusesItsBoltHeadsAndFlashes()
    {
        using var f = new SpecialFixture();
        f.Walker(0f, -5f, isAlly: false, lane: 1);
        var values = new[] { ("BranchSpawnChance", 0f), ("DestroyDelay", 3f) };
        List<GameObject>? first = null;
        for (int cast = 0; cast < 4; cast++)
        {
            var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, values);
            s.OnGroundTapped(Vector2.Zero);
            Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 600));
            f.Host.StepFrames(2);
            var waiting = new List<GameObject>();
            for (int i = s.BuiltPartCount; i < s.Transform.ChildCount; i++)
                if (s.Transform.GetChild(i).GameObject is { } part && part != null && !part.ActiveSelf) waiting.Add(part);
            first ??= waiting;
            Assert.Equal(first, waiting);
        }
        Assert.Contains(first!, p => p.Name == "Strike");
        Assert.Contains(first!, p => p.Name != "Strike");
    }

    /// <summary>
    /// A warmed lightning has every part its strike needs: a strike on a few units flashes and bolts without
    /// building anything.
    /// </summary>
    [Fact]
    public void AWarmedLightning_StrikesWithoutBuildingAnything()
    {
        using var f = new SpecialFixture();
        for (int i = 0; i < 4; i++) f.Walker(0f, -6f + i, isAlly: false, lane: 1);
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, ("BranchSpawnChance", 20f), ("DistancePercent", 100f));
        s.WarmParts();
        int parts = s.Transform.ChildCount;
        s.OnGroundTapped(Vector2.Zero);
        f.Host.StepFrames(1);
        Assert.Equal(4, s.LastTargets.Count);
        Assert.Equal(parts, s.Transform.ChildCount);
    }

    /// <summary>
    /// A warmed strike on a crowd with many branches takes its reserve parts instead of building: more flashes and
    /// branch heads than the warmed ones show, the strike's children stay as many, and each woken part goes last
    /// among them, where one built then would have gone.
    /// </summary>
    [Fact]
    public void AWarmedLightning_OnACrowd_WakesItsReserveInsteadOfBuilding()
    {
        using var f = new SpecialFixture();
        const int crowd = 20;
        for (int i = 0; i < crowd; i++) f.Walker(0f, -6f + i * 0.25f, isAlly: false, lane: 1);
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, ("BranchSpawnChance", 90f), ("DistancePercent", 100f), ("DestroyDelay", 3f));
        s.WarmParts();
        int parts = s.Transform.ChildCount;
        s.OnGroundTapped(Vector2.Zero);
        Assert.Equal(crowd, s.LastTargets.Count);
        Assert.Equal(parts, s.Transform.ChildCount);
        // Eight flashes were warmed awake; the other twelve came from the reserve and now stand last, shown.
        for (int i = parts - (crowd - 8); i < parts; i++)
        {
            var part = s.Transform.GetChild(i).GameObject;
            Assert.Equal("Strike", part.Name);
            Assert.True(part.ActiveSelf);
        }
        f.Host.StepFrames(20);
        Assert.Equal(parts, s.Transform.ChildCount);
        Assert.True(FlyingHeads(s).Count(h => h.ActiveSelf) > 1 + 6);
    }

    /// <summary>
    /// A strike that ends with its bolt still flying, cast again at once: the reused bolt head starts at the new
    /// path's start and moves along that path, at most a step a frame (no leftover of the last run pulls it off).
    /// </summary>
    [Fact]
    public void ABoltCutShort_StartsCleanOnTheNextStrike()
    {
        using var f = new SpecialFixture();
        var values = new[] { ("BranchSpawnChance", 0f), ("DestroyDelay", 0.25f), ("LightningMoveSpeed", 6f), ("DistancePercent", 100f) };
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, values);
        s.OnGroundTapped(new Vector2(-2f, 0f));
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 600));
        Assert.Contains(FlyingHeads(s), h => h.ActiveSelf == false);

        var next = f.Cast<KingV2Special>(nameof(KingV2Special), true, values);
        Assert.Same(s, next);
        next.OnGroundTapped(new Vector2(2f, 0f));
        float step = 6f * f.Host.FrameSeconds + 1e-4f;
        for (int frame = 0; frame < 10; frame++)
        {
            var heads = FlyingHeads(next).Where(h => h.ActiveSelf).ToList();
            var head = Assert.Single(heads);
            var at = head.Transform.Position;
            // A bend passed mid-step goes on with a fresh step, so a frame moves up to one step per bend.
            Assert.InRange(Vector3.Distance(next.LastPath[0], at), 0f, step * 2 * (frame + 1));
            Assert.InRange(DistanceToPath(next.LastPath, at), 0f, 1e-3f);
            f.Host.StepFrames(1);
        }
    }

    /// <summary>A reused volley waits the lengths its new definition gives, not the last cast's.</summary>
    [Fact]
    public void AReusedVolley_WaitsItsOwnLengths()
    {
        using var f = new SpecialFixture();
        int FramesToEnd(float fade)
        {
            var s = f.Cast<ArcherV2Special>(nameof(ArcherV2Special), true,
                ("MaxArrows", 1f), ("ImpactDelay", 0.1f), ("AOEDuration", 0.1f), ("FadeDuration", fade), ("MarkerDestroyDelay", 0.1f));
            s.OnGroundTapped(Vector2.Zero);
            int frames = 0;
            while (f.IsLive(s) && frames < 1200)
            {
                f.Host.StepFrames(1);
                frames++;
            }
            return frames;
        }
        int shortFade = FramesToEnd(0.5f);
        int longFade = FramesToEnd(1.5f);
        int shortAgain = FramesToEnd(0.5f);
        Assert.InRange(longFade - shortFade, 55, 65);
        Assert.Equal(shortFade, shortAgain);
        Assert.Equal(1, PoolOf(f).IdleOf(nameof(ArcherV2Special)));
    }

    /// <summary>
    /// A volley's shots wait hidden on its object and fly again in its next cast, each starting as a new one: the
    /// same part, put back as built (an arrow's zone ring is sized by the cast again, not once more on top).
    /// </summary>
    [Theory]
    [InlineData(nameof(ArcherV2Special))]
    [InlineData(nameof(BlueV2Special))]
    public void AVolleysShots_FlyAgainAsBuilt(string className)
    {
        using var f = new SpecialFixture();
        var values = new[] { ("MaxArrows", 1f), ("ImpactAOE", 1.5f), ("ImpactDelay", 0.1f), ("AOEDuration", 0.1f), ("FadeDuration", 0.3f),
            ("ExplodeDelay", 0.1f), ("ImpactAnimation", 0.2f), ("MarkerDestroyDelay", 0.1f) };
        GameObject? firstShot = null;
        string? firstLook = null;
        for (int cast = 0; cast < 3; cast++)
        {
            var s = f.Cast<TapVolleySpecial>(className, true, values);
            int before = s.Transform.ChildCount;
            ((Action<Vector2>)(className == nameof(ArcherV2Special) ? ((ArcherV2Special)s).OnGroundTapped : ((BlueV2Special)s).OnGroundTapped))(new Vector2(0.5f, 1f));
            Assert.True(f.Host.RunUntil(() => ShownShot(s) is not null, 120));
            var shot = ShownShot(s)!;
            // The shot goes last among the object's children, as a new one would.
            Assert.Equal(s.Transform.ChildCount - 1, shot.Transform.GetSiblingIndex());
            string look = Look(shot.Transform);
            firstShot ??= shot;
            firstLook ??= look;
            Assert.Same(firstShot, shot);
            Assert.Equal(firstLook, look);
            Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 1200));
            f.Host.StepFrames(1);
            Assert.False(shot.ActiveSelf);
        }
    }

    private static GameObject? ShownShot(SpecialAttackData s)
    {
        for (int i = s.BuiltPartCount; i < s.Transform.ChildCount; i++)
        {
            var part = s.Transform.GetChild(i).GameObject;
            if (part != null && part.ActiveSelf && (part.Name == VolleyArt.DropArrow.Name || part.Name == VolleyArt.Bomb.Name)) return part;
        }
        return null;
    }

    // The shot's whole tree: places, scales, turns, activity and every sprite's colour.
    private static string Look(Transform t)
    {
        var parts = new List<string>();
        void Walk(Transform x)
        {
            var r = x.GameObject.GetComponent<Lanekeep.Engine.Rendering.SpriteRenderer>();
            parts.Add($"{x.GameObject.Name} {x.GameObject.ActiveSelf} {x.Position} {x.LocalScale} {x.LocalRotation} {r?.Color} {r?.Enabled}");
            for (int i = 0; i < x.ChildCount; i++) Walk(x.GetChild(i));
        }
        Walk(t);
        return string.Join("\n", parts);
    }

    private static float DistanceToPath(List<Vector3> path, Vector3 p)
    {
        float best = Vector3.Distance(path[0], p);
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var ab = path[i] - a;
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(a + ab * t, p));
        }
        return best;
    }

    private static List<GameObject> FlyingHeads(KingV2Special s)
    {
        var heads = new List<GameObject>();
        for (int i = s.BuiltPartCount; i < s.Transform.ChildCount; i++)
            if (s.Transform.GetChild(i).GameObject is { } part && part != null && part.Name != "Strike") heads.Add(part);
        return heads;
    }
}
