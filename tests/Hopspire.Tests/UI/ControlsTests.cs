/*
 * Feeds pointer positions to gesture, scrolling and factory-made controls and checks what they
 * report or where they end up. Pointer sets a position and steps frames, and Screen turns an
 * offset from the canvas centre into the point it needs. Gesture and Pager each build a rig with
 * one prepared control and hand the rig to the caller, who must dispose it. Drags are split into
 * several moves, since the controls follow the pointer frame by frame.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.UI;

namespace Hopspire.Tests.UI;

public class ControlsTests
{
    /// <summary>
    /// The canvas is 640 by 1136, so its centre is (320, 568); positive y points up.
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(320f + x, 568f + y);

    private static void Pointer(UiRig rig, Vector2 at, bool held, int frames = 1)
    {
        rig.World.Input.SetPointer(at, held);
        rig.Step(frames);
    }

    /// <summary>
    /// The first and third rows sit at the diagonals: (100, 100) is exactly 45 degrees and counts
    /// as Right, while (-100, -99) is just on the Left side of its border with Down.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, GestureDetector.SwipeDirection.Right)]
    [InlineData(0f, 100f, GestureDetector.SwipeDirection.Up)]
    [InlineData(-100f, -99f, GestureDetector.SwipeDirection.Left)]
    [InlineData(10f, -90f, GestureDetector.SwipeDirection.Down)]
    public void Swipes_are_classified_by_their_bearing(float dx, float dy, GestureDetector.SwipeDirection expected) =>
        Assert.Equal(expected, GestureDetector.Classify(new Vector2(dx, dy)));

    private static (UiRig Rig, GestureDetector Mouse, List<string> Log) Gesture()
    {
        var rig = new UiRig(overlays: false);
        // The pad reaches 300 from the centre in each direction, which the test for leaving the
        // element relies on.
        var rt = rig.Element("Pad", Vector2.Zero, new Vector2(600f, 600f));
        rt.GameObject.AddComponent<Image>();
        var mouse = rt.GameObject.AddComponent<GestureDetector>();
        var log = new List<string>();
        // All three callbacks write to one list, so a gesture reported twice or as two kinds fails
        // the comparison.
        mouse.OnShortTap = _ => log.Add("tap");
        mouse.OnSwipe = (_, d) => log.Add("swipe " + d);
        mouse.OnLongTap = _ => log.Add("long");
        rig.Step();
        return (rig, mouse, log);
    }

    /// <summary>
    /// A release 30 away is still a tap and one 40 away is a swipe; the last row adds a small
    /// sideways drift that must not change the direction.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, "tap")]
    [InlineData(0f, 40f, "swipe Up")]
    [InlineData(-60f, 10f, "swipe Left")]
    public void A_release_near_the_press_is_a_tap_and_one_forty_pixels_away_a_swipe(float dx, float dy, string expected)
    {
        var (rig, _, log) = Gesture();
        using var __ = rig;
        Pointer(rig, Screen(0f, 0f), true);
        Pointer(rig, Screen(dx, dy), true);
        Pointer(rig, Screen(dx, dy), false, 2);
        Assert.Equal([expected], log);
    }

    [Fact]
    public void Holding_past_the_long_tap_time_reports_one_long_tap_while_held_and_nothing_on_release()
    {
        var (rig, mouse, log) = Gesture();
        using var _ = rig;
        // 72 frames are 1.2 seconds at 60 frames a second, long enough to pass the long-tap time
        // while the pointer is still held.
        Pointer(rig, Screen(0f, 0f), true, 72);
        Assert.Equal(["long"], log);
        Pointer(rig, Screen(0f, 0f), false, 3);
        Assert.Equal(["long"], log);

        // Without a long-tap handler a long hold must still not turn into a tap on release, so the
        // list keeps its single entry.
        mouse.OnLongTap = null;
        Pointer(rig, Screen(0f, 0f), true, 72);
        Pointer(rig, Screen(0f, 0f), false, 3);
        Assert.Equal(["long"], log);
    }

    [Fact]
    public void Leaving_the_element_while_pressed_cancels_the_gesture()
    {
        var (rig, _, log) = Gesture();
        using var __ = rig;
        Pointer(rig, Screen(0f, 0f), true);
        // 400 above the centre is outside the pad. Had the gesture not been cancelled, this
        // distance would have counted as a swipe.
        Pointer(rig, Screen(0f, 400f), true);
        Pointer(rig, Screen(0f, 400f), false, 3);
        Assert.Empty(log);
    }

    /// <summary>A 480-wide view over three pages of content.</summary>
    private static (UiRig Rig, PagedScrollRect Pager) Pager()
    {
        var rig = new UiRig(overlays: false);
        var view = rig.Element("View", Vector2.Zero, new Vector2(480f, 400f));
        view.GameObject.AddComponent<Image>();
        var content = new GameObject("Content", view, rect: true).RectTransform!;
        // The content is 1440 wide, three pages of 480, which leaves 960 to scroll. Page 1 is
        // therefore at 480/960 = 0.5 and page 2 at 1.
        content.SetLayout(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1440f, 0f));
        var pager = view.GameObject.AddComponent<PagedScrollRect>();
        pager.Content = content;
        pager.Vertical = false;
        pager.PageWidth = 480f;
        rig.Step(2);
        return (rig, pager);
    }

    private static void Drag(UiRig rig, float dx)
    {
        Pointer(rig, Screen(0f, 0f), true);
        for (var i = 1; i <= 6; i++)
        {
            // Moves in six equal parts with the pointer held, so a drag of -120 advances by -20 a
            // frame.
            Pointer(rig, Screen(dx * i / 6f, 0f), true);
        }

        Pointer(rig, Screen(dx, 0f), false);
        // Half a second is left for the view to settle on its page before positions are compared.
        rig.Step(30);
    }

    [Fact]
    public void Paged_scrolling_turns_a_page_past_the_threshold_and_returns_below_it()
    {
        var (rig, pager) = Pager();
        using var _ = rig;
        Drag(rig, -120f);
        Assert.Equal(1, pager.PageIndex);
        Assert.Equal(0.5f, pager.NormalizedPosition.X, 3);

        // From page 1 this drag is longer than a page, yet it must stop at page 2, the last one.
        Drag(rig, -600f);
        Assert.Equal(2, pager.PageIndex);
        Assert.Equal(1f, pager.NormalizedPosition.X, 3);

        // With the sensitivity at zero, a drag of 100 back towards page 1 must return to page 2.
        pager.Sensitivity = 0f;
        Drag(rig, 100f);
        Assert.Equal(2, pager.PageIndex);
        Assert.Equal(1f, pager.NormalizedPosition.X, 3);
    }

    [Fact]
    public void A_drag_across_a_one_axis_view_scrolls_its_parent_instead()
    {
        using var rig = new UiRig(overlays: false);
        var outer = rig.Element("Outer", Vector2.Zero, new Vector2(400f, 400f));
        outer.GameObject.AddComponent<Image>();
        var outerContent = new GameObject("Content", outer, rect: true).RectTransform!;
        outerContent.SetLayout(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1200f, 0f));
        var parent = outer.GameObject.AddComponent<ScrollRect>();
        parent.Content = outerContent;
        parent.Vertical = false;

        var inner = new GameObject("Inner", outerContent, rect: true).RectTransform!;
        inner.SetLayout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        inner.GameObject.AddComponent<Image>();
        var innerContent = new GameObject("Content", inner, rect: true).RectTransform!;
        // The inner content is 1200 high in a 400 high view, so the child could scroll vertically;
        // it stays put because of the drag's direction, not for lack of room.
        innerContent.SetLayout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1200f));
        var child = inner.GameObject.AddComponent<NestedScrollRect>();
        child.Content = innerContent;
        child.Horizontal = false;
        child.ScrollParent = parent;
        rig.Step(2);

        var innerBefore = innerContent.AnchoredPosition;
        Pointer(rig, Screen(0f, 0f), true);
        for (var i = 1; i <= 5; i++)
        {
            // Each move goes 30 left and 4 up, ending at (-150, 20), so the drag runs mainly along
            // the axis the child does not scroll.
            Pointer(rig, Screen(-30f * i, 4f * i), true);
        }

        Assert.True(child.RouteToParent);
        // The bound is looser than the 150 dragged, so the test does not depend on how much of the
        // movement is used up before scrolling begins.
        Assert.True(outerContent.AnchoredPosition.X < -50f);
        Assert.Equal(innerBefore, innerContent.AnchoredPosition);
        Pointer(rig, Screen(-150f, 20f), false);
        // The routing lasts for one drag; clearing it on release lets the next drag choose again.
        Assert.False(child.RouteToParent);
    }

    [Fact]
    public void A_slider_under_a_width_of_300_with_margins_20_and_10_has_a_270_area_5_right_of_centre()
    {
        using var rig = new UiRig(overlays: false);
        var slider = UiFactory.CreateSlider("Slider", rig.Canvas, null, null, null, 0, 10, null, 300, 20, 10, true, SliderDirection.LeftToRight);
        // The margins leave 300 - 20 - 10 = 270. The area runs from -130 to 140 around the
        // slider's centre, so its middle is at 5.
        var area = slider.Transform.Find("Area")!.GameObject.RectTransform!;
        Assert.Equal(270f, area.Rect.Width);
        Assert.Equal(5f, area.LocalPosition.X);
    }

    [Fact]
    public void A_new_object_gets_a_zero_sized_rectangle_only_under_a_ui_parent()
    {
        using var rig = new UiRig(overlays: false);
        var ui = UiFactory.CreateGo("UI", rig.Canvas);
        // The parent here is a plain world object, so the child must get no rectangle at all.
        var plain = UiFactory.CreateGo("Plain", new GameObject(rig.World, "World"));
        Assert.Equal(Vector2.Zero, ui.RectTransform!.SizeDelta);
        Assert.Null(plain.RectTransform);
    }

    [Fact]
    public void A_toggle_made_on_reports_nothing_until_it_is_changed()
    {
        using var rig = new UiRig(overlays: false);
        var changes = 0;
        var go = UiFactory.CreateImage("Toggle", rig.Canvas, null);
        var toggle = UiFactory.AddToggleColor(go, _ => changes++, true);
        // Two frames pass before the count is read, so a report delayed to a later frame would be
        // caught as well.
        rig.Step(2);
        Assert.True(toggle.IsOn);
        Assert.Equal(0, changes);
        toggle.IsOn = false;
        Assert.Equal(1, changes);
    }
}
