/*
 * Drives a ScrollRect with simulated pointer and wheel input and checks where its content ends up.
 * MakeView builds the vertical view that most tests share, and Drag turns a gesture into one
 * pointer event per frame, so the scroll view sees movement spread over time as it would in play.
 * The tests then read the content's anchored position, the velocity or the normalised position.
 * CountingScroll is a subclass that counts the start and end of a drag before passing each on to
 * the base class.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 200 × 200 vertical view at the canvas centre over 600-high content whose top starts at the view's top.</summary>
    private static ScrollRect MakeView(TestWorld t, MovementType movement = MovementType.Elastic)
    {
        var canvas = UiKit.Overlay(t);
        var viewport = UiKit.ImageBox("Viewport", canvas.Transform, 0, 0, 200, 200);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Anchor and pivot both sit at the top centre, so the anchored Y is 0 at the top of the
        // content and grows as the view moves down it, up to 600 - 200 = 400 at the bottom. The
        // limits in the tests below rest on this.
        var content = UiKit.Rect("Content", viewport.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(200, 600));
        content.GameObject.AddComponent<Image>();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // One frame runs before any input, so a gesture meets a view that has already been updated
        // once.
        t.Step();
        return scroll;
    }

    /// <summary>
    /// Presses at the start point, then moves by one step per frame. Letting go happens at the last
    /// point reached, so it adds no movement of its own; with release set to false the pointer
    /// stays down and the caller must lift it.
    /// </summary>
    private static void Drag(TestWorld t, Vector2 from, Vector2 step, int frames, bool release = true)
    {
        UiKit.Down(t, from);
        var p = from;
        for (var i = 0; i < frames; i++)
        {
            p += step;
            UiKit.Move(t, p);
        }

        if (release)
        {
            UiKit.Up(t, p);
        }
    }

    [Fact]
    public void Pulling_past_the_edge_stretches_less_than_the_pointer_and_springs_back()
    {
        using var t = new TestWorld();
        var scroll = MakeView(t);
        Drag(t, UiKit.Screen(0, 0), new Vector2(0, -20), 5, release: false);

        var stretched = scroll.Content!.AnchoredPosition.Y;
        // The pointer went 5 × 20 = 100 down from the top edge, so anything short of -99 shows
        // resistance, and -10 shows that the content did give way.
        Assert.InRange(stretched, -99f, -10f);
        // This is the point where the drag ended, so only the spring moves the content from here.
        UiKit.Up(t, UiKit.Screen(0, -100));
        t.Step(60);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_fling_glides_on_with_decaying_speed_and_stops_inside_the_content()
    {
        using var t = new TestWorld();
        var scroll = MakeView(t);
        // Dragging up by 5 × 15 = 75 moves towards the bottom, well inside the range of 400, so
        // the edge does not slow the content while it is held.
        Drag(t, UiKit.Screen(0, -80), new Vector2(0, 15), 5);

        var released = scroll.Content!.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100f, $"velocity {speed}");
        t.Step(5);
        Assert.True(scroll.Content.AnchoredPosition.Y > released);
        Assert.True(scroll.Velocity.Y < speed);
        t.Step(300);
        Assert.Equal(0f, scroll.Velocity.Y);
        // The half unit above 400 is tolerance for where the glide comes to rest.
        Assert.InRange(scroll.Content.AnchoredPosition.Y, 0f, 400.5f);
    }

    [Fact]
    public void Clamped_views_stop_at_the_edge_and_normalised_positions_run_from_bottom_to_top()
    {
        using var t = new TestWorld();
        var scroll = MakeView(t, MovementType.Clamped);
        // A pull of 120 downwards at the top has nowhere to go in a clamped view, so the content
        // stays at 0, which is normalised position 1.
        Drag(t, UiKit.Screen(0, 0), new Vector2(0, -30), 4);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y, 0.01f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, scroll.Content.AnchoredPosition.Y, 0.01f);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, scroll.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_per_notch()
    {
        using var t = new TestWorld();
        var scroll = MakeView(t, MovementType.Clamped);
        t.World.Input.MovePointer(UiKit.Screen(0, 0));
        t.World.Input.AddScroll(-2f);
        t.Step();
        // Two notches towards the bottom give 40, so the default sensitivity is 20 units per
        // notch.
        Assert.Equal(40f, scroll.Content!.AnchoredPosition.Y, 0.01f);

        // Five notches back would reach 40 - 100 = -60; clamping stops at 0.
        t.World.Input.AddScroll(5f);
        t.Step();
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_drag_on_a_button_inside_the_view_scrolls_and_does_not_click()
    {
        using var t = new TestWorld();
        var scroll = MakeView(t);
        var button = UiKit.ImageBox("Btn_Item", scroll.Content!, 0, -100, 150, 80).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        t.Step();

        Drag(t, UiKit.Screen(0, 0), new Vector2(0, 12), 4);
        Assert.Equal(0, clicks);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 20f);
    }

    [Fact]
    public void Subclasses_can_take_over_the_drag_handlers()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var viewport = UiKit.ImageBox("Viewport", canvas.Transform, 0, 0, 200, 200);
        var content = UiKit.Box("Content", viewport.Transform, 0, 0, 600, 200);
        var scroll = viewport.GameObject.AddComponent<CountingScroll>();
        scroll.Content = content;
        t.Step();

        // The content is 600 wide in a 200 wide view and starts centred, so it has 200 of travel
        // each way and the drag of 60 to the left stays within it.
        Drag(t, UiKit.Screen(0, 0), new Vector2(-15, 0), 4);
        // Four moves make up a single drag, so each handler runs once.
        Assert.Equal(1, scroll.Begins);
        Assert.Equal(1, scroll.Ends);
        Assert.True(content.AnchoredPosition.X < -20f);
    }

    private sealed class CountingScroll : ScrollRect
    {
        public int Begins;
        public int Ends;

        public override void OnBeginDrag(PointerEventData eventData)
        {
            Begins++;
            // The base call keeps the scrolling working; the test also checks that the content
            // moved.
            base.OnBeginDrag(eventData);
        }

        public override void OnEndDrag(PointerEventData eventData)
        {
            Ends++;
            base.OnEndDrag(eventData);
        }
    }
}
