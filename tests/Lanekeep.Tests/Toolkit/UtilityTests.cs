/*
 * Checks the shared helper functions: number and name formatting, rounding, searches in the object
 * tree, nearest-object lookup, a curve, a delayed call and two motion coroutines. The pure helpers
 * are called directly with a table of inputs and results. The others need a headless host, whose
 * stepping moves time forward and runs the coroutines. Callbacks set local flags, which the tests
 * read between runs to bracket the moment of completion.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Toolkit;

public class UtilityTests
{
    /// <summary>
    /// Below a million the number is written out with a comma. From a million on it is cut, not
    /// rounded, to thousands: 1234567 gives 1,234K. The largest int is shown in millions instead,
    /// and negative numbers get no grouping.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(12345, "12,345")]
    [InlineData(999999, "999,999")]
    [InlineData(1000000, "1,000K")]
    [InlineData(1234567, "1,234K")]
    [InlineData(5000000, "5,000K")]
    [InlineData(int.MaxValue, "2,147M")]
    [InlineData(-5000, "-5000")]
    [InlineData(0, "0")]
    public void K_format_uses_a_literal_comma_whatever_the_culture(int value, string expected) =>
        Assert.Equal(expected, value.ToKFormat());

    /// <summary>
    /// 0.125, 7.5 and 2.5 are exact in binary and so are true halves: they go to 0.12, 8 and 2.
    /// Rounding halves away from zero would give 0.13 and 3.
    /// </summary>
    [Theory]
    [InlineData(2.345f, 2, 2.34f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(7.5f, 0, 8f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(1.23456f, 3, 1.235f)]
    public void RoundTo_sends_exact_halves_to_even(float f, int places, float expected) =>
        Assert.Equal(expected, f.RoundTo(places));

    /// <summary>
    /// Draws are padded with zeros to four digits. 9999 is pulled down to 9998, so two draws share
    /// that name.
    /// </summary>
    [Theory]
    [InlineData(42, "Plr#0042")]
    [InlineData(0, "Plr#0000")]
    [InlineData(9998, "Plr#9998")]
    [InlineData(9999, "Plr#9998")]
    public void User_names_are_four_digits_and_never_9999(int draw, string expected) =>
        Assert.Equal(expected, ExtentionMethods.GetRandomUserName(draw));

    [Fact]
    public void Random_names_and_codes_keep_their_alphabet()
    {
        for (int i = 0; i < 200; i++) Assert.Matches("^Plr#[0-9]{4}$", ExtentionMethods.GetRandomUserName());
        var codes = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            string code = ExtentionMethods.GetRandomString(6);
            Assert.Matches("^[A-Z0-9]{6}$", code);
            codes.Add(code);
        }
        // Six characters from 36 give about 2.2 billion codes, so repeats among 50 are very
        // unlikely. The limit of 45 catches a generator that keeps returning the same code without
        // demanding full uniqueness.
        Assert.True(codes.Count > 45);
        Assert.Equal("", ExtentionMethods.GetRandomString(0));
    }

    /// <summary>
    /// A run of capitals stays together: XP is not split, and ABCd is left as it is. The given part
    /// is removed and leaves no leading space.
    /// </summary>
    [Theory]
    [InlineData("BonusHeroDamage", "", "Bonus Hero Damage")]
    [InlineData("BonusXP", "Bonus", "XP")]
    [InlineData("ABCd", "", "ABCd")]
    [InlineData("BonusArcherRateOfFire", "Bonus", "Archer Rate Of Fire")]
    public void Camel_case_names_get_spaces(string name, string remove, string expected) =>
        Assert.Equal(expected, name.ExtractCamelCaseName(remove));

    [Fact]
    public void Find_searches_the_subtree_only_when_asked_and_FindAll_honours_inactive()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        var deep = new GameObject("Target", child.Transform);
        new GameObject("Target", root.Transform);
        // Two nodes are named Target: an inactive one under Child and an active one directly under
        // Root. The counts below depend on this.
        deep.SetActive(false);

        Assert.Same(deep.Transform, child.Transform.Find("Target", searchAll: true));
        Assert.Null(root.Transform.Find("Child/Nope", searchAll: false));
        Assert.Null(ExtentionMethods.Find(child.Transform, "Missing", true));
        // The whole subtree with inactive nodes gives both. Leaving out inactive ones, or looking
        // at direct children alone, gives just the one under Root.
        Assert.Equal(2, root.Transform.FindAll("Target", searchAll: true, includeInactive: true).Length);
        Assert.Single(root.Transform.FindAll("Target", searchAll: true, includeInactive: false));
        Assert.Single(root.Transform.FindAll("Target", searchAll: false, includeInactive: true));
        Assert.Empty(root.Transform.FindAll("Nothing", searchAll: true, includeInactive: true));
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void GetClosest_takes_the_first_of_equally_near_and_reports_no_distance_when_empty()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Marker>();
        var b = new GameObject("B").AddComponent<Marker>();
        var c = new GameObject("C").AddComponent<Marker>();
        a.Transform.Position = new Vector3(2, 0, 0);
        b.Transform.Position = new Vector3(-2, 0, 0);
        c.Transform.Position = new Vector3(0, 0, 5);
        // A and B are both 2 away, so the earlier in the list wins. An empty list gives null and
        // float.MaxValue as the distance.
        Assert.Same(a, new[] { a, b, c }.GetClosest(Vector3.Zero, out float d));
        Assert.Equal(2f, d);
        Assert.Same(c, new[] { a, b, c }.GetClosest(new Vector3(0, 0, 4)));
        Assert.Null(Array.Empty<Marker>().GetClosest(Vector3.Zero, out d));
        Assert.Equal(float.MaxValue, d);
    }

    [Fact]
    public void Bezier_starts_and_ends_at_its_outer_points()
    {
        var p0 = new Vector3(1, 2, 3); var p1 = new Vector3(5, 9, 0); var p2 = new Vector3(-4, 0, 1);
        Assert.Equal(p0, ExtentionMethods.CalculateCubicBezierPoint(0f, p0, p1, p2));
        Assert.Equal(p2, ExtentionMethods.CalculateCubicBezierPoint(1f, p0, p1, p2));
        // Three points make the curve quadratic, with weights (1-t)², 2t(1-t) and t². At 0.5 these
        // are 0.25, 0.5 and 0.25, so the middle point pulls the curve without lying on it.
        Assert.Equal(0.25f * p0 + 0.5f * p1 + 0.25f * p2, ExtentionMethods.CalculateCubicBezierPoint(0.5f, p0, p1, p2));
    }

    [Fact]
    public void Real_time_invoke_runs_on_the_main_thread_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        // With game time stopped, the delay of 0.5 can pass only in real time.
        Time.TimeScale = 0f;
        int thread = Environment.CurrentManagedThreadId;
        int calledOn = -1;
        float calledAt = -1f;
        _ = ExtentionMethods.Invoke(() => { calledOn = Environment.CurrentManagedThreadId; calledAt = Time.RealTime; }, 0.5f);
        host.RunFor(0.45f);
        Assert.Equal(-1f, calledAt);
        host.RunFor(0.1f);
        Assert.InRange(calledAt, 0.49f, 0.54f);
        // The callback must run on the thread that steps the host, not on a pool thread, so that
        // it may touch game objects.
        Assert.Equal(thread, calledOn);
    }

    /// <summary>
    /// The motion helpers are coroutines and need a behaviour to start them on.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void Shake_wanders_and_comes_back_exactly_then_calls_back()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var node = new GameObject("Node").Transform;
        node.LocalPosition = new Vector3(1, 1, 0);
        bool done = false;
        float maxOffset = 0f;
        runner.StartCoroutine(ExtentionMethods.Shake(node, 0.3f, 4f, 0.2f, () => done = true));
        Assert.True(host.RunUntil(() =>
        {
            // The farthest offset is sampled while waiting. The lower bound below proves that the
            // node moved, the upper one that it stayed within 0.2 plus float slack.
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(node.LocalPosition, new Vector3(1, 1, 0)));
            return done;
        }, 600));
        // Compared exactly: the start position must be restored, not merely approached, or
        // repeated shakes would let the node drift.
        Assert.Equal(new Vector3(1, 1, 0), node.LocalPosition);
        Assert.InRange(maxOffset, 0.01f, 0.2001f);
    }

    [Fact]
    public void MoveTo_arrives_at_speed_and_calls_back()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        var node = new GameObject("Node").Transform;
        bool done = false;
        // The target is 5 units away (3, 4, 5 triangle), so at speed 5 the move takes 1 s: half
        // the way after 0.5 s, and done by 1.1 s.
        runner.StartCoroutine(ExtentionMethods.MoveTo(node, new Vector3(3, 4, 0), 5f, () => done = true));
        host.RunFor(0.5f);
        Assert.False(done);
        Assert.Equal(2.5f, node.Position.Length(), 0.1f);
        host.RunFor(0.6f);
        Assert.True(done);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), node.Position) < 1e-5f);
    }
}
