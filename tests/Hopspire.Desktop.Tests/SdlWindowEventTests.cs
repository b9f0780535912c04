/*
 * Drives SdlInputWatch with events that pass through the SDL library, where WindowInputTests hands
 * them to the watch directly. The order matters: start SDL, create the window, start the watch,
 * push the events, drain them into the world's input, then tick so they become that frame's
 * events. The few SDL calls only this test needs are imported here.
 */
using System.Runtime.InteropServices;
using Hopspire.Desktop.Window;
using Hopspire.Engine;
using Hopspire.Engine.Platform;

namespace Hopspire.Desktop.Tests;

/// <summary>Events pushed through SDL itself into a real (hidden) SDL window, seen by the event watch as a player's would be.</summary>
public sealed unsafe partial class SdlWindowEventTests
{
    private const uint WindowHidden = 0x8;
    private const uint InitGameController = 0x2000;

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_Init")]
    private static partial int Init(uint flags);

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_Quit")]
    private static partial void Quit();

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_CreateWindow", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CreateWindow(string title, int x, int y, int w, int h, uint flags);

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_DestroyWindow")]
    private static partial void DestroyWindow(nint window);

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_PushEvent")]
    private static partial int PushEvent(Sdl.Event* e);

    [LibraryImport(Sdl.Library, EntryPoint = "SDL_PumpEvents")]
    private static partial void PumpEvents();

    [SkippableFact]
    public void A_press_and_release_pushed_into_a_window_between_two_frames_both_reach_the_next_frame()
    {
        Skip.IfNot(WindowRun.HasDisplay, "No X display: the SDL window needs one (CI starts a virtual display).");
        Assert.Equal(0, Init(Sdl.InitVideo | InitGameController));
        var window = CreateWindow("input", 0, 0, 200, 100, WindowHidden);
        // SDL reports a failed window as a null pointer, which arrives here as 0.
        Assert.NotEqual(0, window);
        var log = new LogLines();
        using var world = new World(new HeadlessPlatformServices(Path.GetTempPath()));
        var watch = new SdlInputWatch(log);
        try
        {
            Assert.True(watch.TryStart(window), string.Join('\n', log.Lines));
            // SDL events name their window by number, not by pointer.
            var id = Sdl.GetWindowId(window);
            Sdl.Event[] pushed =
            [
                new() { Type = Sdl.MouseButtonDown, WindowId = id, MouseButton = Sdl.ButtonLeft, MouseX = 50, MouseY = 30 },
                new() { Type = Sdl.MouseButtonUp, WindowId = id, MouseButton = Sdl.ButtonLeft, MouseX = 50, MouseY = 30 },
                new() { Type = Sdl.KeyDown, WindowId = id, Sym = 'p', Scancode = 19 },
                new() { Type = Sdl.KeyUp, WindowId = id, Sym = 'p', Scancode = 19 },
                new() { Type = Sdl.WindowEvent, WindowId = id, WindowEventId = Sdl.WindowFocusLost },
            ];
            foreach (var e in pushed)
            {
                // A foreach variable is read-only and its address cannot be taken, so the event is
                // copied to a plain local first. SDL_PushEvent returns 1 when the event was
                // queued, 0 when it was filtered out and a negative number on failure.
                var copy = e;
                Assert.Equal(1, PushEvent(&copy));
            }

            PumpEvents();
            var sink = new WindowInput();
            // Window and drawable have the same size here, so positions are not scaled.
            sink.BeginDrain(200, 100, 200, 100);
            watch.Drain(sink, world.Input);
            world.Tick(1 / 60.0);

            // Y is counted from the bottom in the engine: 30 from the top of a height of 100
            // becomes 99 - 30 = 69.
            Assert.Equal(
                [
                    InputEvent.PointerDown(new(50, 69)), InputEvent.PointerUp(new(50, 69)), InputEvent.KeyDown(Key.P),
                    InputEvent.KeyUp(Key.P), InputEvent.Focus(false),
                ],
                world.Input.FrameEvents.ToArray());
            // Press and release fell between two frames, yet both flags must be set in the one
            // frame that sees them.
            Assert.True(world.Input.PointerDown && world.Input.PointerUp && world.Input.GetActionDown(InputAction.Pause));
            Assert.False(world.Input.HasFocus);
        }
        finally
        {
            // Undone in reverse order of the setup, so the watch lets go while SDL and the window
            // still exist.
            watch.Dispose();
            DestroyWindow(window);
            Quit();
        }
    }
}
