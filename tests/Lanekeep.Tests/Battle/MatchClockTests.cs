/*
 * Checks the match clock from its text to the end of the match: the countdown label, the notices
 * at fixed seconds, the result at time-out and the time source for each kind of match.
 * BattleFixture sets up a match of a chosen kind and length, and its host advances time step by
 * step. RecordNotices plays a whole match and collects the notices on the way. Time.TimeScale is
 * shared static state, so a test that changes it has to set it back.
 */
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;

namespace Lanekeep.Tests.Battle;

public class MatchClockTests
{
    /// <summary>
    /// Seconds are cut off, not rounded: 59.99 gives 0:59 and 0.4 gives 0:00. Time below zero shows
    /// as 0:00.
    /// </summary>
    [Theory]
    [InlineData(61.2f, "1:01")]
    [InlineData(180f, "3:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-3f, "0:00")]
    public void Clock_text_is_minutes_and_two_digit_seconds(float remaining, string expected) =>
        Assert.Equal(expected, PVPGameManager.FormatClock(remaining));

    [Fact]
    public void Clock_label_counts_down_from_the_profile_match_length()
    {
        using var f = new BattleFixture(matchSeconds: 75f);
        f.Host.StepFrames(2);
        // Two frames leave about 74.97 s, shown as 1:14. Another 14.5 s leave about 60.47 s, shown
        // as 1:00.
        Assert.Equal("1:14", f.Gm.InGameTimer!.Text);
        f.Host.RunFor(14.5f);
        Assert.Equal("1:00", f.Gm.InGameTimer.Text);
    }

    /// <summary>
    /// Plays the match to its result and returns the notices with the two label texts they had when
    /// they appeared. The drive callback runs on each poll after the check, so it can disturb the
    /// match along the way.
    /// </summary>
    private static List<(int n, string main, string second)> RecordNotices(BattleFixture f, Action<BattleFixture> drive)
    {
        var seen = new List<(int, string, string)>();
        // Castles that cannot fall, so the clock runs out whatever the pacing.
        f.Gm.AllyCastleHP = f.Gm.EnemyCastleHP = 1e9f;
        var notice = f.Gm.TimeRemainingFeedback!;
        int count = 0;
        void Check()
        {
            // Reads the labels only when the list has grown, because they must be taken while the
            // newest notice is still showing.
            if (f.Gm.AnnouncedTimes.Count == count) return;
            count = f.Gm.AnnouncedTimes.Count;
            seen.Add((f.Gm.AnnouncedTimes[^1],
                notice.GetChild(0).GameObject.GetComponent<Lanekeep.Engine.UI.Label>()!.Text,
                notice.GetChild(1).GameObject.GetComponent<Lanekeep.Engine.UI.Label>()!.Text));
            Assert.True(notice.GameObject.ActiveSelf);
        }
        // The work sits inside the stop condition, which is what lets the check run between
        // frames; the limit ends a match that does not finish.
        f.Host.RunUntil(() => { Check(); drive(f); return f.Gm.LastResult is not null; }, 20_000);
        return seen;
    }

    [Fact]
    public void Notices_come_at_the_authored_seconds_with_the_second_line_only_above_ten()
    {
        // Starts above 60 s so that the first notice still lies ahead.
        using var f = new BattleFixture(matchSeconds: 65f);
        var seen = RecordNotices(f, _ => { });
        Assert.Equal(new[]
        {
            (60, "60", "Seconds\nLeft"), (30, "30", "Seconds\nLeft"), (10, "10", ""), (5, "5", ""),
        }, seen);
    }

    [Fact]
    public void A_long_stall_past_an_entry_does_not_silence_the_later_notices()
    {
        using var f = new BattleFixture(matchSeconds: 70f);
        bool stalled = false;
        var seen = RecordNotices(f, fx =>
        {
            // Stalls just once, at about 62 s left. A single step of 37 s lands near 25 s, past
            // both 60 and 30, so these two stay out and 10 and 5 must still come.
            if (stalled || fx.Gm.RemainingTime > 62f) return;
            stalled = true;
            fx.Host.Step(37f);
        });
        Assert.Equal(new[] { 10, 5 }, seen.ConvertAll(s => s.n));
    }

    [Theory]
    [InlineData(500f, 400f, GameResultStatus.Won)]
    [InlineData(300f, 400f, GameResultStatus.Lost)]
    [InlineData(250f, 250f, GameResultStatus.Draw)]
    public void Time_out_decides_by_comparing_the_castles(float ally, float enemy, GameResultStatus expected)
    {
        using var f = new BattleFixture(matchSeconds: 12f);
        f.Gm.AllyCastleHP = ally;
        f.Gm.EnemyCastleHP = enemy;
        GameResultStatus? raised = null;
        // Listens for the event as well, so the stored result and the raised one are compared
        // separately.
        f.Gm.MatchEnded.AddListener(r => raised = r);
        Assert.True(f.Host.RunUntil(() => f.Gm.LastResult is not null, 2000));
        Assert.Equal(expected, f.Gm.LastResult);
        Assert.Equal(expected, raised);
        Assert.True(f.Gm.RemainingTime < 0f);
        Assert.Equal(SceneTypeEnum.None, Constants.CurrentSceneType);
        Assert.True(f.Gm.GameOverParent!.ActiveSelf);
    }

    [Fact]
    public void A_client_that_may_not_decide_stops_at_zero_without_a_result()
    {
        var room = new TwoPlayerRoom(localIsMaster: false);
        using var f = new BattleFixture(MatchKind.Online, matchSeconds: 5f, room: room);
        // Runs 2 s past the end of a 5 s match, so the missing result is not just a matter of
        // timing.
        f.Host.RunFor(7f);
        Assert.Null(f.Gm.LastResult);
        Assert.Equal("0:00", f.Gm.InGameTimer!.Text);
    }

    [Theory]
    [InlineData(MatchKind.Practice, true)]
    [InlineData(MatchKind.Ranked, false)]
    [InlineData(MatchKind.Online, false)]
    public void Practice_runs_on_game_time_online_and_ranked_on_the_monotonic_clock(MatchKind kind, bool onGameTime)
    {
        using var f = new BattleFixture(kind);
        f.Host.RunFor(2f);
        float before = f.Gm.CurrentTime;
        // Stops game time but not the monotonic clock: the 3 s that follow count as 0 in practice
        // and as 3 in ranked and online matches.
        Time.TimeScale = 0f;
        f.Host.RunFor(3f);
        float paused = f.Gm.CurrentTime - before;
        Assert.Equal(onGameTime ? 0f : 3f, paused, 0.05f);
        Time.TimeScale = 1f;

        // A change of the system clock must not move the match clock.
        float beforeJump = f.Gm.CurrentTime;
        // A clock based on system time would jump by -18,000 s here; the match clock may move only
        // by the one frame stepped.
        f.Host.Wall.UtcNow = f.Host.Wall.UtcNow.AddHours(-5);
        f.Host.StepFrames(1);
        Assert.InRange(f.Gm.CurrentTime - beforeJump, 0f, 0.05f);
        Assert.Equal(f.Gm.CurrentTime, MatchClock.Now);
    }

    [Fact]
    public void The_clock_runs_while_the_versus_screen_is_up()
    {
        using var f = new BattleFixture();
        Assert.True(f.Gm.IsVersusScreenVisible);
        // One second is short enough for the versus screen to stay up, so the time counted here
        // has passed behind it.
        f.Host.RunFor(1f);
        Assert.True(f.Gm.IsVersusScreenVisible);
        Assert.InRange(f.Gm.CurrentTime, 0.9f, 1.1f);
        f.SkipVersusScreen();
        Assert.True(f.Gm.IsReady);
    }

    [Theory]
    [InlineData(MatchKind.Ranked, true, 15f)]
    [InlineData(MatchKind.Practice, true, 15f)]
    [InlineData(MatchKind.Ranked, false, 0f)]
    [InlineData(MatchKind.Practice, false, 0f)]
    public void The_clock_shortcut_skips_fifteen_seconds_only_in_developer_runs(MatchKind kind, bool dev, float skipped)
    {
        using var f = new BattleFixture(kind, dev: dev);
        float before = f.Gm.RemainingTime;
        f.Gm.OnTimerClicked();
        // No frame is stepped between the two readings, so the difference comes from the click
        // alone.
        Assert.Equal(skipped, before - f.Gm.RemainingTime, 0.01f);
    }
}
