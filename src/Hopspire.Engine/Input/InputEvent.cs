using System.Numerics;

namespace Hopspire.Engine;

public enum InputEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    KeyDown,
    KeyUp,
    GamepadButtonDown,
    GamepadButtonUp,
    GamepadConnected,
    GamepadDisconnected,
    FocusGained,
    FocusLost,

    /// <summary>The drawable area changed size (<see cref="InputEvent.Width"/> × <see cref="InputEvent.Height"/>).</summary>
    Resize,
}

/// <summary>The kind of device that gave the last press or movement, for prompts.</summary>
public enum InputDevice
{
    None = 0,
    Keyboard,
    Pointer,
    Gamepad,
}

/// <summary>
/// One thing a device did, as the host reports it. The events applied in a frame, in order, are everything that
/// reached the game in that frame: a replay of them gives the same frame.
/// </summary>
public readonly record struct InputEvent
{
    private InputEvent(InputEventKind kind, Vector2 position = default, Key key = Key.None, GamepadButton button = GamepadButton.None,
        float scroll = 0f, int width = 0, int height = 0)
    {
        Kind = kind;
        Position = position;
        Key = key;
        Button = button;
        Scroll = scroll;
        Width = width;
        Height = height;
    }

    public InputEventKind Kind { get; }

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up (pointer events).</summary>
    public Vector2 Position { get; }

    public Key Key { get; }

    public GamepadButton Button { get; }

    /// <summary>Wheel notches, positive away from the player.</summary>
    public float Scroll { get; }

    public int Width { get; }

    public int Height { get; }

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent PointerDown(Vector2 position) => new(InputEventKind.PointerDown, position);

    public static InputEvent PointerUp(Vector2 position) => new(InputEventKind.PointerUp, position);

    public static InputEvent Wheel(float notches) => new(InputEventKind.Scroll, scroll: notches);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key: key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key: key);

    public static InputEvent GamepadDown(GamepadButton button) => new(InputEventKind.GamepadButtonDown, button: button);

    public static InputEvent GamepadUp(GamepadButton button) => new(InputEventKind.GamepadButtonUp, button: button);

    public static InputEvent GamepadConnected() => new(InputEventKind.GamepadConnected);

    public static InputEvent GamepadDisconnected() => new(InputEventKind.GamepadDisconnected);

    public static InputEvent Focus(bool gained) => new(gained ? InputEventKind.FocusGained : InputEventKind.FocusLost);

    public static InputEvent Resize(int width, int height) => new(InputEventKind.Resize, width: width, height: height);

    /// <summary>The same event with its position replaced (hosts convert window coordinates).</summary>
    public InputEvent At(Vector2 position) => new(Kind, position, Key, Button, Scroll, Width, Height);

    public override string ToString() => Kind switch
    {
        InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp => $"{Kind}({Position.X:0.#}, {Position.Y:0.#})",
        InputEventKind.Scroll => $"{Kind}({Scroll})",
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{Kind}({Key})",
        InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp => $"{Kind}({Button})",
        InputEventKind.Resize => $"{Kind}({Width}x{Height})",
        _ => Kind.ToString(),
    };
}
