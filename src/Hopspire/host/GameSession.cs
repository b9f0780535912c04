using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Showcase;
using Microsoft.Extensions.Logging;

namespace Hopspire.Host;

/// <summary>
/// One run of the game in a world: content registered, the game (or a showcase scene) started, and the duties
/// after each frame (durable preferences). Both the window and the headless host drive it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly JsonTraceSink? trace;
    private readonly ILogger log;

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
    }

    public GameOptions Options { get; }

    public World World { get; }

    /// <summary>Registers content and starts the game or the chosen showcase. False when the showcase is unknown.</summary>
    public bool Start()
    {
        World.MakeCurrent();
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
        World.Tick(seconds);
        World.Platform.Preferences.Save();
    }

    public void Dispose()
    {
        World.Platform.Preferences.Save();
        trace?.Dispose();
        World.Dispose();
    }
}
