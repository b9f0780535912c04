using System.Numerics;

namespace Hopspire.Engine.UI.Navigation;

/// <summary>
/// Keyboard and gamepad navigation of the UI: one focused element at a time, moved by the arrows to the best
/// neighbour on the screen and by Tab / Shift+Tab in reading order; Enter and Space press it as a pointer pressed at
/// its centre would, and the arrows along a focused slider step its value. Escape stays the game's back key.
/// <para>
/// An element can take the focus when it would take a pointer press (an interactable control, or an element with
/// down, up or click handlers), a press at its centre would reach it through the same hit testing the pointer uses,
/// and it is active and not faded out. So an open modal window confines the focus (its backdrop takes the press),
/// and covered, hidden or scrolled-away elements are passed over.
/// </para>
/// <para>
/// The focus ring shows only while the player uses keys or a pad; a pointer press hides it (and moves the focus to
/// what it pressed). A window that covers the focus takes it to its default; when the focused element goes away the
/// focus returns to the element focused before it (the button that opened a closing window), else to the default of
/// what newly appeared, else to the nearest element left.
/// </para>
/// </summary>
public sealed partial class FocusNavigator
{
    /// <summary>How many recently focused elements are remembered, to return to when a window closes.</summary>
    private const int HistoryDepth = 16;

    /// <summary>A covered element keeps the focus this many frames, so a passing effect does not steal it.</summary>
    private const int CoveredGraceFrames = 3;

    private readonly UISystem _ui;
    private readonly NavigationInput _keys = new();
    private readonly FocusRing _ring = new();
    private readonly PointerEventData _press;
    private readonly GameObject?[] _history = new GameObject?[HistoryDepth];
    private readonly List<GameObject> _rejected = new(64);
    private List<FocusCandidate> _reachable = new(64);
    private List<FocusCandidate> _previous = new(64);
    private int _historyNext;
    private int _historyCount;
    private GameObject? _focused;
    private RectangleF _focusedScreen;
    private bool _inUse;
    private bool _enabled;
    private int _validatedFrame = -1;
    private int _coveredFrames;
    private long _scannedSignature = -1;
    private GameObject? _pressing;
    private bool _pointerPressSuppressed;
    private float _pulseStart;

    internal FocusNavigator(UISystem ui)
    {
        this._ui = ui;
        _press = new PointerEventData(ui);
    }

    /// <summary>The focused element (kept while the ring is hidden), or null.</summary>
    public GameObject? Focused => _focused;

    /// <summary>Whether the player navigates with keys or a pad (set by a navigation key, cleared by a pointer press).</summary>
    public bool InUse => _inUse && _enabled;

    /// <summary>Whether the focus ring is shown.</summary>
    public bool FocusVisible => InUse && _focused is not null;

    /// <summary>
    /// Off (the default until a game turns it on), navigation reads no keys and shows no ring: Space, Enter and the
    /// arrows stay wholly the game's (during play, or on screens that read the arrows themselves).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                _keys.Reset();
                EndPress();
            }
        }
    }

    public FocusRingStyle RingStyle { get; set; } = FocusRingStyle.Default;

    /// <summary>The key that turns Tab backwards while held; none until the input layer reports a Shift key.</summary>
    public Key ReverseTabModifier { get; set; } = Key.None;

    /// <summary>Called with the newly focused element (or null) whenever the focus moves.</summary>
    public event Action<GameObject?>? FocusChanged;

    /// <summary>Focuses <paramref name="target"/> (null clears the focus); the ring shows it when navigation is in use.</summary>
    public void Focus(GameObject? target)
    {
        if (target is not null && IsFocusable(target) && IsReachable(target, out var screen))
        {
            _focusedScreen = screen;
        }

        SetFocus(target);
    }

    /// <summary>Moves the focus to the best neighbour in <paramref name="direction"/>; false when there is none.</summary>
    public bool Move(NavigationDirection direction)
    {
        Scan();
        var from = IndexOf(_reachable, _focused);
        if (from < 0)
        {
            return PickDefault();
        }

        var origin = _reachable[from];
        if (origin.Target.GetComponent<FocusOptions>()?.NeighbourTowards(direction) is { } declared)
        {
            var at = IndexOf(_reachable, declared);
            if (at >= 0)
            {
                FocusAt(at);
                return true;
            }
        }

        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _reachable.Count; i++)
        {
            if (i != from && NavigationGeometry.TryScore(origin.Screen, _reachable[i].Screen, direction, out var score) && score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        if (best < 0)
        {
            return false;
        }

        FocusAt(best);
        return true;
    }

    /// <summary>Moves the focus to the next element in reading order, from the last back to the first.</summary>
    public bool MoveNext() => Step(1);

    /// <summary>Moves the focus to the previous element in reading order, from the first back to the last.</summary>
    public bool MovePrevious() => Step(-1);

    /// <summary>Presses and releases the focused element at once, as a click at its centre would.</summary>
    public void Submit()
    {
        BeginPress();
        EndPress();
    }

    // Frame steps, called by the UI system ----------------------------------------------------------------

    /// <summary>Reads the keys, before the pointer's events; tells whether the pointer's press this frame came from Space.</summary>
    internal void ReadInput(InputState input)
    {
        if (!_enabled)
        {
            _pointerPressSuppressed = false;
            return;
        }

        _keys.Read(input, _ui.World.Time.UnscaledTime, ReverseTabModifier);

        // Space still presses where the pointer is; while the ring shows, Space is navigation's and that press is dropped.
        if (input.PointerDown)
        {
            _pointerPressSuppressed = FocusVisible && _keys.SubmitPressed == Key.Space;
        }
    }

    /// <summary>Whether the pointer's press (and its drag and release) are to be ignored.</summary>
    internal bool SuppressesPointerPress => _pointerPressSuppressed;

    /// <summary>The suppressed press was released.</summary>
    internal void PointerReleased() => _pointerPressSuppressed = false;

    /// <summary>After the pointer's events: a press by the pointer hides the ring and moves the focus to what it pressed.</summary>
    internal void AfterPointer(GameObject? pressed)
    {
        if (!_enabled || !_keys.PointerPressed)
        {
            return;
        }

        _inUse = false;
        if (pressed is not null && IsFocusable(pressed))
        {
            SetFocus(pressed);
        }
    }

    /// <summary>Runs this frame's navigation keys.</summary>
    internal void RunKeys()
    {
        if (!_enabled)
        {
            return;
        }

        if (_keys.KeysUsed)
        {
            if (_inUse)
            {
                Navigate();
            }
            else if (_keys.SubmitPressed != Key.Space || _keys.Move is not null || _keys.Tab != 0)
            {
                // Space stays the pointer's while the ring is hidden; any other navigation key shows the ring where
                // the focus is (or at the default) and does nothing more.
                Reveal();
            }
        }

        // After a press of this same frame, so that a press and release within one frame both count.
        if (_keys.SubmitReleased)
        {
            EndPress();
        }
    }

    private void Navigate()
    {
        if (_keys.SubmitPressed != Key.None)
        {
            BeginPress();
        }

        if (_keys.Move is { } direction && !StepSlider(direction))
        {
            Move(direction);
        }

        if (_keys.Tab != 0)
        {
            Step(_keys.Tab);
        }
    }

    private void Reveal()
    {
        _inUse = true;
        _pulseStart = _ui.World.Time.UnscaledTime;
        _coveredFrames = 0;
        if (_focused is not null && EngineObject.IsAlive(_focused) && IsFocusable(_focused) && IsReachable(_focused, out var screen))
        {
            _focusedScreen = screen;
            return;
        }

        Scan();
        if (!PickDefault())
        {
            SetFocus(null);
        }
    }

    /// <summary>Before drawing, once the canvases are built: keeps the focus on something reachable and draws the ring.</summary>
    internal void PrepareRender()
    {
        if (_validatedFrame != _ui.World.Time.FrameCount)
        {
            _validatedFrame = _ui.World.Time.FrameCount;
            if (InUse)
            {
                Validate();
            }
        }

        var pulse = 0f;
        var style = RingStyle;
        if (!_ui.ReducedMotion && style.PulseAmount > 0f && style.PulsePeriod > 0f)
        {
            var phase = (_ui.World.Time.UnscaledTime - _pulseStart) / style.PulsePeriod;
            pulse = style.PulseAmount * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        }

        _ring.Update(FocusVisible ? _focused!.Transform as RectTransform : null, style, pulse);
    }

    // Pressing ---------------------------------------------------------------------------------------------

    private void BeginPress()
    {
        EndPress();
        if (_focused is null || IsSlider(_focused) || !IsFocusable(_focused) || !IsReachable(_focused, out var screen))
        {
            return;
        }

        var point = screen.Center;
        var hit = _ui.Raycast(point);
        _press.Reset();
        _press.Position = point;
        _press.Delta = Vector2.Zero;
        _press.PointerCurrentRaycast = hit;
        _ui.Press(_press, hit.GameObject, hit);
        _pressing = _press.PointerPress ?? _focused;
    }

    private void EndPress()
    {
        if (_pressing is null)
        {
            return;
        }

        _pressing = null;
        var hit = _ui.Raycast(_press.Position);
        _press.Reset();
        _press.PointerCurrentRaycast = hit;
        _ui.Release(_press, hit.GameObject);
    }

    private bool StepSlider(NavigationDirection direction)
    {
        if (_focused?.GetComponent<Slider>() is not { } slider || !slider.IsActiveAndEnabled || !slider.IsInteractable())
        {
            return false;
        }

        var horizontal = direction is NavigationDirection.Left or NavigationDirection.Right;
        if (horizontal != slider.IsHorizontal)
        {
            return false;
        }

        slider.StepTowards(direction is NavigationDirection.Right or NavigationDirection.Up ? 1 : -1);
        return true;
    }

    private static bool IsSlider(GameObject? go) => go?.GetComponent<Slider>() is { IsActiveAndEnabled: true };
}
