/*
 * Turns the finished battle records into CSV files, a markdown summary and three charts.
 * Report.Write drives it: it saves the raw rows, has Summary.Of reduce them to one row per
 * opponent and one per hero, then passes that summary to Charts and Markdown. Percentages are
 * worked out once, in Summary, so the tables and the charts agree. The order of Summary.Rows
 * matters, because Charts takes the first row to be the overall one.
 */
using System.Globalization;
using System.Text;

namespace Lanekeep.Balance;

/// <summary>The run's files: every battle's row (one file for all, one per battle), the summary in markdown, the charts.</summary>
public static class Report
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Indexed by hero number, so the order must match the roster and there must be a name for each
    /// of the BattleRecord.Heroes entries.
    /// </summary>
    public static readonly string[] HeroNames = { "Bramblewarden", "Ironbell Squire", "Cinder Magus", "Wren Longbow", "Stormcaller Ode", "Gale Dervish" };

    /// <summary>
    /// The directory must exist. Files of the same name are overwritten, but other battles' files
    /// from an earlier run into the same directory stay.
    /// </summary>
    public static void Write(string dir, List<BattleRecord> records)
    {
        File.WriteAllLines(Path.Combine(dir, "battles.csv"), records.Select(r => r.ToCsv()).Prepend(BattleRecord.Header()));
        var each = Path.Combine(dir, "battles");
        Directory.CreateDirectory(each);
        foreach (var r in records) File.WriteAllLines(Path.Combine(each, r.Case.Key + ".csv"), new[] { BattleRecord.Header(), r.ToCsv() });
        var summary = Summary.Of(records);
        Charts.Write(dir, summary, records);
        File.WriteAllText(Path.Combine(dir, "report.md"), Markdown(summary));
    }

    /// <summary>
    /// Percentages are rounded for display only, so wins, draws and losses in a row may add up to
    /// 99 or 101.
    /// </summary>
    public static string Markdown(Summary s)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Balance run").AppendLine();
        sb.AppendLine(C, $"{s.Battles} ranked battles, the local side by autoplay with a new player's profile.").AppendLine();
        sb.AppendLine("| opponent | battles | player wins | draws | computer wins | time-outs | neither castle hit | mean length s | lead changes |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var row in s.Rows) sb.AppendLine(C, $"| {row.Name} | {row.Battles} | {row.PlayerWins:0} % | {row.Draws:0} % | {row.ComputerWins:0} % | {row.TimeOuts:0} % | {row.Untouched:0} % | {row.MeanSeconds:0} | {row.LeadChanges:0.00} |");
        sb.AppendLine().AppendLine("Per hero, both sides together (damage includes the hero's walking units and its special; placement rate: local placements per battle with the hero in the local deck).").AppendLine();
        sb.AppendLine("| hero | placed | placement rate | merges | casts | damage | special damage | special share | kills | damage share |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var h in s.HeroRows)
            sb.AppendLine(C, $"| {h.Name} | {h.Placed} | {h.PlacementRate:0.00} | {h.Merges} | {h.Casts} | {h.Damage:0} | {h.SpecialDamage:0} | {h.SpecialShare:0} % | {h.Kills} | {h.DamageShare:0} % |");
        // Relative links: they work because Charts.Write saves images of these names beside
        // report.md.
        sb.AppendLine().AppendLine("![win rate per opponent](win-rate.png) ![damage share per hero](damage-share.png) ![match length](match-length.png)");
        return sb.ToString();
    }
}

/// <summary>
/// The three outcome percentages can add up to less than 100, since a battle with the result "None"
/// counts in none of them. TimeOuts and Untouched are separate measures that overlap the outcomes.
/// </summary>
public sealed record OutcomeRow(string Name, int Battles, double PlayerWins, double Draws, double ComputerWins, double TimeOuts, double Untouched, double MeanSeconds, double LeadChanges);

/// <summary>
/// SpecialShare is a part of this hero's own damage, while DamageShare is the hero's part of the
/// damage of all heroes. Tower and archer damage is in neither.
/// </summary>
public sealed record HeroRow(string Name, int Placed, double PlacementRate, int Merges, int Casts, double Damage, double SpecialDamage, double SpecialShare, int Kills, double DamageShare);

public sealed class Summary
{
    public int Battles;
    public List<OutcomeRow> Rows = new();
    public List<HeroRow> HeroRows = new();

    public static Summary Of(List<BattleRecord> records)
    {
        var s = new Summary { Battles = records.Count };
        // Must stay first: Charts skips one row to leave out the total.
        s.Rows.Add(Outcomes("all", records));
        // Groups come in order of first appearance, so the opponents keep the order of the cases.
        foreach (var g in records.GroupBy(r => r.Case.Opponent)) s.Rows.Add(Outcomes(g.Key, g.ToList()));
        double total = 0;
        // Hero damage of both sides over all battles, needed in full before any hero's share can
        // be computed.
        for (int h = 0; h < BattleRecord.Heroes; h++) total += records.Sum(r => r.Damage[0, h] + r.Damage[1, h]);
        for (int h = 0; h < BattleRecord.Heroes; h++)
        {
            int placed = records.Sum(r => r.Placements[0, h] + r.Placements[1, h]);
            int inDeck = records.Count(r => r.Case.Deck.Contains(h));
            // Counts local placements only, because Case.Deck describes only the local side. 45
            // placements over 30 battles with the hero in the deck give 1.5; the cast keeps the
            // fraction, and a hero in no deck gets 0.
            double rate = inDeck == 0 ? 0 : records.Where(r => r.Case.Deck.Contains(h)).Sum(r => r.Placements[0, h]) / (double)inDeck;
            double damage = records.Sum(r => (double)r.Damage[0, h] + r.Damage[1, h]);
            double special = records.Sum(r => (double)r.SpecialDamage[0, h] + r.SpecialDamage[1, h]);
            // Both shares fall back to 0 when there is no damage to divide by.
            s.HeroRows.Add(new HeroRow(Report.HeroNames[h], placed, rate, records.Sum(r => r.Merges[0, h] + r.Merges[1, h]),
                records.Sum(r => r.Casts[0, h] + r.Casts[1, h]), damage, special, damage > 0 ? 100 * special / damage : 0,
                records.Sum(r => r.Kills[0, h] + r.Kills[1, h]), total > 0 ? 100 * damage / total : 0));
        }
        return s;
    }

    private static OutcomeRow Outcomes(string name, List<BattleRecord> r)
    {
        // The 100.0 makes this a floating-point division: 1 win in 3 battles gives 33.3. The empty
        // check avoids dividing by zero, as the ones below keep Average from throwing on an empty
        // list.
        double Pct(Func<BattleRecord, bool> f) => r.Count == 0 ? 0 : 100.0 * r.Count(f) / r.Count;
        return new OutcomeRow(name, r.Count, Pct(x => x.Result == "Won"), Pct(x => x.Result == "Draw"), Pct(x => x.Result == "Lost"),
            Pct(x => x.TimedOut), Pct(x => !x.AllyCastleHit && !x.EnemyCastleHit),
            r.Count == 0 ? 0 : r.Average(x => x.Seconds), r.Count == 0 ? 0 : r.Average(x => x.LeadChanges));
    }
}

public static class Charts
{
    public static void Write(string dir, Summary s, List<BattleRecord> records)
    {
        var perOpponent = s.Rows.Skip(1).ToList();
        // Plots the computer's wins, so a taller bar means a harder opponent for the local side.
        Bars(Path.Combine(dir, "win-rate.png"), "Computer wins per opponent (%)", perOpponent.Select(r => r.Name).ToArray(), perOpponent.Select(r => r.ComputerWins).ToArray());
        Bars(Path.Combine(dir, "damage-share.png"), "Damage share per hero (%)", s.HeroRows.Select(h => h.Name).ToArray(), s.HeroRows.Select(h => h.DamageShare).ToArray());
        const int bin = 15;
        // 200 / 15 + 1 = 14 bins, labelled by their start from 0 to 195.
        int bins = 200 / bin + 1;
        var counts = new double[bins];
        // A battle of 182.4 s falls in bin 12, labelled 180. The clamp puts anything of 210 s or
        // more into the last bin, which therefore means 195 s and longer.
        foreach (var r in records) counts[Math.Clamp((int)(r.Seconds / bin), 0, bins - 1)]++;
        Bars(Path.Combine(dir, "match-length.png"), "Match length (battles per 15 s)", Enumerable.Range(0, bins).Select(i => (i * bin).ToString(CultureInfo.InvariantCulture)).ToArray(), counts);
    }

    private static void Bars(string path, string title, string[] labels, double[] values)
    {
        var plot = new ScottPlot.Plot();
        plot.Add.Bars(values);
        // The bars stand at x = 0, 1, 2 and so on, so each label's index is its position; labels
        // and values must have the same length and order.
        var ticks = labels.Select((l, i) => new ScottPlot.Tick(i, l)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        // Removes the gap below zero so that the bars stand on the axis.
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.SavePng(path, 800, 450);
    }
}
