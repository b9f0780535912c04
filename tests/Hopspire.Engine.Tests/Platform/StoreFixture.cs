using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine.Tests.Platform;

/// <summary>A temporary data folder, a fixed clock and a logger that keeps its lines, for the file store tests.</summary>
public sealed class StoreFixture : IDisposable
{
    public static readonly DateTimeOffset Now = new(2025, 4, 1, 10, 20, 30, TimeSpan.Zero);

    public const string Stamp = "20250401T102030Z";

    public string Dir { get; } = Directory.CreateTempSubdirectory("hopspire-store-").FullName;

    public ListLogger Log { get; } = new();

    public FixedTime Clock { get; } = new();

    public string PrefsPath => Path.Combine(Dir, FilePreferenceStore.DefaultFileName);

    /// <summary>The game's kind of schema, small: a counter, a volume, a place and a text.</summary>
    public static PreferenceSchema Schema() => new PreferenceSchema()
        .Int("COIN", 0, 10000, 0)
        .Float("BGM_VOLUME", 0f, 1f, 0.3f)
        .Int("STAGE_IDX", 0, 5, 1)
        .String("VERSION", 32, string.Empty);

    public FilePreferenceStore Open(PreferenceSchema? schema = null) => new(PrefsPath, Log, Clock, schema ?? Schema());

    /// <summary>The files of the folder by name, without the folder.</summary>
    public string[] Files() => [.. Directory.GetFileSystemEntries(Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    public void Dispose() => Directory.Delete(Dir, recursive: true);

    public sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public sealed class ListLogger : ILogger
    {
        public List<(LogLevel Level, string Text)> Lines { get; } = new();

        public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add((logLevel, formatter(state, exception)));
    }
}
