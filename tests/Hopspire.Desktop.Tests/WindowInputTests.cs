/*
 * Tests the way from raw SDL events to the engine's input without opening a window. Frame hands
 * events to the watch, drains them through the sink into the world's input, ticks once and returns
 * what that frame saw. State such as held buttons and stick direction carries over from one Frame
 * call to the next within a test, while xUnit builds a new instance of the class for each test.
 * Stick direction, key lookup and cursor hiding are also tested on their own.
 */
using System.Numerics;
using Hopspire.Desktop.Window;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Desktop.Tests;

public sealed class WindowInputTests : IDisposable
{
    private readonly World world = new(new HeadlessPlatformServices(Path.GetTempPath()));
    private readonly SdlInputWatch watch = new(NullLogger.Instance);
    private readonly WindowInput sink = new();

    private static Sdl.Event Mouse(uint type, int x, int y) => new() { Type = type, MouseButton = Sdl.ButtonLeft, MouseX = x, MouseY = y };

    private static Sdl.Event KeyEvent(uint type, int sym, ushort mod = 0) => new() { Type = type, Sym = sym, Mod = mod };

    private static Sdl.Event Pad(uint type, int pad, byte part, short value = 0) => new() { Type = type, ControllerId = pad, ControllerPart = part, AxisValue = value };

    /// <summary>Drains a 540 × 960 window whose drawable has twice its pixels, then runs a frame.</summary>
    private InputEvent[] Frame(params Sdl.Event[] events)
    {
        foreach (var e in events)
        {
            // Takes the place of SDL's callback: the watch is never started here, it is only given
            // the events.
            watch.Take(e);
        }

        // Gives a scale of 2 on both axes, so a test that forgot to convert to drawable pixels
        // would fail.
        sink.BeginDrain(540, 960, 1080, 1920);
        watch.Drain(sink, world.Input);
        world.Tick(1 / 60.0);
        return world.Input.FrameEvents.ToArray();
    }

    /// <summary>
    /// The mouse at (10, 20) becomes x 20 and y 1919 - 40 = 1879, as y is counted from the bottom.
    /// The last mouse press carries SDL's touch id and is missing from the expected list: SDL makes
    /// such presses up from fingers, and taking them would count a touch twice.
    /// </summary>
    [Fact]
    public void Every_press_and_release_the_window_reports_reaches_the_next_frame_in_order_in_drawable_pixels()
    {
        var events = Frame(
            Mouse(Sdl.MouseButtonDown, 10, 20),
            Mouse(Sdl.MouseButtonUp, 12, 20),
            KeyEvent(Sdl.KeyDown, 'p'),
            KeyEvent(Sdl.KeyUp, 'p'),
            Pad(Sdl.ControllerButtonDown, 3, 1),
            Pad(Sdl.ControllerButtonUp, 3, 1),
            new Sdl.Event { Type = Sdl.MouseWheel, WheelPreciseY = 1.5f },
            new Sdl.Event { Type = Sdl.MouseButtonDown, MouseId = Sdl.TouchMouseId, MouseButton = Sdl.ButtonLeft },
            new Sdl.Event { Type = Sdl.WindowEvent, WindowEventId = Sdl.WindowFocusLost });

        Assert.Equal(
            [
                InputEvent.PointerDown(new Vector2(20, 1919 - 40)), InputEvent.PointerUp(new Vector2(24, 1919 - 40)),
                InputEvent.KeyDown(Key.P), InputEvent.KeyUp(Key.P), InputEvent.GamepadDown(GamepadButton.B),
                InputEvent.GamepadUp(GamepadButton.B), InputEvent.Wheel(1.5f), InputEvent.Focus(false),
            ],
            events);
        Assert.True(world.Input.PointerDown && world.Input.PointerUp);
        Assert.True(world.Input.GetActionDown(InputAction.Pause) && world.Input.GetActionUp(InputAction.Pause));
        Assert.True(world.Input.GetActionDown(InputAction.Back) && world.Input.BackPressed);

        // A finger is the pointer, placed across the window; a second finger is left out.
        events = Frame(
            new Sdl.Event { Type = Sdl.FingerDown, TouchId = 1, FingerId = 5, FingerX = 0.5f, FingerY = 0.25f },
            new Sdl.Event { Type = Sdl.FingerDown, TouchId = 1, FingerId = 6, FingerX = 0.9f, FingerY = 0.9f },
            new Sdl.Event { Type = Sdl.FingerUp, TouchId = 1, FingerId = 5, FingerX = 0.5f, FingerY = 0.25f });
        // Finger positions are fractions of the window: 0.5 * 1080 = 540 and 0.25 * 1920 = 480
        // from the top. Finger 6 goes down while finger 5 is held, so it leaves no event.
        Assert.Equal([InputEvent.PointerDown(new Vector2(540, 1919 - 480)), InputEvent.PointerUp(new Vector2(540, 1919 - 480))], events);
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_and_never_reach_the_game()
    {
        // SDL codes a key without a character as its scancode with bit 30 set; 68 is F11. The
        // Enter release comes without Alt and must still be swallowed, because its press was. Only
        // the last, plain Enter gets through.
        var events = Frame(
            KeyEvent(Sdl.KeyDown, 68 | (1 << 30)),
            KeyEvent(Sdl.KeyUp, 68 | (1 << 30)),
            KeyEvent(Sdl.KeyDown, '\r', Sdl.ModAlt),
            KeyEvent(Sdl.KeyUp, '\r'),
            KeyEvent(Sdl.KeyDown, '\r'));
        // Two requests within one drain leave the flag set; they do not cancel out.
        Assert.True(sink.FullscreenToggled);
        Assert.Equal([InputEvent.KeyDown(Key.Enter)], events);
    }

    /// <summary>
    /// A new direction needs more push than a held one: 0.4 keeps StickRight held, while 0.3
    /// neither starts nor keeps it. The stronger axis wins from rest, but a held direction survives
    /// a slightly stronger other axis (0.6 against 0.7) and gives way to a much stronger one (0.4
    /// against 0.9). Negative y is up.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, GamepadButton.None, GamepadButton.None)]
    [InlineData(0.6f, 0f, GamepadButton.None, GamepadButton.StickRight)]
    [InlineData(0.4f, 0f, GamepadButton.StickRight, GamepadButton.StickRight)]
    [InlineData(0.3f, 0f, GamepadButton.StickRight, GamepadButton.None)]
    [InlineData(0f, -0.8f, GamepadButton.None, GamepadButton.StickUp)]
    [InlineData(-0.6f, 0.7f, GamepadButton.None, GamepadButton.StickDown)]
    [InlineData(-0.6f, 0.7f, GamepadButton.StickLeft, GamepadButton.StickLeft)]
    [InlineData(-0.4f, 0.9f, GamepadButton.StickLeft, GamepadButton.StickDown)]
    public void The_left_stick_points_one_way_past_its_dead_zone_and_holds_it_until_well_back(float x, float y, GamepadButton held, GamepadButton expected) =>
        Assert.Equal(expected, StickDirection.Of(x, y, held));

    [Fact]
    public void The_stick_presses_and_lets_go_of_a_direction_and_two_pads_share_their_buttons_until_one_is_pulled_out()
    {
        // Axis values run to 32767, so 20000 is about 0.61 and counts as a push.
        Assert.Equal([InputEvent.GamepadDown(GamepadButton.StickRight)], Frame(Pad(Sdl.ControllerAxisMotion, 1, Sdl.AxisLeftX, 20000)));
        Assert.True(world.Input.GetActionDown(InputAction.Right));
        // The old direction is let go before the new one is pressed, so the two are never reported
        // as held together.
        Assert.Equal(
            [InputEvent.GamepadUp(GamepadButton.StickRight), InputEvent.GamepadDown(GamepadButton.StickUp)],
            Frame(Pad(Sdl.ControllerAxisMotion, 1, Sdl.AxisLeftY, -30000), Pad(Sdl.ControllerAxisMotion, 1, Sdl.AxisLeftX, 0)));

        // Both pads press B but the game sees one press. Pad 2 letting go changes nothing while
        // pad 1 still holds it.
        Assert.Equal([InputEvent.GamepadDown(GamepadButton.B)], Frame(Pad(Sdl.ControllerButtonDown, 1, 1), Pad(Sdl.ControllerButtonDown, 2, 1)));
        Assert.Empty(Frame(Pad(Sdl.ControllerButtonUp, 2, 1)));
        // Pulling a pad out releases what it held before the disconnect is reported, so nothing
        // stays stuck down.
        Assert.Equal(
            [InputEvent.GamepadUp(GamepadButton.B), InputEvent.GamepadUp(GamepadButton.StickUp), InputEvent.GamepadDisconnected()],
            Frame(new Sdl.Event { Type = Sdl.ControllerDeviceRemoved, ControllerId = 1 }));
        Assert.False(world.Input.GetButton(GamepadButton.B) || world.Input.GetActionHeld(InputAction.Up));
    }

    /// <summary>
    /// 0x437 is a Cyrillic letter, so its place (scancode 19) decides and gives P. The &amp; on
    /// scancode 30 likewise gives D1. Scancode 88 is the keypad's Enter and counts as Enter.
    /// </summary>
    [Theory]
    [InlineData('p', 19, Key.P)]
    [InlineData(0x437, 19, Key.P)]
    [InlineData('1', 30, Key.D1)]
    [InlineData('&', 30, Key.D1)]
    [InlineData(82 | (1 << 30), 82, Key.Up)]
    [InlineData(88 | (1 << 30), 88, Key.Enter)]
    [InlineData(27, 41, Key.Escape)]
    [InlineData(',', 54, Key.None)]
    public void Keys_are_known_by_their_meaning_and_letters_of_other_scripts_by_their_place(int sym, int scancode, Key expected) =>
        Assert.Equal(expected, SdlInputWatch.KeyOf(sym, scancode));

    [Fact]
    public void The_cursor_hides_during_a_run_shows_when_the_mouse_moves_and_hides_again_once_it_rests()
    {
        var cursor = new CursorAutoHide();
        Assert.True(cursor.Visible(inPlay: false, moved: false, 10));
        Assert.False(cursor.Visible(inPlay: true, moved: false, 0.016));
        Assert.True(cursor.Visible(inPlay: true, moved: true, 0.016));
        // Rest time adds up over calls: this one stops 0.1 s short of the limit and the next 0.2 s
        // passes it.
        Assert.True(cursor.Visible(inPlay: true, moved: false, CursorAutoHide.RestSeconds - 0.1));
        Assert.False(cursor.Visible(inPlay: true, moved: false, 0.2));
        Assert.True(cursor.Visible(inPlay: false, moved: false, 0.016));
    }

    public void Dispose()
    {
        watch.Dispose();
        world.Dispose();
    }
}
