using BenchmarkDotNet.Attributes;
using Hopspire.Data;
using Hopspire.Engine.Platform;
using Hopspire.Host;
using Hopspire.Services;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Benchmarks;

/// <summary>
/// One frame of a run under way on the real stage (the climb showcase with its skilled bot jumping): physics, floors,
/// the wave, the chase camera, animation, the UI and the bot, exactly as a headless host steps them. A fixed number of
/// frames per iteration keeps the run a run (the bot climbs on for as long as it is measured).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 900)]
public class PlayFrameBenchmark
{
    private string _dataDirectory = string.Empty;
    private GameSession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("hopspire-bench-").FullName;
        var options = new GameOptions { DataDirectory = _dataDirectory, Headless = true, Scene = "climb", Bot = "skilled", Seed = 1 };
        var platform = new HeadlessPlatformServices(_dataDirectory, preferences: FilePreferenceStore.InFolder(_dataDirectory));
        _session = new GameSession(options, platform, new GameSettings(), NullLoggerFactory.Instance);
        if (!_session.Start())
        {
            throw new InvalidOperationException("The climb showcase did not start.");
        }

        // Into the run and past its first floors, so pools, caches and first uses are behind us.
        for (var i = 0; i < 3000 && !(_session.InPlay && _session.World.Get<GameData>().CurrentFloor >= 8); i++)
        {
            _session.Frame(HeadlessHost.FrameSeconds);
        }

        if (!_session.InPlay)
        {
            throw new InvalidOperationException("The run never got under way.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _session.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Benchmark]
    public void PlayFrame() => _session.Frame(HeadlessHost.FrameSeconds);
}
