using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Replays;
using Hopspire.Services;

namespace Hopspire.Tests.Replays;

/// <summary>
/// The whole game in a headless session over a temporary data folder, played by a bot, with every finished run's
/// replay and the floors it scored (in the run's own frames) collected as the runs end.
/// </summary>
internal sealed class SessionRig : IDisposable
{
    private readonly FloorSink _sink = new();
    private Replay? _seen;

    public SessionRig(string bot = "skilled", ulong seed = 1, string? dataDirectory = null, SystemLanguage language = SystemLanguage.English, DateOnly? daily = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("hopspire-session-").FullName;
        Logs = new CapturingLoggerFactory();
        var platform = new HeadlessPlatformServices(DataDirectory, language, FilePreferenceStore.InFolder(DataDirectory, Logs.CreateLogger("Preferences")));
        var settings = new GameSettings();
        settings.Ads.HouseAdSeconds = 0.5f;
        settings.Ads.LoadDelaySeconds = 0.1f;
        Session = new GameSession(new GameOptions { Bot = bot, Seed = seed, Headless = true, DataDirectory = DataDirectory, Daily = daily }, platform, settings, Logs);
        World.TraceSink = _sink;
        Assert.True(Session.Start());
    }

    public string DataDirectory { get; }

    public CapturingLoggerFactory Logs { get; }

    public GameSession Session { get; }

    public World World => Session.World;

    /// <summary>The runs finished so far, each with the floors it scored.</summary>
    public List<(Replay Replay, List<FloorReached> Floors)> Runs { get; } = new();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Session.Frame(HeadlessHost.FrameSeconds);
            if (RunPlan.Of(World).LastReplay is { } replay && !ReferenceEquals(replay, _seen))
            {
                _seen = replay;
                Runs.Add((replay, _sink.TakeRun(RunRecorder.Of(World).FirstFrame)));
            }
        }
    }

    /// <summary>Frames until <paramref name="runs"/> runs have finished, at most <paramref name="maxFrames"/>.</summary>
    public void UntilRuns(int runs, int maxFrames)
    {
        for (var i = 0; i < maxFrames && Runs.Count < runs; i++)
        {
            Frames(1);
        }

        Assert.True(Runs.Count >= runs, $"only {Runs.Count} of {runs} runs finished in {maxFrames} frames");
    }

    public void Dispose()
    {
        Session.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    private sealed class FloorSink : ITraceSink
    {
        private readonly List<(int Frame, int Floor)> _floors = new();

        public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
        {
            if (evt == "floor")
            {
                _floors.Add((frame, (int)fields[0].Value.Integer));
            }
        }

        public List<FloorReached> TakeRun(int firstFrame)
        {
            var run = _floors.Where(f => f.Frame >= firstFrame).Select(f => new FloorReached(f.Frame - firstFrame, f.Floor)).ToList();
            _floors.Clear();
            return run;
        }
    }
}
