/*
 * Reads the mouse, keyboard, touch panel and first gamepad once per Apply call and writes their
 * present state into the engine's InputState as a pointer, a scroll amount and a set of held keys.
 * While the window is not active, the pointer and keys are written as released and no scroll is
 * added. Only the last wheel total and the last F11 state carry over between calls, and F11Pressed
 * holds its answer until the next Apply.
 */
using Hopspire.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using EngineVector2 = System.Numerics.Vector2;

namespace Hopspire.Desktop.Window;

/// <summary>
/// Feeds the window's devices to the engine: the left mouse button, a touch and Space are the pointer (Space presses
/// where the pointer is), Escape is the back key. A gamepad's A button is Space, B and Back are Escape, and the
/// d-pad's left and right are the arrow keys.
/// </summary>
internal sealed class InputMapper
{
    private static readonly (Keys Key, Key EngineKey)[] KeyMap =
    [
        (Keys.Escape, Key.Escape), (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Left, Key.Left),
        (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down), (Keys.F11, Key.F11), (Keys.Tab, Key.Tab),
        (Keys.Back, Key.Backspace),
    ];

    private int lastWheel;
    private bool wheelKnown;

    public bool F11Pressed { get; private set; }

    private bool f11Held;

    public void Apply(InputState input, int windowHeight, bool active)
    {
        var mouse = Mouse.GetState();
        var keyboard = Keyboard.GetState();
        var touches = TouchPanel.GetState();

        var x = (float)mouse.X;
        var y = (float)mouse.Y;
        var touching = false;
        // The first finger that is down takes the pointer from the mouse; further fingers are
        // ignored.
        foreach (var t in touches)
        {
            if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                x = t.Position.X;
                y = t.Position.Y;
                touching = true;
                break;
            }
        }

        var pad = GamePad.GetState(PlayerIndex.One);
        var padA = pad.IsConnected && pad.Buttons.A == ButtonState.Pressed;
        var held = active && (mouse.LeftButton == ButtonState.Pressed || touching || keyboard.IsKeyDown(Keys.Space) || padA);
        // Devices count y down from the top, the engine up from the bottom: in a window 800 high,
        // y 0 becomes 799 and y 799 becomes 0.
        input.SetPointer(new EngineVector2(x, windowHeight - 1 - y), held);

        // The wheel value is a running total, so the first call only takes a baseline and scrolls
        // by nothing.
        if (!wheelKnown)
        {
            lastWheel = mouse.ScrollWheelValue;
            wheelKnown = true;
        }

        var wheel = mouse.ScrollWheelValue - lastWheel;
        lastWheel = mouse.ScrollWheelValue;
        if (wheel != 0 && active)
        {
            input.AddScroll(wheel / 120f);
        }

        foreach (var (k, ek) in KeyMap)
        {
            input.SetKey(ek, active && (keyboard.IsKeyDown(k) || (pad.IsConnected && PadHolds(pad, ek))));
        }

        var f11 = keyboard.IsKeyDown(Keys.F11);
        // True for one call only, when the key goes down; holding it does not repeat.
        F11Pressed = f11 && !f11Held;
        f11Held = f11;
    }

    private static bool PadHolds(GamePadState pad, Key key) => key switch
    {
        Key.Space => pad.Buttons.A == ButtonState.Pressed,
        Key.Escape => pad.Buttons.B == ButtonState.Pressed || pad.Buttons.Back == ButtonState.Pressed,
        Key.Left => pad.DPad.Left == ButtonState.Pressed,
        Key.Right => pad.DPad.Right == ButtonState.Pressed,
        _ => false,
    };
}
