using System.Diagnostics;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Services;
using Microsoft.Extensions.Logging;

namespace Hopspire.Host;

/// <summary>
/// Runs the game without a window: null renderer, silent audio, exactly 1/60 s per frame as fast as the CPU allows.
/// </summary>
public static class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Default length of a headless run without --frames: ten minutes of game.</summary>
    public const int DefaultFrames = 36000;

    /// <summary>Frames between two counts of the live objects in the report (one minute of game).</summary>
    public const int CensusFrames = 3600;

    public const int ExitOk = 0;

    /// <summary>The session could not start: unknown scene or bot.</summary>
    public const int ExitCannotStart = 2;

    /// <summary>The frames ran out before the floor goal of --until-floor was reached.</summary>
    public const int ExitFloorNotReached = 3;

    /// <summary>Runs to the end and returns the process exit code; <paramref name="configure"/> sets the session up (fonts) before it starts.</summary>
    public static int Run(GameOptions options, IPlatformServices platform, GameSettings settings, ILoggerFactory loggers, Action<GameSession>? configure = null)
    {
        var log = loggers.CreateLogger("Headless");
        var frames = options.Frames ?? DefaultFrames;
        var stats = new FrameStats(frames);
        using var session = new GameSession(options, platform, settings, loggers);
        configure?.Invoke(session);
        if (!session.Start())
        {
            return ExitCannotStart;
        }

        var world = session.World;
        world.Profile = new FrameProfile();
        var census = new ObjectCensus(CensusFrames);
        var ticksToMs = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < frames && !world.QuitRequested && !session.ReachedFloor; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            session.Frame(FrameSeconds);
            stats.Record((Stopwatch.GetTimestamp() - t0) * ticksToMs, 0, world.Profile, session.InPlay);
            census.AfterFrame(world);
        }

        stats.AddExtra("objectCounts", () => census.Samples);

        stats.Exceptions = world.ExceptionCount;
        if (options.Scene is null)
        {
            stats.AddExtra("titleReadySeconds", () => session.TitleReadySeconds);
        }

        if (world.GetService<RunLog>() is { } runs)
        {
            stats.AddExtra("runs", () => runs.Runs);
            stats.AddExtra("maxFloor", () => runs.MaxFloor);
        }

        if (options.ReportPath is not null)
        {
            stats.WriteReport(options.ReportPath);
        }

        log.LogInformation("Headless run ended after {Frames} frames with {Exceptions} exceptions.", stats.Frames, world.ExceptionCount);
        if (options.UntilFloor is { } goal && !session.ReachedFloor)
        {
            log.LogWarning("Floor {Goal} was not reached in {Frames} frames.", goal, stats.Frames);
            return ExitFloorNotReached;
        }

        return ExitOk;
    }
}
