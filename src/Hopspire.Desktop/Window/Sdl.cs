/*
 * Declares the SDL2 constants, structures and native functions for watching events, finding game
 * controllers, and asking about displays and windows. The event constants are values of
 * Event.Type, which tells a reader which of the overlapping fields hold meaning. Names, sizes and
 * offsets here must match the native library exactly, because the compiler cannot check them and a
 * mismatch gives wrong values or corrupt memory.
 */
using System.Runtime.InteropServices;

namespace Hopspire.Desktop.Window;

/// <summary>
/// The parts of SDL2's public API the window uses beside MonoGame, in the SDL library MonoGame ships and loads.
/// Event layouts follow SDL2's documented <c>SDL_Event</c> union (56 bytes).
/// </summary>
internal static unsafe partial class Sdl
{
    /// <summary>
    /// The Linux shared-object name, which each import below binds to.
    /// </summary>
    public const string Library = "libSDL2-2.0.so.0";

    public const uint InitVideo = 0x20;

    public const uint WindowEvent = 0x200;
    public const uint KeyDown = 0x300;
    public const uint KeyUp = 0x301;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const uint ControllerAxisMotion = 0x650;
    public const uint ControllerButtonDown = 0x651;
    public const uint ControllerButtonUp = 0x652;
    public const uint ControllerDeviceAdded = 0x653;
    public const uint ControllerDeviceRemoved = 0x654;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;

    public const byte WindowFocusGained = 12;
    public const byte WindowFocusLost = 13;

    /// <summary>
    /// SDL numbers mouse buttons from 1, so 1 is the left one and 0 is none.
    /// </summary>
    public const byte ButtonLeft = 1;

    /// <summary>The mouse id of mouse events SDL makes from touches; the finger events carry those touches already.</summary>
    public const uint TouchMouseId = uint.MaxValue;

    /// <summary>The touch id of finger events SDL makes from the mouse.</summary>
    public const long MouseTouchId = -1;

    /// <summary>
    /// A value of Event.WheelDirection: the wheel amounts come with their sign reversed, as with
    /// natural scrolling.
    /// </summary>
    public const uint WheelFlipped = 1;

    /// <summary>
    /// Left Alt and right Alt together, 0x0300. Test it with a bitwise and against zero; comparing
    /// for equality would need both keys held.
    /// </summary>
    public const ushort ModAlt = 0x0100 | 0x0200;

    public const byte AxisLeftX = 0;
    public const byte AxisLeftY = 1;

    /// <summary>
    /// Fields share memory, so read Type first: offset 24, for instance, is the key modifiers, the
    /// mouse y, the wheel direction or the finger x. The fixed size covers the whole native union,
    /// though only some of its members are named.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct Event
    {
        [FieldOffset(0)] public uint Type;

        // Window, keyboard, mouse and wheel events.
        [FieldOffset(8)] public uint WindowId;

        // SDL_WindowEvent
        [FieldOffset(12)] public byte WindowEventId;

        // SDL_KeyboardEvent
        [FieldOffset(13)] public byte KeyRepeat;
        [FieldOffset(16)] public int Scancode;
        [FieldOffset(20)] public int Sym;
        [FieldOffset(24)] public ushort Mod;

        // SDL_MouseMotionEvent, SDL_MouseButtonEvent, SDL_MouseWheelEvent
        [FieldOffset(12)] public uint MouseId;
        [FieldOffset(16)] public byte MouseButton;
        [FieldOffset(20)] public int MouseX;
        [FieldOffset(24)] public int MouseY;
        [FieldOffset(24)] public uint WheelDirection;
        [FieldOffset(32)] public float WheelPreciseY;

        // SDL_ControllerAxisEvent, SDL_ControllerButtonEvent, SDL_ControllerDeviceEvent
        [FieldOffset(8)] public int ControllerId;
        /// <summary>
        /// The axis number in axis events and the button number in button events.
        /// </summary>
        [FieldOffset(12)] public byte ControllerPart;
        [FieldOffset(16)] public short AxisValue;

        // SDL_TouchFingerEvent
        [FieldOffset(8)] public long TouchId;
        [FieldOffset(16)] public long FingerId;
        /// <summary>
        /// Finger positions are fractions of the window, not pixels: 0.5 in a window 800 wide is
        /// pixel 400.
        /// </summary>
        [FieldOffset(24)] public float FingerX;
        [FieldOffset(28)] public float FingerY;
        [FieldOffset(44)] public uint FingerWindowId;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        /// <summary>
        /// In hertz; SDL gives 0 when the rate is unknown, so check before dividing by it.
        /// </summary>
        public int RefreshRate;
        public nint DriverData;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
    }

    /// <summary>
    /// SDL calls the filter as an event is added to its queue, possibly on another thread, and
    /// ignores its result. No managed exception may escape from it into native code.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<nint, Event*, int> filter, nint userData);

    /// <summary>
    /// Removes a watch only when both the filter and userData equal those given to AddEventWatch.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<nint, Event*, int> filter, nint userData);

    /// <summary>
    /// Returns those of the asked subsystems that are running, so 0 for InitVideo means video has
    /// not been started.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_WasInit")]
    public static partial uint WasInit(uint flags);

    /// <summary>
    /// Gives the number that events carry in WindowId, or 0 on failure.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetWindowID")]
    public static partial uint GetWindowId(nint window);

    [LibraryImport(Library, EntryPoint = "SDL_NumJoysticks")]
    public static partial int NumJoysticks();

    /// <summary>
    /// Takes a device index from 0 to NumJoysticks() - 1, not the instance id that button and axis
    /// events carry.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_IsGameController")]
    public static partial int IsGameController(int joystickIndex);

    /// <summary>
    /// Negative on failure; otherwise the index that GetCurrentDisplayMode and GetDisplayBounds
    /// take.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static partial int GetWindowDisplayIndex(nint window);

    /// <summary>
    /// Returns 0 on success and a negative number on failure, when mode should not be used.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentDisplayMode")]
    public static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static partial int GetNumVideoDisplays();

    /// <summary>
    /// Bounds are in desktop coordinates shared by the displays: one to the right of a 1920-wide
    /// primary starts at X 1920.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayBounds")]
    public static partial int GetDisplayBounds(int displayIndex, out Rect rect);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowMinimumSize")]
    public static partial void SetWindowMinimumSize(nint window, int width, int height);
}
