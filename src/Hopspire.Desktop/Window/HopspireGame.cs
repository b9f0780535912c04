using System.Diagnostics;
using Hopspire.Desktop.Audio;
using Hopspire.Desktop.Hosting;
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
/// The native window. The game runs in exact 1/60 s frames, as headless: each shown frame runs the game frames that
/// real time has made due over the last Present-to-Present cycle (see <see cref="FrameSchedule"/>), draws once after the last of them
/// (or draws the same state again when none was due) and presents; then <see cref="FramePacer"/> holds it to the frame
/// cap. Device events come from an SDL event watch and reach the game's next frame in order.
/// </summary>
internal sealed class HopspireGame : Microsoft.Xna.Framework.Game
{
    private const int MinWindowSize = WindowPlacement.MinSize;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameOptions options;
    private readonly Func<GameSession> createSession;
    private readonly DesktopPlatformServices platform;
    private readonly ILogger log;
    private readonly FrameStats stats;
    private readonly WindowInput windowInput = new();
    private readonly FrameSchedule schedule = new();
    private readonly FramePacer pacer = new();
    private readonly PresentStats presents;
    private readonly CursorAutoHide cursor = new();
    private readonly FrameCap? storedCap;
    private readonly bool? storedVSync;
    private readonly Point? initialPosition;
    private SdlInputWatch? watch;
    private PolledInput? polled;
    private GameSession? session;
    private GpuRenderer? renderer;
    private int framesRun;
    private bool sizeDirty;
    private int lastSizeChangeFrame;
    private Rectangle windowed;

    // Real time for the schedule runs from the start of one shown frame to the next: a whole Present-to-Present cycle.
    private long lastUpdate = -1;
    private bool presented;
    private bool vsyncNoticed;

    public HopspireGame(GameOptions options, Func<GameSession> createSession, DesktopPlatformServices platform, ILogger log)
    {
        this.options = options;
        this.createSession = createSession;
        this.platform = platform;
        this.log = log;
        stats = new FrameStats(options.Frames ?? 4096);
        presents = new PresentStats(options.Frames ?? 4096);
        storedCap = WindowPreferences.ReadFrameCap(platform.Preferences, log);
        storedVSync = WindowPreferences.ReadVSync(platform.Preferences, log);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = storedVSync ?? true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var (size, position, fullscreen) = InitialPlacement();
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;
        graphics.IsFullScreen = fullscreen;
        initialPosition = position;
        windowed = new Rectangle(position?.X ?? 0, position?.Y ?? 0, size.X, size.Y);
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hopspire";
        Window.ClientSizeChanged += (_, _) => sizeDirty = true;
    }

    public int ExitCode { get; private set; }

    public FrameStats Stats => stats;

    /// <summary>
    /// --window and --fullscreen first; then where the window was last time, each of its size and position only if
    /// it still fits a display; else a portrait window as tall as fits comfortably, centred.
    /// </summary>
    private (Point Size, Point? Position, bool Fullscreen) InitialPlacement()
    {
        if (options.WindowWidth is { } ww && options.WindowHeight is { } wh)
        {
            return (new Point(Math.Clamp(ww, MinWindowSize, WindowPlacement.MaxSize), Math.Clamp(wh, MinWindowSize, WindowPlacement.MaxSize)),
                null, options.Fullscreen);
        }

        if (WindowPreferences.ReadPlacement(platform.Preferences, log) is not { } remembered)
        {
            return (DefaultSize(), null, options.Fullscreen);
        }

        var (sizeFits, positionFits) = remembered.FitsOn(DisplayInfo.Bounds());
        if (!positionFits)
        {
            log.LogInformation("The remembered window {Placement} does not fit the screens now; it opens {How}.", remembered.Format(),
                sizeFits ? "centred" : "at its default size");
        }

        return (sizeFits ? new Point(remembered.Width, remembered.Height) : DefaultSize(),
            positionFits ? new Point(remembered.X, remembered.Y) : null, options.Fullscreen || remembered.Fullscreen);
    }

    // Portrait 9:16, as tall as fits comfortably on the screen.
    private static Point DefaultSize()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var height = (int)Math.Clamp(display.Height * 0.85, 480, 1400);
        return new Point(height * 9 / 16, height);
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (initialPosition is { } position && !graphics.IsFullScreen)
        {
            Window.Position = position;
        }

        DisplayInfo.SetMinimumSize(Window.Handle, MinWindowSize, MinWindowSize);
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
        UpdateScreenSize(initial: true);
        watch = new SdlInputWatch(log);
        if (!watch.TryStart(Window.Handle))
        {
            watch.Dispose();
            watch = null;
            polled = new PolledInput();
        }

        stats.AddExtra("display", DisplayFigures);
        if (!session.Start())
        {
            ExitCode = 2;
            Exit();
        }
        else if (GameIcon.Picture(world) is { } icon)
        {
            WindowIcon.Apply(Window.Handle, icon, log);
        }
    }

    private object DisplayFigures() => new
    {
        presents = presents.Presents,
        deliveredFps = Math.Round(presents.DeliveredFps, 2),
        frameIntervalMs = presents.Summary(),
        repeatedPresents = presents.Repeats,
        droppedGameFrames = schedule.DroppedFrames,
        frameCap = WindowPreferences.Name(pacer.Cap),
        vsync = pacer.VSync,
        vsyncIneffective = pacer.VSyncIneffective,
        displayHz = pacer.DisplayHz,
        input = watch is not null ? "event watch" : "polled",
        inputEvents = Enum.GetValues<InputEventKind>().Where(k => windowInput.Forwarded[(int)k] > 0)
            .ToDictionary(k => k.ToString(), k => windowInput.Forwarded[(int)k]),
        inputDropped = (watch?.Dropped ?? 0) + (session?.World.Input.DroppedEvents ?? 0),
    };

    protected override void Update(GameTime gameTime)
    {
        if (session is null || renderer is null)
        {
            return;
        }

        var world = session.World;
        if (!presented && lastUpdate >= 0)
        {
            // Nothing was shown last time (a minimised window): keep to the cap all the same.
            FramePacer.WaitUntil(lastUpdate + (long)(Stopwatch.Frequency / (pacer.CapHz > 0 ? pacer.CapHz : FramePacer.UnknownDisplayHz)));
        }

        var now = Stopwatch.GetTimestamp();
        var elapsed = lastUpdate < 0 ? 0 : Seconds(now - lastUpdate);
        lastUpdate = now;
        presented = false;
        ApplyFramePreferences(world);
        if (sizeDirty)
        {
            UpdateScreenSize(initial: false);
        }

        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        windowInput.BeginDrain(bounds.Width, bounds.Height, pp.BackBufferWidth, pp.BackBufferHeight);
        if (watch is not null)
        {
            watch.Drain(windowInput, world.Input);
        }
        else
        {
            polled?.Poll(windowInput, world.Input, IsActive);
        }

        if (windowInput.FullscreenToggled)
        {
            graphics.ToggleFullScreen();
            sizeDirty = true;
        }

        if (!graphics.IsFullScreen && bounds.Width > 0 && bounds.Height > 0)
        {
            windowed = bounds;
        }

        IsMouseVisible = cursor.Visible(session.InPlay, windowInput.PointerMoved, elapsed);
        var drawable = bounds.Width > 0 && bounds.Height > 0;
        var due = schedule.Due(elapsed);
        if (due == 0)
        {
            if (drawable)
            {
                world.Render();
                presents.Repeats++;
            }

            platform.Tick();
            return;
        }

        for (var i = 0; i < due; i++)
        {
            world.RenderOnTick = drawable && i == due - 1;
            var t0 = Stopwatch.GetTimestamp();
            session.Frame(FrameSchedule.FrameSeconds);
            var tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var renderMs = world.RenderOnTick ? renderer.LastRenderMilliseconds : 0;
            stats.Record(Math.Max(0, tickMs - renderMs), renderMs, inPlay: session.InPlay);
            framesRun++;
            if (Finished())
            {
                if (drawable && !world.RenderOnTick)
                {
                    world.Render();
                }

                Finish();
                return;
            }
        }

        platform.Tick();
    }

    /// <summary>The run is over: the floor goal reached, the frames run out, or a quit asked for. Sets the exit code.</summary>
    private bool Finished()
    {
        if (session is null || session.ReachedFloor)
        {
            return true;
        }

        if (options.Frames is { } limit && framesRun >= limit && !AwaitingStableWindow(limit))
        {
            ExitCode = options.UntilFloor is null ? HeadlessHost.ExitOk : HeadlessHost.ExitFloorNotReached;
            return true;
        }

        return session.World.QuitRequested || platform.QuitRequested;
    }

    protected override void Draw(GameTime gameTime)
    {
        // The engine already drew this frame during Update; presenting follows.
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = Stopwatch.GetTimestamp();
        presents.Record(now);
        presented = true;
        FramePacer.WaitUntil(pacer.NextFrameStart(now));
        if (pacer.VSyncIneffective && !vsyncNoticed)
        {
            vsyncNoticed = true;
            log.LogInformation("Vertical sync does not hold frames back on this display; frames are paced to {Cap} per second instead.", pacer.CapHz);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        platform.WindowOpen = false;
        WindowPreferences.WritePlacement(platform.Preferences,
            new WindowPlacement(windowed.Width, windowed.Height, windowed.X, windowed.Y, graphics.IsFullScreen));
        base.OnExiting(sender, args);
    }

    /// <summary>The stored cap and vertical sync, else what the game asks for.</summary>
    private void ApplyFramePreferences(World world)
    {
        pacer.Cap = storedCap ?? WindowPreferences.CapFor(world.Time.TargetFrameRate);
        var vsync = storedVSync ?? world.Time.VSyncCount > 0;
        if (vsync != graphics.SynchronizeWithVerticalRetrace)
        {
            graphics.SynchronizeWithVerticalRetrace = vsync;
            graphics.ApplyChanges();
        }

        pacer.VSync = vsync;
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

    /// <summary>
    /// Fits the back buffer to the window (within what a back buffer can be) and tells the game the new size: at
    /// once before the first frame, then as an event its next frame applies. A zero size (minimised) changes nothing.
    /// </summary>
    private void UpdateScreenSize(bool initial)
    {
        sizeDirty = false;
        lastSizeChangeFrame = framesRun;
        var bounds = Window.ClientBounds;
        var width = Math.Min(bounds.Width, WindowPlacement.MaxSize);
        var height = Math.Min(bounds.Height, WindowPlacement.MaxSize);
        if (width > 0 && height > 0 && !graphics.IsFullScreen
            && (width != graphics.PreferredBackBufferWidth || height != graphics.PreferredBackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }

        pacer.DisplayHz = DisplayInfo.RefreshHz(Window.Handle);
        if (session is null)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (initial)
        {
            session.World.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        }
        else
        {
            windowInput.Forward(session.World.Input, InputEvent.Resize(pp.BackBufferWidth, pp.BackBufferHeight));
        }

        session.World.Screen.FullScreen = graphics.IsFullScreen;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            watch?.Dispose();
            session?.Dispose();
            renderer?.Dispose();
        }

        base.Dispose(disposing);
    }
}
