using Microsoft.Extensions.Logging;

namespace Lanekeep.Tests.RemoteData;

/// <summary>Keeps every formatted log line so tests can check what was, and was not, written.</summary>
public sealed class ListLogger<T> : ILogger<T>
{
    public List<string> Lines { get; } = [];

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add(logLevel + ": " + formatter(state, exception) + (exception is null ? "" : " " + exception));

    public string All => string.Join("\n", Lines);
}
