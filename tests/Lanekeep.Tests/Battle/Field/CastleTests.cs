using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.Field;

public class CastleTests
{
    [Theory]
    [InlineData(true, 0.999f, 1, false)]  // the first damage shows stage 0, no shake
    [InlineData(true, 0.75f, 1, false)]   // exactly 75 % is not below it
    [InlineData(true, 0.74f, 2, true)]
    [InlineData(true, 0.49f, 3, true)]
    [InlineData(true, 0.2f, 4, true)]
    [InlineData(false, 0.74f, 2, false)]  // the opponent's castle smokes but never shakes the camera
    [InlineData(false, 0.2f, 4, false)]
    public void Smoke_rises_in_four_stages_and_only_the_own_castle_shakes_the_camera(bool own, float fillAfter, int stages, bool shakes)
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        float max = own ? f.Data.CastleMaxHP : gm.EnemyMaxHP;
        gm.ModifyCastleHP(max * (1f - fillAfter), 0f, isAlly: !own);

        var smoke = own ? gm.AllySmokeDamage! : gm.EnemySmokeDamage!;
        Assert.Equal(4, smoke.ChildCount);
        for (int i = 0; i < smoke.ChildCount; i++) Assert.Equal(i < stages, smoke.GetChild(i).GameObject.ActiveSelf);
        Assert.Equal(shakes, gm.ShakeRoutine is not null);
        Assert.False((own ? gm.EnemySmokeDamage! : gm.AllySmokeDamage!).GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Smoke_stays_after_the_castle_is_refilled_and_the_shake_runs_once_then_settles()
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        var cam = Camera.Main!.Transform;
        var rest = cam.LocalPosition;
        gm.ModifyCastleHP(f.Data.CastleMaxHP * 0.6f, 0f, isAlly: false);
        Assert.NotNull(gm.ShakeRoutine);
        int running = f.Host.Scheduler.RunningCount;
        gm.ShakeCamera();
        Assert.Equal(running, f.Host.Scheduler.RunningCount);

        f.Host.RunFor(gm.ShakeDuration + 0.2f);
        Assert.Null(gm.ShakeRoutine);
        Assert.Equal(rest, cam.LocalPosition);

        gm.OnCastleUpgraded();
        Assert.Equal(f.Data.CastleMaxHP, gm.AllyCastleHP);
        Assert.True(gm.AllySmokeDamage!.GetChild(2).GameObject.ActiveSelf);
    }

    // Shakes are kept for the next ones. A shake started in the frame another was stopped must not get the stopped
    // one's run while its sequence still holds it: two sequences would step it, and it would end in half the time.
    [Fact]
    public void A_shake_started_right_after_a_stop_runs_its_whole_length_and_settles()
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        var cam = Camera.Main!.Transform;
        var rest = cam.LocalPosition;
        gm.ShakeCamera();
        f.Host.RunFor(0.05f);
        gm.StopShake();
        Assert.Equal(rest, cam.LocalPosition);
        gm.ShakeCamera();

        f.Host.RunFor(gm.ShakeDuration * 0.75f);
        Assert.NotNull(gm.ShakeRoutine);
        f.Host.RunFor(gm.ShakeDuration * 0.25f + 0.2f);
        Assert.Null(gm.ShakeRoutine);
        Assert.Equal(rest, cam.LocalPosition);

        // Both runs are free again: the next shakes reuse them.
        gm.ShakeCamera();
        Assert.NotNull(gm.ShakeRoutine);
        f.Host.RunFor(gm.ShakeDuration + 0.2f);
        Assert.Equal(rest, cam.LocalPosition);
    }

    [Fact]
    public void A_hit_flashes_only_the_castle_that_was_hit()
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        gm.ModifyCastleHP(10f, 0f, isAlly: false);
        Assert.True(gm.CastleAnim!.GetBool(Constants.FlashTrigger));
        Assert.True(gm.CastleBalconyAnim!.GetBool(Constants.FlashTrigger));
        Assert.All(gm.EnemyCastleGlows, a => Assert.False(a.GetBool(Constants.FlashTrigger)));
        Assert.Equal(f.Data.CastleMaxHP - 10f, gm.AllyCastleHP);

        f.Host.StepFrames(2);
        gm.ModifyCastleHP(10f, 0f, isAlly: true);
        Assert.NotEmpty(gm.EnemyCastleGlows);
        Assert.All(gm.EnemyCastleGlows, a => Assert.True(a.GetBool(Constants.FlashTrigger)));
        Assert.False(gm.CastleAnim.GetBool(Constants.FlashTrigger));
        Assert.Equal(gm.EnemyMaxHP - 10f, gm.EnemyCastleHP);
    }

    [Theory]
    [InlineData(5f, 10f, 20f, true, GameResultStatus.Won)]    // the enemy ends at −10 against an own 5
    [InlineData(30f, 4f, 40f, false, GameResultStatus.Lost)]  // the own castle ends at −10 against 4
    [InlineData(-3f, 3f, 6f, true, GameResultStatus.Draw)]    // both at −3
    public void A_fallen_castle_ends_the_match_by_comparing_hit_points(float ally, float enemy, float hit, bool hitEnemy, GameResultStatus expected)
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        gm.AllyCastleHP = ally;
        gm.EnemyCastleHP = enemy;
        gm.ModifyCastleHP(hit, 0f, hitEnemy);
        Assert.Equal(expected, gm.LastResult);
        Assert.True(gm.IsResultScreenVisible);
        // Hit points may go below zero; later hits change nothing more about the result.
        gm.ModifyCastleHP(100f, 0f, !hitEnemy);
        Assert.Equal(expected, gm.LastResult);
    }

    [Fact]
    public void Mana_is_spent_only_when_there_is_enough_and_a_refusal_spends_nothing()
    {
        using var f = new FieldFixture();
        var gm = f.Gm;
        float full = gm.AllyCastleMP;
        Assert.False(gm.ModifyCastleMP(full + 1f));
        Assert.Equal("Need More Mana!", f.Notice);
        Assert.Equal(full, gm.AllyCastleMP);
        Assert.True(gm.ModifyCastleMP(full));
        Assert.Equal(0f, gm.AllyCastleMP);
        Assert.Equal(0f, gm.AllyCastleMPFillBar!.FillPercent);
        // No regeneration in this mode.
        f.Host.RunFor(3f);
        Assert.Equal(0f, gm.AllyCastleMP);
    }
}
