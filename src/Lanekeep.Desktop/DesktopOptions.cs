/*
 * Turns the command line into an immutable record of settings. Parse walks the arguments once,
 * replacing the record with a changed copy for each option and checking values through small
 * helpers. Rules that involve several options run after the loop, so the order in which the player
 * types them does not matter. Bad input ends in a FormatException whose message is meant for the
 * player, while options that merely have no effect are reported through Notices. The help text is
 * put together once, with its developer scenes read from the game's own scene table.
 */
using System.Globalization;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Desktop;

/// <summary>The desktop app's command line.</summary>
public sealed record DesktopOptions
{
    public string Profile { get; init; } = "default";
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Serves two options: with --screenshot it is read from here, while with --frame-stats alone
    /// Parse copies an explicitly given value to StatsFrames.
    /// </summary>
    public int Frames { get; init; } = 90;
    /// <summary>
    /// Null means that no scene was asked for. Parse takes whole numbers from 0 up and does not
    /// compare them with the known scenes.
    /// </summary>
    public int? Scene { get; init; }
    public bool Dev { get; init; }
    /// <summary>
    /// Nullable because 0 is a real panel number, so it cannot also stand for "not given".
    /// </summary>
    public int? TutorialStep { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With --dev: battles end as a win after this many match seconds.</summary>
    public int? EndBattleAfter { get; init; }
    public bool AutoQueue { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Help { get; init; }

    /// <summary>Join this room server instead of hosting one in this process.</summary>
    public Uri? ServerUrl { get; init; }

    /// <summary>The embedded server listens on every interface, so a friend on the network can join.</summary>
    public bool HostLan { get; init; }

    /// <summary>Print frame-time figures every few seconds and a summary at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>With <see cref="FrameStats"/>: how many frames to run before quitting; null runs until closed.</summary>
    public int? StatsFrames { get; init; }

    /// <summary>Developer aid: keep a battle filled with this many walking units.</summary>
    public int StressUnits { get; init; }
    /// <summary>
    /// Kept nullable so that ConsoleLogLevel can tell an explicit choice, which wins even over
    /// --dev, from no choice.
    /// </summary>
    public LogLevel? RequestedLogLevel { get; init; }

    /// <summary>The lowest level the console shows: as asked, else debug with --dev, else info.</summary>
    public LogLevel ConsoleLogLevel => RequestedLogLevel ?? (Dev ? LogLevel.Debug : LogLevel.Info);

    /// <summary>Options that were accepted but have no effect, said once on the console.</summary>
    public IReadOnlyList<string> Notices { get; init; } = [];

    /// <summary>
    /// Not a constant, because the scene lines come from a method call. A raw string ends without a
    /// line break, hence the explicit "\n" on both sides of the inserted lines.
    /// </summary>
    public static readonly string Usage = """
        Usage: Lanekeep [options]
          --profile NAME        use the profile file NAME (letters, digits, - and _), so two windows can be two players
          --screenshot FILE     render, save the frame as a PNG to FILE and exit
          --frames N            with --screenshot: how many frames to run before the picture (default 90);
                                with --frame-stats: how many frames to run before quitting
          --frame-stats         print frame times (median, p90, p99, step/draw split) every few seconds and at exit
          --stress-units N      developer aid: keep the battle filled with N walking units (use with --scene 3)
          --scene N             open scene N directly: 1 main menu, 3 practice battle
          --size WxH            window size in pixels (default 540x960)
          --dev                 developer keys and shortcuts; debug lines on the console; with --scene also
                                the developer scenes:
        """ + "\n" + DeveloperSceneLines() + "\n" + """
          --tutorial N          with --dev: open at tutorial panel N (0-9 first battle, 10-16 the upgrade tour)
          --server URL          join the room server at URL (http or https) instead of hosting one in this app
          --host-lan            let other machines join this app's server (it listens beyond this machine)
          --autoplay            your side of every battle plays itself (to watch a match)
          --end-battle S        with --dev: every battle ends as a win after S match seconds (K does it at once)
          --autoqueue           with --dev: press quick match on the menu and Rematch on the result screen
          --log-level LEVEL     lowest level shown on the console: debug, info, warning or error (default info)
          --help, -h            show this text and exit
        """;

    /// <summary>
    /// Scene numbers are right-aligned to two places, so one-digit and two-digit numbers line up.
    /// The last line break is trimmed because Usage adds its own.
    /// </summary>
    private static string DeveloperSceneLines()
    {
        var lines = new System.Text.StringBuilder();
        foreach (var (scene, title) in Lanekeep.Game.Content.Scenes.SceneNumbers.DeveloperScenes)
            lines.Append(CultureInfo.InvariantCulture, $"                            {scene,2} {title}\n");
        return lines.ToString().TrimEnd('\n');
    }

    /// <summary>Parses and checks the arguments; throws <see cref="FormatException"/> with a message for the player on bad input.</summary>
    public static DesktopOptions Parse(string[] args)
    {
        // Later options overwrite earlier ones, so "--scene 1 --scene 3" opens scene 3.
        var o = new DesktopOptions();
        // Needed because Frames has a default: a value of 90 alone does not tell whether the
        // player typed --frames.
        bool framesGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own i++ then steps past it. With "--frames 30
            // --dev", i goes from 0 to 1 to fetch "30", and the loop goes on at 2 with "--dev". An
            // option at the very end that lacks its value throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value.");
            switch (a)
            {
                case "--profile":
                {
                    var name = Next();
                    if (!Lanekeep.Engine.Storage.ProfileName.IsValid(name))
                        throw new FormatException($"--profile takes 1 to 32 letters, digits, '-' or '_', not '{name}'.");
                    o = o with { Profile = name };
                    break;
                }
                case "--screenshot": o = o with { ScreenshotPath = Next() }; break;
                case "--frames": o = o with { Frames = PositiveInt(a, Next()) }; framesGiven = true; break;
                case "--scene": o = o with { Scene = NonNegativeInt(a, Next()) }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--tutorial": o = o with { TutorialStep = NonNegativeInt(a, Next()) }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--autoqueue": o = o with { AutoQueue = true }; break;
                case "--server": o = o with { ServerUrl = ServerUri(Next()) }; break;
                case "--host-lan": o = o with { HostLan = true }; break;
                case "--end-battle": o = o with { EndBattleAfter = PositiveInt(a, Next()) }; break;
                case "--frame-stats": o = o with { FrameStats = true }; break;
                case "--stress-units": o = o with { StressUnits = PositiveInt(a, Next()) }; break;
                case "--size":
                {
                    var v = Next();
                    // "1280X720" splits into 1280 and 720. "800" gives one part and "1x2x3" gives
                    // three, so both are refused here; "x600" has two parts, but PositiveInt
                    // refuses the empty one.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new FormatException($"--size takes WxH, not '{v}'.");
                    o = o with { Width = PositiveInt(a, parts[0]), Height = PositiveInt(a, parts[1]) };
                    break;
                }
                case "--log-level": o = o with { RequestedLogLevel = Level(Next()) }; break;
                // Returns at once with a fresh record: options read so far are dropped, later
                // arguments are not looked at and the checks below are skipped. A bad argument
                // before --help still throws first.
                case "--help" or "-h": return new DesktopOptions { Help = true };
                default: throw new FormatException($"Unknown option '{a}'.");
            }
        }
        // The remote server wins over --host-lan. The combination is corrected with a notice
        // rather than refused, so the app still starts.
        if (o.HostLan && o.ServerUrl is not null)
            o = o with { HostLan = false, Notices = [.. o.Notices, "--host-lan only applies to this app's own server; ignoring it with --server."] };
        // The screenshot branch comes first, so with both --screenshot and --frame-stats the frame
        // count stays in Frames and StatsFrames remains null.
        if (o.ScreenshotPath is { } shot)
        {
            // Checked before the window opens: a typo in the folder should not cost a whole run.
            var dir = Path.GetDirectoryName(Path.GetFullPath(shot));
            // GetFullPath gives a bare name such as "shot.png" the current folder as its parent.
            // The parent is null for a root path, which therefore passes here and is caught by the
            // next check.
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
                throw new FormatException($"--screenshot: the folder '{dir}' does not exist.");
            // An existing folder gets through the check above because its parent exists too, so
            // the path itself is tested as well.
            if (Directory.Exists(shot)) throw new FormatException($"--screenshot takes a file name, not the folder '{shot}'.");
        }
        else if (framesGiven && o.FrameStats)
            o = o with { StatsFrames = o.Frames };
        else if (framesGiven)
            o = o with { Notices = [.. o.Notices, "--frames is only used with --screenshot or --frame-stats; ignoring it."] };
        return o;
    }

    /// <summary>An absolute http or https address with a host, nothing else: it is where the sign-in secret goes.</summary>
    public static Uri ServerUri(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(uri.Host))
            throw new FormatException($"--server takes an http:// or https:// address such as http://127.0.0.1:5190/, not '{v}'.");
        // Extra parts are refused rather than cut off, so the player learns that the address was
        // not used as typed.
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new FormatException($"--server takes a plain address without a user name, query or fragment, not '{v}'.");
        return uri;
    }

    private static LogLevel Level(string v) => v.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => throw new FormatException($"--log-level takes debug, info, warning or error, not '{v}'."),
    };

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" fail. A number too large
    /// for an int, such as 3000000000, also fails to parse and gets the same message; 0 parses but
    /// is stopped by n &gt; 0.
    /// </summary>
    private static int PositiveInt(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException($"{option} takes a positive whole number, not '{v}'.");

    /// <summary>
    /// Needs no lower bound test, because the minus sign of "-1" already fails to parse; 0 is
    /// accepted.
    /// </summary>
    private static int NonNegativeInt(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : throw new FormatException($"{option} takes a whole number, not '{v}'.");
}
