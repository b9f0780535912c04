/*
 * Turns SDL events into engine input events and queues them for the main loop. TryStart registers
 * OnEvent with SDL, passing a handle to the instance; OnEvent finds the instance again and calls
 * Take, which locks and lets Translate choose what to stage. Pad input passes through Pad, Stick
 * and Press, which merge several controllers into one set of buttons before anything is staged.
 * Drain later empties the ring into WindowInput under the same lock. The ring, the pad tables and
 * the finger id are guarded by _gate, and Dispose must run to take the watch out of SDL.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hopspire.Engine;
using Microsoft.Extensions.Logging;
using EngineVector2 = System.Numerics.Vector2;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Sees every event SDL reports, as it reports it, through an SDL event watch: mouse buttons, motion and wheel,
/// fingers, keys, controller buttons and the left stick, window focus. Each becomes an engine event in a ring made up
/// front; the main thread drains it into the game's input before the next frame. A watch runs on the thread that
/// pushes the event (usually the main thread pumping events, but not always), so the ring is locked.
/// Nothing here allocates once it is started.
/// </summary>
internal sealed unsafe class SdlInputWatch : IDisposable
{
    public const int Capacity = 512;
    private const int MaxPads = 8;
    private const int ButtonCount = (int)GamepadButton.Count;

    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private readonly Staged[] _ring = new Staged[Capacity];
    /// <summary>
    /// Slot of the oldest event. The next one is written at (_head + _count) % Capacity, so with
    /// _head 510 and _count 4 it goes to slot 2.
    /// </summary>
    private int _head;
    private int _count;
    private GCHandle _self;
    private uint _windowId;

    // Several pads press one set of buttons: a button is down while any pad holds it.
    private readonly int[] _padIds = new int[MaxPads];
    private readonly bool[] _padUsed = new bool[MaxPads];
    /// <summary>
    /// One row of ButtonCount flags per pad slot, flattened: the flag for a button is at pad *
    /// ButtonCount + button.
    /// </summary>
    private readonly bool[] _padHeld = new bool[MaxPads * ButtonCount];
    private readonly float[] _stickX = new float[MaxPads];
    private readonly float[] _stickY = new float[MaxPads];
    private readonly GamepadButton[] _stick = new GamepadButton[MaxPads];
    /// <summary>
    /// Number of pad slots holding each button. It must match the true flags in _padHeld, so both
    /// change together in Press.
    /// </summary>
    private readonly int[] _holders = new int[ButtonCount];
    /// <summary>
    /// Id of the finger acting as the pointer, or -1 while there is none; 0 counts as a real id.
    /// </summary>
    private long _finger = -1;

    public SdlInputWatch(ILogger log) => this._log = log;

    /// <summary>Events refused because the ring was full.</summary>
    public long Dropped { get; private set; }

    /// <summary>Watches the events of <paramref name="window"/> (an SDL window handle); false, with one log line, when it cannot.</summary>
    public bool TryStart(nint window)
    {
        try
        {
            // A different copy of SDL than the one MonoGame drives would never see the window's events.
            if ((Sdl.WasInit(Sdl.InitVideo) & Sdl.InitVideo) == 0)
            {
                _log.LogWarning("The SDL library found is not the one that runs the window; input is read once a frame instead.");
                return false;
            }

            // The window id is set before the watch is added, because OnEvent may run on another
            // thread as soon as SDL knows it.
            _windowId = Sdl.GetWindowId(window);
            // SDL holds just a raw pointer value, so this handle both keeps the object from being
            // collected and leads OnEvent back to it.
            _self = GCHandle.Alloc(this);
            Sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
            var pads = 0;
            // Pads already plugged in are announced here. SDL is asked before _gate is taken, so
            // the lock is not held during a call into SDL, whose callback needs it.
            for (var i = Sdl.NumJoysticks() - 1; i >= 0; i--)
            {
                pads += Sdl.IsGameController(i) != 0 ? 1 : 0;
            }

            lock (_gate)
            {
                for (var i = 0; i < pads; i++)
                {
                    Stage(InputEvent.GamepadConnected());
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            if (_self.IsAllocated)
            {
                _self.Free();
            }

            _log.LogWarning("No SDL event watch ({Reason}); input is read once a frame instead.", ex.Message);
            return false;
        }
    }

    /// <summary>Hands what arrived since the last call, in order, to <paramref name="sink"/>.</summary>
    public void Drain(WindowInput sink, InputState input)
    {
        // The lock is held for the whole drain, so an event pushed by another thread waits and
        // lands in the next one. A slot is given up after Forward returns; if Forward throws, that
        // event is still first in the ring.
        lock (_gate)
        {
            for (; _count > 0; _count--)
            {
                ref readonly var s = ref _ring[_head];
                sink.Forward(input, s.Event, s.Alt, s.Normalized);
                _head = (_head + 1) % Capacity;
            }
        }
    }

    /// <summary>Takes one SDL event as the watch would (tests push events through SDL itself).</summary>
    internal void Take(in Sdl.Event e)
    {
        lock (_gate)
        {
            Translate(e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userData, Sdl.Event* e)
    {
        // Nothing may escape into SDL: an event that cannot be read is left out.
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is SdlInputWatch watch)
            {
                watch.Take(*e);
            }
        }
        catch (Exception)
        {
        }

        // SDL ignores the result of an event watch, so 0 does not keep the event from the normal
        // queue.
        return 0;
    }

    /// <summary>
    /// Must be called with _gate held. An event that matches no case, or fails its guard, is left
    /// out.
    /// </summary>
    private void Translate(in Sdl.Event e)
    {
        switch (e.Type)
        {
            case Sdl.WindowEvent when e.WindowId == _windowId:
                if (e.WindowEventId is Sdl.WindowFocusGained or Sdl.WindowFocusLost)
                {
                    Stage(InputEvent.Focus(e.WindowEventId == Sdl.WindowFocusGained));
                }

                break;
            // Auto-repeats and keys without an engine counterpart are skipped. The Alt state
            // travels with the event so that WindowInput can recognise Alt+Enter.
            case Sdl.KeyDown or Sdl.KeyUp when e.KeyRepeat == 0 && KeyOf(e.Sym, e.Scancode) is var key && key != Key.None:
                Stage(e.Type == Sdl.KeyDown ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key), alt: (e.Mod & Sdl.ModAlt) != 0);
                break;
            // SDL can also report a touch as mouse input and a mouse as touch input. Skipping
            // those copies here and in the finger case keeps one contact from being staged twice.
            case Sdl.MouseMotion when e.MouseId != Sdl.TouchMouseId:
                Stage(InputEvent.PointerMove(new EngineVector2(e.MouseX, e.MouseY)));
                break;
            case Sdl.MouseButtonDown or Sdl.MouseButtonUp when e.MouseId != Sdl.TouchMouseId && e.MouseButton == Sdl.ButtonLeft:
                var at = new EngineVector2(e.MouseX, e.MouseY);
                Stage(e.Type == Sdl.MouseButtonDown ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
                break;
            case Sdl.MouseWheel when e.MouseId != Sdl.TouchMouseId:
                // A flipped wheel reports the opposite sign, so 1 becomes -1 to match an ordinary
                // wheel.
                Stage(InputEvent.Wheel(e.WheelDirection == Sdl.WheelFlipped ? -e.WheelPreciseY : e.WheelPreciseY));
                break;
            case Sdl.FingerDown or Sdl.FingerMotion or Sdl.FingerUp when e.TouchId != Sdl.MouseTouchId:
                Finger(e);
                break;
            // The button is checked before Pad runs, so an unknown button does not claim a pad
            // slot.
            case Sdl.ControllerButtonDown or Sdl.ControllerButtonUp when ButtonOf(e.ControllerPart) is var button && button != GamepadButton.None:
                Press(Pad(e.ControllerId), button, e.Type == Sdl.ControllerButtonDown);
                break;
            case Sdl.ControllerAxisMotion when e.ControllerPart is Sdl.AxisLeftX or Sdl.AxisLeftY:
                Stick(Pad(e.ControllerId), e.ControllerPart, e.AxisValue);
                break;
            // No slot is claimed here: for this event SDL gives a device index, not the instance
            // id that later events carry. Pad claims one at the first button or stick event.
            case Sdl.ControllerDeviceAdded:
                Stage(InputEvent.GamepadConnected());
                break;
            case Sdl.ControllerDeviceRemoved:
                Unplug(e.ControllerId);
                break;
        }
    }

    // The first finger down is the pointer until it lifts; others are left out.
    private void Finger(in Sdl.Event e)
    {
        if (e.FingerWindowId != 0 && e.FingerWindowId != _windowId)
        {
            return;
        }

        var at = new EngineVector2(e.FingerX, e.FingerY);
        // With finger 5 down, a press of finger 7 fails both tests, and so do its moves and its
        // lift. Positions run 0 to 1 across the window, hence the normalized flag.
        if (e.Type == Sdl.FingerDown && _finger < 0)
        {
            _finger = e.FingerId;
            Stage(InputEvent.PointerDown(at), normalized: true);
        }
        else if (e.FingerId == _finger)
        {
            if (e.Type == Sdl.FingerUp)
            {
                _finger = -1;
                Stage(InputEvent.PointerUp(at), normalized: true);
            }
            else
            {
                Stage(InputEvent.PointerMove(at), normalized: true);
            }
        }
    }

    /// <summary>
    /// Finds the slot of a controller id, or claims one. The scan goes on past a free slot because
    /// the id may sit further along, as when slot 0 was unplugged and the pad is in slot 1.
    /// </summary>
    private int Pad(int id)
    {
        var free = -1;
        for (var i = 0; i < MaxPads; i++)
        {
            if (_padUsed[i] && _padIds[i] == id)
            {
                return i;
            }

            if (!_padUsed[i] && free < 0)
            {
                free = i;
            }
        }

        // With every slot taken, a further pad shares slot 0.
        if (free < 0)
        {
            return 0;
        }

        _padUsed[free] = true;
        _padIds[free] = id;
        return free;
    }

    /// <summary>
    /// If two pads press A, the count goes 1, 2 and only the first stages a press; on release it
    /// goes 1, 0 and only the last stages a release. A repeated report returns early, so a pad is
    /// counted once.
    /// </summary>
    private void Press(int pad, GamepadButton button, bool down)
    {
        ref var held = ref _padHeld[(pad * ButtonCount) + (int)button];
        if (held == down)
        {
            return;
        }

        held = down;
        _holders[(int)button] += down ? 1 : -1;
        if (_holders[(int)button] == (down ? 1 : 0))
        {
            Stage(down ? InputEvent.GamepadDown(button) : InputEvent.GamepadUp(button));
        }
    }

    /// <summary>
    /// An event carries one axis, so the other is remembered per pad. From rest, 20000 (about 0.61)
    /// on X presses StickRight, 14000 (0.43) keeps it, and 10000 (0.31) releases it. When the
    /// direction changes, the old one is released before the new one is pressed.
    /// </summary>
    private void Stick(int pad, byte axis, short value)
    {
        if (axis == Sdl.AxisLeftX)
        {
            _stickX[pad] = StickDirection.Axis(value);
        }
        else
        {
            _stickY[pad] = StickDirection.Axis(value);
        }

        var next = StickDirection.Of(_stickX[pad], _stickY[pad], _stick[pad]);
        if (next == _stick[pad])
        {
            return;
        }

        if (_stick[pad] != GamepadButton.None)
        {
            Press(pad, _stick[pad], false);
        }

        _stick[pad] = next;
        if (next != GamepadButton.None)
        {
            Press(pad, next, true);
        }
    }

    // A pad pulled out lets go of all it held.
    private void Unplug(int id)
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!_padUsed[pad] || _padIds[pad] != id)
            {
                continue;
            }

            // Press ignores buttons this pad was not holding and stages no release while another
            // pad holds the same one. Stick directions were pressed the same way, so they are
            // released here and _stick can simply be reset.
            for (var b = 1; b < ButtonCount; b++)
            {
                Press(pad, (GamepadButton)b, false);
            }

            _padUsed[pad] = false;
            _stick[pad] = GamepadButton.None;
            _stickX[pad] = _stickY[pad] = 0f;
        }

        Stage(InputEvent.GamepadDisconnected());
    }

    /// <summary>
    /// Must be called with _gate held. When the ring is full the new event is refused and the older
    /// ones stay in order.
    /// </summary>
    private void Stage(in InputEvent e, bool alt = false, bool normalized = false)
    {
        if (_count == Capacity)
        {
            Dropped++;
            return;
        }

        _ring[(_head + _count) % Capacity] = new Staged(e, alt, normalized);
        _count++;
    }

    /// <summary>The key of an SDL key code; a letter or digit on a layout without Latin letters by its position.</summary>
    internal static Key KeyOf(int sym, int scancode)
    {
        const int ScancodeMask = 1 << 30;
        // The character comes first, so letters follow the layout: the key that types "a" is Key.A
        // wherever it sits. This relies on A to Z and D0 to D9 being consecutive in Key.
        switch (sym)
        {
            case >= 'a' and <= 'z':
                return Key.A + (sym - 'a');
            case >= '0' and <= '9':
                return Key.D0 + (sym - '0');
            case '\r':
                return Key.Enter;
            case 27:
                return Key.Escape;
            case '\b':
                return Key.Backspace;
            case '\t':
                return Key.Tab;
            case ' ':
                return Key.Space;
            case 127:
                return Key.Delete;
        }

        // SDL sets bit 30 on key codes that have no character and puts the scancode in the rest:
        // 0x4000004F gives 79, Key.Right. Otherwise the scancode passed in is used, so a Cyrillic
        // letter at scancode 4 becomes Key.A.
        if ((sym & ScancodeMask) != 0)
        {
            scancode = sym & ~ScancodeMask;
        }

        return scancode switch
        {
            >= 4 and <= 29 => Key.A + (scancode - 4),
            >= 30 and <= 38 => Key.D1 + (scancode - 30),
            39 => Key.D0,
            >= 58 and <= 67 => Key.F1 + (scancode - 58),
            68 => Key.F11,
            69 => Key.F12,
            73 => Key.Insert,
            74 => Key.Home,
            75 => Key.PageUp,
            77 => Key.End,
            78 => Key.PageDown,
            79 => Key.Right,
            80 => Key.Left,
            81 => Key.Down,
            82 => Key.Up,
            88 => Key.Enter,
            224 => Key.LeftControl,
            225 => Key.LeftShift,
            226 => Key.LeftAlt,
            228 => Key.RightControl,
            229 => Key.RightShift,
            230 => Key.RightAlt,
            _ => Key.None,
        };
    }

    /// <summary>
    /// Numbers above 14 give None, which Translate drops. Stick directions do not come from here
    /// but from Stick.
    /// </summary>
    internal static GamepadButton ButtonOf(byte sdlButton) => sdlButton switch
    {
        0 => GamepadButton.A,
        1 => GamepadButton.B,
        2 => GamepadButton.X,
        3 => GamepadButton.Y,
        4 => GamepadButton.Back,
        5 => GamepadButton.Guide,
        6 => GamepadButton.Start,
        7 => GamepadButton.LeftStick,
        8 => GamepadButton.RightStick,
        9 => GamepadButton.LeftShoulder,
        10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp,
        12 => GamepadButton.DPadDown,
        13 => GamepadButton.DPadLeft,
        14 => GamepadButton.DPadRight,
        _ => GamepadButton.None,
    };

    public void Dispose()
    {
        if (_self.IsAllocated)
        {
            // The watch goes first, since OnEvent looks up the object through the handle. Freeing
            // clears _self, so a second call does nothing.
            Sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
            _self.Free();
        }
    }

    private readonly record struct Staged(InputEvent Event, bool Alt, bool Normalized);
}
