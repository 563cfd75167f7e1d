/*
 * Exercises the toolkit's visual helpers, from icons flying along curves and grid layout to sprite
 * swapping, depth sorting and timed activation, by running their components without a display.
 * Apart from the icon-count theory, which calls a static method, a test first opens its own
 * HeadlessHost, then builds game objects, steps frames or calls a component directly, and reads
 * the result back from public state. Components that need complete wiring sit under an inactive
 * object that is switched on last. Where timing matters, the host's frame length is set so that
 * the number of stepped frames decides the outcome.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class VisualTests
{
    /// <summary>
    /// The callback adds a bare renderer with no sprite, which is enough because the flight tests
    /// look at positions and counts, not at pictures.
    /// </summary>
    private static Template Icon() => new("Coin", root => root.AddComponent<SpriteRenderer>());

    [Fact]
    public void Curve_flight_lands_on_its_target_and_calls_back_once()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        int arrivals = 0;
        // The speed is 2, and progress grows by delta times speed, so 0.3 seconds covers 0.6 of
        // the path. Update is called by hand with its own delta, which keeps the host's frame
        // length out of the sums.
        var mover = new CurveMover(Icon(), new Vector2(-2f, -3f), new Vector2(4f, 6f), 2f, 1.5f, _ => arrivals++);
        mover.Update(0.3f);
        Assert.Equal(0.6f, mover.time, 5);
        Assert.Equal(mover.PointAt(0.6f), new Vector2(mover.pawn.Position.X, mover.pawn.Position.Y));
        // Progress reaches 1.2 here, past the end of the path at 1, yet the pawn must rest exactly
        // on the target and not overshoot it.
        mover.Update(0.3f);
        Assert.Equal(1.2f, mover.time, 5);
        Assert.Equal(new Vector3(4f, 6f, 0f), mover.pawn.Position);
        mover.Update(0.3f);
        Assert.Equal(1.2f, mover.time, 5);
        Assert.Equal(1, arrivals);
        mover.CleanUp();
        host.StepFrames(1);
        Assert.True(mover.pawn == null);
    }

    [Fact]
    public void Curve_bows_to_either_side_of_the_straight_line()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var seen = new HashSet<Vector2>();
        // The side is picked by the random source, so forty seeds are tried and the set folds
        // repeats together. The line's midpoint is (0, 5) and the height is 2, so the peak is
        // either 5 + 2 = 7 or 5 - 2 = 3, and both must turn up.
        for (int seed = 0; seed < 40; seed++)
            seen.Add(new CurveMover(Icon(), Vector2.Zero, new Vector2(0f, 10f), 1f, 2f, null, random: new DeterministicRandom(seed)).maxHeight);
        Assert.Equal(new HashSet<Vector2> { new(0f, 7f), new(0f, 3f) }, seen);
    }

    /// <summary>
    /// The count is held between 0 and the maximum. The last row has a negative maximum and still
    /// expects 0, whereas Math.Clamp(3, 0, -1) would throw, so a plain clamp cannot replace the
    /// method.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(1_000_000, 5, 5)]
    [InlineData(-4, 5, 0)]
    [InlineData(3, -1, 0)]
    public void Icon_count_is_bounded_whatever_the_gain(int amount, int maxIcons, int expected)
        => Assert.Equal(expected, CurveMover.IconCount(amount, maxIcons));

    [Fact]
    public void Flight_set_caps_its_icons_and_finishes_on_real_time_while_paused()
    {
        // Four frames of 0.125 seconds at speed 2 add up to 1.0. These values are exact in binary,
        // so rounding cannot shift the landing away from the fourth frame.
        using var host = new HeadlessHost(frameSeconds: 0.125f) { RethrowErrors = true };
        var flights = new GameObject("Flights").AddComponent<CurveFlights>();
        flights.Icon = Icon();
        flights.MaxFlights = 6;
        flights.MoveSpeed = 2f; // half a second
        var landed = new List<Vector3>();
        Time.TimeScale = 0f;

        // The return value is the number of icons really started, here 250,000 cut to six. With
        // those in the air the next launch gets 0: it is refused, not queued.
        Assert.Equal(6, flights.Launch(Vector2.Zero, new Vector2(3f, 8f), 250_000, m => landed.Add(m.pawn.Position)));
        Assert.Equal(0, flights.Launch(Vector2.Zero, new Vector2(3f, 8f), 10));
        host.StepFrames(3);
        Assert.Empty(landed);
        host.StepFrames(1);
        Assert.Equal(Enumerable.Repeat(new Vector3(3f, 8f, 0f), 6), landed);
        Assert.Equal(0, flights.ActiveCount);
        Assert.Equal(2, flights.Launch(Vector2.Zero, Vector2.One, 2)); // room again once they landed
    }

    /// <summary>
    /// The columns in use are the smaller of the child count and maxColumns, so 3 children centre
    /// on x = -2, 0, 2. Seven children make two rows at y = 1 and -1, and the short second row
    /// starts at the left edge, -4, instead of being centred by itself.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "-2,0 0,0 2,0")]
    [InlineData(7, 5, "-4,1 -2,1 0,1 2,1 4,1 -4,-1 -2,-1")]
    [InlineData(4, 2, "-1,1 1,1 -1,-1 1,-1")]
    public void Grid_is_centred_and_filled_from_the_top_left(int children, int columns, string expected)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var grid = new GameObject("Grid").AddComponent<GridTransform>();
        grid.maxColumns = columns;
        grid.spacing = new Vector2(2f, 2f);
        for (int i = 0; i < children; i++) new GameObject("c" + i, grid.Transform);
        host.StepFrames(1);
        var placed = new List<string>();
        for (int i = 0; i < children; i++)
        {
            var p = grid.Transform.GetChild(i).LocalPosition;
            placed.Add(FormattableString.Invariant($"{p.X},{p.Y}"));
        }
        Assert.Equal(expected, string.Join(" ", placed));
    }

    /// <summary>
    /// Holds just the listed pairs, so a test creates missing art by leaving a pair out.
    /// </summary>
    private static SpriteLibraryAsset Library(params (string Category, string Label)[] entries)
    {
        var asset = new SpriteLibraryAsset("unit");
        foreach (var (c, l) in entries) asset.Add(c, l, Sprite.Whole(new Texture(c + l, 4, 4)));
        return asset;
    }

    [Fact]
    public void Sprite_changer_faces_its_parts_by_category_and_hides_a_part_without_that_art()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var root = new GameObject("Tornado");
        root.SetActive(false);
        root.AddComponent<SpriteLibrary>().Asset = Library(("Body_R1", "T1"), ("Body_R2", "T1"), ("Body_L1", "T1"));
        var parts = new List<CustomSpriteResolver>();
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i, root.Transform);
            part.AddComponent<SpriteRenderer>();
            var r = part.AddComponent<CustomSpriteResolver>();
            r.Label = "T1";
            parts.Add(r);
        }
        var changer = root.AddComponent<DirectionSpriteChanger>();
        // The D is swapped for R or L and the part's number, counted from 1, is appended, so the
        // first part gets Body_R1. The small d in Body survives, so the match is case sensitive.
        changer.CategoryPattern = "Body_D";
        changer.DirectionReplacement = 'D';
        root.SetActive(true);

        changer.SetDirection(new Vector3(1f, 0f, 0f));
        Assert.Equal(new[] { "Body_R1", "Body_R2" }, parts.Select(p => p.Category));
        Assert.All(parts, p => Assert.True(p.GetComponent<SpriteRenderer>()!.Enabled));

        // The second part's category still becomes Body_L2 although the library lacks it; the
        // missing art shows in the disabled renderer.
        changer.SetDirection(new Vector3(-1f, 0f, 0f));
        Assert.Equal(new[] { "Body_L1", "Body_L2" }, parts.Select(p => p.Category));
        Assert.True(parts[0].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(parts[1].GetComponent<SpriteRenderer>()!.Enabled); // no left art for the second part
    }

    [Fact]
    public void Tier_changer_hides_parts_without_the_tier_and_switches_tier_children()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var root = new GameObject("Archer");
        root.SetActive(false);
        // Cape has no T2 entry, so it must vanish at T2 and return at T1. Body uses the plain
        // resolver and Cape the custom one, which covers both kinds.
        root.AddComponent<SpriteLibrary>().Asset = Library(("Body", "T1"), ("Body", "T2"), ("Cape", "T1"));
        var body = new GameObject("Body", root.Transform).AddComponent<SpriteRenderer>();
        body.GameObject.AddComponent<SpriteResolver>().SetCategoryAndLabel("Body", "T1");
        var cape = new GameObject("Cape", root.Transform).AddComponent<SpriteRenderer>();
        var capeResolver = cape.GameObject.AddComponent<CustomSpriteResolver>();
        capeResolver.Category = "Cape";
        var badges = new GameObject("Badges", root.Transform).AddComponent<TransformResolver>();
        new GameObject("T1", badges.Transform);
        new GameObject("T2", badges.Transform);
        new GameObject("Shadow", badges.Transform).AddComponent<ITierIgnorer>();
        var changer = root.AddComponent<SpriteResolverChanger>();
        root.SetActive(true);

        changer.Resolve("T2");
        Assert.True(body.Enabled);
        Assert.False(cape.Enabled);
        Assert.False(badges.Transform.Find("T1")!.GameObject.ActiveSelf);
        Assert.True(badges.Transform.Find("T2")!.GameObject.ActiveSelf);
        Assert.True(badges.Transform.Find("Shadow")!.GameObject.ActiveSelf);

        changer.Resolve("T1");
        Assert.True(cape.Enabled);
        Assert.True(badges.Transform.Find("T1")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Side_to_side_movement_turns_back_at_its_bound()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f) { RethrowErrors = true };
        var go = new GameObject("Tornado");
        go.Transform.LocalPosition = new Vector3(0.5f, 2f, 0f);
        var move = go.AddComponent<HorizontalMovement>();
        move.TrailParticle = go.AddComponent<Lanekeep.Engine.Particles.ParticleSystem>();
        move.TrailParticle.StartRotation = 0.3f;
        var turns = new List<bool>();
        move.OnDirectionChanged.AddListener(turns.Add);
        host.StepFrames(1);
        Assert.Equal(new[] { true }, turns); // first run announces the facing

        // The bound's sign does not matter: -0.6 stops the object at +0.6, and the overshoot to
        // 0.9 is cut back, not reflected.
        move.UpdatePosition(4f, -0.6f); // 0.5 + 0.4 passes 0.6
        Assert.Equal(new[] { true, false }, turns);
        Assert.Equal(new Vector3(0.6f, 2f, 0f), go.Transform.LocalPosition);
        Assert.Equal(-0.3f, move.TrailParticle.StartRotation.Min);
        Assert.True(host.Log.Contains("Switiching rotation"));
        move.UpdatePosition(4f, 0.6f);
        Assert.Equal(0.2f, go.Transform.LocalPosition.X, 5);
        Assert.Equal(2, turns.Count);
    }

    /// <summary>
    /// The height is multiplied by -1000, so lower units get a higher order. The last two rows pin
    /// the rounding: -12.5 goes to -12 and -13.5 to -14, a pair that neither truncation nor
    /// rounding away from zero would give.
    /// </summary>
    [Theory]
    [InlineData(0f, 5, 5)]
    [InlineData(-1.5f, 0, 1500)]
    [InlineData(0.0125f, 0, -12)] // half to even
    [InlineData(0.0135f, 0, -14)]
    public void Depth_order_follows_the_height(float y, int authored, int expected)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("Unit");
        go.Transform.Position = new Vector3(0f, y, 0f);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = authored;
        go.AddComponent<LayerController>();
        host.StepFrames(1);
        Assert.Equal(expected, sprite.SortingOrder);
    }

    [Fact]
    public void Delayed_activator_shows_the_other_object_after_real_seconds()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1f) { RethrowErrors = true };
        var other = new GameObject("Glow");
        var go = new GameObject("Reward");
        go.SetActive(false);
        var activator = go.AddComponent<DelayedActivator>();
        activator.OtherGO = other;
        // The delay lies between the third frame at 0.3 and the fourth at 0.4, so small errors in
        // summing 0.1 cannot move the result to another frame.
        activator.Delay = 0.35f;
        Time.TimeScale = 0f;
        go.SetActive(true);
        Assert.False(other.ActiveSelf);
        host.StepFrames(3);
        Assert.False(other.ActiveSelf);
        host.StepFrames(1);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Random_line_climbs_from_zero_within_its_ranges()
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("Bolt");
        var line = go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<RandomLinePositions>();
        bolt.MaxLinePoints = 6;
        bolt.GenerateLine();
        Assert.Equal(6, line.PositionCount);
        Assert.Equal(0f, line.GetPosition(0).Y);
        for (int i = 1; i < 6; i++)
        {
            // Height builds up from point to point, so the difference is tested, with a tolerance
            // for float subtraction. The sideways value is a position within its range, not a step
            // from the previous point.
            float climb = line.GetPosition(i).Y - line.GetPosition(i - 1).Y;
            Assert.InRange(climb, bolt.UpMoveRandom.X - 1e-5f, bolt.UpMoveRandom.Y + 1e-5f);
            Assert.InRange(line.GetPosition(i).X, bolt.LeftRightRandom.X, bolt.LeftRightRandom.Y);
        }
    }

    private sealed class Receiver : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Reached through its name as a string, so a rename here would still compile but break the
        /// updater test.
        /// </summary>
        public void Ping() => Calls++;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Developer_updater_only_runs_when_the_host_allows(bool developerMode, int calls)
    {
        using var host = new HeadlessHost { RethrowErrors = true };
        var go = new GameObject("Probe");
        var receiver = go.AddComponent<Receiver>();
        var updater = go.AddComponent<TestUpdateer>();
        updater.methodName = "Ping";
        updater.DeveloperMode = developerMode;
        host.StepFrames(3);
        Assert.Equal(calls, receiver.Calls);
    }
}
