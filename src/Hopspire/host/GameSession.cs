using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Showcase;
using Microsoft.Extensions.Logging;

namespace Hopspire.Host;

/// <summary>
/// One run of the game in a world: content registered, the game (or a showcase scene) started, a bot's input before
/// each frame, and the duties after it (durable preferences, the floor goal). Both the window and the headless host
/// drive it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly JsonTraceSink? trace;
    private readonly ILogger log;
    private readonly ClimbBot? bot;

    public GameSession(GameOptions options, IPlatformServices platform, GameSettings settings, ILoggerFactory loggers)
    {
        Options = options;
        World = new World(platform, loggers, options.Seed);
        log = loggers.CreateLogger("Session");
        World.SetService(settings);
        World.SetService(options);
        if (options.TracePath is not null)
        {
            trace = new JsonTraceSink(options.TracePath);
            World.TraceSink = trace;
        }

        if (options.Bot is { } kind)
        {
            bot = ClimbBot.Create(kind, options.Seed);
        }
    }

    public GameOptions Options { get; }

    public World World { get; }

    /// <summary>The floor goal of <see cref="GameOptions.UntilFloor"/> has been reached.</summary>
    public bool ReachedFloor { get; private set; }

    /// <summary>Registers content and starts the game or the chosen showcase. False when the showcase or the bot is unknown.</summary>
    public bool Start()
    {
        World.MakeCurrent();
        if (Options.Bot is { } kind && bot is null)
        {
            log.LogError("Unknown bot \"{Bot}\"; the bots are {Bots}.", kind, string.Join(", ", ClimbBot.Kinds));
            return false;
        }

        GameContent.Register(World);
        var name = Options.Scene ?? EngineShowcase.Definition.Name;
        var showcase = Showcases.Find(name);
        if (showcase is null)
        {
            log.LogError("Unknown scene \"{Scene}\"; --scene list prints the known ones.", name);
            return false;
        }

        World.Trace("start", "scene", showcase.Name);
        showcase.Build(World);
        return true;
    }

    /// <summary>One frame of <paramref name="seconds"/>, then the after-frame duties.</summary>
    public void Frame(double seconds)
    {
        bot?.BeforeFrame(World);
        World.Tick(seconds);
        World.Platform.Preferences.Save();
        if (Options.UntilFloor is { } goal && World.GetService<GameData>() is { } data && data.CurrentFloor >= goal)
        {
            ReachedFloor = true;
        }
    }

    public void Dispose()
    {
        World.Platform.Preferences.Save();
        trace?.Dispose();
        World.Dispose();
    }
}
