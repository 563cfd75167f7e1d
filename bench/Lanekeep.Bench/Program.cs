using Lanekeep.Bench;

// Headless timing harness: each benchmark reports time per frame and bytes allocated per steady frame.
var only = args.Length > 0 ? args[0] : null;
// `profile N [crowded]`: play N whole matches back to back with no report, for a sampling profiler to attach to.
if (only == "profile")
{
    var content = args.Length > 2 && args[2] == "crowded" ? MatchBench.Content.Crowded : MatchBench.Content.Authored;
    MatchBench.PlayMany(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50, content);
    return 0;
}
if (only == "closing-profile")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    ClosingBench.Profile(int.Parse(args[1], inv), double.Parse(args[2], inv), args.Length > 3 && args[3] == "wide");
    return 0;
}
// `fingerprint [closing]`: what a battle-preserving change must leave alone, seeds 1–8 held and full (or the closing-in armies).
if (only == "fingerprint") return BattleFingerprint.Run(args.Length > 1 && args[1] == "closing");
// `micro [filter]`: the BenchmarkDotNet runs (MicroBenchmarks.cs), a few minutes; never part of CI.
if (only == "micro") return MicroBench.Run(args.Length > 1 ? args[1] : null);
// `store-stress [N]`: kill profile-saving child processes at random; `store-child DIR` is one such child.
if (only == StoreStress.ChildCommand) return StoreStress.Child(args[1]);
if (only == "store-stress")
{
    StoreStress.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
    return Environment.ExitCode;
}
// `rooms-load [seconds] [rooms]`: the room server under 100 rooms × 2 clients of battle-like traffic (loopback only).
if (only == "rooms-load")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    return RoomLoad.Run(args.Length > 1 ? double.Parse(args[1], inv) : 20, args.Length > 2 ? int.Parse(args[2], inv) : 100);
}
var results = new List<BenchResult>();
foreach (var bench in BenchCatalog.All)
{
    if (only is not null && !bench.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
    results.Add(bench.Run());
}
// Armies closing in: run by name only, the largest size takes a while on a scanning registry.
if (only is not null && "closing".Contains(only, StringComparison.OrdinalIgnoreCase)) results.AddRange(ClosingBench.Run(args.Length > 1 ? Array.ConvertAll(args[1].Split(','), s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)) : null));
// The same on a wide front, the density of 300 walkers at every size: by its whole name only.
if (only == "closing-wide") results.AddRange(ClosingBench.Run(args.Length > 1 ? Array.ConvertAll(args[1].Split(','), s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)) : null, wide: true));
// Update pass against plain virtual calls: run by name only.
if (only is not null && "components".Contains(only, StringComparison.OrdinalIgnoreCase)) results.AddRange(UpdateRatioBench.Run());
foreach (var (names, run) in BenchCatalog.Measurements)
{
    if (only is not null && !Array.Exists(names, n => n.Contains(only, StringComparison.OrdinalIgnoreCase))) continue;
    results.AddRange(run());
}
Console.WriteLine();
Console.WriteLine("| benchmark | per frame | per item | bytes / steady frame |");
Console.WriteLine("|---|---|---|---|");
foreach (var r in results) Console.WriteLine(r.ToMarkdownRow());
return 0;
