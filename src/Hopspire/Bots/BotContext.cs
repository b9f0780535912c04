using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Services.Ads;
using Hopspire.UI;

namespace Hopspire.Bots;

/// <summary>
/// What a page strategy sees and does: the world to read, the bot's own dice, counters kept across scene reloads, and
/// gestures (taps, drags, key presses) that the bot plays out on the input layer one step per frame, exactly as the
/// window would feed the devices.
/// </summary>
public sealed class BotContext
{
    private enum StepKind
    {
        Wait,
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, Key Key);

    private readonly List<Step> _steps = new(64);
    private int _next;

    internal BotContext(World world, BotKind kind, ulong seed)
    {
        World = world;
        Kind = kind;
        // A stream of its own, so the bot's choices never change what the game draws.
        Dice = new SeededRandom(seed ^ 0x9E3779B97F4A7C15UL);
    }

    public World World { get; }

    public BotKind Kind { get; }

    public SeededRandom Dice { get; }

    /// <summary>Game pages entered so far: the number of the run under way.</summary>
    public int Runs { get; internal set; }

    /// <summary>Result pages entered so far.</summary>
    public int Results { get; internal set; }

    /// <summary>Frames since the live page appeared.</summary>
    public int FramesOnPage { get; internal set; }

    /// <summary>A gesture is still being played out; the strategy is not asked until it ends.</summary>
    public bool Busy => _next < _steps.Count;

    // Reading the game ------------------------------------------------------------------------------------

    /// <summary>The top window of the window manager, or null when none is open.</summary>
    public Window? Window
    {
        get
        {
            var windows = World.Get<WindowManager>();
            return windows.IsDrawWindow() ? windows.GetCurrentWindow() : null;
        }
    }

    /// <summary>The top window's name (its template name), or null.</summary>
    public string? WindowName => Window?.GameObject.Name;

    /// <summary>The object is fully shown and waiting for input: its in-animation has finished.</summary>
    public static bool IsSettled(Component? part)
    {
        if (part is null || !EngineObject.IsAlive(part) || !part.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        return part.GetComponent<DrawStyle>() is not { } style || style.GetState() == DrawStyle.ActState.Play;
    }

    /// <summary>A house screen (advertisement or consent form) is on top of the game.</summary>
    public bool HouseScreenShowing => HouseServiceHost.IsShowing(World);

    /// <summary>The open house advertisement, or null.</summary>
    public HouseAdScreen? HouseAd => HouseServiceHost.Find<HouseAdScreen>(World);

    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/>, active or not; null when absent.</summary>
    public static GameObject? Part(Component root, string path) => root.Transform.Find(path)?.GameObject;

    /// <summary>
    /// Where <paramref name="go"/> is on the screen in pixels (origin bottom left): the centre of a UI rectangle, seen
    /// through its canvas's camera, or the projection of a 3D object through <paramref name="camera"/>.
    /// </summary>
    public static bool TryScreenPoint(GameObject go, Camera? camera, out Vector2 point)
    {
        point = default;
        if (!go.ActiveInHierarchy)
        {
            return false;
        }

        if (go.RectTransform is { } rt)
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            rt.GetWorldCorners(corners);
            var centre = (corners[0] + corners[2]) * 0.5f;
            var canvas = rt.Canvas?.RootCanvas;
            point = RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, centre);
        }
        else if (camera is not null)
        {
            var p = camera.WorldToScreenPoint(go.Transform.Position);
            if (p.Z <= 0f)
            {
                return false;
            }

            point = new Vector2(p.X, p.Y);
        }
        else
        {
            return false;
        }

        var screen = go.World.Screen;
        return point.X >= 0f && point.Y >= 0f && point.X < screen.Width && point.Y < screen.Height;
    }

    // Gestures ---------------------------------------------------------------------------------------------

    /// <summary>Pointer down at <paramref name="screen"/> in the coming frame, up in the one after.</summary>
    public void Tap(Vector2 screen)
    {
        Add(StepKind.Press, screen);
        Add(StepKind.Release, screen);
    }

    /// <summary>Taps the centre of <paramref name="go"/>; false (and nothing pressed) when it is not on the screen.</summary>
    public bool TapObject(GameObject? go, Camera? camera = null)
    {
        if (go is null || !TryScreenPoint(go, camera, out var point))
        {
            return false;
        }

        Tap(point);
        return true;
    }

    /// <summary>Taps the screen at a point given as fractions of its width and height.</summary>
    public void TapScreen(float x, float y) => Tap(new Vector2(World.Screen.Width * x, World.Screen.Height * y));

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Add(StepKind.Press, from);
        for (var i = 1; i <= frames; i++)
        {
            Add(StepKind.Move, Vector2.Lerp(from, to, i / (float)frames));
        }

        Add(StepKind.Release, to);
    }

    /// <summary>Holds <paramref name="key"/> for one frame.</summary>
    public void PressKey(Key key)
    {
        _steps.Add(new Step(StepKind.KeyDown, default, key));
        _steps.Add(new Step(StepKind.KeyUp, default, key));
    }

    /// <summary>Does nothing for <paramref name="frames"/> frames.</summary>
    public void WaitFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Add(StepKind.Wait, default);
        }
    }

    private void Add(StepKind kind, Vector2 position) => _steps.Add(new Step(kind, position, Key.None));

    /// <summary>Plays the next step of the gesture under way; false when there was none.</summary>
    internal bool PlayStep()
    {
        if (_next >= _steps.Count)
        {
            if (_steps.Count > 0)
            {
                _steps.Clear();
                _next = 0;
            }

            return false;
        }

        var step = _steps[_next++];
        var input = World.Input;
        switch (step.Kind)
        {
            case StepKind.Press:
                input.SetPointer(step.Position, true);
                break;
            case StepKind.Move:
                input.SetPointer(step.Position, true);
                break;
            case StepKind.Release:
                input.SetPointer(step.Position, false);
                break;
            case StepKind.KeyDown:
                input.SetKey(step.Key, true);
                break;
            case StepKind.KeyUp:
                input.SetKey(step.Key, false);
                break;
        }

        return true;
    }
}
