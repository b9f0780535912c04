using System.Diagnostics;
using Hopspire.Assets;
using Hopspire.Bots;
using Hopspire.Content;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Replays;
using Hopspire.Services;
using Hopspire.Showcases;
using Microsoft.Extensions.Logging;

namespace Hopspire.Host;

/// <summary>
/// One run of the game in a world: content registered, the game (or a showcase scene) started, a bot's input before
/// each frame, and the duties after it (durable preferences, the floor goal, noting when the title first takes
/// input). Both the window and the headless host drive it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly JsonTraceSink? _trace;
    private readonly ILogger _log;
    private readonly ClimbBot? _bot;
    private readonly WholeGameBot? _gameBot;

    public GameSession(GameOptions options, IPlatformServices platform, GameSettings settings, ILoggerFactory loggers)
    {
        Options = options;
        World = new World(platform, loggers, options.Seed);
        _log = loggers.CreateLogger("Session");
        World.SetService(settings);
        World.SetService(options);
        GameManagers.AddTo(World);
        if (options.Daily is { } day)
        {
            World.SetService(new DailyTower.DailyOverride(day));
            RunPlan.Of(World).Daily = day;
        }
        if (options.TracePath is not null)
        {
            _trace = new JsonTraceSink(options.TracePath);
            World.TraceSink = _trace;
        }

        // The game is played through all its screens by the whole-game bot; a showcase by the climb bot.
        if (options.Bot is { } kind && options.Scene is null)
        {
            _gameBot = BotKinds.Parse(kind) is { } gameKind ? WholeGameBot.Create(World, gameKind, options.Seed) : null;
        }
        else if (options.Bot is { } climbKind)
        {
            _bot = ClimbBot.Create(climbKind, options.Seed);
        }
    }

    public GameOptions Options { get; }

    public World World { get; }

    /// <summary>Seconds from the start of the process to the first frame in which the title page took input; null until then.</summary>
    public double? TitleReadySeconds { get; private set; }

    /// <summary>The floor goal of <see cref="GameOptions.UntilFloor"/> has been reached.</summary>
    public bool ReachedFloor { get; private set; }

    /// <summary>A run is under way and not paused: the frames that should allocate nothing.</summary>
    public bool InPlay => World.Get<GameData>() is { IsRunPlaying: true, IsPause: false };

    /// <summary>Registers content and starts the game or the chosen showcase. False when the showcase or the bot is unknown.</summary>
    public bool Start()
    {
        World.MakeCurrent();
        if (Options.Bot is { } kind && _bot is null && _gameBot is null)
        {
            _log.LogError("Unknown bot \"{Bot}\"; the bots are {Bots}.", kind, string.Join(", ", ClimbBot.Kinds));
            return false;
        }

        GameContent.Register(World);
        if (Options.Scene is null)
        {
            World.Trace("start", "scene", GameMain.SceneName[(int)GameMain.SceneId.Boot]);
            World.Scenes.LoadScene(GameMain.SceneName[(int)GameMain.SceneId.Boot]);
            return true;
        }

        var name = Options.Scene;
        var showcase = ShowcaseCatalog.Find(name);
        if (showcase is null)
        {
            _log.LogError("Unknown scene \"{Scene}\"; --scene list prints the known ones.", name);
            return false;
        }

        World.Trace("start", "scene", showcase.Name);
        showcase.Build(World);
        return true;
    }

    /// <summary>One frame of <paramref name="seconds"/>, then the after-frame duties.</summary>
    public void Frame(double seconds)
    {
        if (RunPlan.Of(World).Playback is { } playback)
        {
            playback.BeforeFrame(World);
        }
        else
        {
            _bot?.BeforeFrame(World);
            _gameBot?.BeforeFrame();
        }

        World.Tick(seconds);
        World.Platform.Preferences.Save();
        if (Options.UntilFloor is { } goal && World.Get<GameData>().CurrentFloor >= goal)
        {
            ReachedFloor = true;
        }

        if (TitleReadySeconds is null && Options.Scene is null && TitleTakesInput())
        {
            TitleReadySeconds = Math.Round(SecondsSinceProcessStart(), 3);
            // The event's frame says when; the wall-clock seconds go to the report only, so traces stay comparable.
            World.Trace("title-ready");
        }
    }

    private static double SecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (TimeProvider.System.GetUtcNow() - process.StartTime.ToUniversalTime()).TotalSeconds;
    }

    /// <summary>The title page is shown with its parts in place and nothing covers it.</summary>
    private bool TitleTakesInput()
    {
        if (World.Get<PageManager>().CurrentPage?.GetComponent<Page>() is not { PageKey: PageNames.Title } title)
        {
            return false;
        }

        var fade = World.Find<FadeManager>();
        return title.CurrentPhase == Page.Phase.Draw && title.IsPartsAnimationComplete()
            && fade is not null && !fade.IsFade() && fade.GetFadeType() == FadeManager.FadeDirection.In;
    }

    public void Dispose()
    {
        World.Platform.Preferences.Save();
        _trace?.Dispose();
        World.Dispose();
    }
}
