using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Diagnostics;

/// <summary>The platform log: plain text lines, one level. Tests read <see cref="LogBook.Lines"/>.</summary>
public static class Log
{
    public static void Write(string line) => GameHost.CurrentOrNull?.Log.Write(line);

    public static void Write(FormattableString line) => Write(FormattableString.Invariant(line));
}
