namespace Hopspire.Engine;

/// <summary>
/// Gamepad buttons by their position on a standard pad (A is the bottom face button). The left stick counts as four
/// more buttons, one for each direction it is pushed past its dead zone. Names are stored in the bindings: never
/// rename one.
/// </summary>
public enum GamepadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    Back,
    Guide,
    Start,
    LeftStick,
    RightStick,
    LeftShoulder,
    RightShoulder,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    StickUp,
    StickDown,
    StickLeft,
    StickRight,
    Count,
}
