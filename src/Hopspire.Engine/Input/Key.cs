namespace Hopspire.Engine;

/// <summary>Keys the game reads. <see cref="Escape"/> is the back key.</summary>
public enum Key
{
    None = 0,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    F11,
    Tab,
    Backspace,
    Count,
}
