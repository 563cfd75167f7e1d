using Lanekeep.Desktop;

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

using var window = new LanekeepWindow(options);
window.Run();
return window.ExitCode;
