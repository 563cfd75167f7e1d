/*
 * Checks the match summary on the result panel against the battle's own statistics. Blows reach
 * the tally either through direct calls on Stats or through a battle that is really played, then
 * the match is ended and its presentation run. AssertRowsMatchTally compares the rows shown for a
 * side with the tally, and the scripted test also works out the expected most valuable hero for
 * itself. Further tests cover the developer-mode endings, the text widths, and the layout of the
 * whole result panel.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Autoplay;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Battle.MatchEnd;

public class MatchSummaryTests
{
    /// <summary>
    /// The hero's units and its special are separate kinds of source, but both carry the hero's
    /// index and side, which lets the tally add them up for one line.
    /// </summary>
    private static DamageSource Hero(int index, bool ally) => new(DamageSourceKind.Hero, index, ally);
    private static DamageSource Special(int index, bool ally) => new(DamageSourceKind.HeroSpecial, index, ally);

    /// <summary>
    /// The rows are a fixed array in which unused ones are inactive. The filter keeps their order,
    /// so index 0 is the top line of that side.
    /// </summary>
    private static List<SummaryRow> Shown(SummarySide side) => side.Rows.Where(r => r.Root!.ActiveSelf).ToList();

    /// <summary>Each shown line names a hero of that side and carries exactly the tally's figures for it.</summary>
    private static void AssertRowsMatchTally(BattleFixture f, SummarySide side, bool ally)
    {
        var tally = f.Gm.Stats.Tally;
        var heroes = f.Data.V2HeroDatas;
        var expected = MatchSummary.HeroesOf(tally, ally, heroes.Count);
        var rows = Shown(side);
        // A side has a limited number of rows, so heroes beyond that number are left out. The loop
        // below compares index by index, which makes the order of HeroesOf part of the check.
        Assert.Equal(Math.Min(expected.Count, side.Rows.Length), rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            int h = expected[i];
            Assert.Equal(heroes[h].DisplayName, rows[i].Name!.Text);
            Assert.Equal(MatchSummary.FormatDamage(tally.HeroDamage(h, ally)), rows[i].Damage!.Text);
            Assert.Equal(tally.HeroKills(h, ally).ToString(CultureInfo.InvariantCulture), rows[i].Kills!.Text);
            Assert.Equal(tally.Casts(h, ally).ToString(CultureInfo.InvariantCulture), rows[i].Casts!.Text);
            // Headless battles load no art; the picture is named by the hero's art role.
            Assert.NotNull(BattleResultSummary.PortraitKey(heroes[h]));
        }
        // The line for an empty side is visible exactly when no row is, so a side shows one or the
        // other and never both.
        Assert.Equal(rows.Count == 0, side.NoHeroes!.GameObject.ActiveSelf);
    }

    public static TheoryData<string> Scripts => new() { "both", "ally-only", "enemy-only", "none", "tie" };

    /// <summary>
    /// Scripted blows through the battle's ledger (hero, damage, kills, casts per side; a leading '-' is an enemy
    /// hero): the rows, the empty-side line and the most valuable hero follow them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_summary_shows_each_sides_heroes_as_the_tally_counted_them(string script)
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, 180f, 100, 1, 3, 2);
        f.SkipVersusScreen();
        var stats = f.Gm.Stats;
        (int hero, bool ally, float damage, int kills, int casts)[] blows = script switch
        {
            "both" => [(1, true, 1234.4f, 3, 2), (3, true, 300f, 1, 0), (2, false, 800f, 2, 1), (0, false, 0f, 0, 1)],
            "ally-only" => [(3, true, 50f, 0, 0), (1, true, 70f, 1, 4)],
            "enemy-only" => [(5, false, 2500f, 9, 3)],
            "none" => [],
            // Equal damage: the player's hero is named, and kills order the lines.
            "tie" => [(1, true, 400f, 1, 0), (3, true, 400f, 2, 0), (2, false, 400f, 2, 0)],
            _ => throw new ArgumentException(script),
        };
        // Each entry stands for one hero on one side and should lead to one line. Hero 0 in "both"
        // deals no damage and has no kills, only a cast, and still counts as a line.
        foreach (var (hero, ally, damage, kills, casts) in blows)
        {
            // Kills are reported with zero damage so that they do not disturb the damage total.
            for (int k = 0; k < kills; k++) stats.OnUnitHit(Hero(hero, ally), 0f, killed: true);
            // Half by the hero's units, half by its special: the line adds them up.
            if (damage > 0f)
            {
                // For 1234.4 this is 617.2 on a unit and 617.2 on the castle. A summary that
                // dropped either the special or the castle hits would show half.
                stats.OnUnitHit(Hero(hero, ally), damage / 2f, killed: false);
                stats.OnCastleHit(Special(hero, ally), damage / 2f);
            }
            for (int c = 0; c < casts; c++) stats.OnCast(Special(hero, ally));
            stats.OnPlaced(Hero(hero, ally));
        }

        MatchSetup.End(f, GameResultStatus.Draw);
        MatchSetup.RunResult(f);
        var summary = f.Gm.Result.Summary!;
        AssertRowsMatchTally(f, summary.Ally, true);
        AssertRowsMatchTally(f, summary.Enemy, false);
        // Checks against the script itself, because AssertRowsMatchTally would also pass if a hero
        // were missing from both the tally and the rows. It relies on a script naming a hero at
        // most once per side.
        Assert.Equal(blows.Count(b => b.ally), Shown(summary.Ally).Count);
        Assert.Equal(blows.Count(b => !b.ally), Shown(summary.Enemy).Count);

        var (mvp, mvpAlly) = MatchSummary.MostValuable(f.Gm.Stats.Tally);
        // An independent ranking: damage first, then the player's side, then kills. In "tie" all
        // three have 400, the side rules out enemy hero 2, and hero 3 beats hero 1 by 2 kills to
        // 1. An empty script yields the default tuple with damage 0 and so takes the else branch.
        var top = blows.Where(b => b.damage > 0f).OrderByDescending(b => b.damage).ThenByDescending(b => b.ally).ThenByDescending(b => b.kills).FirstOrDefault();
        if (top.damage > 0f)
        {
            Assert.Equal((top.hero, top.ally), (mvp, mvpAlly));
            Assert.StartsWith(f.Data.V2HeroDatas[mvp].DisplayName, summary.MostValuableName!.Text);
            Assert.Contains(mvpAlly ? MatchSummary.YoursText : MatchSummary.TheirsText, summary.MostValuableName.Text);
            Assert.Contains(MatchSummary.FormatDamage(top.damage) + " damage", summary.MostValuableFigures!.Text);
            // The most valuable hero must be the top line of its own side and have its name in the
            // highlight colour.
            Assert.Equal(summary.ValuableColour, Shown(mvpAlly ? summary.Ally : summary.Enemy)[0].Name!.Color);
        }
        else Assert.Equal(MatchSummary.NoValuableText, summary.MostValuableName!.Text);
        // Hero 3 comes second in the script, so finding it on top shows that kills, not the order
        // of arrival, settle equal damage.
        if (script == "tie") Assert.Equal(f.Data.V2HeroDatas[3].DisplayName, Shown(summary.Ally)[0].Name!.Text);
    }

    [Fact]
    public void Blows_after_the_end_do_not_change_the_summary()
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, 180f, 100, 1, 3);
        f.SkipVersusScreen();
        f.Gm.Stats.OnUnitHit(Hero(1, true), 100f, killed: true);
        MatchSetup.End(f, GameResultStatus.Won);
        // The tally closes when the match ends. If this late blow counted, the line would read
        // 1000 damage and 2 kills instead of 100 and 1.
        f.Gm.Stats.OnUnitHit(Hero(1, true), 900f, killed: true);
        MatchSetup.RunResult(f);
        var row = Shown(f.Gm.Result.Summary!.Ally).Single();
        Assert.Equal("100", row.Damage!.Text);
        Assert.Equal("1", row.Kills!.Text);
    }

    [Fact]
    public void A_real_battle_ended_by_the_developer_key_shows_what_both_sides_did()
    {
        using var f = MatchSetup.Battle(MatchKind.Ranked, 180f, 100, 1, 3, 2);
        // The K key ends the battle only in developer mode; the same press without it is tested
        // further down.
        DevMode.Enabled = true;
        AutoplayDriver.Attach(f.Gm);
        // Long enough for both sides to place heroes and trade blows.
        Assert.True(f.Host.RunUntil(() => f.Gm.Flow.CurrentTime >= 45f, 60 * 120));
        Assert.Null(f.Gm.LastResult);
        f.Press(Key.K);
        Assert.Equal(GameResultStatus.Won, f.Gm.LastResult);
        MatchSetup.RunResult(f);

        var summary = f.Gm.Result.Summary!;
        Assert.NotEmpty(Shown(summary.Ally));
        Assert.NotEmpty(Shown(summary.Enemy));
        AssertRowsMatchTally(f, summary.Ally, true);
        AssertRowsMatchTally(f, summary.Enemy, false);
        // The most valuable hero of a played battle must have dealt damage, which rules out an
        // answer taken from an empty tally.
        Assert.True(f.Gm.Stats.Tally.HeroDamage(MatchSummary.MostValuable(f.Gm.Stats.Tally).hero, MatchSummary.MostValuable(f.Gm.Stats.Tally).isAlly) > 0f);
    }

    /// <summary>The unattended end: a win once the match clock passes the set time, and only in developer mode.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_set_end_time_ends_the_battle_as_a_win_in_developer_mode_only(bool dev, bool ends)
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, 180f, 100, 1, 3);
        DevMode.Enabled = dev;
        // The time is set in both cases, so the second one shows that the time alone does nothing
        // without developer mode.
        DevMode.EndBattleAfterSeconds = 5f;
        f.SkipVersusScreen();
        // RunUntil returns false when its 600 frames run out, which is the expected outcome with
        // developer mode off.
        Assert.Equal(ends, f.Host.RunUntil(() => f.Gm.LastResult is not null, 60 * 10));
        if (!ends) return;
        Assert.Equal(GameResultStatus.Won, f.Gm.LastResult);
        // The clock is checked as frames pass, so the end falls slightly after 5 seconds; the
        // upper bound allows a few frames.
        Assert.InRange(f.Gm.Flow.CurrentTime, 5f, 5.2f);
    }

    [Fact]
    public void Without_developer_mode_the_key_does_nothing()
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, 180f, 100, 1, 3);
        f.SkipVersusScreen();
        f.Press(Key.K);
        // The extra frames give a delayed reaction to the key time to show before the result is
        // checked.
        f.Host.StepFrames(10);
        Assert.Null(f.Gm.LastResult);
        Assert.True(f.Gm.EnemyCastleHP > 0f);
    }

    /// <summary>The longest hero name and five-digit damage fit their columns at their sizes.</summary>
    [Fact]
    public void Names_and_figures_fit_their_columns()
    {
        using var f = MatchSetup.Battle(MatchKind.Practice, 180f, 100, 1, 3);
        var m = HeadlessTextMeasurer.Instance;
        // The name is also the failure message, so a new hero whose name is too wide is reported
        // directly.
        foreach (var hero in f.Data.V2HeroDatas)
            Assert.True(m.Measure(hero.DisplayName, BattleResultSummary.NameSize, true, 0f).X <= BattleResultSummary.NameWidth, hero.DisplayName);
        Assert.True(m.Measure(MatchSummary.FormatDamage(99_999f), BattleResultSummary.NumberSize, true, 0f).X <= BattleResultSummary.DamageWidth);
        Assert.True(m.Measure(BattleResultSummary.CastsTitle, BattleResultSummary.ColumnTitleSize, false, 0f).X <= BattleResultSummary.CastsWidth);
        Assert.True(m.Measure(BattleResultSummary.KillsTitle, BattleResultSummary.ColumnTitleSize, false, 0f).X <= BattleResultSummary.KillsWidth);
        // Longest means most characters here, not greatest measured width. The side text is added
        // because the line shows name and side together.
        string longest = f.Data.V2HeroDatas.Select(h => h.DisplayName).MaxBy(n => n.Length)!;
        Assert.True(m.Measure($"{longest} ({MatchSummary.TheirsText})", 44f, true, 0f).X <= BattleResultSummary.ValuableTextWidth);
    }

    /// <summary>
    /// Two rectangles are apart when a gap on one axis separates them. Shared edges count as apart:
    /// one ending at x = 10 and another starting at x = 10 do not cover each other.
    /// </summary>
    private static bool Apart(Rect a, Rect b) => a.XMax <= b.X || b.XMax <= a.X || a.YMax <= b.Y || b.YMax <= a.Y;

    /// <summary>The summary fills the panel without covering the banner, the players, the rewards or the buttons.</summary>
    [Theory]
    [InlineData(MatchKind.Practice)]
    [InlineData(MatchKind.Ranked)]
    [InlineData(MatchKind.Online)]
    public void Every_part_of_the_result_panel_has_its_own_place_inside_it(MatchKind kind)
    {
        using var f = MatchSetup.Battle(kind, 180f, 100, 1, 3);
        // One blow gives the summary a hero line and a most valuable hero, so the layout is
        // measured with content in it.
        f.Gm.Stats.OnUnitHit(Hero(1, true), 100f, killed: true);
        MatchSetup.End(f, GameResultStatus.Won);
        MatchSetup.RunResult(f);
        var gm = f.Gm;
        RectTransform Box(GameObject go) => go.GetComponent<RectTransform>()!;
        var panel = Box(gm.GameOverParent!.Transform.GetChild(0).GameObject).DrawRect;
        var parts = new List<(string name, GameObject go)>
        {
            ("banner", gm.WinScreen!),
            ("opponent", gm.GameOverEnemyPlayerName!.Transform.Parent!.GameObject),
            ("player", gm.GameOverAllyPlayerName!.Transform.Parent!.GameObject),
            ("summary", gm.GameOverParent!.Transform.GetChild(0).Find("MatchSummary")!.GameObject),
            ("continue", gm.GameOverContinueButton!),
            ("rematch", gm.GameOverRematchButton!),
            ("trophies", gm.GameOverTrophiesWonLost!.Transform.Parent!.GameObject),
            ("gold", gm.GameOverGoldGained!.Transform.Parent!.GameObject),
            ("emeralds", gm.GameOverEmeraldsGained!.Transform.Parent!.GameObject),
            ("no rewards", gm.GameOverNoRewardsSection[0]),
        };
        // Parts hidden for this kind of match are dropped, since alternatives such as the rewards
        // and the no-rewards section are not shown together and may use the same space.
        var shown = parts.Where(p => p.go.ActiveInHierarchy).Select(p => (p.name, rect: Box(p.go).DrawRect)).ToList();
        // These two checks keep the filter honest: without them a reward or button that wrongly
        // stayed hidden would simply escape the layout checks.
        Assert.Equal(kind != MatchKind.Practice, shown.Any(p => p.name == "gold"));
        Assert.Equal(kind == MatchKind.Online, shown.Any(p => p.name == "rematch"));
        foreach (var (name, rect) in shown)
            Assert.True(rect.X >= panel.X && rect.XMax <= panel.XMax && rect.Y >= panel.Y && rect.YMax <= panel.YMax, $"{name} {rect} leaves {panel}");
        // Starting j after i compares each pair once and never a part with itself.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.True(Apart(shown[i].rect, shown[j].rect), $"{shown[i].name} {shown[i].rect} covers {shown[j].name} {shown[j].rect}");
    }
}
