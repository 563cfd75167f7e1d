namespace Lanekeep.Engine.Diagnostics;

/// <summary>How much a log line matters; a sink shows the lines at or above its level.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
