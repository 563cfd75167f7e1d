using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Diagnostics;

/// <summary>The platform log: plain text lines with a level (<see cref="Write(string)"/> is info). Tests read <see cref="LogBook.Lines"/>.</summary>
public static class Log
{
    public static void Write(string line) => GameHost.CurrentOrNull?.Log.Write(line);

    public static void Write(FormattableString line) => Write(FormattableString.Invariant(line));

    public static void Write(LogLevel level, string line) => GameHost.CurrentOrNull?.Log.Write(line, level);

    /// <summary>Developer chatter: kept in the book, shown on the console only when asked for.</summary>
    public static void Debug(string line) => Write(LogLevel.Debug, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Error(string line) => Write(LogLevel.Error, line);
}
