/*
 * Checks the balance runner from a single battle to the report: playing a case is repeatable, a
 * record survives the trip through CSV, and Summary.Of computes the right figures. The first test
 * plays battles through BattlePlayer.Play; the other two fill BattleRecord by hand, so their
 * numbers are known without playing.
 */
using Lanekeep.Balance;

namespace Lanekeep.Tests.Balance;

public class BalanceRunnerTests
{
    [Fact]
    public void The_same_seeds_give_the_same_rows_and_different_seeds_differ()
    {
        var cases = new[] { 1, 2 }.Select(s => new BattleCase(s, "rookie", 0, "starter", BattleCase.StarterDeck)).ToList();
        var first = cases.Select(c => BattlePlayer.Play(c).ToCsv()).ToList();
        var second = cases.Select(c => BattlePlayer.Play(c).ToCsv()).ToList();
        Assert.Equal(first, second);
        // The text before the first comma is cut off, so a difference in the first column alone is
        // not enough: the rest must differ between seeds 1 and 2.
        Assert.NotEqual(first[0].Substring(first[0].IndexOf(',')), first[1].Substring(first[1].IndexOf(',')));
    }

    [Fact]
    public void A_row_reads_back_to_the_same_row()
    {
        var c = new BattleCase(7, "veteran", 250, "d0123", new[] { 0, 1, 2, 3 });
        var r = new BattleRecord { Case = c, Result = "Lost", TimedOut = true, Seconds = 180f, LeadChanges = 3 };
        r.Damage[1, 4] = 1234.5f;
        r.Kills[0, 2] = 9;
        var back = BattleRecord.FromCsv(r.ToCsv(), new Dictionary<string, BattleCase> { [c.Key] = c });
        Assert.Equal(r.ToCsv(), back.ToCsv());
    }

    [Fact]
    public void The_summary_counts_outcomes_and_special_shares_from_the_rows()
    {
        var c = new BattleCase(1, "rookie", 0, "starter", BattleCase.StarterDeck);
        BattleRecord Row(string result, bool timedOut, bool hit, float heroDamage, float special) =>
            Make(c, result, timedOut, hit, heroDamage, special);
        // Of four rows, one is won (25), two are lost (50), three timed out (75) and two left the
        // ally castle unhit (50). The special share is (10 + 90) / (100 + 300) = 25 percent, and
        // two placements in four rows give a rate of 0.5.
        var rows = new List<BattleRecord> { Row("Won", true, false, 100, 10), Row("Lost", false, true, 300, 90), Row("Lost", true, true, 0, 0), Row("Draw", true, false, 0, 0) };
        var s = Summary.Of(rows);
        var all = s.Rows[0];
        Assert.Equal(25, all.PlayerWins);
        Assert.Equal(50, all.ComputerWins);
        Assert.Equal(75, all.TimeOuts);
        Assert.Equal(50, all.Untouched);
        Assert.Equal(25, s.HeroRows[3].SpecialShare, 3);
        Assert.Equal(2, s.HeroRows[3].Placed);
        Assert.Equal(0.5, s.HeroRows[3].PlacementRate, 3);
    }

    private static BattleRecord Make(BattleCase c, string result, bool timedOut, bool hit, float damage, float special)
    {
        var r = new BattleRecord { Case = c, Result = result, TimedOut = timedOut, AllyCastleHit = hit };
        r.Damage[0, 3] = damage;
        r.SpecialDamage[0, 3] = special;
        r.Placements[0, 3] = damage > 0 ? 1 : 0;
        return r;
    }
}
