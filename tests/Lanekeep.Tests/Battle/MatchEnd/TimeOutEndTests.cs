/*
 * Checks the presentation between the decision of a match and the display of its result: the
 * castle drain after a time-out, the ruins and the camera pan. Some tests let a short match clock
 * run out, others end the match directly through MatchSetup.End. Camera values are recorded
 * beforehand, because the pan is checked as an offset from where the camera stood.
 */
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle.MatchEnd;

public class TimeOutEndTests
{
    [Fact]
    public void A_draw_by_time_out_drains_both_castles_at_the_rate_then_shows_the_own_ruins_without_a_pan()
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, matchSeconds: 8f);
        f.SkipVersusScreen();
        f.Gm.CastleDrainPerSecond = 5f;
        // Equal HP makes the time-out a draw, and 20 HP at 5 a second fixes the length of the
        // drain at 4 seconds.
        f.Gm.AllyCastleHP = f.Gm.EnemyCastleHP = 20f;
        var camera = Camera.Main!;
        float size = camera.OrthographicSize;
        var position = camera.Transform.LocalPosition;

        Assert.True(f.Host.RunUntil(() => f.Gm.LastResult is not null, 60 * 20));
        Assert.Equal(GameResultStatus.Draw, f.Gm.LastResult);
        Assert.Equal(PVPGameManager.TimesUpText, f.Gm.TimeRemainingFeedback!.GetChild(0).GameObject.GetComponent<Lanekeep.Engine.UI.Label>()!.Text);
        // Taken once the result is decided, so the interval covers the drain and the rest of the
        // presentation. The upper bound leaves 2.5 seconds for that rest.
        float start = Lanekeep.Engine.Timing.Time.GameTime;
        MatchSetup.RunResult(f);

        // 20 HP at 5 HP a second: about four seconds of drain, both castles together.
        Assert.InRange(Lanekeep.Engine.Timing.Time.GameTime - start, 4f, 6.5f);
        Assert.True(f.Gm.AllyCastleHP <= 0f || f.Gm.EnemyCastleHP <= 0f);
        // Compared to three decimals, since both values are reached by many small float steps.
        Assert.Equal(f.Gm.AllyCastleHP, f.Gm.EnemyCastleHP, 3);
        Assert.True(f.Gm.AllyCastleDestruction!.ActiveSelf);
        Assert.False(f.Gm.EnemyCastleDestruction!.ActiveSelf);
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(position, camera.Transform.LocalPosition);
    }

    /// <summary>
    /// Zero never lowers the HP, a negative rate would raise it, and NaN makes every ordering
    /// comparison false, so a loop waiting for a castle to reach zero would not end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_drain_rate_that_cannot_drain_ends_the_presentation_instead_of_waiting_forever(float rate)
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, matchSeconds: 4f);
        f.SkipVersusScreen();
        f.Gm.CastleDrainPerSecond = rate;
        // The enemy castle is 100 HP behind, so the time-out is a win rather than a draw.
        f.Gm.EnemyCastleHP = f.Gm.AllyCastleHP - 100f;

        Assert.True(f.Host.RunUntil(() => f.Gm.LastResult is not null, 60 * 20));
        float ally = f.Gm.AllyCastleHP, enemy = f.Gm.EnemyCastleHP;
        // The shorter budget of 1200 frames is the real check here: a presentation that waits for
        // the drain fails it.
        MatchSetup.RunResult(f, 60 * 20);
        Assert.Equal(GameResultStatus.Won, f.Gm.LastResult);
        // Neither castle lost HP, yet the loser's ruins are shown, so the ruins follow the result
        // and not an empty HP value.
        Assert.Equal(ally, f.Gm.AllyCastleHP);
        Assert.Equal(enemy, f.Gm.EnemyCastleHP);
        Assert.True(f.Gm.EnemyCastleDestruction!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameResultStatus.Won)]
    [InlineData(GameResultStatus.Lost)]
    public void A_decided_match_pans_the_camera_to_the_winners_or_losers_view(GameResultStatus result)
    {
        using var f = MatchSetup.Battle();
        f.SkipVersusScreen();
        var camera = Camera.Main!;
        float size = camera.OrthographicSize;
        var position = camera.Transform.LocalPosition;

        MatchSetup.End(f, result);
        MatchSetup.RunResult(f);

        // EndGameSize and the two positions are offsets added to the camera's state before the
        // end, not absolute targets.
        Assert.Equal(size + f.Gm.EndGameSize, camera.OrthographicSize, 4);
        var target = result == GameResultStatus.Won ? f.Gm.WinGamePosition : f.Gm.LoseGamePosition;
        Assert.True((camera.Transform.LocalPosition - (position + target)).Length() < 1e-3f);
        // The ruins belong to the loser: the enemy castle on a win, the player's own on a loss.
        Assert.Equal(result == GameResultStatus.Won, f.Gm.EnemyCastleDestruction!.ActiveSelf);
        Assert.Equal(result == GameResultStatus.Lost, f.Gm.AllyCastleDestruction!.ActiveSelf);
        Assert.True(f.Gm.GameOverParent!.Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_castle_shake_still_running_when_the_result_shakes_settles_and_the_presentation_finishes()
    {
        using var f = MatchSetup.Battle();
        f.SkipVersusScreen();
        var camera = Camera.Main!;
        var position = camera.Transform.LocalPosition;

        f.Gm.ShakeCamera();
        // A few frames move the camera off its resting place while the shake is still running,
        // which the next check confirms.
        f.Host.StepFrames(3);
        Assert.NotNull(f.Gm.ShakeRoutine);
        MatchSetup.End(f, GameResultStatus.Won);
        MatchSetup.RunResult(f, 60 * 30);

        // Measured from the position before the shake. If the pan started from a shaken position,
        // the leftover offset would show here.
        Assert.True((camera.Transform.LocalPosition - (position + f.Gm.WinGamePosition)).Length() < 1e-3f);
        Assert.Null(f.Gm.ShakeRoutine);
    }
}
