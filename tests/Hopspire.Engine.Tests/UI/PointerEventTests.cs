/*
 * Checks how pointer input becomes events on UI elements, and which element a screen point hits. A
 * test builds graphics on a canvas, steps so their layout is current, then either plays moves,
 * presses and releases through UiKit or calls Raycast directly. Handlers such as EventLog and
 * ReleaseAndDrag record event names in order, so one list comparison covers both what arrived and
 * when. UiKit.Screen turns canvas positions measured from the centre into the screen points that
 * input and raycasts expect.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (TestWorld World, Canvas Canvas) Scene()
    {
        var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        return (t, canvas);
    }

    [Fact]
    public void A_tap_enters_presses_releases_and_clicks_in_order_and_leaving_exits()
    {
        var (t, canvas) = Scene();
        // A variable from a deconstructed tuple cannot be declared with using, so this second name
        // for the same world is what disposes it at the end of the test.
        using var _ = t;
        var log = UiKit.ImageBox("button", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<EventLog>();
        t.Step();

        UiKit.Move(t, UiKit.Screen(0, 0));
        UiKit.Down(t, UiKit.Screen(0, 0));
        // Released 5 units from the press in both directions, which is still a click: a small slip
        // must neither cancel it nor begin a drag.
        UiKit.Up(t, UiKit.Screen(5, 5));
        UiKit.Move(t, UiKit.Screen(300, 300));

        Assert.Equal(["enter", "down", "up", "click", "exit"], log.Events);
    }

    [Fact]
    public void Releasing_elsewhere_or_dragging_past_the_threshold_does_not_click()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var a = UiKit.ImageBox("a", canvas.Transform, 0, 0, 100, 100).GameObject.AddComponent<EventLog>();
        UiKit.ImageBox("b", canvas.Transform, 200, 0, 100, 100).GameObject.AddComponent<EventLog>();
        t.Step();

        UiKit.Down(t, UiKit.Screen(0, 0));
        // The release lands on b, which has a handler too, so a missing click on a comes from the
        // release being elsewhere and not from a lack of listeners.
        UiKit.Up(t, UiKit.Screen(200, 0));
        Assert.DoesNotContain("click", a.Events);

        a.Events.Clear();
        UiKit.Down(t, UiKit.Screen(0, 0));
        // Six units are below the drag threshold and twenty are above it, so the drag may begin
        // only with the second move.
        UiKit.Move(t, UiKit.Screen(6, 0));
        Assert.DoesNotContain("begin-drag", a.Events);
        UiKit.Move(t, UiKit.Screen(20, 0));
        UiKit.Up(t, UiKit.Screen(20, 0));
        // At x = 20 the pointer is still over a, which reaches to 50, so it is the drag that
        // suppresses the click. The release is reported before the end of the drag. Hover events
        // are filtered out because they are not what is being checked.
        Assert.Equal(["down", "begin-drag", "drag", "up", "end-drag"], a.Events.Where(e => e is not ("enter" or "exit")));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_the_pressed_object_is_reported()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var panel = UiKit.ImageBox("panel", canvas.Transform, 0, 0, 300, 300);
        var handler = panel.GameObject.AddComponent<EventLog>();
        // Between the icon and the panel lies a box without a handler, so the event has to climb
        // two levels to find one.
        var icon = UiKit.ImageBox("icon", UiKit.Box("plain", panel.Transform, 0, 0, 100, 100), 0, 0, 50, 50);
        t.Step();

        UiKit.Down(t, UiKit.Screen(0, 0));
        // RawPointerPress is the graphic that was hit, while PointerPress is the ancestor whose
        // handler took the press.
        Assert.Same(icon.GameObject, t.World.UI.Pointer.RawPointerPress);
        Assert.Same(panel.GameObject, t.World.UI.Pointer.PointerPress);
        UiKit.Up(t, UiKit.Screen(0, 0));
        Assert.Equal(["enter", "down", "up", "click"], handler.Events);
    }

    [Fact]
    public void An_element_that_only_listens_for_release_and_drags_gets_both()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var area = UiKit.ImageBox("Btn_Screen", canvas.Transform, 0, 0, 600, 600).GameObject.AddComponent<ReleaseAndDrag>();
        t.Step();

        UiKit.Down(t, UiKit.Screen(0, 0));
        UiKit.Up(t, UiKit.Screen(0, 0));
        UiKit.Down(t, UiKit.Screen(0, 0));
        UiKit.Move(t, UiKit.Screen(40, 0));
        UiKit.Up(t, UiKit.Screen(40, 0));

        // The first "up" belongs to the plain tap and the rest to the drag. The release arrives
        // both times although the element never handled the press.
        Assert.Equal(["up", "begin-drag", "drag", "up", "end-drag"], area.Events);
    }

    /// <summary>
    /// Has no handler for pointer down, and the test depends on that: adding one would remove the
    /// case it covers.
    /// </summary>
    private sealed class ReleaseAndDrag : Component, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin-drag");

        public void OnDrag(PointerEventData eventData) => Events.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end-drag");
    }

    [Fact]
    public void The_top_most_graphic_wins_by_canvas_order_then_reverse_draw_order()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var under = UiKit.ImageBox("under", canvas.Transform, 0, 0, 100, 100);
        var over = UiKit.ImageBox("over", canvas.Transform, 0, 0, 100, 100);
        t.Step();
        Assert.Same(over.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);

        // As the first sibling it is drawn before the other image, so the one that was beneath is
        // now on top.
        over.Transform.SetAsFirstSibling();
        t.Step();
        Assert.Same(under.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);

        var top = UiKit.Overlay(t, name: "top");
        // The sorting order lifts the whole canvas above the first one, so even a 10 by 10 image
        // there beats the larger ones at the same point.
        top.SortingOrder = 1;
        var popup = UiKit.ImageBox("popup", top.Transform, 0, 0, 10, 10);
        t.Step();
        Assert.Same(popup.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);
    }

    [Fact]
    public void Raycast_targets_opacity_groups_and_masks_decide_what_can_be_hit()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var back = UiKit.ImageBox("back", canvas.Transform, 0, 0, 600, 600);
        var label = UiKit.ImageBox("label", canvas.Transform, 0, 0, 100, 100);
        // The label is still drawn on top but lets the ray through to the image behind it.
        label.RaycastTarget = false;
        t.Step();
        Assert.Same(back.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);

        var groupBox = UiKit.Box("group", canvas.Transform, 0, 0, 100, 100);
        var group = groupBox.GameObject.AddComponent<CanvasGroup>();
        var inGroup = UiKit.ImageBox("in group", groupBox, 0, 0, 100, 100);
        t.Step();
        Assert.Same(inGroup.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);
        // There is no step before the next raycast, so the flag has to take effect at once and not
        // with the next frame. It also keeps the group out of the way of the checks that follow.
        group.BlocksRaycasts = false;
        Assert.Same(back.GameObject, t.World.UI.Raycast(UiKit.Screen(0, 0)).GameObject);

        // A child hanging out of a mask is hit only inside the mask's rectangle.
        var mask = UiKit.Box("mask", canvas.Transform, 0, 200, 100, 100);
        mask.GameObject.AddComponent<RectMask2D>();
        var wide = UiKit.ImageBox("wide", mask, 0, 0, 400, 50);
        t.Step();
        // The mask covers x from -50 to 50, while the child reaches from -200 to 200. At 40 both
        // contain the point; at 150 only the child does, so the hit falls through to the back
        // image.
        Assert.Same(wide.GameObject, t.World.UI.Raycast(UiKit.Screen(40, 200)).GameObject);
        Assert.Same(back.GameObject, t.World.UI.Raycast(UiKit.Screen(150, 200)).GameObject);
    }

    [Fact]
    public void Buttons_click_only_while_interactable_and_their_group_allows_it()
    {
        var (t, canvas) = Scene();
        using var _ = t;
        var image = UiKit.ImageBox("Btn_Retry", canvas.Transform, 0, 0, 100, 100);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.ColorTint | Transition.Scale;
        var clicks = 0;
        button.OnClick += () => clicks++;
        t.Step();

        UiKit.Down(t, UiKit.Screen(0, 0));
        // Holding the press for ten frames gives the tint and the scale time to reach their
        // pressed values before they are compared.
        t.Step(10);
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        Assert.Equal(button.PressedScale, image.Transform.LocalScale.X, 4);
        UiKit.Up(t, UiKit.Screen(0, 0));
        Assert.Equal(1, clicks);

        // The group sits on the canvas, an ancestor of the button, so its setting has to be
        // inherited.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        UiKit.Down(t, UiKit.Screen(0, 0));
        UiKit.Up(t, UiKit.Screen(0, 0));
        // Allowing the group again before disabling the button leaves one cause at a time for each
        // ignored click.
        group.Interactable = true;
        button.Interactable = false;
        UiKit.Down(t, UiKit.Screen(0, 0));
        UiKit.Up(t, UiKit.Screen(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_screen_wide_pointer_down_entry_fires_on_every_press_and_copies_get_their_own_entries()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var template = GameObject.CreateTemplate(t.World, "Btn_Screen", rect: true);
        template.AddComponent<Image>();
        template.RectTransform!.Stretch();
        var templateTrigger = template.AddComponent<EventTrigger>();
        var copy = t.World.Instantiate(template, canvas.Transform);
        var taps = 0;
        // The listener is added to the copy only. The template must still have no entry
        // afterwards, which shows that the two do not share a list.
        copy.GetComponent<EventTrigger>()!.AddListener(EventTriggerType.PointerDown, _ => taps++);
        t.Step();

        // These are raw screen points far apart, without UiKit.Screen, to show that the stretched
        // element catches presses well away from the centre.
        UiKit.Down(t, new Vector2(10, 10));
        UiKit.Up(t, new Vector2(10, 10));
        UiKit.Down(t, new Vector2(630, 1100));
        UiKit.Up(t, new Vector2(630, 1100));

        Assert.Equal(2, taps);
        Assert.False(templateTrigger.HasEntry(EventTriggerType.PointerDown));
    }

    [Fact]
    public void Camera_canvas_elements_are_hit_through_the_camera()
    {
        using var t = new TestWorld();
        t.World.Screen.SetSize(640, 1136);
        var camera = new GameObject(t.World, "UI_Camera").AddComponent<Camera>();
        // The camera stands back on the z axis and the canvas is placed 5 units in front of it, so
        // a screen point has to be projected through the camera to find the element.
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = new GameObject(t.World, "UI_Canvas", rect: true).AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        var target = UiKit.ImageBox("target", canvas.Transform, 100, 100, 40, 40);
        t.Step();

        Assert.Same(target.GameObject, t.World.UI.Raycast(UiKit.Screen(100, 100)).GameObject);
        // The target spans 80 to 120 on both axes, so x = 140 misses it. No other graphic is there
        // to be hit, which makes the result null.
        Assert.Null(t.World.UI.Raycast(UiKit.Screen(140, 100)).GameObject);
    }
}
