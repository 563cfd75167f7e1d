/*
 * Covers the desktop program's command line, the frame count behind a screenshot, and log levels.
 * DesktopOptions.Parse returns settings, throws FormatException for input it cannot use, and puts
 * harmless oddities in Notices. ScreenshotFrames works as a small protocol: the caller asks
 * MayStep, reports each frame with Stepped, and saves once ReadyToSave is true. LogBook stores
 * lines and raises EntryWritten with the level, which leaves filtering to the listener.
 */
using Lanekeep.Desktop;
using Lanekeep.Engine.Diagnostics;

namespace Lanekeep.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// In the last row --nonsense would be refused by itself, so parsing has to stop once it meets
    /// --help.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--dev --help --nonsense")] // help wins over what follows it
    public void Help_is_asked_for_not_an_error(string line)
    {
        var o = DesktopOptions.Parse(line.Split(' '));
        Assert.True(o.Help);
    }

    [Fact]
    public void Screenshot_into_a_missing_folder_is_refused_before_any_frame()
    {
        // The fresh Guid makes sure that the folder does not exist. The last check then shows that
        // parsing did not create it.
        var missing = Path.Combine(Path.GetTempPath(), "lanekeep-no-such-" + Guid.NewGuid().ToString("N"), "shot.png");
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--screenshot", missing]));
        Assert.Contains("does not exist", e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)));
    }

    [Fact]
    public void Screenshot_into_an_existing_folder_is_taken_and_a_folder_as_the_file_is_refused()
    {
        var dir = Path.GetTempPath();
        var o = DesktopOptions.Parse(["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "7"]);
        Assert.Equal(7, o.Frames);
        Assert.Empty(o.Notices);
        Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--screenshot", dir]));
    }

    [Fact]
    public void Frames_without_a_screenshot_are_accepted_with_a_notice()
    {
        var o = DesktopOptions.Parse(["--frames", "5"]);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(["--frames is only used with --screenshot or --frame-stats; ignoring it."], o.Notices);
        // An empty command line gives no notice, so the one above is caused by --frames.
        Assert.Empty(DesktopOptions.Parse([]).Notices);
    }

    [Theory]
    [InlineData("", LogLevel.Info)]
    [InlineData("--dev", LogLevel.Debug)]
    [InlineData("--log-level debug", LogLevel.Debug)]
    [InlineData("--log-level Warning", LogLevel.Warning)]
    [InlineData("--log-level error", LogLevel.Error)]
    [InlineData("--dev --log-level info", LogLevel.Info)] // an explicit level beats --dev
    public void The_console_level_comes_from_log_level_or_dev(string line, LogLevel expected)
    {
        // Splitting an empty string gives an array with one empty argument, not an empty array, so
        // the row without options needs its own branch.
        var args = line.Length == 0 ? [] : line.Split(' ');
        Assert.Equal(expected, DesktopOptions.Parse(args).ConsoleLogLevel);
    }

    /// <summary>
    /// The rows cover a missing value, an unknown word, numbers below 1, a size without its second
    /// part, a path separator in a profile name and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--log-level loud")]
    [InlineData("--log-level")]
    [InlineData("--frames 0")]
    [InlineData("--frames -3")]
    [InlineData("--size 10")]
    [InlineData("--profile a/b")]
    [InlineData("--wat")]
    [InlineData("--end-battle 0")]
    [InlineData("--end-battle")]
    public void Bad_options_are_refused_with_a_message(string line)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void The_usage_lists_every_option_it_parses()
    {
        foreach (var option in new[] { "--profile", "--screenshot", "--frames", "--scene", "--size", "--dev", "--autoplay", "--log-level", "--help" })
            Assert.Contains(option, DesktopOptions.Usage, StringComparison.Ordinal);
    }
}

public sealed class ScreenshotFramesTests
{
    /// <summary>
    /// The loop makes 40 more updates than there are frames. With a target of 5 there are 45
    /// updates: the first 5 step, and the other 40 must find MayStep false.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(120)]
    public void The_picture_comes_after_exactly_the_frames_asked_for_however_many_updates_come_first(int target)
    {
        var frames = new ScreenshotFrames(target);
        int stepped = 0;
        // A slow start makes the window call its update far more often than it draws.
        for (int update = 0; update < target + 40; update++)
        {
            // Saving and stepping must not be possible together, or the picture could show a later
            // frame than the one asked for.
            Assert.False(frames.ReadyToSave && frames.MayStep);
            if (frames.MayStep) { frames.Stepped(); stepped++; }
        }
        Assert.Equal(target, stepped);
        Assert.True(frames.ReadyToSave);
        Assert.Equal(target, frames.FramesRun);
        // Reporting a frame past the target is an error, so the count cannot drift beyond it
        // unnoticed.
        Assert.Throws<InvalidOperationException>(frames.Stepped);
    }

    [Fact]
    public void Not_ready_before_the_last_frame()
    {
        var frames = new ScreenshotFrames(3);
        frames.Stepped();
        frames.Stepped();
        Assert.False(frames.ReadyToSave);
        frames.Stepped();
        Assert.True(frames.ReadyToSave);
    }
}

public sealed class LogLevelTests
{
    [Fact]
    public void A_filtering_sink_sees_levels_while_the_book_keeps_every_line()
    {
        var book = new LogBook();
        var shown = new List<string>();
        book.EntryWritten += (level, line) => { if (level >= LogLevel.Info) shown.Add(line); };
        book.Write("chatter", LogLevel.Debug);
        // A line written without a level counts as Info, so it passes the listener's filter.
        book.Write("plain");
        book.Write("bad", LogLevel.Error);
        Assert.Equal(["plain", "bad"], shown);
        Assert.Equal(["chatter", "plain", "bad"], book.Lines);
    }

    [Fact]
    public void The_static_log_passes_the_level_to_the_current_host()
    {
        // The static Log writes to the current host, so the host must exist before the first call.
        using var host = new Lanekeep.Engine.Hosting.HeadlessHost();
        var levels = new List<(LogLevel, string)>();
        host.Log.EntryWritten += (l, s) => levels.Add((l, s));
        Log.Debug("No Actions");
        Log.Write("Gold changed: 0");
        Assert.Equal([(LogLevel.Debug, "No Actions"), (LogLevel.Info, "Gold changed: 0")], levels);
    }
}
