using System.Numerics;

namespace Hopspire.Engine;

/// <summary>
/// What the host says the devices do; it is applied at the start of the next frame.
/// Bots and tests fill it exactly as the window does.
/// </summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition;

    /// <summary>The primary pointer (mouse button, touch, or Space) is held.</summary>
    public bool PointerHeld;

    /// <summary>Scroll wheel movement this frame, in notches.</summary>
    public float Scroll;
}

/// <summary>
/// The input of the current frame: pointer position and down / held / up edges, keys, the back key and focus changes.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysDown = new bool[KeyCount];
    private readonly bool[] keysUp = new bool[KeyCount];
    private readonly bool[] keysPending = new bool[KeyCount];
    private readonly bool[] keysPressedPending = new bool[KeyCount];
    private readonly bool[] keysReleasedPending = new bool[KeyCount];
    private InputSnapshot pending;
    private bool pointerPressedPending;
    private bool pointerReleasedPending;
    private bool? focusPending;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerUp { get; private set; }

    public float Scroll { get; private set; }

    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool HasFocus { get; private set; } = true;

    /// <summary>Set in the frame in which focus changed.</summary>
    public bool? FocusChangedTo { get; private set; }

    public bool GetKey(Key key) => keysHeld[(int)key];

    public bool GetKeyDown(Key key) => keysDown[(int)key];

    public bool GetKeyUp(Key key) => keysUp[(int)key];

    // Host side -------------------------------------------------------------------------------------

    public void SetPointer(Vector2 position, bool held)
    {
        pending.PointerPosition = position;
        if (held && !pending.PointerHeld)
        {
            pointerPressedPending = true;
        }
        else if (!held && pending.PointerHeld)
        {
            pointerReleasedPending = true;
        }

        pending.PointerHeld = held;
    }

    public void MovePointer(Vector2 position) => pending.PointerPosition = position;

    public void AddScroll(float notches) => pending.Scroll += notches;

    public void SetKey(Key key, bool held)
    {
        var k = (int)key;
        if (held && !keysPending[k])
        {
            keysPressedPending[k] = true;
        }
        else if (!held && keysPending[k])
        {
            keysReleasedPending[k] = true;
        }

        keysPending[k] = held;
    }

    public void SetFocus(bool focused) => focusPending = focused;

    /// <summary>Applies what the host said since the last frame. A press and release within one frame both count.</summary>
    internal void BeginFrame()
    {
        var prevPos = PointerPosition;
        PointerPosition = pending.PointerPosition;
        PointerDelta = PointerPosition - prevPos;
        PointerDown = pointerPressedPending;
        PointerUp = pointerReleasedPending;
        PointerHeld = pending.PointerHeld || PointerDown;
        pointerPressedPending = false;
        pointerReleasedPending = false;
        Scroll = pending.Scroll;
        pending.Scroll = 0;

        for (var i = 0; i < KeyCount; i++)
        {
            keysDown[i] = keysPressedPending[i];
            keysUp[i] = keysReleasedPending[i];
            keysHeld[i] = keysPending[i] || keysDown[i];
            keysPressedPending[i] = false;
            keysReleasedPending[i] = false;
        }

        FocusChangedTo = null;
        if (focusPending is { } f && f != HasFocus)
        {
            HasFocus = f;
            FocusChangedTo = f;
        }

        focusPending = null;
    }
}
