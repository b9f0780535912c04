using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Replays;

/// <summary>A floor the run scored, in the run's own frames (frame 0 is the game page's first frame).</summary>
public readonly record struct FloorReached(int Frame, int Floor);

/// <summary>
/// What re-playing a replay came to. <see cref="Failure"/> is null when the run was played to its end; then
/// <see cref="Score"/>, <see cref="Frames"/> and <see cref="Floors"/> are what the rules made of its input, and
/// <see cref="Reproduced"/> says whether they match what the replay claims.
/// </summary>
public sealed record ReplayOutcome
{
    /// <summary>The replay's header (null when the bytes were not a replay).</summary>
    public ReplayHeader? Header { get; init; }

    public int Score { get; init; }

    /// <summary>The run's frames up to and including the one the wave caught the avatar in.</summary>
    public int Frames { get; init; }

    public IReadOnlyList<FloorReached> Floors { get; init; } = [];

    /// <summary>Frames stepped in all, the boot included: what the budget counts.</summary>
    public long Steps { get; init; }

    /// <summary>One of the <see cref="ReplayRunner"/> failure codes, or null.</summary>
    public string? Failure { get; init; }

    /// <summary>Why it failed, in words.</summary>
    public string? Reason { get; init; }

    /// <summary>The run played to its end with the recorded score in the recorded number of frames.</summary>
    public bool Reproduced => Failure is null && Header is { } h && h.Score == Score && h.Frames == Frames;
}

/// <summary>
/// Re-plays a replay headless with the game's own rules: a fresh world with no window, no sound, no fonts (built-in
/// metrics) and nothing written anywhere, booted straight into the run with the player state the replay started
/// from, its input fed frame by frame until the wave ends the run. Safe on any thread (one world per call) and with
/// hostile bytes: they are checked before anything runs, the steps are bounded and cancellation is honoured.
/// </summary>
public static class ReplayRunner
{
    /// <summary>The bytes are not a valid replay.</summary>
    public const string ReplayInvalid = "replay_invalid";

    /// <summary>The replay was made under rules this game does not play.</summary>
    public const string UnknownRulesVersion = "unknown_rules_version";

    /// <summary>The run needed more steps than allowed.</summary>
    public const string BudgetExceeded = "budget_exceeded";

    /// <summary>The world stopped with an error before the run ended.</summary>
    public const string PlaybackFailed = "playback_failed";

    /// <summary>Frames the boot takes before the run's first frame, with room to spare.</summary>
    public const int BootFrames = 600;

    /// <summary>Frames the run may go on after its last recorded frame before the wave must have ended it.</summary>
    public const int OverrunFrames = 60 * 60;

    private const string BootSceneName = "ReplayBoot";
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Steps a replay of <paramref name="frames"/> frames needs at most: the boot, the run and its overrun.</summary>
    public static long StepsFor(int frames) => BootFrames + (long)frames + OverrunFrames;

    /// <summary>
    /// Re-plays the replay in <paramref name="bytes"/>. <paramref name="maxSteps"/> bounds the frames stepped (0: what
    /// the replay's length needs, <see cref="StepsFor"/>); a replay that claims more frames than that is refused
    /// before it runs.
    /// </summary>
    public static ReplayOutcome Run(ReadOnlySpan<byte> bytes, long maxSteps = 0, CancellationToken cancel = default, ILoggerFactory? loggers = null)
    {
        if (ReplayFormat.TryRead(bytes, out var error) is not { } replay)
        {
            return new ReplayOutcome { Failure = ReplayInvalid, Reason = error };
        }

        return Run(replay, maxSteps, cancel, loggers);
    }

    public static ReplayOutcome Run(Replay replay, long maxSteps = 0, CancellationToken cancel = default, ILoggerFactory? loggers = null)
    {
        var header = replay.Header;
        if (header.RulesVersion != RunRules.Version)
        {
            return new ReplayOutcome { Header = header, Failure = UnknownRulesVersion, Reason = $"the replay was made under rules version {header.RulesVersion}; this game plays version {RunRules.Version}" };
        }

        var budget = maxSteps > 0 ? maxSteps : StepsFor(header.Frames);
        if (StepsFor(header.Frames) - OverrunFrames > budget)
        {
            return new ReplayOutcome { Header = header, Failure = BudgetExceeded, Reason = $"the run is {header.Frames} frames long, more than the {budget} steps allowed" };
        }

        InputBindings? bindings = null;
        if (header.Bindings.Length > 0 && !InputBindings.TryParse(header.Bindings, out bindings, out var problem))
        {
            return new ReplayOutcome { Header = header, Failure = ReplayInvalid, Reason = "its input bindings are not valid: " + problem };
        }

        var feeder = new ReplayFeeder(replay);
        var floors = new FloorTrace(feeder);
        using var world = CreateWorld(header, feeder, bindings, loggers ?? NullLoggerFactory.Instance);
        world.TraceSink = floors;
        long steps = 0;
        while (!feeder.Ended)
        {
            if (steps >= budget)
            {
                return Outcome(header, feeder, floors, steps, BudgetExceeded, $"the run had not ended after {steps} steps");
            }

            if ((steps & 255) == 0)
            {
                cancel.ThrowIfCancellationRequested();
            }

            if (world.ExceptionCount > 0 || world.QuitRequested)
            {
                return Outcome(header, feeder, floors, steps, PlaybackFailed, world.ExceptionCount > 0 ? "the game stopped on an error" : "the run asked to quit the game");
            }

            feeder.BeforeFrame(world);
            world.Tick(FrameSeconds);
            steps++;
            if (feeder.OutOfInput && feeder.FramesPlayed > header.Frames + OverrunFrames)
            {
                return Outcome(header, feeder, floors, steps, BudgetExceeded, "the run went on long after its last recorded frame");
            }
        }

        return Outcome(header, feeder, floors, steps, null, null);
    }

    private static ReplayOutcome Outcome(ReplayHeader header, ReplayFeeder feeder, FloorTrace floors, long steps, string? failure, string? reason) => new()
    {
        Header = header,
        Score = feeder.Score,
        Frames = feeder.FramesPlayed,
        Floors = floors.Floors,
        Steps = steps,
        Failure = failure,
        Reason = reason,
    };

    /// <summary>A world with nothing to write to, booted straight into the replay's run.</summary>
    private static World CreateWorld(ReplayHeader header, ReplayFeeder feeder, InputBindings? bindings, ILoggerFactory loggers)
    {
        var language = header.Japanese ? SystemLanguage.Japanese : SystemLanguage.English;
        var platform = new HeadlessPlatformServices(Path.Combine(Path.GetTempPath(), "hopspire-replay-unused"), language, new MemoryPreferenceStore());
        var world = new World(platform, loggers, seed: 1);
        world.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        world.Screen.SetSize(header.ScreenWidth, header.ScreenHeight);
        world.RenderOnTick = false;
        if (bindings is not null)
        {
            world.Input.Bindings = bindings;
        }

        var settings = new GameSettings();
        settings.Ads.FailLoads = true;
        world.SetService(settings);
        world.SetService(new GameData(world) { ReadOnly = true });
        GameManagers.AddTo(world);
        RunPlan.Of(world).PlayBack(feeder);
        GameContent.Register(world);
        Silence(world);
        world.Scenes.Register(BootSceneName, _ => FlowScenes.BuildBoot(world, GameMain.SceneId.Main));
        world.Scenes.LoadScene(BootSceneName);
        return world;
    }

    /// <summary>Nobody listens: the sounds are short silences instead of synthesised clips, which saves most of the boot.</summary>
    private static void Silence(World world)
    {
        foreach (var path in world.Resources.Paths.ToList())
        {
            if (path.StartsWith(ResourcePaths.Music, StringComparison.Ordinal) || path.StartsWith(ResourcePaths.SoundEffects, StringComparison.Ordinal))
            {
                var name = path[(path.LastIndexOf('/') + 1)..];
                world.Resources.Register(path, _ => new AudioClip(name, new float[2], 1, 44100));
            }
        }
    }

    /// <summary>Collects the floors the run scores from the world's trace.</summary>
    private sealed class FloorTrace(ReplayFeeder feeder) : ITraceSink
    {
        public List<FloorReached> Floors { get; } = new();

        public void Write(int frame, string evt, ReadOnlySpan<KeyValuePair<string, TraceValue>> fields)
        {
            if (evt == "floor" && fields.Length > 0 && feeder.HasBegun)
            {
                Floors.Add(new FloorReached(frame - feeder.FirstFrame, (int)fields[0].Value.Integer));
            }
        }
    }
}
