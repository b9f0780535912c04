using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// The input of the current frame. The host queues <see cref="InputEvent"/>s as the devices report them (or calls the
/// Set methods, which queue the events that change what they set); the next frame applies them in order, so a press
/// and a release between two frames both count. A press that follows a release of the same input in one frame waits
/// for the next frame, so every press is seen as a press. Queueing and applying allocate nothing. Main thread only.
/// </summary>
public sealed class InputState
{
    /// <summary>Events that can wait for a frame; pointer moves in a row take one slot.</summary>
    public const int QueueCapacity = 256;

    /// <summary>Frames an input is held before it repeats (0.4 s), then frames between repeats (0.1 s).</summary>
    public const int RepeatDelayFrames = 24;

    public const int RepeatIntervalFrames = 6;

    private const int KeyCount = (int)Key.Count;
    private const int ButtonCount = (int)GamepadButton.Count;
    private const int ActionCount = (int)InputAction.Count;

    // The keys the pad also presses while the game reads keys rather than actions.
    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    [
        (GamepadButton.A, Key.Space), (GamepadButton.B, Key.Escape), (GamepadButton.Back, Key.Escape),
        (GamepadButton.DPadLeft, Key.Left), (GamepadButton.DPadRight, Key.Right), (GamepadButton.DPadUp, Key.Up),
        (GamepadButton.DPadDown, Key.Down), (GamepadButton.StickLeft, Key.Left), (GamepadButton.StickRight, Key.Right),
        (GamepadButton.StickUp, Key.Up), (GamepadButton.StickDown, Key.Down),
    ];

    private readonly ScreenInfo? _screen;
    private readonly InputEvent[] _queue = new InputEvent[QueueCapacity];
    private readonly InputEvent[] _applied = new InputEvent[QueueCapacity];
    private int _queueHead;
    private int _queueCount;
    private int _appliedCount;

    // Where the queued events leave the devices: producers queue only what changes it.
    private Vector2 _pendingPosition;
    private bool _pendingPointer;
    private readonly bool[] _pendingKeys = new bool[KeyCount];
    private readonly bool[] _pendingButtons = new bool[ButtonCount];
    private bool _pendingFocus = true;

    private Track _mouse;
    private Track _pointer;
    private readonly Track[] _rawKeys = new Track[KeyCount];
    private readonly Track[] _keys = new Track[KeyCount];
    private readonly Track[] _buttons = new Track[ButtonCount];
    private readonly Track[] _actions = new Track[ActionCount];
    private bool _focusChangedThisFrame;

    public InputState(ScreenInfo? screen = null) => this._screen = screen;

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Where the pointer was pressed, in a frame with <see cref="PointerDown"/> (it may have moved on since).</summary>
    public Vector2 PointerPressPosition { get; private set; }

    public bool PointerDown => _pointer.Down;

    /// <summary>Held now, or pressed in this frame (a press and release within one frame is held for that frame).</summary>
    public bool PointerHeld => _pointer.Held || _pointer.Down;

    public bool PointerUp => _pointer.Up;

    public float Scroll { get; private set; }

    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool HasFocus { get; private set; } = true;

    /// <summary>Set in the frame in which focus changed.</summary>
    public bool? FocusChangedTo { get; private set; }

    /// <summary>Gamepads plugged in, as the host reported them.</summary>
    public int GamepadCount { get; private set; }

    /// <summary>The device of the last press or movement, for prompts.</summary>
    public InputDevice LastDevice { get; private set; }

    public InputBindings Bindings { get; set; } = new();

    /// <summary>
    /// The pad's A also holds Space, B and Back hold Escape, and the d-pad and stick hold the arrows, for code that
    /// reads keys rather than actions. On by default.
    /// </summary>
    public bool PadAliasesKeys { get; set; } = true;

    /// <summary>Space (and so the pad's A) holds the pointer where it is, for code that reads the pointer as the tap. On by default.</summary>
    public bool SpacePressesPointer { get; set; } = true;

    /// <summary>The events applied in this frame, in order: all that reached the game in it.</summary>
    public ReadOnlySpan<InputEvent> FrameEvents => _applied.AsSpan(0, _appliedCount);

    /// <summary>Events queued for the coming frames.</summary>
    public int QueuedEvents => _queueCount;

    /// <summary>Events refused because the queue was full.</summary>
    public long DroppedEvents { get; private set; }

    public bool GetKey(Key key) => _keys[(int)key].HeldThisFrame;

    public bool GetKeyDown(Key key) => _keys[(int)key].Down;

    public bool GetKeyUp(Key key) => _keys[(int)key].Up;

    /// <summary>Pressed in this frame, or held long enough to repeat in it (for moving through menus).</summary>
    public bool GetKeyRepeated(Key key) => _keys[(int)key].Repeated;

    public bool GetButton(GamepadButton button) => _buttons[(int)button].HeldThisFrame;

    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button].Down;

    public bool GetButtonUp(GamepadButton button) => _buttons[(int)button].Up;

    public bool GetActionHeld(InputAction action) => _actions[(int)action].HeldThisFrame;

    public bool GetActionDown(InputAction action) => _actions[(int)action].Down;

    /// <summary>Let go in this frame: no binding of the action is held any more.</summary>
    public bool GetActionUp(InputAction action) => _actions[(int)action].Up;

    public bool GetActionRepeated(InputAction action) => _actions[(int)action].Repeated;

    // Host side -------------------------------------------------------------------------------------

    /// <summary>
    /// Queues an event for the next frame. False when it changes nothing (a release of what is not held, a move to
    /// where the pointer is) or the queue is full (counted in <see cref="DroppedEvents"/>).
    /// </summary>
    public bool Enqueue(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                if (e.Position == _pendingPosition)
                {
                    return false;
                }

                if (_queueCount > 0 && _queue[Slot(_queueCount - 1)].Kind == InputEventKind.PointerMove)
                {
                    _queue[Slot(_queueCount - 1)] = e;
                    _pendingPosition = e.Position;
                    return true;
                }

                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                if (_pendingPointer == (e.Kind == InputEventKind.PointerDown))
                {
                    return false;
                }

                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                if (e.Key is <= Key.None or >= Key.Count || _pendingKeys[(int)e.Key] == (e.Kind == InputEventKind.KeyDown))
                {
                    return false;
                }

                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                if (e.Button is <= GamepadButton.None or >= GamepadButton.Count
                    || _pendingButtons[(int)e.Button] == (e.Kind == InputEventKind.GamepadButtonDown))
                {
                    return false;
                }

                break;
            case InputEventKind.FocusGained or InputEventKind.FocusLost:
                if (_pendingFocus == (e.Kind == InputEventKind.FocusGained))
                {
                    return false;
                }

                break;
            case InputEventKind.Scroll:
                if (e.Scroll == 0f || !float.IsFinite(e.Scroll))
                {
                    return false;
                }

                break;
            case InputEventKind.Resize:
                if (e.Width <= 0 || e.Height <= 0)
                {
                    return false;
                }

                break;
        }

        if (_queueCount == QueueCapacity)
        {
            DroppedEvents++;
            return false;
        }

        _queue[Slot(_queueCount++)] = e;
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                _pendingPosition = e.Position;
                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                _pendingPosition = e.Position;
                _pendingPointer = e.Kind == InputEventKind.PointerDown;
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                _pendingKeys[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                _pendingButtons[(int)e.Button] = e.Kind == InputEventKind.GamepadButtonDown;
                break;
            case InputEventKind.FocusGained or InputEventKind.FocusLost:
                _pendingFocus = e.Kind == InputEventKind.FocusGained;
                break;
        }

        return true;
    }

    /// <summary>The pointer (mouse button, touch) is at <paramref name="position"/>, held or not.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        if (held != _pendingPointer)
        {
            Enqueue(held ? InputEvent.PointerDown(position) : InputEvent.PointerUp(position));
        }
        else
        {
            Enqueue(InputEvent.PointerMove(position));
        }
    }

    public void MovePointer(Vector2 position) => Enqueue(InputEvent.PointerMove(position));

    public void AddScroll(float notches) => Enqueue(InputEvent.Wheel(notches));

    public void SetKey(Key key, bool held) => Enqueue(held ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));

    public void SetButton(GamepadButton button, bool held) => Enqueue(held ? InputEvent.GamepadDown(button) : InputEvent.GamepadUp(button));

    public void SetFocus(bool focused) => Enqueue(InputEvent.Focus(focused));

    /// <summary>
    /// Writes what is held now (the pointer's place, then the mouse button, keyboard keys and pad buttons held, a lost
    /// focus, the pads plugged in) as the events that bring a fresh input to the same state; returns how many. Queued
    /// events that have not been applied yet are not part of it.
    /// </summary>
    public int WriteHeld(Span<InputEvent> into)
    {
        var n = 0;
        Put(into, ref n, InputEvent.PointerMove(PointerPosition));
        if (_mouse.Held)
        {
            Put(into, ref n, InputEvent.PointerDown(PointerPosition));
        }

        for (var k = 1; k < KeyCount; k++)
        {
            if (_rawKeys[k].Held)
            {
                Put(into, ref n, InputEvent.KeyDown((Key)k));
            }
        }

        for (var b = 1; b < ButtonCount; b++)
        {
            if (_buttons[b].Held)
            {
                Put(into, ref n, InputEvent.GamepadDown((GamepadButton)b));
            }
        }

        if (!HasFocus)
        {
            Put(into, ref n, InputEvent.Focus(false));
        }

        for (var p = 0; p < GamepadCount; p++)
        {
            Put(into, ref n, InputEvent.GamepadConnected());
        }

        return n;
    }

    /// <summary>Most events <see cref="WriteHeld"/> can write.</summary>
    public const int MaxHeldEvents = 3 + KeyCount + ButtonCount + 8;

    private static void Put(Span<InputEvent> into, ref int n, in InputEvent e)
    {
        if (n < into.Length)
        {
            into[n++] = e;
        }
    }

    /// <summary>
    /// Takes up a held state written by <see cref="WriteHeld"/> as if it had been held for a while: nothing is
    /// pressed or released in the next frame because of it. For a fresh input, before its first frame.
    /// </summary>
    public void RestoreHeld(ReadOnlySpan<InputEvent> heldInputs)
    {
        foreach (var e in heldInputs)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    PointerPosition = _pendingPosition = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = _pendingPosition = e.Position;
                    _mouse.Held = _pendingPointer = true;
                    break;
                case InputEventKind.KeyDown when e.Key is > Key.None and < Key.Count:
                    _rawKeys[(int)e.Key].Held = _pendingKeys[(int)e.Key] = true;
                    break;
                case InputEventKind.GamepadButtonDown when e.Button is > GamepadButton.None and < GamepadButton.Count:
                    _buttons[(int)e.Button].Held = _pendingButtons[(int)e.Button] = true;
                    break;
                case InputEventKind.FocusLost:
                    HasFocus = _pendingFocus = false;
                    break;
                case InputEventKind.GamepadConnected:
                    GamepadCount++;
                    break;
            }
        }

        for (var k = 1; k < KeyCount; k++)
        {
            var held = _rawKeys[k].Held;
            if (!held && PadAliasesKeys)
            {
                foreach (var (button, key) in PadKeys)
                {
                    held |= (int)key == k && _buttons[(int)button].Held;
                }
            }

            _keys[k].Held = held;
        }

        _pointer.Held = _mouse.Held || (SpacePressesPointer && _keys[(int)Key.Space].Held);
        for (var a = 0; a < ActionCount; a++)
        {
            foreach (var binding in Bindings.For((InputAction)a))
            {
                _actions[a].Held |= binding.Button != GamepadButton.None ? _buttons[(int)binding.Button].Held : _rawKeys[(int)binding.Key].Held;
            }
        }
    }

    /// <summary>Applies the queued events, in order, up to the first that must wait for the next frame.</summary>
    internal void BeginFrame()
    {
        var previous = PointerPosition;
        _mouse.NextFrame();
        _pointer.NextFrame();
        for (var i = 0; i < KeyCount; i++)
        {
            _rawKeys[i].NextFrame();
            _keys[i].NextFrame();
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            _buttons[i].NextFrame();
        }

        Scroll = 0f;
        FocusChangedTo = null;
        _focusChangedThisFrame = false;
        PointerPressPosition = PointerPosition;
        _appliedCount = 0;
        while (_queueCount > 0)
        {
            ref readonly var e = ref _queue[_queueHead];
            if (WaitsForNextFrame(e))
            {
                break;
            }

            Apply(e);
            _applied[_appliedCount++] = e;
            _queueHead = (_queueHead + 1) % QueueCapacity;
            _queueCount--;
        }

        PointerDelta = PointerPosition - previous;
        UpdateActions();
    }

    private int Slot(int index) => (_queueHead + index) % QueueCapacity;

    private bool WaitsForNextFrame(in InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => _mouse.Up || PointerWouldRepress(),
        InputEventKind.KeyDown => _rawKeys[(int)e.Key].Up || KeyWouldRepress(e.Key),
        InputEventKind.GamepadButtonDown => _buttons[(int)e.Button].Up || (PadAliasesKeys && AliasOf(e.Button) is var k && k != Key.None && KeyWouldRepress(k)),
        InputEventKind.FocusGained or InputEventKind.FocusLost => _focusChangedThisFrame,
        _ => false,
    };

    private bool PointerWouldRepress() => !_pointer.Held && _pointer.Up;

    private bool KeyWouldRepress(Key key) =>
        !_keys[(int)key].Held && (_keys[(int)key].Up || (key == Key.Space && SpacePressesPointer && PointerWouldRepress()));

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                LastDevice = InputDevice.Pointer;
                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                PointerPosition = e.Position;
                _mouse.Set(e.Kind == InputEventKind.PointerDown);
                UpdatePointer();
                LastDevice = InputDevice.Pointer;
                break;
            case InputEventKind.Scroll:
                Scroll += e.Scroll;
                LastDevice = InputDevice.Pointer;
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                _rawKeys[(int)e.Key].Set(e.Kind == InputEventKind.KeyDown);
                UpdateKey(e.Key);
                if (e.Kind == InputEventKind.KeyDown)
                {
                    LastDevice = InputDevice.Keyboard;
                }

                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                _buttons[(int)e.Button].Set(e.Kind == InputEventKind.GamepadButtonDown);
                if (AliasOf(e.Button) is var aliased && aliased != Key.None)
                {
                    UpdateKey(aliased);
                }

                if (e.Kind == InputEventKind.GamepadButtonDown)
                {
                    LastDevice = InputDevice.Gamepad;
                }

                break;
            case InputEventKind.GamepadConnected:
                GamepadCount++;
                break;
            case InputEventKind.GamepadDisconnected:
                GamepadCount = Math.Max(0, GamepadCount - 1);
                break;
            case InputEventKind.FocusGained or InputEventKind.FocusLost:
                var gained = e.Kind == InputEventKind.FocusGained;
                if (gained != HasFocus)
                {
                    HasFocus = gained;
                    FocusChangedTo = gained;
                    _focusChangedThisFrame = true;
                }

                break;
            case InputEventKind.Resize:
                _screen?.SetSize(e.Width, e.Height);
                break;
        }
    }

    private void UpdateKey(Key key)
    {
        var held = _rawKeys[(int)key].Held;
        if (!held && PadAliasesKeys)
        {
            foreach (var (button, k) in PadKeys)
            {
                held |= k == key && _buttons[(int)button].Held;
            }
        }

        if (_keys[(int)key].Set(held) && key == Key.Space)
        {
            UpdatePointer();
        }
    }

    private void UpdatePointer()
    {
        if (_pointer.Set(_mouse.Held || (SpacePressesPointer && _keys[(int)Key.Space].Held)) && _pointer.Held)
        {
            PointerPressPosition = PointerPosition;
        }
    }

    private static Key AliasOf(GamepadButton button)
    {
        foreach (var (b, k) in PadKeys)
        {
            if (b == button)
            {
                return k;
            }
        }

        return Key.None;
    }

    private void UpdateActions()
    {
        for (var a = 0; a < ActionCount; a++)
        {
            bool held = false, down = false, up = false;
            foreach (var binding in Bindings.For((InputAction)a))
            {
                ref readonly var track = ref binding.Button != GamepadButton.None ? ref _buttons[(int)binding.Button] : ref _rawKeys[(int)binding.Key];
                held |= track.Held;
                down |= track.Down;
                up |= track.Up;
            }

            ref var action = ref _actions[a];
            action.NextFrame();
            action.Held = held;
            action.Down = down;
            action.Up = up && !held;
            if (down)
            {
                action.HeldFrames = 0;
            }
        }
    }

    /// <summary>One key, button or the pointer: held now, and the edges of this frame.</summary>
    private struct Track
    {
        public bool Held;
        public bool Down;
        public bool Up;
        public int HeldFrames;

        public readonly bool HeldThisFrame => Held || Down;

        public readonly bool Repeated =>
            Down || (Held && HeldFrames >= RepeatDelayFrames && (HeldFrames - RepeatDelayFrames) % RepeatIntervalFrames == 0);

        public void NextFrame()
        {
            Down = false;
            Up = false;
            if (Held)
            {
                HeldFrames++;
            }
        }

        /// <summary>True when it changed.</summary>
        public bool Set(bool held)
        {
            if (held == Held)
            {
                return false;
            }

            Held = held;
            if (held)
            {
                Down = true;
                HeldFrames = 0;
            }
            else
            {
                Up = true;
            }

            return true;
        }
    }
}
