using System.Diagnostics;
using Hopspire.Desktop.Audio;
using Hopspire.Desktop.Icons;
using Hopspire.Desktop.Platform;
using Hopspire.Desktop.Rendering;
using Hopspire.Engine;
using Hopspire.Host;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopspire.Desktop.Window;

/// <summary>
/// The native window. Each MonoGame update runs one engine frame with the real elapsed time (the engine renders into
/// the back buffer during it); the frame is paced to the target frame rate when vertical sync does not block.
/// </summary>
internal sealed class HopspireGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly GameOptions options;
    private readonly Func<GameSession> createSession;
    private readonly DesktopPlatformServices platform;
    private readonly ILogger log;
    private readonly FrameStats stats;
    private readonly InputMapper input = new();
    private readonly Stopwatch frameClock = new();
    private GameSession? session;
    private GpuRenderer? renderer;
    private int framesRun;
    private bool sizeDirty;
    private int lastSizeChangeFrame;

    public HopspireGame(GameOptions options, Func<GameSession> createSession, DesktopPlatformServices platform, ILogger log)
    {
        this.options = options;
        this.createSession = createSession;
        this.platform = platform;
        this.log = log;
        stats = new FrameStats(options.Frames ?? 4096);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var (w, h) = InitialSize();
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.IsFullScreen = options.Fullscreen;
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hopspire";
        Window.ClientSizeChanged += (_, _) => sizeDirty = true;
    }

    public int ExitCode { get; private set; }

    public FrameStats Stats => stats;

    private (int Width, int Height) InitialSize()
    {
        if (options.WindowWidth is { } ww && options.WindowHeight is { } wh)
        {
            return (Math.Clamp(ww, 160, 8192), Math.Clamp(wh, 160, 8192));
        }

        // Portrait 9:16, as tall as fits comfortably on the screen.
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var height = (int)Math.Clamp(display.Height * 0.85, 480, 1400);
        var width = height * 9 / 16;
        return (width, height);
    }

    protected override void Initialize()
    {
        base.Initialize();
        platform.WindowOpen = true;
        session = createSession();
        if (options.Scene is null)
        {
            var started = session;
            stats.AddExtra("titleReadySeconds", () => started.TitleReadySeconds);
        }

        var world = session.World;
        renderer = new GpuRenderer(GraphicsDevice);
        stats.AddExtra("drawCallsPerFrame", () => renderer.DrawCallFigures);
        world.Rendering.Backend = renderer;
        world.Audio.Sink = MonoGameAudioSink.TryCreate(log);
        UpdateScreenSize();
        if (!session.Start())
        {
            ExitCode = 2;
            Exit();
        }
        else if (GameIcon.Picture(world) is { } icon)
        {
            WindowIcon.Apply(Window.Handle, icon, log);
        }

        frameClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (session is null || renderer is null)
        {
            return;
        }

        var world = session.World;
        if (sizeDirty)
        {
            UpdateScreenSize();
        }

        input.Apply(world.Input, GraphicsDevice.PresentationParameters.BackBufferHeight, IsActive);
        world.Input.SetFocus(IsActive);
        if (input.F11Pressed)
        {
            graphics.ToggleFullScreen();
            sizeDirty = true;
        }

        var elapsed = frameClock.Elapsed.TotalSeconds;
        frameClock.Restart();
        var t0 = Stopwatch.GetTimestamp();
        session.Frame(framesRun == 0 ? 1.0 / 60.0 : elapsed);
        var tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        stats.Record(Math.Max(0, tickMs - renderer.LastRenderMilliseconds), renderer.LastRenderMilliseconds, inPlay: session.InPlay);
        platform.Tick();
        framesRun++;

        if (session.ReachedFloor)
        {
            Finish();
            return;
        }

        if (options.Frames is { } limit && framesRun >= limit && !AwaitingStableWindow(limit))
        {
            ExitCode = options.UntilFloor is null ? HeadlessHost.ExitOk : HeadlessHost.ExitFloorNotReached;
            Finish();
            return;
        }

        if (world.QuitRequested || platform.QuitRequested)
        {
            Finish();
            return;
        }

        Pace(world.Time.TargetFrameRate);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The engine already drew this frame during Update; presenting follows.
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        platform.WindowOpen = false;
        base.OnExiting(sender, args);
    }

    /// <summary>
    /// A screenshot waits (a little) for the window to keep one size for a few frames: a window manager may still be
    /// applying the requested size in the first frames, and a picture taken then shows a part of the view.
    /// </summary>
    private bool AwaitingStableWindow(int limit)
    {
        const int StableFrames = 3;
        const int MaxExtraFrames = 120;
        if (options.ScreenshotPath is null || framesRun >= limit + MaxExtraFrames)
        {
            return false;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var bounds = Window.ClientBounds;
        var matches = graphics.IsFullScreen || (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight);
        return !matches || framesRun - lastSizeChangeFrame < StableFrames;
    }

    private void Finish()
    {
        if (options.ScreenshotPath is { } path && renderer is not null)
        {
            var pixels = renderer.CaptureBackBuffer(out var w, out var h);
            PngWriter.Write(path, pixels, w, h);
            log.LogInformation("Screenshot written to {Path} ({Width}x{Height}).", path, w, h);
        }

        if (session is not null)
        {
            stats.Exceptions = session.World.ExceptionCount;
        }

        Exit();
    }

    private void UpdateScreenSize()
    {
        sizeDirty = false;
        lastSizeChangeFrame = framesRun;
        var bounds = Window.ClientBounds;
        if (bounds.Width > 0 && bounds.Height > 0 && !graphics.IsFullScreen
            && (bounds.Width != graphics.PreferredBackBufferWidth || bounds.Height != graphics.PreferredBackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }

        var pp = GraphicsDevice.PresentationParameters;
        session?.World.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        if (session is not null)
        {
            session.World.Screen.FullScreen = graphics.IsFullScreen;
        }
    }

    /// <summary>Sleeps off what is left of the frame when the display does not block on vertical sync.</summary>
    private void Pace(int targetFps)
    {
        if (targetFps <= 0)
        {
            return;
        }

        var budget = 1.0 / targetFps;
        var spent = frameClock.Elapsed.TotalSeconds;
        var left = budget - spent;
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            session?.Dispose();
            renderer?.Dispose();
        }

        base.Dispose(disposing);
    }
}
