using System.Collections.Concurrent;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Microsoft.Extensions.Logging;

namespace Hopspire.Tests;

/// <summary>
/// A headless world with the game's managers over a temporary data folder, stepped at exactly 1/60 s, with captured
/// logs and a manual clock.
/// </summary>
internal sealed class TestGame : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly bool _ownsFolder;
    private readonly List<string> _missingParts = new();

    /// <param name="dataDirectory">An existing folder to reuse (a restart); a fresh temporary one when null.</param>
    /// <param name="preferences">The store to use; a <see cref="FilePreferenceStore"/> in the folder with the game's schema when null.</param>
    public TestGame(string? dataDirectory = null, IPreferenceStore? preferences = null, SystemLanguage language = SystemLanguage.English, ulong seed = 1)
    {
        _ownsFolder = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("hopspire-test-").FullName;
        Logs = new CapturingLoggerFactory();
        Clock = new ManualTime();
        Preferences = preferences ?? FilePreferenceStore.InFolder(DataDirectory, Logs.CreateLogger("Preferences"), Clock, PlayerDataSchema.Preferences);
        Platform = new HeadlessPlatformServices(DataDirectory, language, Preferences);
        World = new World(Platform, Logs, seed);
        World.SetService<TimeProvider>(Clock);
        GameManagers.AddTo(World);
        World.ExceptionReported += ex =>
        {
            if (ex is RequiredLookupException)
            {
                _missingParts.Add(ex.Message);
            }
        };
        World.Scenes.Register("Test", _ => { });
    }

    public string DataDirectory { get; }

    public CapturingLoggerFactory Logs { get; }

    public ManualTime Clock { get; }

    public IPreferenceStore Preferences { get; }

    public HeadlessPlatformServices Platform { get; }

    public World World { get; }

    public string LocalDataDirectory => Path.Combine(DataDirectory, "LocalData");

    public string AvatarFile => Path.Combine(LocalDataDirectory, "VV9DSEFSQQ==");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(Frame);
        }
    }

    /// <summary>
    /// Flushes the preferences and starts a new world on the same folder, as a restart of the application would.
    /// The folder stays owned by this game.
    /// </summary>
    public TestGame Restart()
    {
        Preferences.Save();
        return new TestGame(DataDirectory);
    }

    /// <summary>Ends the world; a required lookup that failed inside a hook or routine fails the test here.</summary>
    public void Dispose()
    {
        World.Dispose();
        if (_ownsFolder && Directory.Exists(DataDirectory))
        {
            Directory.Delete(DataDirectory, recursive: true);
        }

        Assert.True(_missingParts.Count == 0, "Required lookups failed: " + string.Join("; ", _missingParts));
    }
}

internal sealed class ManualTime : TimeProvider
{
    private long _ticks;

    public DateTimeOffset UtcNow { get; set; } = new(2025, 4, 1, 10, 20, 30, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _ticks;

    public void Advance(TimeSpan by)
    {
        _ticks += by.Ticks;
        UtcNow += by;
    }
}

/// <summary>Keeps every log line of every category.</summary>
internal sealed class CapturingLoggerFactory : ILoggerFactory
{
    public ConcurrentQueue<(LogLevel Level, string Category, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLoggerFactory owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, category, formatter(state, exception)));
    }
}
