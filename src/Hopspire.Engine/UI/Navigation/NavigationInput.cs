namespace Hopspire.Engine.UI.Navigation;

/// <summary>
/// What the keys asked of navigation this frame: arrows (repeating while held), Tab and Shift+Tab, Enter and Space.
/// It also tells a press of the pointer itself from Space, which the window still delivers as a pointer press too;
/// this one reader is what changes when the input layer reports devices and actions of its own.
/// </summary>
internal sealed class NavigationInput
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.1f;

    private Key _heldArrow = Key.None;
    private float _nextRepeat;

    /// <summary>An arrow pressed this frame, or repeating.</summary>
    public NavigationDirection? Move { get; private set; }

    /// <summary>+1 for Tab, −1 for Tab with the reverse modifier held, 0 otherwise.</summary>
    public int Tab { get; private set; }

    /// <summary>The submit key that went down this frame (Enter or Space), or <see cref="Key.None"/>.</summary>
    public Key SubmitPressed { get; private set; }

    /// <summary>Whether the submit key held since an earlier press (or this frame's) was let go.</summary>
    public bool SubmitReleased { get; private set; }

    /// <summary>A key that navigation answers to went down (or an arrow repeated) this frame.</summary>
    public bool KeysUsed => Move is not null || Tab != 0 || SubmitPressed != Key.None;

    /// <summary>The pointer was pressed by the pointer itself, not by a key standing in for it.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The submit key now held, or <see cref="Key.None"/>.</summary>
    public Key SubmitHeld { get; private set; }

    public void Read(InputState input, float now, Key reverseTabModifier)
    {
        PointerPressed = input.PointerDown && !input.GetKeyDown(Key.Space);
        Move = ReadArrows(input, now);
        Tab = !input.GetKeyDown(Key.Tab) ? 0 : reverseTabModifier != Key.None && input.GetKey(reverseTabModifier) ? -1 : 1;

        SubmitPressed = Key.None;
        SubmitReleased = false;
        if (SubmitHeld == Key.None)
        {
            SubmitPressed = input.GetKeyDown(Key.Enter) ? Key.Enter : input.GetKeyDown(Key.Space) ? Key.Space : Key.None;
            SubmitHeld = SubmitPressed;
        }

        if (SubmitHeld != Key.None && (input.GetKeyUp(SubmitHeld) || !input.GetKey(SubmitHeld)))
        {
            SubmitReleased = true;
            SubmitHeld = Key.None;
        }
    }

    /// <summary>Forgets held keys (navigation was switched off).</summary>
    public void Reset()
    {
        _heldArrow = Key.None;
        SubmitHeld = Key.None;
        Move = null;
        Tab = 0;
        SubmitPressed = Key.None;
        SubmitReleased = false;
        PointerPressed = false;
    }

    private NavigationDirection? ReadArrows(InputState input, float now)
    {
        for (var key = Key.Left; key <= Key.Down; key++)
        {
            if (input.GetKeyDown(key))
            {
                _heldArrow = key;
                _nextRepeat = now + RepeatDelay;
                return Direction(key);
            }
        }

        if (_heldArrow == Key.None || !input.GetKey(_heldArrow))
        {
            _heldArrow = Key.None;
            return null;
        }

        if (now < _nextRepeat)
        {
            return null;
        }

        _nextRepeat += RepeatInterval;
        if (_nextRepeat < now)
        {
            _nextRepeat = now + RepeatInterval;
        }

        return Direction(_heldArrow);
    }

    private static NavigationDirection Direction(Key arrow) => arrow switch
    {
        Key.Left => NavigationDirection.Left,
        Key.Right => NavigationDirection.Right,
        Key.Up => NavigationDirection.Up,
        _ => NavigationDirection.Down,
    };
}
