/*
 * Plays a set of ranked battles and writes a balance report, using the same executable in two
 * roles. The parent expands its options into cases, and Runner deals them out to worker processes
 * by key. A worker turns the keys back into cases, plays them one after another and prints a CSV
 * row for each. The parent parses those rows as they arrive, puts them in case order and hands
 * them to Report.
 */
using System.Diagnostics;
using System.Globalization;
using Lanekeep.Balance;

// Usage: --seeds 1-30 --opponents all|rookie,veteran --decks all|starter [--out dir] [--jobs n]
// A worker (--worker) plays the cases it is given and prints one CSV row per battle.
var options = RunOptions.Parse(args);
var cases = options.Cases();
if (options.Worker)
{
    // Standard output is the channel back to the parent, which reads each line that starts with a
    // digit as a result row.
    foreach (var c in cases) Console.Out.WriteLine(BattlePlayer.Play(c).ToCsv());
    return 0;
}

var records = Runner.PlayAll(options, cases);
// Report.Write puts battles.csv straight into this directory, so it has to exist first.
Directory.CreateDirectory(options.OutDir);
Report.Write(options.OutDir, records);
Console.WriteLine($"{records.Count} battles; report in {Path.Combine(options.OutDir, "report.md")}");
return 0;

namespace Lanekeep.Balance
{
    public sealed class RunOptions
    {
        public List<int> Seeds = Enumerable.Range(1, 30).ToList();
        public string Opponents = "all";
        public string Decks = "starter";
        public string OutDir = "balance-report";
        public int Jobs = Environment.ProcessorCount;
        public bool Worker;
        /// <summary>
        /// When set, these keys alone decide the cases, and Seeds, Opponents and Decks are ignored.
        /// </summary>
        public List<string>? CaseKeys;

        public static RunOptions Parse(string[] args)
        {
            var o = new RunOptions();
            for (int i = 0; i < args.Length; i++)
            {
                // Advances i past the value so that the loop does not read it as an option. On a
                // missing value i has not moved, so the message names the option itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--seeds": o.Seeds = ParseSeeds(Next()); break;
                    case "--opponents": o.Opponents = Next(); break;
                    case "--decks": o.Decks = Next(); break;
                    case "--out": o.OutDir = Next(); break;
                    case "--jobs": o.Jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--worker": o.Worker = true; break;
                    case "--cases": o.CaseKeys = Next().Split(';', StringSplitOptions.RemoveEmptyEntries).ToList(); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            return o;
        }

        /// <summary>"1-30", "3", "1,4,9-12".</summary>
        public static List<int> ParseSeeds(string text)
        {
            var seeds = new List<int>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var ends = part.Split('-');
                int from = int.Parse(ends[0], CultureInfo.InvariantCulture);
                int to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
                // Both ends are included, and a reversed range such as 9-4 adds nothing. Repeats
                // are kept: "1-3,2" lists seed 2 twice, which gives two cases one key, and
                // PlayAll's dictionary throws on that.
                for (int s = from; s <= to; s++) seeds.Add(s);
            }
            return seeds;
        }

        /// <summary>
        /// Order is deck, then opponent, then seed, and the results are later sorted back to it.
        /// The default options give 1 * 3 * 30 = 90 cases; all decks give 16 * 3 * 30 = 1440.
        /// </summary>
        public List<BattleCase> Cases()
        {
            if (CaseKeys is not null) return CaseKeys.Select(FromKey).ToList();
            var picked = Opponents == "all" ? BattleCase.Opponents.ToList()
                : BattleCase.Opponents.Where(o => Opponents.Split(',').Contains(o.Name)).ToList();
            var list = new List<BattleCase>();
            foreach (var (name, deck) in BattleCase.Decks(Decks, BattleRecord.Heroes))
                foreach (var (opponent, trophies) in picked)
                    foreach (int seed in Seeds)
                        list.Add(new BattleCase(seed, opponent, trophies, name, deck));
            return list;
        }

        /// <summary>A case back from its key "seed-opponent-deck".</summary>
        public static BattleCase FromKey(string key)
        {
            // Splitting on '-' works because neither opponent nor deck names contain one:
            // "7-veteran-d0123" gives seed 7, veteran and heroes 0 to 3. An unknown name makes
            // First throw.
            var f = key.Split('-');
            var (opponent, trophies) = BattleCase.Opponents.First(o => o.Name == f[1]);
            // "all" includes the starter deck too, so either kind of key is found.
            var deck = BattleCase.Decks("all", BattleRecord.Heroes).First(d => d.Name == f[2]).Deck;
            return new BattleCase(int.Parse(f[0], CultureInfo.InvariantCulture), opponent, trophies, f[2], deck);
        }
    }

    /// <summary>
    /// Runs the battles in worker processes, one a core: the game keeps its running battle in process-wide
    /// statics, so battles cannot share a process at the same time. Each battle has its own host and seed, so
    /// the split does not change a result; the rows are sorted back into case order.
    /// </summary>
    public static class Runner
    {
        public static List<BattleRecord> PlayAll(RunOptions o, List<BattleCase> cases)
        {
            var byKey = cases.ToDictionary(c => c.Key);
            var rows = new List<BattleRecord>();
            // No more workers than cases, so no slice is empty. With no cases no worker starts and
            // the result is an empty list.
            int jobs = Math.Min(o.Jobs, cases.Count);
            var workers = new List<Process>();
            var gate = new object();
            var sw = Stopwatch.StartNew();
            for (int j = 0; j < jobs; j++)
            {
                // Deals the cases out in turn: with 10 cases and 4 jobs, worker 0 gets cases 0, 4
                // and 8. Neighbouring cases, which share a deck and opponent, are thus spread over
                // the workers.
                var slice = cases.Where((_, i) => i % jobs == j).Select(c => c.Key).ToList();
                var p = StartWorker(o, slice);
                p.OutputDataReceived += (_, e) =>
                {
                    // Null marks the end of the stream. A row begins with its seed, so a line that
                    // is empty or starts with anything but a digit is skipped as other output.
                    if (e.Data is null || !char.IsDigit(e.Data.FirstOrDefault())) return;
                    // Handlers of different workers can run at the same time; the lock guards both
                    // the list and the progress line.
                    lock (gate)
                    {
                        rows.Add(BattleRecord.FromCsv(e.Data, byKey));
                        // Redraws only when the whole percentage changes: of 1440 cases, row 14 is
                        // still 0 % and row 15 reaches 1 %.
                        if (rows.Count * 100 / cases.Count != (rows.Count - 1) * 100 / cases.Count) Progress.Draw(rows.Count, cases.Count, sw.Elapsed);
                    }
                };
                p.BeginOutputReadLine();
                workers.Add(p);
            }
            foreach (var p in workers)
            {
                // Without a timeout this also waits until the output handlers have finished, so
                // rows can be read below without the lock.
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException($"a worker failed with exit code {p.ExitCode}");
            }
            Console.Error.WriteLine();
            var order = cases.Select((c, i) => (c.Key, i)).ToDictionary(x => x.Key, x => x.i);
            rows.Sort((a, b) => order[a.Case.Key].CompareTo(order[b.Case.Key]));
            // Catches a worker that exited with code 0 but left out some of its rows.
            if (rows.Count != cases.Count) throw new InvalidOperationException($"{cases.Count - rows.Count} battles gave no result");
            return rows;
        }

        /// <summary>
        /// Standard output is redirected but not yet read here: the caller attaches its handler
        /// first and then starts reading.
        /// </summary>
        private static Process StartWorker(RunOptions o, List<string> keys)
        {
            string self = Environment.ProcessPath!;
            var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Under "dotnet <dll>" the process is the muxer: hand it the assembly again.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Runner).Assembly.Location);
            info.ArgumentList.Add("--worker");
            info.ArgumentList.Add("--cases");
            info.ArgumentList.Add(string.Join(';', keys));
            var p = Process.Start(info)!;
            // Error output is read and dropped, because a worker would block once a redirected
            // pipe that nobody reads is full.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            return p;
        }
    }

    public static class Progress
    {
        public static void Draw(int done, int total, TimeSpan elapsed)
        {
            const int width = 40;
            // Integer division rounds down, so the bar is full only when done equals total: 360 of
            // 1440 fills 10 of 40. A done above total would make the count of dots negative and
            // throw.
            int filled = total == 0 ? width : done * width / total;
            // The carriage return draws over the previous bar. It goes to standard error, apart
            // from the closing message on standard output.
            Console.Error.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {elapsed.TotalSeconds:0}s"));
        }
    }
}
