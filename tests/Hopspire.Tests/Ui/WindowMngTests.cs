/*
 * Drives the window manager through a headless rig and checks its current id, sibling order,
 * animation states and `dicWindow`. Opening a window returns its id at once, but transitions
 * advance only while `Step` runs the game and pumps the manager, so a test steps `AnimFrames`
 * before it checks a settled state. Checks made without stepping look at a transition that has
 * just begun. Each test builds and disposes its own `UiRig`, and the expected ids rely on
 * numbering that starts at 1.
 */
using Hopspire.Engine;
using Hopspire.Engine.UI;
using static Hopspire.GS_WindowMng;

namespace Hopspire.Tests.Ui;

public class WindowMngTests
{
    /// <summary>
    /// The name doubles as the object name and the message text; the returned id is the key that
    /// `rig.Window` looks up.
    /// </summary>
    private static int Open(UiRig rig, E_ADD_MODE mode, string name) =>
        rig.Windows.addCommonWindow(mode, name, UiRig.Params((KEY_MESSAGE, name)), 1, 0f, null);

    /// <summary>
    /// Passing true includes inactive children. `All` also holds for a window with no buttons, so
    /// only a false result proves that a button exists.
    /// </summary>
    private static bool ButtonsEnabled(GameObject window) => window.GetComponentsInChildren<Button>(true).All(b => b.Enabled);

    /// <summary>
    /// Comparable only with the index of a sibling: a filter directly beneath a window at index 5
    /// has index 4.
    /// </summary>
    private static int FilterIndex(UiRig rig) => rig.Windows.goFilter!.Transform.SiblingIndex;

    [Fact]
    public void The_first_window_comes_in_with_the_filter_directly_beneath_it()
    {
        using var rig = new UiRig();
        Assert.False(rig.Windows.isDrawWindow());
        var id = Open(rig, E_ADD_MODE.CHANGE, "Win_First");

        Assert.Equal(1, id);
        Assert.True(rig.Windows.isDrawWindow());
        Assert.Equal("Win_First", rig.Window(id).Name);
        Assert.Equal(CP_DrawStyle.E_ACT_STATE.ACT_IN, rig.Style(rig.Window(id)).getState());
        Assert.Equal(CP_DrawStyle.E_ACT_STATE.ACT_IN, rig.Style(rig.Windows.goFilter!).getState());
        Assert.Equal(rig.Window(id).Transform.SiblingIndex - 1, FilterIndex(rig));
    }

    [Fact]
    public void Add_keeps_the_window_beneath_visible_and_disabled_and_a_released_id_is_reused()
    {
        using var rig = new UiRig();
        var a = Open(rig, E_ADD_MODE.CHANGE, "Win_A");
        rig.Step(UiRig.AnimFrames);
        var b = Open(rig, E_ADD_MODE.ADD, "Win_B");
        rig.Step(UiRig.AnimFrames);

        Assert.Equal(2, b);
        Assert.Equal(b, rig.Windows.getCurrentWindowId());
        Assert.True(rig.Window(a).ActiveInHierarchy);
        Assert.False(ButtonsEnabled(rig.Window(a)));
        Assert.True(ButtonsEnabled(rig.Window(b)));
        Assert.Equal(rig.Window(b).Transform.SiblingIndex - 1, FilterIndex(rig));
        // With the check above, this gives the order A, filter, B.
        Assert.True(FilterIndex(rig) > rig.Window(a).Transform.SiblingIndex);

        // The argument is the id to return to, not the one to close: B's `nPrevId` is A's id.
        rig.Windows.closeWindow(rig.Windows.getCurrentWindow()!.nPrevId);
        Assert.True(rig.Windows.isBackWindow());
        rig.Step(UiRig.AnimFrames);

        Assert.False(rig.Windows.isBackWindow());
        Assert.Equal(a, rig.Windows.getCurrentWindowId());
        Assert.True(ButtonsEnabled(rig.Window(a)));
        Assert.Single(rig.Windows.dicWindow!);
        Assert.Equal(rig.Window(a).Transform.SiblingIndex - 1, FilterIndex(rig));

        // B's id 2 was released on closing, so C gets 2 rather than 3.
        Assert.Equal(2, Open(rig, E_ADD_MODE.ADD, "Win_C"));
    }

    [Fact]
    public void Change_replaces_the_window_after_its_out_animation_and_closing_back_brings_it_again()
    {
        using var rig = new UiRig();
        var a = Open(rig, E_ADD_MODE.CHANGE, "Win_A");
        rig.Step(UiRig.AnimFrames);
        var c = Open(rig, E_ADD_MODE.CHANGE, "Win_C");

        // C already has an id and an entry, but stays inactive while A plays out and remains
        // current.
        Assert.Equal(a, rig.Windows.getCurrentWindowId());
        Assert.False(rig.Window(c).ActiveSelf);
        Assert.Equal(CP_DrawStyle.E_ACT_STATE.ACT_OUT, rig.Style(rig.Window(a)).getState());

        rig.Step(UiRig.AnimFrames);
        Assert.Equal(c, rig.Windows.getCurrentWindowId());
        Assert.True(rig.Window(c).ActiveSelf);
        Assert.False(rig.Window(a).ActiveSelf);
        Assert.Equal(2, rig.Windows.dicWindow!.Count);
        Assert.Equal(a, rig.Windows.getCurrentWindow()!.nPrevId);
        Assert.True(rig.Style(rig.Windows.goFilter!).getState() is CP_DrawStyle.E_ACT_STATE.PLAY);

        rig.Windows.closeWindow(rig.Windows.getCurrentWindow()!.nPrevId);
        // Two animations run in turn, C going out and A coming in, hence twice the frames.
        rig.Step(UiRig.AnimFrames * 2);

        Assert.Equal(a, rig.Windows.getCurrentWindowId());
        Assert.Single(rig.Windows.dicWindow!);
        Assert.Equal(CP_DrawStyle.E_ACT_STATE.PLAY, rig.Style(rig.Window(a)).getState());
        Assert.Equal(E_ADD_MODE.WAIT, rig.Windows.eAddMode);
    }

    [Fact]
    public void Close_zero_walks_the_chain_down_one_window_per_animation_and_takes_the_filter_last()
    {
        using var rig = new UiRig();
        var a = Open(rig, E_ADD_MODE.CHANGE, "Win_A");
        rig.Step(UiRig.AnimFrames);
        var b = Open(rig, E_ADD_MODE.ADD, "Win_B");
        rig.Step(UiRig.AnimFrames);
        var c = Open(rig, E_ADD_MODE.ADD, "Win_C");
        rig.Step(UiRig.AnimFrames);
        // Objects are captured now because the lookup by id fails once a window leaves
        // `dicWindow`.
        var c_go = rig.Window(c);
        var b_go = rig.Window(b);

        // Zero is no window's id, so closing continues to the bottom of the chain.
        rig.Windows.closeWindow(0);
        var seen = new List<int>();
        var filterOutWhileWindowsLeft = false;
        // The limit of 96 frames ends the loop even if closing stalls; the assertions below then
        // fail.
        for (var i = 0; i < UiRig.AnimFrames * 4 && rig.Windows.isDrawWindow(); i++)
        {
            seen.Add(rig.Windows.dicWindow!.Count);
            filterOutWhileWindowsLeft |= rig.Style(rig.Windows.goFilter!).getState() == CP_DrawStyle.E_ACT_STATE.ACT_OUT && rig.Windows.dicWindow.Count > 1;
            Assert.True(rig.Windows.isBackWindow());
            rig.Step();
        }

        // `Distinct` keeps first-seen order, so 3, 3, 2, 2, 1 becomes 3, 2, 1, while a jump from 3
        // to 1 would fail.
        Assert.Equal([3, 2, 1], seen.Distinct());
        Assert.False(filterOutWhileWindowsLeft);
        Assert.True(c_go.IsDestroyed && b_go.IsDestroyed);
        Assert.False(rig.Windows.isDrawWindow());
        Assert.Equal(0, rig.Windows.getCurrentWindowId());
        Assert.Equal(E_ADD_MODE.WAIT, rig.Windows.eAddMode);
        rig.Step(UiRig.AnimFrames);
        Assert.False(rig.Windows.goFilter!.ActiveSelf);
        // Released ids are reused oldest first: C's went first.
        Assert.Equal(c, Open(rig, E_ADD_MODE.CHANGE, "Win_Again"));
        Assert.Equal(1, a);
    }

    [Fact]
    public void A_missing_template_opens_nothing_and_logs()
    {
        using var rig = new UiRig();
        // Ids start at 1, so 0 means that no window was opened.
        Assert.Equal(0, rig.Windows.addLoadWindow(E_ADD_MODE.CHANGE, "Win_Nowhere", ResourcePaths.Windows, null));
        Assert.False(rig.Windows.isDrawWindow());
        Assert.Contains(rig.Game.Logs.Errors, e => e.Contains("Win_Nowhere", StringComparison.Ordinal));
    }
}
