using Lanekeep.Desktop;
using Lanekeep.Game;
using Lanekeep.Game.Content.Loading;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
foreach (var notice in options.Notices) Console.Error.WriteLine(notice);

// Content and the profile lock are checked before a window opens: a failure is one line and status 1.
var start = GameStartup.Prepare(options.Profile);
if (start.Store is null)
{
    Console.Error.WriteLine(start.Error);
    return start.ExitCode;
}
try
{
    using var window = new LanekeepWindow(options, start.Store);
    window.Run();
    return window.ExitCode;
}
catch (ContentException e)
{
    Console.Error.WriteLine(GameStartup.Describe(e));
    return GameStartup.FailureExitCode;
}
finally
{
    start.Store.Dispose();
}
