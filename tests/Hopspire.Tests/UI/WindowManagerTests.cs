/*
 * Tests how WindowManager opens, stacks, swaps and closes windows, together with the filter object
 * that sits beneath the current one. Opening returns an id and starts an animation; rig.Step then
 * runs game frames and pumps the manager, and 24 frames are enough for one animation to finish.
 * Steps between calls therefore matter, since a change or a close completes after the out
 * animation. Closing follows the PreviousId links from the current window back towards 0, which
 * stands for no window.
 */
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;
using static Hopspire.UI.WindowManager;

namespace Hopspire.Tests.UI;

public class WindowManagerTests
{
    /// <summary>
    /// The name doubles as the window's message text. The returned id is the key for rig.Window.
    /// </summary>
    private static int Open(UiRig rig, AddMode mode, string name) =>
        rig.Windows.AddCommonWindow(mode, name, UiRig.Parameters((KeyMessage, name)), 1, 0f, null);

    /// <summary>
    /// Includes buttons on inactive children. A window without buttons counts as enabled, so a
    /// False result also proves that it has some.
    /// </summary>
    private static bool ButtonsEnabled(GameObject window) => window.GetComponentsInChildren<Button>(true).All(b => b.Enabled);

    private static int FilterIndex(UiRig rig) => rig.Windows.Filter!.Transform.SiblingIndex;

    [Fact]
    public void The_first_window_comes_in_with_the_filter_directly_beneath_it()
    {
        using var rig = new UiRig();
        Assert.False(rig.Windows.IsDrawWindow());
        var id = Open(rig, AddMode.Change, "Win_First");

        Assert.Equal(1, id);
        Assert.True(rig.Windows.IsDrawWindow());
        Assert.Equal("Win_First", rig.Window(id).Name);
        // No frame has run yet, so the window and the filter must both enter the ActIn state
        // within the opening call itself.
        Assert.Equal(DrawStyle.ActState.ActIn, rig.Style(rig.Window(id)).GetState());
        Assert.Equal(DrawStyle.ActState.ActIn, rig.Style(rig.Windows.Filter!).GetState());
        Assert.Equal(rig.Window(id).Transform.SiblingIndex - 1, FilterIndex(rig));
    }

    [Fact]
    public void Add_keeps_the_window_beneath_visible_and_disabled_and_a_released_id_is_reused()
    {
        using var rig = new UiRig();
        var a = Open(rig, AddMode.Change, "Win_A");
        // Lets the first window finish coming in before the second is opened on top.
        rig.Step(UiRig.AnimationFrames);
        var b = Open(rig, AddMode.Add, "Win_B");
        rig.Step(UiRig.AnimationFrames);

        Assert.Equal(2, b);
        Assert.Equal(b, rig.Windows.GetCurrentWindowId());
        Assert.True(rig.Window(a).ActiveInHierarchy);
        Assert.False(ButtonsEnabled(rig.Window(a)));
        Assert.True(ButtonsEnabled(rig.Window(b)));
        // The filter moves up with the newest window, to between B and A, so A stays visible but
        // lies under it.
        Assert.Equal(rig.Window(b).Transform.SiblingIndex - 1, FilterIndex(rig));
        Assert.True(FilterIndex(rig) > rig.Window(a).Transform.SiblingIndex);

        // CloseWindow takes the id to go back to, not the one to close: B's PreviousId is A.
        rig.Windows.CloseWindow(rig.Windows.GetCurrentWindow()!.PreviousId);
        Assert.True(rig.Windows.IsBackWindow());
        rig.Step(UiRig.AnimationFrames);

        Assert.False(rig.Windows.IsBackWindow());
        Assert.Equal(a, rig.Windows.GetCurrentWindowId());
        Assert.True(ButtonsEnabled(rig.Window(a)));
        Assert.Single(rig.Windows.Windows!);
        Assert.Equal(rig.Window(a).Transform.SiblingIndex - 1, FilterIndex(rig));

        // B's id 2 was released when its window went, so the next window gets 2 rather than 3.
        Assert.Equal(2, Open(rig, AddMode.Add, "Win_C"));
    }

    [Fact]
    public void Change_replaces_the_window_after_its_out_animation_and_closing_back_brings_it_again()
    {
        using var rig = new UiRig();
        var a = Open(rig, AddMode.Change, "Win_A");
        rig.Step(UiRig.AnimationFrames);
        var c = Open(rig, AddMode.Change, "Win_C");

        // Change creates the new window at once but keeps it inactive; the old one stays current
        // until its out animation has ended.
        Assert.Equal(a, rig.Windows.GetCurrentWindowId());
        Assert.False(rig.Window(c).ActiveSelf);
        Assert.Equal(DrawStyle.ActState.ActOut, rig.Style(rig.Window(a)).GetState());

        rig.Step(UiRig.AnimationFrames);
        Assert.Equal(c, rig.Windows.GetCurrentWindowId());
        Assert.True(rig.Window(c).ActiveSelf);
        Assert.False(rig.Window(a).ActiveSelf);
        // The replaced window is hidden, not destroyed, so that closing C can bring it back.
        Assert.Equal(2, rig.Windows.Windows!.Count);
        Assert.Equal(a, rig.Windows.GetCurrentWindow()!.PreviousId);
        Assert.True(rig.Style(rig.Windows.Filter!).GetState() is DrawStyle.ActState.Play);

        rig.Windows.CloseWindow(rig.Windows.GetCurrentWindow()!.PreviousId);
        // Two animations run one after the other here: C goes out, then A comes in again.
        rig.Step(UiRig.AnimationFrames * 2);

        Assert.Equal(a, rig.Windows.GetCurrentWindowId());
        Assert.Single(rig.Windows.Windows!);
        Assert.Equal(DrawStyle.ActState.Play, rig.Style(rig.Window(a)).GetState());
        Assert.Equal(AddMode.Wait, rig.Windows.CurrentAddMode);
    }

    [Fact]
    public void Close_zero_walks_the_chain_down_one_window_per_animation_and_takes_the_filter_last()
    {
        using var rig = new UiRig();
        var a = Open(rig, AddMode.Change, "Win_A");
        rig.Step(UiRig.AnimationFrames);
        var b = Open(rig, AddMode.Add, "Win_B");
        rig.Step(UiRig.AnimationFrames);
        var c = Open(rig, AddMode.Add, "Win_C");
        rig.Step(UiRig.AnimationFrames);
        // Keeps the objects themselves, since their ids leave the window table as they close and
        // could no longer be looked up.
        var cGo = rig.Window(c);
        var bGo = rig.Window(b);

        // Going back to 0 passes through each PreviousId in turn: C, then B, then A.
        rig.Windows.CloseWindow(0);
        var seen = new List<int>();
        var filterOutWhileWindowsLeft = false;
        // Three windows need about three animations; the bound of four ends the loop if closing
        // ever stalls.
        for (var i = 0; i < UiRig.AnimationFrames * 4 && rig.Windows.IsDrawWindow(); i++)
        {
            seen.Add(rig.Windows.Windows!.Count);
            // The filter may start to leave with the last window, when the count is 1, but not
            // while more than one remains.
            filterOutWhileWindowsLeft |= rig.Style(rig.Windows.Filter!).GetState() == DrawStyle.ActState.ActOut && rig.Windows.Windows.Count > 1;
            Assert.True(rig.Windows.IsBackWindow());
            rig.Step();
        }

        // The count is sampled before each step, so it starts at 3, and a jump from 3 to 1 would
        // show as a missing 2.
        Assert.Equal([3, 2, 1], seen.Distinct());
        Assert.False(filterOutWhileWindowsLeft);
        Assert.True(cGo.IsDestroyed && bGo.IsDestroyed);
        Assert.False(rig.Windows.IsDrawWindow());
        Assert.Equal(0, rig.Windows.GetCurrentWindowId());
        Assert.Equal(AddMode.Wait, rig.Windows.CurrentAddMode);
        // The filter may still be animating when the last window has gone, so it gets a further
        // run of frames before it must be inactive.
        rig.Step(UiRig.AnimationFrames);
        Assert.False(rig.Windows.Filter!.ActiveSelf);
        // Released ids are reused oldest first: C's went first.
        Assert.Equal(c, Open(rig, AddMode.Change, "Win_Again"));
        Assert.Equal(1, a);
    }

    [Fact]
    public void A_missing_template_opens_nothing_and_logs()
    {
        using var rig = new UiRig();
        // A failed load returns 0, the same value that stands for no window, and leaves an error
        // naming the template in the log.
        Assert.Equal(0, rig.Windows.AddLoadWindow(AddMode.Change, "Win_Nowhere", ResourcePaths.Windows, null));
        Assert.False(rig.Windows.IsDrawWindow());
        Assert.Contains(rig.Game.Logs.Errors, e => e.Contains("Win_Nowhere", StringComparison.Ordinal));
    }
}
