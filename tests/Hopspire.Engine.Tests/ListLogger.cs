/*
 * Collects log entries of warning level and above in memory, in arrival order, so that a test can
 * check afterwards what was reported.
 */
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine.Tests;

/// <summary>Keeps what was logged at warning level and above.</summary>
internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // IsEnabled answers true for every level, so this check does the filtering; text is
        // formatted only for entries that are kept.
        if (logLevel >= LogLevel.Warning)
        {
            Lines.Add((logLevel, formatter(state, exception)));
        }
    }
}
