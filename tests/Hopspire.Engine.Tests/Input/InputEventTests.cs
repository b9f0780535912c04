/*
 * Checks how input events are queued between frames and applied by the next one. Calls such as
 * SetPointer, SetKey and Enqueue add events, a step of the world applies them, and the tests then
 * read the state for that frame: down, up and held flags, actions, and pointer positions. The
 * rules tested are that quick presses are not lost, that a new press after a release waits a
 * frame, and that the queue is bounded. The last test drives an InputState without a world to
 * measure allocation.
 */
using System.Numerics;
using Hopspire.Engine.Tests.UI;

namespace Hopspire.Engine.Tests.Input;

public sealed class InputEventTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_both_count_in_the_next_frame_and_click_the_control_under_the_press()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var button = UiKit.ImageBox("button", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<EventLog>();
        t.Step();

        var input = t.World.Input;
        input.SetPointer(UiKit.Screen(0, 0), true);
        input.SetPointer(UiKit.Screen(4, 0), false);
        t.Step();

        // All three flags are true in the same frame, held included, although the button was let
        // go before the frame began. Code that looks only at held still notices a quick tap.
        Assert.True(input.PointerDown);
        Assert.True(input.PointerUp);
        Assert.True(input.PointerHeld);
        Assert.Equal([InputEvent.PointerDown(UiKit.Screen(0, 0)), InputEvent.PointerUp(UiKit.Screen(4, 0))], input.FrameEvents.ToArray());
        // The interface handles both events in this one frame, and the release four units away
        // still counts as a click on the same control.
        Assert.Equal(["enter", "down", "up", "click"], button.Events);

        t.Step();
        // Down and up last for one frame, and held ends with them because the release has already
        // been applied.
        Assert.False(input.PointerDown || input.PointerUp || input.PointerHeld);
        Assert.True(input.FrameEvents.IsEmpty);
    }

    [Fact]
    public void A_press_belongs_to_what_was_under_it_though_the_pointer_moved_on_in_the_same_frame()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var a = UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<EventLog>();
        var b = UiKit.ImageBox("b", canvas.Transform, 200, 0, 100, 100).GameObject.AddComponent<EventLog>();
        t.Step();

        var input = t.World.Input;
        input.SetPointer(UiKit.Screen(0, 0), true);
        // The button is already down, so this call only moves the pointer and does not start a
        // second press.
        input.SetPointer(UiKit.Screen(200, 0), true);
        t.Step();

        Assert.Equal(UiKit.Screen(0, 0), input.PointerPressPosition);
        Assert.Equal(UiKit.Screen(200, 0), input.PointerPosition);
        // The press goes to the control at the press position, not to the one under the pointer
        // when the frame ends.
        Assert.Contains("down", a.Events);
        Assert.DoesNotContain("down", b.Events);
    }

    /// <summary>
    /// Each case gives a name, what is held beforehand, what is then queued, how to read the two
    /// edges, and the expected result for two frames. A frame is written as D for down and U for
    /// up, with a dash for neither. "DU D-" thus means a full tap in the first frame and a new
    /// press in the second.
    /// </summary>
    public static TheoryData<string, Action<InputState>, Action<InputState>, Func<InputState, (bool Down, bool Up)>, string> Repress => new()
    {
        {
            "pointer released then pressed again",
            i => i.SetPointer(Vector2.Zero, true),
            i => { i.SetPointer(Vector2.Zero, false); i.SetPointer(Vector2.One, true); },
            i => (i.PointerDown, i.PointerUp),
            "-U D-"
        },
        {
            "two taps of a key",
            _ => { },
            i => { i.SetKey(Key.Space, true); i.SetKey(Key.Space, false); i.SetKey(Key.Space, true); i.SetKey(Key.Space, false); },
            i => (i.GetKeyDown(Key.Space), i.GetKeyUp(Key.Space)),
            "DU DU"
        },
        {
            "a pad button pressed, released and pressed",
            _ => { },
            i => { i.SetButton(GamepadButton.A, true); i.SetButton(GamepadButton.A, false); i.SetButton(GamepadButton.A, true); },
            i => (i.GetButtonDown(GamepadButton.A), i.GetButtonUp(GamepadButton.A)),
            "DU D-"
        },
        {
            "Space let go as the pad's A goes down: the pointer they hold is released, then pressed",
            i => i.SetKey(Key.Space, true),
            i => { i.SetKey(Key.Space, false); i.SetButton(GamepadButton.A, true); },
            i => (i.PointerDown, i.PointerUp),
            "-U D-"
        },
        {
            "focus lost and won back",
            _ => { },
            i => { i.SetFocus(false); i.SetFocus(true); },
            i => (i.FocusChangedTo == true, i.FocusChangedTo == false),
            "-U D-"
        },
    };

    /// <summary>
    /// A frame has only one down and one up flag for an input, so a press that follows a release in
    /// the same frame could not be told apart from a press before it. Putting it off keeps both
    /// visible. The Space and pad case shows that this also holds for the pointer, which both of
    /// them press.
    /// </summary>
    [Theory]
    [MemberData(nameof(Repress))]
    public void A_press_after_a_release_of_the_same_input_waits_for_the_next_frame(
        string what, Action<InputState> hold, Action<InputState> queue, Func<InputState, (bool Down, bool Up)> edges, string frames)
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        hold(input);
        // This frame takes in the held input, so its press does not appear in the recorded frames.
        t.Step();

        queue(input);
        var seen = new List<string>();
        // Nothing is queued inside the loop, so whatever shows in the second frame was held over
        // from the first.
        for (var f = 0; f < 2; f++)
        {
            t.Step();
            var (down, up) = edges(input);
            seen.Add((down ? "D" : "-") + (up ? "U" : "-"));
        }

        Assert.True(frames == string.Join(' ', seen), $"{what}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void Space_and_the_pad_stand_in_for_the_pointer_and_the_keys_until_that_is_turned_off()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        input.MovePointer(new Vector2(30, 40));
        input.SetKey(Key.Space, true);
        t.Step();
        Assert.True(input.PointerDown);
        // Space presses at the place where the pointer was last moved.
        Assert.Equal(new Vector2(30, 40), input.PointerPressPosition);
        input.SetKey(Key.Space, false);
        t.Step();
        Assert.True(input.PointerUp);

        input.SetButton(GamepadButton.A, true);
        input.SetButton(GamepadButton.B, true);
        input.SetButton(GamepadButton.DPadLeft, true);
        input.SetButton(GamepadButton.StickUp, true);
        t.Step();
        // The pad's A counts as both the pointer and Space, B as back, and the directions of the
        // pad and the stick as arrow keys.
        Assert.True(input.PointerDown && input.GetKeyDown(Key.Space) && input.BackPressed && input.GetKeyDown(Key.Left) && input.GetKeyDown(Key.Up));
        // Everything is released and a frame is run, so that the presses below are new ones: an
        // event that changes nothing is not queued.
        input.SetButton(GamepadButton.A, false);
        input.SetButton(GamepadButton.B, false);
        input.SetButton(GamepadButton.DPadLeft, false);
        input.SetButton(GamepadButton.StickUp, false);
        t.Step();

        input.PadAliasesKeys = false;
        input.SpacePressesPointer = false;
        input.SetKey(Key.Space, true);
        input.SetButton(GamepadButton.B, true);
        t.Step();
        // The raw key and button are still reported. Only their second meanings, as pointer and as
        // back, are gone.
        Assert.True(input.GetKeyDown(Key.Space) && input.GetButtonDown(GamepadButton.B));
        Assert.False(input.PointerDown || input.PointerHeld || input.BackPressed);
    }

    [Fact]
    public void Actions_follow_their_bindings_repeat_while_held_and_the_last_device_is_known()
    {
        using var t = new TestWorld();
        var input = t.World.Input;

        input.SetKey(Key.Enter, true);
        t.Step();
        Assert.True(input.GetActionDown(InputAction.Tap) && input.GetActionHeld(InputAction.Tap));
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        // A second binding of the held action changes nothing until the last one is let go.
        input.SetButton(GamepadButton.A, true);
        // Enter is released after the pad press, yet the last device is the gamepad below, so
        // letting go of a key does not make the keyboard the latest device.
        input.SetKey(Key.Enter, false);
        t.Step();
        Assert.False(input.GetActionUp(InputAction.Tap));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetButton(GamepadButton.A, false);
        t.Step();
        Assert.True(input.GetActionUp(InputAction.Tap));
        Assert.False(input.GetActionHeld(InputAction.Tap));

        input.SetButton(GamepadButton.Start, true);
        t.Step();
        Assert.True(input.GetActionDown(InputAction.Pause));
        Assert.False(input.GetActionDown(InputAction.Back));

        // Collects the frames in which the held direction fires. Frame 0 is the one that applies
        // the press.
        var repeats = new List<int>();
        input.SetButton(GamepadButton.StickDown, true);
        for (var frame = 0; frame < 40; frame++)
        {
            t.Step();
            if (input.GetActionRepeated(InputAction.Down))
            {
                repeats.Add(frame);
            }
        }

        // The action fires on the press, again after the delay, and then at each interval. The
        // list must match exactly, so the loop's 40 frames have to reach the third repeat and end
        // before a fourth. A change to either constant may call for another loop length.
        Assert.Equal([0, InputState.RepeatDelayFrames, InputState.RepeatDelayFrames + InputState.RepeatIntervalFrames,
            InputState.RepeatDelayFrames + (2 * InputState.RepeatIntervalFrames)], repeats);

        input.MovePointer(new Vector2(5, 5));
        t.Step();
        Assert.Equal(InputDevice.Pointer, input.LastDevice);
    }

    [Fact]
    public void Moves_in_a_row_take_one_slot_and_a_full_queue_refuses_and_counts_what_does_not_fit()
    {
        using var t = new TestWorld();
        var input = t.World.Input;
        for (var i = 1; i <= 1000; i++)
        {
            input.MovePointer(new Vector2(i, i));
        }

        // Each move replaces the one waiting before it, so a thousand moves take one slot and only
        // the last position counts.
        Assert.Equal(1, input.QueuedEvents);
        // Starts at 1 because the move already holds a slot, so these wheel events fill the queue
        // exactly. Unlike moves, they are not merged.
        for (var i = 1; i < InputState.QueueCapacity; i++)
        {
            Assert.True(input.Enqueue(InputEvent.Wheel(1f)));
        }

        Assert.False(input.Enqueue(InputEvent.Wheel(1f)));
        Assert.Equal(1, input.DroppedEvents);
        // Events that change nothing are not queued at all.
        Assert.False(input.Enqueue(InputEvent.KeyUp(Key.Space)));
        Assert.Equal(1, input.DroppedEvents);

        t.Step();
        Assert.Equal(new Vector2(1000, 1000), input.PointerPosition);
        // Each accepted wheel event adds 1, so the sum shows that none was lost and that the
        // refused one was not applied.
        Assert.Equal(InputState.QueueCapacity - 1, input.Scroll);
        Assert.Equal(0, input.QueuedEvents);
    }

    [Fact]
    public void A_resize_event_sizes_the_screen_in_the_frame_it_is_applied()
    {
        using var t = new TestWorld();
        t.World.Input.Enqueue(InputEvent.Resize(1280, 720));
        // Queueing alone leaves the screen as it is. The new size arrives with the step.
        Assert.NotEqual(1280, t.World.Screen.Width);
        t.Step();
        Assert.Equal((1280, 720), (t.World.Screen.Width, t.World.Screen.Height));
        // A width of zero is refused when it is offered, so it does not reach a frame.
        Assert.False(t.World.Input.Enqueue(InputEvent.Resize(0, 720)));
    }

    [Fact]
    public void Queueing_and_applying_events_allocates_nothing()
    {
        // BeginFrame is called directly below, without a world, so the count covers only the
        // input's own work.
        var input = new InputState();
        void Frame(int i)
        {
            // The different remainders keep the inputs out of step with each other, so presses,
            // releases, wheel turns and focus changes meet in many combinations.
            input.SetPointer(new Vector2(i % 50, i % 70), i % 3 == 0);
            input.SetKey(Key.Space, i % 2 == 0);
            input.SetKey(Key.P, i % 2 == 1);
            input.SetButton(GamepadButton.StickLeft, i % 5 < 2);
            input.AddScroll(i % 7 == 0 ? 1f : 0f);
            input.SetFocus(i % 11 != 0);
            input.BeginFrame();
            // The single | evaluates every operand, so all three reads run in each frame whatever
            // the first returns.
            _ = input.GetActionRepeated(InputAction.Left) | input.GetActionDown(InputAction.Pause) | input.FrameEvents.Length > 0;
        }

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Frame(i);
            }
        }

        // Warm long enough for the loop's code to settle, so the runtime's own first-use work is not counted.
        Frames(3000);
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
