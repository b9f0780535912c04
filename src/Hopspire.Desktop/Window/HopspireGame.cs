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

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly Func<GameSession> _createSession;
    private readonly DesktopPlatformServices _platform;
    private readonly ILogger _log;
    private readonly FrameStats _stats;
    private readonly WindowInput _windowInput = new();
    private readonly FrameSchedule _schedule = new();
    private readonly FramePacer _pacer = new();
    private readonly PresentStats _presents;
    private readonly CursorAutoHide _cursor = new();
    private readonly FrameCap? _storedCap;
    private readonly bool? _storedVSync;
    private readonly Point? _initialPosition;
    private SdlInputWatch? _watch;
    private PolledInput? _polled;
    private GameSession? _session;
    private GpuRenderer? _renderer;
    private int _framesRun;
    private bool _sizeDirty;
    private int _lastSizeChangeFrame;
    private Rectangle _windowed;

    // Real time for the schedule runs from the start of one shown frame to the next: a whole Present-to-Present cycle.
    private long _lastUpdate = -1;
    private bool _presented;
    private bool _vsyncNoticed;

    public HopspireGame(GameOptions options, Func<GameSession> createSession, DesktopPlatformServices platform, ILogger log)
    {
        this._options = options;
        this._createSession = createSession;
        this._platform = platform;
        this._log = log;
        _stats = new FrameStats(options.Frames ?? 4096);
        _presents = new PresentStats(options.Frames ?? 4096);
        _storedCap = WindowPreferences.ReadFrameCap(platform.Preferences, log);
        _storedVSync = WindowPreferences.ReadVSync(platform.Preferences, log);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = _storedVSync ?? true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var (size, position, fullscreen) = InitialPlacement();
        _graphics.PreferredBackBufferWidth = size.X;
        _graphics.PreferredBackBufferHeight = size.Y;
        _graphics.IsFullScreen = fullscreen;
        _initialPosition = position;
        _windowed = new Rectangle(position?.X ?? 0, position?.Y ?? 0, size.X, size.Y);
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hopspire";
        Window.ClientSizeChanged += (_, _) => _sizeDirty = true;
    }

    public int ExitCode { get; private set; }

    public FrameStats Stats => _stats;

    /// <summary>
    /// --window and --fullscreen first; then where the window was last time, each of its size and position only if
    /// it still fits a display; else a portrait window as tall as fits comfortably, centred.
    /// </summary>
    private (Point Size, Point? Position, bool Fullscreen) InitialPlacement()
    {
        if (_options.WindowWidth is { } ww && _options.WindowHeight is { } wh)
        {
            return (new Point(Math.Clamp(ww, MinWindowSize, WindowPlacement.MaxSize), Math.Clamp(wh, MinWindowSize, WindowPlacement.MaxSize)),
                null, _options.Fullscreen);
        }

        if (WindowPreferences.ReadPlacement(_platform.Preferences, _log) is not { } remembered)
        {
            return (DefaultSize(), null, _options.Fullscreen);
        }

        var (sizeFits, positionFits) = remembered.FitsOn(DisplayInfo.Bounds());
        if (!positionFits)
        {
            _log.LogInformation("The remembered window {Placement} does not fit the screens now; it opens {How}.", remembered.Format(),
                sizeFits ? "centred" : "at its default size");
        }

        return (sizeFits ? new Point(remembered.Width, remembered.Height) : DefaultSize(),
            positionFits ? new Point(remembered.X, remembered.Y) : null, _options.Fullscreen || remembered.Fullscreen);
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
        if (_initialPosition is { } position && !_graphics.IsFullScreen)
        {
            Window.Position = position;
        }

        DisplayInfo.SetMinimumSize(Window.Handle, MinWindowSize, MinWindowSize);
        _platform.WindowOpen = true;
        _session = _createSession();
        if (_options.Scene is null)
        {
            var started = _session;
            _stats.AddExtra("titleReadySeconds", () => started.TitleReadySeconds);
        }

        var world = _session.World;
        _renderer = new GpuRenderer(GraphicsDevice);
        _stats.AddExtra("drawCallsPerFrame", () => _renderer.DrawCallFigures);
        world.Rendering.Backend = _renderer;
        world.Audio.Sink = MonoGameAudioSink.TryCreate(_log);
        UpdateScreenSize(initial: true);
        _watch = new SdlInputWatch(_log);
        if (!_watch.TryStart(Window.Handle))
        {
            _watch.Dispose();
            _watch = null;
            _polled = new PolledInput();
        }

        _stats.AddExtra("display", DisplayFigures);
        if (!_session.Start())
        {
            ExitCode = 2;
            Exit();
        }
        else if (GameIcon.Picture(world) is { } icon)
        {
            WindowIcon.Apply(Window.Handle, icon, _log);
        }
    }

    private object DisplayFigures() => new
    {
        presents = _presents.Presents,
        deliveredFps = Math.Round(_presents.DeliveredFps, 2),
        frameIntervalMs = _presents.Summary(),
        repeatedPresents = _presents.Repeats,
        droppedGameFrames = _schedule.DroppedFrames,
        frameCap = WindowPreferences.Name(_pacer.Cap),
        vsync = _pacer.VSync,
        vsyncIneffective = _pacer.VSyncIneffective,
        displayHz = _pacer.DisplayHz,
        input = _watch is not null ? "event watch" : "polled",
        inputEvents = Enum.GetValues<InputEventKind>().Where(k => _windowInput.Forwarded[(int)k] > 0)
            .ToDictionary(k => k.ToString(), k => _windowInput.Forwarded[(int)k]),
        inputDropped = (_watch?.Dropped ?? 0) + (_session?.World.Input.DroppedEvents ?? 0),
    };

    protected override void Update(GameTime gameTime)
    {
        if (_session is null || _renderer is null)
        {
            return;
        }

        var world = _session.World;
        if (!_presented && _lastUpdate >= 0)
        {
            // Nothing was shown last time (a minimised window): keep to the cap all the same.
            FramePacer.WaitUntil(_lastUpdate + (long)(Stopwatch.Frequency / (_pacer.CapHz > 0 ? _pacer.CapHz : FramePacer.UnknownDisplayHz)));
        }

        var now = Stopwatch.GetTimestamp();
        var elapsed = _lastUpdate < 0 ? 0 : Seconds(now - _lastUpdate);
        _lastUpdate = now;
        _presented = false;
        ApplyFramePreferences(world);
        if (_sizeDirty)
        {
            UpdateScreenSize(initial: false);
        }

        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        _windowInput.BeginDrain(bounds.Width, bounds.Height, pp.BackBufferWidth, pp.BackBufferHeight);
        if (_watch is not null)
        {
            _watch.Drain(_windowInput, world.Input);
        }
        else
        {
            _polled?.Poll(_windowInput, world.Input, IsActive);
        }

        if (_windowInput.FullscreenToggled)
        {
            _graphics.ToggleFullScreen();
            _sizeDirty = true;
        }

        if (!_graphics.IsFullScreen && bounds.Width > 0 && bounds.Height > 0)
        {
            _windowed = bounds;
        }

        IsMouseVisible = _cursor.Visible(_session.InPlay, _windowInput.PointerMoved, elapsed);
        var drawable = bounds.Width > 0 && bounds.Height > 0;
        var due = _schedule.Due(elapsed);
        if (due == 0)
        {
            if (drawable)
            {
                world.Render();
                _presents.Repeats++;
            }

            _platform.Tick();
            return;
        }

        for (var i = 0; i < due; i++)
        {
            world.RenderOnTick = drawable && i == due - 1;
            var t0 = Stopwatch.GetTimestamp();
            _session.Frame(FrameSchedule.FrameSeconds);
            var tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var renderMs = world.RenderOnTick ? _renderer.LastRenderMilliseconds : 0;
            _stats.Record(Math.Max(0, tickMs - renderMs), renderMs, inPlay: _session.InPlay);
            _framesRun++;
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

        _platform.Tick();
    }

    /// <summary>The run is over: the floor goal reached, the frames run out, or a quit asked for. Sets the exit code.</summary>
    private bool Finished()
    {
        if (_session is null || _session.ReachedFloor)
        {
            return true;
        }

        if (_options.Frames is { } limit && _framesRun >= limit && !AwaitingStableWindow(limit))
        {
            ExitCode = _options.UntilFloor is null ? HeadlessHost.ExitOk : HeadlessHost.ExitFloorNotReached;
            return true;
        }

        return _session.World.QuitRequested || _platform.QuitRequested;
    }

    protected override void Draw(GameTime gameTime)
    {
        // The engine already drew this frame during Update; presenting follows.
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = Stopwatch.GetTimestamp();
        _presents.Record(now);
        _presented = true;
        FramePacer.WaitUntil(_pacer.NextFrameStart(now));
        if (_pacer.VSyncIneffective && !_vsyncNoticed)
        {
            _vsyncNoticed = true;
            _log.LogInformation("Vertical sync does not hold frames back on this display; frames are paced to {Cap} per second instead.", _pacer.CapHz);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _platform.WindowOpen = false;
        WindowPreferences.WritePlacement(_platform.Preferences,
            new WindowPlacement(_windowed.Width, _windowed.Height, _windowed.X, _windowed.Y, _graphics.IsFullScreen));
        base.OnExiting(sender, args);
    }

    /// <summary>The stored cap and vertical sync, else what the game asks for.</summary>
    private void ApplyFramePreferences(World world)
    {
        _pacer.Cap = _storedCap ?? WindowPreferences.CapFor(world.Time.TargetFrameRate);
        var vsync = _storedVSync ?? world.Time.VSyncCount > 0;
        if (vsync != _graphics.SynchronizeWithVerticalRetrace)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync;
            _graphics.ApplyChanges();
        }

        _pacer.VSync = vsync;
    }

    /// <summary>
    /// A screenshot waits (a little) for the window to keep one size for a few frames: a window manager may still be
    /// applying the requested size in the first frames, and a picture taken then shows a part of the view.
    /// </summary>
    private bool AwaitingStableWindow(int limit)
    {
        const int StableFrames = 3;
        const int MaxExtraFrames = 120;
        if (_options.ScreenshotPath is null || _framesRun >= limit + MaxExtraFrames)
        {
            return false;
        }

        var pp = GraphicsDevice.PresentationParameters;
        var bounds = Window.ClientBounds;
        var matches = _graphics.IsFullScreen || (bounds.Width == pp.BackBufferWidth && bounds.Height == pp.BackBufferHeight);
        return !matches || _framesRun - _lastSizeChangeFrame < StableFrames;
    }

    private void Finish()
    {
        if (_options.ScreenshotPath is { } path && _renderer is not null)
        {
            var pixels = _renderer.CaptureBackBuffer(out var w, out var h);
            PngWriter.Write(path, pixels, w, h);
            _log.LogInformation("Screenshot written to {Path} ({Width}x{Height}).", path, w, h);
        }

        if (_session is not null)
        {
            _stats.Exceptions = _session.World.ExceptionCount;
        }

        Exit();
    }

    /// <summary>
    /// Fits the back buffer to the window (within what a back buffer can be) and tells the game the new size: at
    /// once before the first frame, then as an event its next frame applies. A zero size (minimised) changes nothing.
    /// </summary>
    private void UpdateScreenSize(bool initial)
    {
        _sizeDirty = false;
        _lastSizeChangeFrame = _framesRun;
        var bounds = Window.ClientBounds;
        var width = Math.Min(bounds.Width, WindowPlacement.MaxSize);
        var height = Math.Min(bounds.Height, WindowPlacement.MaxSize);
        if (width > 0 && height > 0 && !_graphics.IsFullScreen
            && (width != _graphics.PreferredBackBufferWidth || height != _graphics.PreferredBackBufferHeight))
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }

        _pacer.DisplayHz = DisplayInfo.RefreshHz(Window.Handle);
        if (_session is null)
        {
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (initial)
        {
            _session.World.Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        }
        else
        {
            _windowInput.Forward(_session.World.Input, InputEvent.Resize(pp.BackBufferWidth, pp.BackBufferHeight));
        }

        _session.World.Screen.FullScreen = _graphics.IsFullScreen;
    }

    private static double Seconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _watch?.Dispose();
            _session?.Dispose();
            _renderer?.Dispose();
        }

        base.Dispose(disposing);
    }
}
