/*
 * Collects log output in memory, in call order, for tests to inspect: every level is enabled,
 * scopes do nothing, and an exception appears only if the formatter includes it.
 */
using Microsoft.Extensions.Logging;

namespace Hopspire.Desktop.Tests;

/// <summary>Keeps every line logged, as "Level text".</summary>
internal sealed class LogLines : ILogger
{
    public List<string> Lines { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add(logLevel + " " + formatter(state, exception));
}
