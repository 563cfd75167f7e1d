/*
 * Checks what the end of a match does to the profile, the result panel, the sounds and the
 * analytics events. Tests boot a battle with MatchSetup.Battle and end it with MatchSetup.End,
 * which starts the EndGame coroutine. MatchSetup.RunResult, or a wait of the test's own, then
 * steps the presentation. Profile changes are complete as soon as End returns, so a test may read
 * them before stepping a frame, while panel texts are read after the presentation.
 */
using System.Globalization;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Tests.Battle.MatchEnd;

public class MatchRewardTests
{
    /// <summary>
    /// Columns are trophies before the match, result, and trophies after it. The start takes up to
    /// 2, a win returns what was taken and adds 5, a draw only returns it, and a loss returns
    /// nothing. With 1 trophy, 1 is taken and 0 is left, so a win gives 0 + 1 + 5 = 6, a draw 1 and
    /// a loss 0.
    /// </summary>
    public static TheoryData<int, GameResultStatus, int> Bookings => new()
    {
        { 0, GameResultStatus.Won, 5 }, { 0, GameResultStatus.Draw, 0 }, { 0, GameResultStatus.Lost, 0 },
        { 1, GameResultStatus.Won, 6 }, { 1, GameResultStatus.Draw, 1 }, { 1, GameResultStatus.Lost, 0 },
        { 2, GameResultStatus.Won, 7 }, { 2, GameResultStatus.Draw, 2 }, { 2, GameResultStatus.Lost, 0 },
        { 10, GameResultStatus.Won, 15 }, { 10, GameResultStatus.Draw, 10 }, { 10, GameResultStatus.Lost, 8 },
    };

    [Theory]
    [MemberData(nameof(Bookings))]
    public void A_ranked_match_books_the_loss_at_the_start_and_refunds_exactly_that_at_the_end(int before, GameResultStatus result, int after)
    {
        using var f = MatchSetup.Battle(MatchKind.Ranked, trophies: before);
        // The booking stops at zero, so the booked loss is the amount really taken: 0 for a player
        // with 0 trophies, 1 for 1, and 2 from 2 upwards. Refunding a flat 2 would give poor
        // players free trophies.
        Assert.Equal(Math.Max(before - 2, 0), f.Data.Trophies);
        Assert.Equal(before - f.Data.Trophies, f.Gm.BookedTrophyLoss);

        int gold = f.Data.GoldCollected, emeralds = f.Data.EmeraldsCollected;
        MatchSetup.End(f, result);
        // Rewards are in the profile before any animation has run.
        Assert.Equal(after, f.Data.Trophies);
        // The reported change is the nominal one, not the difference in the profile. A loss from 0
        // trophies reports -2 although the profile stays at 0.
        var (t, g, e) = result switch
        {
            GameResultStatus.Won => (5, 500, 5),
            GameResultStatus.Draw => (0, 350, 3),
            _ => (-2, 200, 1),
        };
        Assert.Equal(gold + g, f.Data.GoldCollected);
        Assert.Equal(emeralds + e, f.Data.EmeraldsCollected);
        Assert.Equal(t, f.Data.TrophiesGainedInLevel);

        MatchSetup.RunResult(f);
        Assert.Equal(after, f.Data.Trophies);
        // The panel shows the count from before the match, so the loss booked at the start must
        // not show through here.
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), f.Gm.GameOverAllyPlayerTrophies!.Text);
        // A two-section format sends zero through the first section, so a draw is expected as
        // "+0".
        Assert.Equal(t.ToString("+0;-0", CultureInfo.InvariantCulture), f.Gm.GameOverTrophiesWonLost!.Text);
        Assert.Equal("+" + g.ToString(CultureInfo.InvariantCulture), f.Gm.GameOverGoldGained!.Text);
    }

    [Fact]
    public void Castle_fall_and_time_out_in_one_frame_end_the_match_once_with_rewards_once()
    {
        using var f = MatchSetup.Battle(MatchKind.Ranked, trophies: 50);
        var analytics = new RecordingAnalytics();
        f.Host.Services.Provide<IAnalytics>(analytics);
        f.SkipVersusScreen();
        int gold = f.Data.GoldCollected;
        int endings = 0;
        f.Gm.MatchEnded.AddListener(_ => endings++);

        // Damage of one more than its HP brings the enemy castle down, then two more endings
        // follow with no frame between them. The last one is a loss, so a later ending that got
        // through would change the result, the rewards or the count of endings.
        f.Gm.ModifyCastleHP(f.Gm.EnemyCastleHP + 1f, 0f, true);
        MatchSetup.End(f, f.Gm.DecideByCastles());
        MatchSetup.End(f, GameResultStatus.Lost);
        MatchSetup.RunResult(f);

        Assert.Equal(1, endings);
        Assert.Equal(GameResultStatus.Won, f.Gm.LastResult);
        Assert.Equal(gold + 500, f.Data.GoldCollected);
        // 50 - 2 at the start, then + 2 refunded and + 5 won, makes 55. Paying twice would show
        // here and in the gold.
        Assert.Equal(55, f.Data.Trophies);
        var won = Assert.Single(analytics.Events, ev => ev.Name is "GameWon" or "GameLost" or "GameDraw");
        Assert.Equal("GameWon", won.Name);
        Assert.Equal(f.Gm.EnemyAI!.AIInfo.Name, won.Payload!["opponentId"]);
        Assert.Equal(500, won.Payload["GoldChange"]);
        Assert.Equal(5, won.Payload["EmeraldsChange"]);
        Assert.Equal(5, won.Payload["TrophiesChange"]);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void A_practice_match_changes_nothing_shows_no_rewards_and_reports_only_the_first_tutorial_battle(int tutorialLevel, bool ftue)
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, trophies: 40);
        // Set after the boot and before the end, so the ending sees this tutorial level whatever
        // the fresh profile held.
        f.Data.TutorialLevel = tutorialLevel;
        var analytics = new RecordingAnalytics();
        f.Host.Services.Provide<IAnalytics>(analytics);
        int gold = f.Data.GoldCollected, emeralds = f.Data.EmeraldsCollected;

        MatchSetup.End(f, GameResultStatus.Won);
        MatchSetup.RunResult(f);

        // Unlike a ranked match, practice books no loss at the start either, so the 40 given to
        // the setup is still there.
        Assert.Equal(40, f.Data.Trophies);
        Assert.Equal(gold, f.Data.GoldCollected);
        Assert.Equal(emeralds, f.Data.EmeraldsCollected);
        Assert.False(f.Gm.GameOverRewardsSection[0].ActiveSelf);
        Assert.True(f.Gm.GameOverNoRewardsSection[0].ActiveSelf);
        Assert.False(f.Gm.GameOverRematchButton!.ActiveSelf);
        Assert.DoesNotContain(analytics.Events, ev => ev.Name is "GameWon" or "GameLost" or "GameDraw");
        // Tutorial level 1 must report the finished battle tutorial and level 3 must not. The
        // payload is read only for events with the matching name, since others may carry none.
        Assert.Equal(ftue, analytics.Events.Any(ev => ev.Name == "FTUEComplete" && (string)ev.Payload!["type"] == "BattleFTUE"));
    }

    [Theory]
    [InlineData(GameResultStatus.Won)]
    [InlineData(GameResultStatus.Draw)]
    [InlineData(GameResultStatus.Lost)]
    public void Exactly_one_banner_shows_and_defeat_alone_plays_the_defeat_sound(GameResultStatus result)
    {
        using var f = MatchSetup.Battle();
        var library = f.Host.Module<AudioModule>().Library;
        // Silent clips registered under the two keys give the audio manager something to play, so
        // the test can see which sound was started.
        library.Add(AudioClip.Silent(Constants.VictorySoundKey, 1f));
        library.Add(AudioClip.Silent(Constants.DefeatSoundKey, 1f));
        // Left over from anything earlier: every banner must be hidden before one is shown.
        f.Gm.WinScreen!.SetActive(true);
        f.Gm.LoseScreen!.SetActive(true);
        f.Gm.DrawScreen!.SetActive(true);

        MatchSetup.End(f, result);
        Assert.Equal(result == GameResultStatus.Won, f.Gm.WinScreen.ActiveSelf);
        Assert.Equal(result == GameResultStatus.Lost, f.Gm.LoseScreen.ActiveSelf);
        Assert.Equal(result == GameResultStatus.Draw, f.Gm.DrawScreen.ActiveSelf);

        var audio = AudioManager.Instance!;
        // The flags only ever turn on, because a one-second clip may be over before the continue
        // button appears. Keeping both also catches the wrong sound if it plays at any time before
        // the wait ends.
        bool victory = false, defeat = false;
        Assert.True(f.Host.RunUntil(() =>
        {
            victory |= audio[Constants.VictorySoundKey]?.IsPlaying ?? false;
            defeat |= audio[Constants.DefeatSoundKey]?.IsPlaying ?? false;
            return f.Gm.GameOverContinueButton!.ActiveInHierarchy && (victory || defeat);
        }, 60 * 60));
        Assert.Equal(result == GameResultStatus.Lost, defeat);
        // A draw shares the victory sound, so this is true for two of the three results.
        Assert.Equal(result != GameResultStatus.Lost, victory);
    }

    [Fact]
    public void A_huge_reward_counts_up_in_the_same_time_with_a_bounded_number_of_flights()
    {
        using var f = MatchSetup.Battle(MatchKind.Ranked);
        // Set before the end, because the reward is taken from this value when the match ends.
        f.Data.GameWinGold = 1_000_000_000;
        MatchSetup.End(f, GameResultStatus.Won);
        int peak = 0;
        bool shown = false;
        f.Gm.ResultShown.AddListener(_ => shown = true);
        // The frame budget is the proof of bounded time: a count-up whose length grew with the
        // amount could not finish a billion in 1800 frames.
        Assert.True(f.Host.RunUntil(() => { peak = Math.Max(peak, f.Gm.ActiveRewardFlights); return shown; }, 60 * 30));
        // Gold, emeralds and trophies may fly at once, so the ceiling is three times the limit for
        // one reward.
        Assert.InRange(peak, 0, PVPGameManager.MaxRewardFlights * 3);
        Assert.Equal("+1000000000", f.Gm.GameOverGoldGained!.Text);
        // The two ends of the range: no gain sends no flights, and the largest int is capped
        // without overflowing.
        Assert.Equal(0, PVPGameManager.RewardFlightCount(0));
        Assert.Equal(PVPGameManager.MaxRewardFlights, PVPGameManager.RewardFlightCount(int.MaxValue));
    }

    [Theory]
    [InlineData(0, "+0;-0;0", "0")]
    [InlineData(0, "+0;-0", "+0")]
    [InlineData(-2, "+0;-0", "-2")]
    public void Reward_lines_format_with_their_sign(int value, string format, string expected)
    {
        // The format string is not passed on; it only selects the flag. The three-section form
        // asks for a plain "0" at zero, the other for "+0", and negative values keep their minus
        // sign.
        Assert.Equal(expected, PVPGameManager.FormatGain(value, format == "+0;-0;0"));
    }
}
