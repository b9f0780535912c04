/*
 * Compares the devices' state with what the previous Poll saw and forwards the differences to the
 * engine's InputState through WindowInput; focus alone is sent on each call. An inactive window
 * counts as having nothing held, so losing focus sends the releases for whatever was down. Events
 * leave in a fixed order: focus, pointer, wheel, keys, then gamepad. The fields hold the last
 * state sent, so each must be updated together with its event or the change would be sent again or
 * lost.
 */
using Hopspire.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineVector2 = System.Numerics.Vector2;

namespace Hopspire.Desktop.Window;

/// <summary>
/// The fallback when no SDL event watch can be had: the devices' state once a frame, turned into the events that
/// change it. A press and release between two polls is lost here; the event watch is what keeps them.
/// </summary>
internal sealed class PolledInput
{
    private static readonly (Keys Key, Key EngineKey)[] KeyMap = BuildKeyMap();

    private static readonly (Buttons Button, GamepadButton EngineButton)[] ButtonMap =
    [
        (Buttons.A, GamepadButton.A), (Buttons.B, GamepadButton.B), (Buttons.X, GamepadButton.X), (Buttons.Y, GamepadButton.Y),
        (Buttons.Back, GamepadButton.Back), (Buttons.BigButton, GamepadButton.Guide), (Buttons.Start, GamepadButton.Start),
        (Buttons.LeftStick, GamepadButton.LeftStick), (Buttons.RightStick, GamepadButton.RightStick),
        (Buttons.LeftShoulder, GamepadButton.LeftShoulder), (Buttons.RightShoulder, GamepadButton.RightShoulder),
        (Buttons.DPadUp, GamepadButton.DPadUp), (Buttons.DPadDown, GamepadButton.DPadDown),
        (Buttons.DPadLeft, GamepadButton.DPadLeft), (Buttons.DPadRight, GamepadButton.DPadRight),
    ];

    /// <summary>
    /// Last sent state, index for index with KeyMap; _buttons pairs with ButtonMap in the same way.
    /// </summary>
    private readonly bool[] _keys = new bool[KeyMap.Length];
    private readonly bool[] _buttons = new bool[ButtonMap.Length];
    private GamepadButton _stick;
    /// <summary>
    /// NaN equals nothing, so the first poll always sends a pointer move, even for a pointer at 0,
    /// 0.
    /// </summary>
    private EngineVector2 _position = new(float.NaN);
    private bool _pointerHeld;
    private int _wheel;
    private bool _wheelKnown;
    private bool _padConnected;

    public void Poll(WindowInput sink, InputState input, bool active)
    {
        var mouse = Mouse.GetState();
        var keyboard = Keyboard.GetState();
        var pad = GamePad.GetState(PlayerIndex.One);
        sink.Forward(input, InputEvent.Focus(active));
        var at = new EngineVector2(mouse.X, mouse.Y);
        var held = active && mouse.LeftButton == ButtonState.Pressed;
        // The first finger that is down replaces both the mouse's position and its button.
        foreach (var t in TouchPanel.GetState())
        {
            if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                at = new EngineVector2(t.Position.X, t.Position.Y);
                held = active;
                break;
            }
        }

        // The move goes out before any press, so the pointer is already in place when it goes
        // down.
        if (at != _position)
        {
            _position = at;
            sink.Forward(input, InputEvent.PointerMove(at));
        }

        if (held != _pointerHeld)
        {
            _pointerHeld = held;
            sink.Forward(input, held ? InputEvent.PointerDown(at) : InputEvent.PointerUp(at));
        }

        // The wheel value is a running total; without this baseline the first poll could report
        // old turning as one large scroll.
        if (!_wheelKnown)
        {
            _wheel = mouse.ScrollWheelValue;
            _wheelKnown = true;
        }

        if (mouse.ScrollWheelValue != _wheel && active)
        {
            // One wheel notch is 120 units, so a total going from 240 to 480 sends 2.
            sink.Forward(input, InputEvent.Wheel((mouse.ScrollWheelValue - _wheel) / 120f));
        }

        // Moves on even while inactive, so turning the wheel then causes no jump when focus
        // returns.
        _wheel = mouse.ScrollWheelValue;
        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var down = active && keyboard.IsKeyDown(KeyMap[i].Key);
            if (down != _keys[i])
            {
                _keys[i] = down;
                sink.Forward(input, down ? InputEvent.KeyDown(KeyMap[i].EngineKey) : InputEvent.KeyUp(KeyMap[i].EngineKey), alt);
            }
        }

        // A new pad is announced before its first button event. When a pad goes away, the loop
        // below still sends the releases, since a disconnected pad counts as holding nothing.
        if (pad.IsConnected != _padConnected)
        {
            _padConnected = pad.IsConnected;
            sink.Forward(input, _padConnected ? InputEvent.GamepadConnected() : InputEvent.GamepadDisconnected());
        }

        for (var i = 0; i < ButtonMap.Length; i++)
        {
            var down = active && pad.IsConnected && pad.IsButtonDown(ButtonMap[i].Button);
            if (down != _buttons[i])
            {
                _buttons[i] = down;
                sink.Forward(input, down ? InputEvent.GamepadDown(ButtonMap[i].EngineButton) : InputEvent.GamepadUp(ButtonMap[i].EngineButton));
            }
        }

        // MonoGame's stick points up for +y; the direction rule takes SDL's sense (down for +y).
        var thumb = pad.ThumbSticks.Left;
        // The direction sent last is passed in too, so the result can depend on it as well as on
        // the stick's position.
        var next = active && pad.IsConnected ? StickDirection.Of(thumb.X, -thumb.Y, _stick) : GamepadButton.None;
        if (next != _stick)
        {
            // The old direction is released before the new one is pressed, so two stick directions
            // are never held at once.
            if (_stick != GamepadButton.None)
            {
                sink.Forward(input, InputEvent.GamepadUp(_stick));
            }

            _stick = next;
            if (next != GamepadButton.None)
            {
                sink.Forward(input, InputEvent.GamepadDown(next));
            }
        }
    }

    // MonoGame names the keys as the engine does, but for Backspace.
    private static (Keys, Key)[] BuildKeyMap()
    {
        var map = new List<(Keys, Key)>();
        // Runs over the engine keys between None and Count, both left out. A key whose name
        // MonoGame lacks gets no entry and so sends no events in this fallback.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (k == Key.Backspace)
            {
                map.Add((Keys.Back, k));
            }
            else if (Enum.TryParse<Keys>(k.ToString(), out var mg))
            {
                map.Add((mg, k));
            }
        }

        return [.. map];
    }
}
