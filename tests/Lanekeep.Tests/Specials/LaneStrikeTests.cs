/*
 * Checks the specials that strike along one lane: lightning, the axe with its waves, and the root
 * wave. A tap, PerformAttack or AIPerform picks the lane, and the tests then read targets, path
 * and lost health. Lightning does its damage within that call, so its results are checked without
 * stepping a frame, while the axe and the root wave travel and need the host to run. Several tests
 * set speeds or chances to extremes to prove that a cast still ends or branches as configured.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Specials;

namespace Lanekeep.Tests.Specials;

public class LaneStrikeTests
{
    /// <summary>
    /// Counts only direct children of the special, recognised by name, so renaming or nesting the
    /// bolt objects would break the branch tests.
    /// </summary>
    private static int Bolts(SpecialAttackData s)
    {
        int n = 0;
        for (int i = 0; i < s.Transform.ChildCount; i++)
            if (s.Transform.GetChild(i).GameObject.Name == "special/lightninghead") n++;
        return n;
    }

    /// <summary>
    /// The reach ends around y = 0: the walker at -0.5 is hit and the one at 0.5 is not. The tap's
    /// x of 0.4 selects lane 1, while its y of 3 neither extends the reach nor changes the target
    /// order.
    /// </summary>
    [Fact]
    public void Lightning_HitsTheLaneWithinHalfTheField_NearestFirst_AllAtOnce()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, ("DamagePercent", 200f), ("DistancePercent", 50f));
        var near = f.Walker(0f, -4f, isAlly: false, lane: 1);
        var edge = f.Walker(0.1f, -0.5f, isAlly: false, lane: 1);
        var beyond = f.Walker(0f, 0.5f, isAlly: false, lane: 1);
        var otherLane = f.Walker(-2.5f, -4f, isAlly: false, lane: 0);
        var friend = f.Walker(0f, -3f, isAlly: true, lane: 1);

        s.OnGroundTapped(new Vector2(0.4f, 3f));

        Assert.Equal(1, s.Lane);
        Assert.Equal(new[] { near, edge }, s.LastTargets);
        Assert.Equal(20f, SpecialFixture.Lost(near), 3);
        Assert.Equal(20f, SpecialFixture.Lost(edge), 3);
        Assert.Equal(0f, SpecialFixture.Lost(beyond));
        Assert.Equal(0f, SpecialFixture.Lost(otherLane));
        Assert.Equal(0f, SpecialFixture.Lost(friend));
        Assert.Contains(new Vector3(near.Position, 0f), s.LastPath);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 60));
    }

    /// <summary>
    /// With no targets the bolt still needs a path, which starts at the hero and ends near the lane
    /// centre at 2.5.
    /// </summary>
    [Fact]
    public void LightningIntoAnEmptyLane_StillRunsFromTheHeroToTheFullReach()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<KingV2Special>(nameof(KingV2Special));
        s.OnGroundTapped(new Vector2(2.4f, 0f));

        Assert.Empty(s.LastTargets);
        Assert.Equal(new Vector3(0f, -7f, 0f), s.LastPath[0]);
        var end = s.LastPath[^1];
        // Zero decimals of precision accept an end within about half a unit of the middle, just as
        // the x range allows 0.4 to either side.
        Assert.Equal(0f, end.Y, 0);
        Assert.InRange(end.X, 2.5f - 0.4f, 2.5f + 0.4f);
        Assert.Equal(1, Bolts(s));
    }

    /// <summary>
    /// The walkers stand from -7.9 to 2.1 in steps of 0.1. Full distance keeps all 101 in reach, so
    /// only the cap can spare the last one.
    /// </summary>
    [Fact]
    public void Lightning_HitsAtMostTheNearestHundred()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, ("DistancePercent", 100f));
        var units = new List<Lanekeep.Game.Units.MovingCharacterUnit>();
        for (int i = 0; i < 101; i++) units.Add(f.Walker(0f, -7.9f + i * 0.1f, isAlly: false, lane: 1));

        s.PerformAttack(new Vector2(0f, -8f));

        Assert.Equal(100, s.LastTargets.Count);
        Assert.Equal(0f, SpecialFixture.Lost(units[100]));
        Assert.True(SpecialFixture.Lost(units[99]) > 0f);
    }

    /// <summary>
    /// Chances of 0 and 100 take the luck out of the result. The 5 second DestroyDelay keeps the
    /// bolts in place long enough to be counted after five frames.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void TheMainBoltBranches_ByItsChance(float chance, bool branches)
    {
        using var f = new SpecialFixture();
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), true, ("BranchSpawnChance", chance), ("DestroyDelay", 5f));
        s.PerformAttack(new Vector2(0f, -8f));
        f.Host.StepFrames(5);
        Assert.Equal(branches, Bolts(s) > 1);
    }

    /// <summary>
    /// Two walkers share one spot in the upper half, so only their side can explain who is hurt.
    /// The path again ends near the middle, this time coming from the opponent's end.
    /// </summary>
    [Fact]
    public void OpponentsLightning_StrikesMirrored_TowardsOurCastle()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<KingV2Special>(nameof(KingV2Special), false);
        var ours = f.Walker(2.5f, 4f, isAlly: true, lane: 2);
        var theirs = f.Walker(2.5f, 4f, isAlly: false, lane: 2);

        s.PerformAttack(new Vector2(2.5f, -8f));

        Assert.True(SpecialFixture.Lost(ours) > 0f);
        Assert.Equal(0f, SpecialFixture.Lost(theirs));
        Assert.Equal(0f, s.LastPath[^1].Y, 0);
    }

    /// <summary>
    /// The first walker stands where the axe lands and is exposed to both the impact and the wave,
    /// yet may lose only one hit of 10.
    /// </summary>
    [Fact]
    public void AxeWaves_HitEachUnitOncePerCast()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<BoarV2Special>(nameof(BoarV2Special), true, ("YOffset", 2f), ("ImpactAOE", 1.5f), ("DistancePercent", 50f));
        var atLanding = f.Walker(0f, -6f, isAlly: false);
        var ahead = f.Walker(0f, -3f, isAlly: false);

        s.OnGroundTapped(new Vector2(0.2f, 0f));
        // The tap's x of 0.2 snaps to the lane centre at 0. The landing point at -6 plus 7 of
        // travel puts the end at y = 1.
        Assert.Equal(new Vector2(0f, -6f + 7f), s.Destination);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 600));

        Assert.Equal(10f, SpecialFixture.Lost(atLanding), 3);
        Assert.Equal(10f, SpecialFixture.Lost(ahead), 3);
        Assert.Equal(1, f.Field.Shakes);
    }

    /// <summary>
    /// A part that does not move can never arrive, so MaxLifetime has to end the cast whichever of
    /// the two speeds is zero.
    /// </summary>
    [Theory]
    [InlineData("WaveMoveSpeed")]
    [InlineData("AxeMoveSpeed")]
    public void AxeStrike_WithNoSpeed_StillEnds(string speed)
    {
        using var f = new SpecialFixture();
        var s = f.Cast<BoarV2Special>(nameof(BoarV2Special), true, (speed, 0f), ("MaxLifetime", 2f));
        s.OnGroundTapped(Vector2.Zero);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 200));
    }

    /// <summary>
    /// A hit is tied to entering the wave: five more frames inside cost nothing, but leaving and
    /// being met again costs another 10.
    /// </summary>
    [Fact]
    public void RootWave_HitsAgainAUnitThatLeavesAndComesBack_ThenStandsForItsDelay()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<TreeV2Special>(nameof(TreeV2Special), true, ("AxeMoveSpeed", 6f), ("DistancePercent", 100f), ("DeathDelay", 1f));
        var foe = f.Walker(0f, -4f, isAlly: false);

        s.OnGroundTapped(Vector2.Zero);
        Assert.True(f.Host.RunUntil(() => SpecialFixture.Lost(foe) > 0f, 300));
        Assert.Equal(10f, SpecialFixture.Lost(foe), 3);
        f.Host.StepFrames(5);
        Assert.Equal(10f, SpecialFixture.Lost(foe), 3);

        // Out of the wave, then ahead of it again.
        var w = s.SpawnedWave!.Transform.Position;
        foe.Transform.Position = new Vector3(3.5f, w.Y, 0f);
        f.Host.StepFrames(2);
        foe.Transform.Position = new Vector3(0f, w.Y + 2f, 0f);
        // The threshold of 10.5 lies clear of the first hit's 10, so rounding cannot be taken for
        // a second hit.
        Assert.True(f.Host.RunUntil(() => SpecialFixture.Lost(foe) > 10.5f, 300));
        Assert.Equal(20f, SpecialFixture.Lost(foe), 3);

        // IsActive drops when the wave stops, and only then does the 1 second DeathDelay run:
        // still live after 0.9 seconds, gone shortly after.
        Assert.True(f.Host.RunUntil(() => !s.IsActive, 600));
        f.Host.RunFor(0.9f);
        Assert.True(f.IsLive(s));
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 30));
    }

    /// <summary>
    /// A negative speed never brings the wave to its goal. MaxTravelTime stops it after 1 second
    /// and DeathDelay adds half a second before the cast ends.
    /// </summary>
    [Fact]
    public void RootWave_WithNoSpeed_StopsAtItsTimeLimit_AndEnds()
    {
        using var f = new SpecialFixture();
        var s = f.Cast<TreeV2Special>(nameof(TreeV2Special), true, ("AxeMoveSpeed", -3f), ("MaxTravelTime", 1f), ("DeathDelay", 0.5f));
        s.OnGroundTapped(Vector2.Zero);
        Assert.True(f.Host.RunUntil(() => !f.IsLive(s), 200));
    }

    /// <summary>
    /// The only player unit appears after both casts, so the lane must be chosen when AIPerform
    /// runs. The wave starts at the lane centre of -2.5, not at the unit's -2.4, and at the
    /// computer's end of the field.
    /// </summary>
    [Fact]
    public void ComputerLaneStrikes_AimAtAPlayerUnitsLane()
    {
        using var f = new SpecialFixture();
        var tree = f.Cast<TreeV2Special>(nameof(TreeV2Special), false);
        var king = f.Cast<KingV2Special>(nameof(KingV2Special), false);
        f.Walker(-2.4f, -3f, isAlly: true, lane: 0);

        tree.AIPerform();
        king.AIPerform();

        Assert.Equal(-2.5f, tree.SpawnedWave!.Transform.Position.X);
        Assert.Equal(8f, tree.SpawnedWave.Transform.Position.Y);
        Assert.Equal(0, king.Lane);
    }
}
