/*
 * Exercises keyboard focus navigation by playing a small game world frame by frame. The usual path
 * is to build a canvas with UiKit, step once so the elements are laid out and known, send keys
 * through the world's input with Tap, then read the navigator's focus, the controls' own state or
 * the canvas draw list. Navigation is off in a fresh TestWorld, so most tests start from NavWorld
 * or Screen. The first key after that only shows the ring, which is why many tests spend a Tab
 * before the key they are about. Ring checks read the overlay part of a draw list, the vertices
 * from OverlayVertexStart on.
 */
using System.Numerics;
using Hopspire.Engine.UI;
using Hopspire.Engine.UI.Navigation;

namespace Hopspire.Engine.Tests.UI;

public sealed class NavigationTests
{
    private static FocusNavigator Nav(TestWorld t) => t.World.UI.Navigation;

    /// <summary>A world whose game has turned navigation on.</summary>
    private static TestWorld NavWorld()
    {
        var t = new TestWorld();
        Nav(t).Enabled = true;
        return t;
    }

    private static string? FocusedName(TestWorld t) => Nav(t).Focused?.Name;

    /// <summary>Presses and releases a key over two frames.</summary>
    private static void Tap(TestWorld t, Key key)
    {
        t.World.Input.SetKey(key, true);
        t.Step();
        t.World.Input.SetKey(key, false);
        t.Step();
    }

    /// <summary>
    /// Positions are centres measured from the parent's centre with y upwards, so (0, 0) is the
    /// middle and a positive y is nearer the top.
    /// </summary>
    private static Button ButtonBox(Transform parent, string name, float x, float y, float w = 100, float h = 60)
    {
        var image = UiKit.ImageBox(name, parent, x, y, w, h);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A 3 × 3 grid of buttons "b{row}{column}", rows from the top.</summary>
    private static void Grid(Transform canvas)
    {
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                // Row 0 is the top because y is (1 - r) * 150: b00 sits at (-150, 150), b11 at (0,
                // 0) and b22 at (150, -150).
                ButtonBox(canvas, $"b{r}{c}", (c - 1) * 150, (1 - r) * 150);
            }
        }
    }

    /// <summary>A title-like screen: a big middle button, corner icons, carousel arrows and an uneven bottom row.</summary>
    private static void Title(Transform canvas)
    {
        ButtonBox(canvas, "Play", 0, 0, 300, 120);
        ButtonBox(canvas, "Help", -260, 500, 60, 60);
        ButtonBox(canvas, "Menu", 250, 500, 80, 80);
        ButtonBox(canvas, "ArrowL", -270, 200, 60, 100);
        ButtonBox(canvas, "ArrowR", 270, 200, 60, 100);
        ButtonBox(canvas, "Rank", -200, -400, 100, 100);
        ButtonBox(canvas, "Stage", 0, -420, 140, 80);
        ButtonBox(canvas, "Shop", 210, -390, 100, 100);
    }

    /// <summary>
    /// Any name other than "grid" gives the title layout. The closing step lets the world process
    /// the new elements before a test focuses one of them.
    /// </summary>
    private static TestWorld Screen(string layout)
    {
        var t = NavWorld();
        var canvas = UiKit.Overlay(t);
        if (layout == "grid")
        {
            Grid(canvas.Transform);
        }
        else
        {
            Title(canvas.Transform);
        }

        t.Step();
        return t;
    }

    /// <summary>
    /// The grid rows cover plain neighbours and the edges, where the focus stays put. The title
    /// rows need a real choice: Down from Play picks Stage at (0, -420), straight below, over Rank
    /// at (-200, -400), which is slightly higher but far to the side. Up from Shop picks Play,
    /// whose lower edge at -60 is much nearer than ArrowR's at 150, although ArrowR is better lined
    /// up.
    /// </summary>
    [Theory]
    [InlineData("grid", "b11", Key.Up, "b01")]
    [InlineData("grid", "b11", Key.Left, "b10")]
    [InlineData("grid", "b10", Key.Right, "b11")]
    [InlineData("grid", "b02", Key.Down, "b12")]
    [InlineData("grid", "b00", Key.Left, "b00")]
    [InlineData("grid", "b22", Key.Down, "b22")]
    [InlineData("title", "Play", Key.Down, "Stage")]
    [InlineData("title", "Play", Key.Right, "ArrowR")]
    [InlineData("title", "Stage", Key.Left, "Rank")]
    [InlineData("title", "Rank", Key.Right, "Stage")]
    [InlineData("title", "Shop", Key.Up, "Play")]
    [InlineData("title", "Menu", Key.Down, "ArrowR")]
    [InlineData("title", "Help", Key.Right, "Menu")]
    public void Arrows_move_to_the_best_neighbour_that_way_and_stop_at_the_edge(string layout, string from, Key arrow, string expected)
    {
        using var t = Screen(layout);
        // Tab is used up on showing the ring, so the arrow under test is free to move the focus.
        Tap(t, Key.Tab);
        // Focus sets the starting point directly, so a case does not depend on how Tab or other
        // arrows would have got there.
        Nav(t).Focus(t.World.Find(from));
        Tap(t, arrow);

        Assert.Equal(expected, FocusedName(t));
    }

    [Fact]
    public void A_declared_neighbour_wins_over_the_geometry_while_it_can_take_the_focus()
    {
        using var t = Screen("grid");
        var options = t.World.Find("b00")!.AddComponent<FocusOptions>();
        // By geometry Right from b00 would reach b01, so landing on b22 can only come from the
        // declaration.
        options.Right = t.World.Find("b22");
        options.Down = t.World.Find("b12");
        // Disabling b12 makes the declared Down neighbour unable to take the focus, so the move
        // must fall back to geometry and reach b10.
        t.World.Find("b12")!.GetComponent<Button>()!.Interactable = false;
        Tap(t, Key.Tab);

        Nav(t).Focus(t.World.Find("b00"));
        Tap(t, Key.Right);
        Assert.Equal("b22", FocusedName(t));

        Nav(t).Focus(t.World.Find("b00"));
        Tap(t, Key.Down);
        Assert.Equal("b10", FocusedName(t));
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t).Transform;
        // Six buttons, 100 apart from x = -250 to 250, leave two beyond the expected c3. The focus
        // therefore stops there because of the timing and not because it ran out of neighbours.
        for (var i = 0; i < 6; i++)
        {
            ButtonBox(canvas, $"c{i}", -250 + (i * 100), 0, 80, 60);
        }

        t.Step();
        Tap(t, Key.Tab);
        Assert.Equal("c0", FocusedName(t));

        // Down for 0.62 s: the press moves once, then repeats at 0.45 s and 0.55 s.
        t.World.Input.SetKey(Key.Right, true);
        // One move for the press and two repeats take the focus from c0 through c1 and c2 to c3.
        t.Step(38);
        Assert.Equal("c3", FocusedName(t));
        t.World.Input.SetKey(Key.Right, false);
        // Thirty more frames with the key up would show a repeat that outlived the release.
        t.Step(30);
        Assert.Equal("c3", FocusedName(t));
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_wraps_both_ways()
    {
        using var t = Screen("title");
        // Rows run from the top and each row from the left. Rank, Stage and Shop have centres at
        // -400, -420 and -390 but overlap in height, so they count as one row; sorting by height
        // alone would put Shop first.
        string[] order = ["Help", "Menu", "ArrowL", "ArrowR", "Play", "Rank", "Stage", "Shop"];

        // The first key only shows the ring, on the first element.
        Tap(t, Key.Tab);
        var seen = new List<string?> { FocusedName(t) };
        // Eight more taps after the first visit the other seven elements and then wrap, so Help
        // appears at both ends of the list.
        for (var i = 0; i < order.Length; i++)
        {
            Tap(t, Key.Tab);
            seen.Add(FocusedName(t));
        }

        Assert.Equal([.. order, "Help"], seen);

        // Reversed while the modifier is held (the input layer has no Shift yet; any key can stand in).
        Nav(t).ReverseTabModifier = Key.Backspace;
        t.World.Input.SetKey(Key.Backspace, true);
        Tap(t, Key.Tab);
        // The forward walk ended on Help, the first element, so one reversed Tab has to wrap to
        // the last.
        Assert.Equal("Shop", FocusedName(t));
        Tap(t, Key.Tab);
        Assert.Equal("Stage", FocusedName(t));
    }

    [Fact]
    public void A_screen_wide_element_reads_as_a_row_of_its_own_and_its_ring_stays_on_the_screen()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t);
        // Anchors from zero to one with no extra size stretch the element over the whole canvas,
        // so it overlaps every button added after it.
        var backdrop = UiKit.Rect("Tap area", canvas.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>();
        // The listener does nothing but has to exist: a trigger with no entries does not take
        // presses and would not be focusable.
        backdrop.GameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, _ => { });
        // Side reaches from y = -50 to 450 and so overlaps both button rows. It must not fuse them
        // into one: a single row ordered by x would read r1c0 before r0c1.
        ButtonBox(canvas.Transform, "Side", -200, 200, 100, 500);
        ButtonBox(canvas.Transform, "r0c0", 0, 300);
        ButtonBox(canvas.Transform, "r0c1", 150, 300);
        ButtonBox(canvas.Transform, "r1c0", 0, 150);
        ButtonBox(canvas.Transform, "r1c1", 150, 150);
        t.Step();

        var seen = new List<string?>();
        // Six taps list six elements, since the first tap already lands on the first element while
        // showing the ring.
        for (var i = 0; i < 6; i++)
        {
            Tap(t, Key.Tab);
            seen.Add(FocusedName(t));
        }

        Assert.Equal(["Tap area", "Side", "r0c0", "r0c1", "r1c0", "r1c1"], seen);

        // A ring padded outwards from a canvas-sized element would fall outside the canvas, so its
        // vertices are checked one by one against the canvas rectangle.
        Nav(t).Focus(backdrop.GameObject);
        t.Step();
        var list = canvas.DrawList;
        var bounds = canvas.RectTransform.Rect;
        Assert.True(list.HasOverlay);
        foreach (var v in list.Vertices[list.OverlayVertexStart..])
        {
            Assert.True(bounds.Contains(new Vector2(v.Position.X, v.Position.Y)), $"ring vertex {v.Position} off the screen");
        }
    }

    /// <summary>
    /// Each element differs from a focusable one in a single respect, and its name says which. Only
    /// a plain button, an image with a click handler and a trigger that has an entry should remain.
    /// </summary>
    [Fact]
    public void Only_reachable_interactable_visible_elements_that_take_presses_are_focusable()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t).Transform;
        ButtonBox(canvas, "Plain button", -200, 400);
        ButtonBox(canvas, "Disabled", 0, 400).Interactable = false;
        // Skip takes an element out of navigation although it is visible and can be pressed.
        ButtonBox(canvas, "Left out", 200, 400).GameObject.AddComponent<FocusOptions>().Skip = true;
        ButtonBox(canvas, "Faded", -200, 250).GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        ButtonBox(canvas, "Inactive", 0, 250).GameObject.SetActive(false);
        ButtonBox(canvas, "Covered", 200, 250);
        // The cover is a later sibling at the same centre and, at 120 by 80, larger than the 100
        // by 60 button, so it hides the button completely. It has no handler and cannot take the
        // focus itself.
        UiKit.ImageBox("Cover", canvas, 200, 250, 120, 80);
        UiKit.ImageBox("Click listener", canvas, -200, 100, 100, 60).GameObject.AddComponent<EventLog>();
        UiKit.ImageBox("Empty trigger", canvas, 0, 100, 100, 60).GameObject.AddComponent<EventTrigger>();
        UiKit.ImageBox("Tap area", canvas, 200, 100, 100, 60).GameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, _ => { });
        var view = UiKit.ImageBox("View", canvas, 0, -200, 300, 100);
        view.GameObject.AddComponent<RectMask2D>();
        // The mask spans y from -250 to -150 on the canvas, while this child is centred at -350
        // and lies wholly below it.
        ButtonBox(view.Transform, "Scrolled away", 0, -150);
        ButtonBox(canvas, "Off screen", 500, 0);
        ButtonBox(canvas.Transform, "Locked group", -200, -400).GameObject.AddComponent<CanvasGroup>().Interactable = false;
        t.Step();

        var seen = new HashSet<string?>();
        // Eight taps go round the three expected elements more than twice, so a fourth focusable
        // element would turn up in the set.
        for (var i = 0; i < 8; i++)
        {
            Tap(t, Key.Tab);
            seen.Add(FocusedName(t));
        }

        Assert.Equal(new HashSet<string?> { "Plain button", "Click listener", "Tap area" }, seen);
    }

    /// <summary>A page of two buttons under a window of two buttons over a full-screen backdrop, the window hidden.</summary>
    private static GameObject PageAndWindow(TestWorld t, bool declaredDefault)
    {
        var canvas = UiKit.Overlay(t).Transform;
        ButtonBox(canvas, "P1", -150, -300);
        ButtonBox(canvas, "P2", 150, -300);
        var window = UiKit.Rect("Win", canvas, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The half-transparent image still covers the page, and that is what makes P1 and P2
        // unreachable while the window is open.
        window.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        UiKit.ImageBox("Panel", window, 0, 0, 400, 300);
        ButtonBox(window, "W1", -100, -80);
        var w2 = ButtonBox(window, "W2", 100, -80);
        // W2 is the one marked because W1 comes first in reading order and is chosen without any
        // mark; marking W1 would prove nothing.
        if (declaredDefault)
        {
            w2.GameObject.AddComponent<FocusOptions>().IsDefault = true;
        }

        // The window is hidden before the first step, so navigation starts on the page and never
        // sees the window open during setup.
        window.GameObject.SetActive(false);
        t.Step();
        return window.GameObject;
    }

    [Theory]
    [InlineData(true, "W2")]
    [InlineData(false, "W1")]
    public void A_modal_window_takes_the_focus_to_its_default_keeps_it_inside_and_gives_it_back(bool declaredDefault, string expectedDefault)
    {
        using var t = NavWorld();
        var window = PageAndWindow(t, declaredDefault);
        // The first Right shows the ring on P1 and the second moves to P2. Starting from P2
        // matters later, because a plain restart on the page would give P1.
        Tap(t, Key.Right);
        Tap(t, Key.Right);
        Assert.Equal("P2", FocusedName(t));

        window.SetActive(true);
        // A few frames leave time for the navigator to notice the window and hand over the focus
        // without a key being pressed.
        t.Step(5);
        Assert.Equal(expectedDefault, FocusedName(t));

        var seen = new HashSet<string?>();
        // Tab has to wrap inside the window, and the arrows include Down, towards the covered page
        // buttons below. Equality with W1 and W2 shows that both are reached and that the focus
        // never leaks out.
        foreach (var key in (Key[])[Key.Tab, Key.Tab, Key.Tab, Key.Down, Key.Left, Key.Right, Key.Up, Key.Down])
        {
            Tap(t, key);
            seen.Add(FocusedName(t));
        }

        Assert.Equal(new HashSet<string?> { "W1", "W2" }, seen);

        window.SetActive(false);
        t.Step(2);
        Assert.Equal("P2", FocusedName(t));
    }

    [Fact]
    public void A_menu_opened_by_a_button_that_stays_on_top_gives_the_focus_back_to_that_button_when_it_closes()
    {
        using var t = NavWorld();
        var window = PageAndWindow(t, declaredDefault: false);
        // Added to the canvas after the window, the opener is drawn above the backdrop and stays
        // reachable while the window is open.
        var opener = ButtonBox(t.World.Find("Canvas")!.Transform, "Menu button", 250, 500);
        opener.OnClick = () => window.SetActive(!window.ActiveSelf);
        t.Step();
        Tap(t, Key.Tab);
        Nav(t).Focus(opener.GameObject);

        Tap(t, Key.Enter);
        t.Step(5);
        Assert.True(window.ActiveSelf);
        // The focused opener is still usable, so the focus stays on it instead of jumping to the
        // window's default.
        Assert.Equal("Menu button", FocusedName(t));
        // Down now leads into the window. From x = 250 it picks W2 at x = 100 over W1 at x = -100,
        // both at the same height.
        Tap(t, Key.Down);
        Assert.Equal("W2", FocusedName(t));

        // The window is closed directly and not through the opener, so the return of the focus
        // cannot come from pressing that button.
        window.SetActive(false);
        t.Step(2);
        Assert.Equal("Menu button", FocusedName(t));
    }

    [Fact]
    public void Focus_moves_to_the_nearest_element_left_when_the_focused_one_goes_and_to_a_new_one_when_none_was_left()
    {
        using var t = Screen("grid");
        Tap(t, Key.Tab);
        Nav(t).Focus(t.World.Find("b11"));
        t.Step();

        t.World.Find("b11")!.SetActive(false);
        t.Step();
        var next = FocusedName(t);
        // All four neighbours are 150 away from b11, so any of them is a correct answer; the
        // corner buttons are about 212 away.
        Assert.Contains(next, new[] { "b01", "b10", "b12", "b21" });

        // An alpha of zero makes the element unfocusable while it stays active, a different way to
        // lose it from the deactivation above and the destruction below.
        t.World.Find(next!)!.AddComponent<CanvasGroup>().Alpha = 0f;
        t.Step();
        Assert.NotEqual(next, FocusedName(t));

        t.World.Destroy(Nav(t).Focused);
        t.Step(2);
        Assert.NotNull(Nav(t).Focused);

        foreach (var button in t.World.FindObjectsOfType<Button>())
        {
            button.GameObject.SetActive(false);
        }

        t.Step();
        // With nothing focusable the focus is null, not a stale reference to a hidden button.
        Assert.Null(Nav(t).Focused);

        // No key is pressed after this: the navigator must pick up the new button by itself once
        // it appears.
        ButtonBox(t.World.Find("Canvas")!.Transform, "Late", 0, 0);
        t.Step(2);
        Assert.Equal("Late", FocusedName(t));
    }

    /// <summary>
    /// The last case sets the key down and up before a single step, so a press shorter than a frame
    /// must still give one full click.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, false)]
    [InlineData(Key.Enter, true)]
    public void Submit_presses_the_focused_control_as_a_click_at_its_centre(Key submit, bool withinOneFrame)
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t).Transform;
        var clicks = 0;
        ButtonBox(canvas, "Button", -200, 300).OnClick = () => clicks++;
        var toggle = UiKit.ImageBox("Toggle", canvas, 0, 300, 100, 60).GameObject.AddComponent<Toggle>();
        var triggered = new List<string>();
        var trigger = UiKit.ImageBox("Trigger", canvas, 200, 300, 100, 60).GameObject.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => triggered.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => triggered.Add("up"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => triggered.Add("click"));
        var log = UiKit.ImageBox("Plain", canvas, -200, 100, 100, 60).GameObject.AddComponent<EventLog>();
        // The mouse rests outside the window: the press must not depend on where it is.
        t.World.Input.MovePointer(new Vector2(-500, -500));
        t.Step();
        Tap(t, Key.Tab);

        // Focuses the named control and plays one submit press, either inside one frame or spread
        // over two.
        void Press(string name)
        {
            Nav(t).Focus(t.World.Find(name));
            t.World.Input.SetKey(submit, true);
            if (withinOneFrame)
            {
                t.World.Input.SetKey(submit, false);
                t.Step();
            }
            else
            {
                t.Step();
                t.World.Input.SetKey(submit, false);
                t.Step();
            }
        }

        Press("Button");
        Press("Toggle");
        Assert.True(toggle.IsOn);
        Press("Trigger");
        Press("Plain");
        // The second press on the toggle turns it off again. Together with the single click on the
        // button, this shows that a press acts once and not once per frame or per key edge.
        Press("Toggle");

        Assert.Equal(1, clicks);
        Assert.False(toggle.IsOn);
        Assert.Equal(["down", "up", "click"], triggered);
        // The log holds no "enter", unlike a tap with the pointer: submit sends the press events
        // without pretending that the pointer moved there.
        Assert.Equal(["down", "up", "click"], log.Events);
    }

    [Fact]
    public void Until_the_game_turns_it_on_navigation_takes_no_keys_and_draws_nothing()
    {
        // A plain TestWorld is used instead of NavWorld because the default, switched-off state is
        // what is being checked.
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var clicks = 0;
        ButtonBox(canvas.Transform, "Button", 0, 0).OnClick = () => clicks++;
        t.Step();
        foreach (var key in (Key[])[Key.Tab, Key.Right, Key.Enter, Key.Space])
        {
            Tap(t, key);
        }

        Assert.Equal(0, clicks);
        Assert.Null(Nav(t).Focused);
        Assert.False(canvas.DrawList.HasOverlay);

        // The same world then responds once enabled: Tab shows the ring and Enter clicks once.
        // This rules out a button that could not be pressed at all as the reason for the earlier
        // zero.
        Nav(t).Enabled = true;
        Tap(t, Key.Tab);
        Tap(t, Key.Enter);
        Assert.Equal(1, clicks);
        Assert.True(canvas.DrawList.HasOverlay);
    }

    [Fact]
    public void Space_while_the_ring_shows_presses_the_focus_and_not_what_is_under_the_pointer()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t).Transform;
        var focusedClicks = 0;
        var pointedClicks = 0;
        ButtonBox(canvas, "Focused", -200, 0).OnClick = () => focusedClicks++;
        ButtonBox(canvas, "Pointed", 200, 0).OnClick = () => pointedClicks++;
        t.Step();
        var pointer = UiKit.Screen(200, 0);

        // Hidden ring: Space is the pointer's, as the input delivers it (the key stands in for a press at the pointer).
        t.World.Input.MovePointer(pointer);
        void Space()
        {
            t.World.Input.SetKey(Key.Space, true);
            t.Step();
            t.World.Input.SetKey(Key.Space, false);
            t.Step();
        }

        Space();
        Assert.Equal((0, 1), (focusedClicks, pointedClicks));
        Assert.False(Nav(t).FocusVisible);

        // Left only brings up the ring; Focus then names the element, so the test does not depend
        // on where the ring first appeared.
        Tap(t, Key.Left);
        Nav(t).Focus(t.World.Find("Focused"));
        Space();
        // The pointer still rests on Pointed, whose count stays at 1, so the second Space went to
        // the focus alone.
        Assert.Equal((1, 1), (focusedClicks, pointedClicks));
        Assert.True(Nav(t).FocusVisible);
    }

    /// <summary>
    /// A KeyStep of zero means a tenth of the range: from the middle, 0.5 becomes 0.6 and 50
    /// becomes 60. A set step is used as it is, 0.5 - 0.25 = 0.25. Right lowers a right-to-left
    /// slider to 0.4, because arrows follow the screen and not the value. With whole numbers from 0
    /// to 5 the result is 3.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 0f, Key.Right, 0.6f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 0.25f, Key.Left, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, 0f, Key.Right, 0.4f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 5f, true, 0f, Key.Right, 3f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 100f, false, 0f, Key.Up, 60f)]
    public void Arrows_along_a_focused_slider_step_its_value(SliderDirection direction, float min, float max, bool whole, float step, Key arrow, float expected)
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t).Transform;
        var slider = UiKit.ImageBox("Slider", canvas, 0, 0, 300, 40).GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.KeyStep = step;
        // The range and whole-number settings come first so that the midpoint is assigned under
        // the final rules.
        slider.Value = (min + max) / 2f;
        var changes = new List<float>();
        // Attached after the starting value is set, so the list holds only changes made by keys.
        slider.OnValueChanged = changes.Add;
        ButtonBox(canvas, "Above", 0, 200);
        ButtonBox(canvas, "Right", 300, 0);
        t.Step();
        Tap(t, Key.Tab);
        Nav(t).Focus(slider.GameObject);

        Tap(t, arrow);
        Assert.Equal(expected, slider.Value, 4);
        Assert.Equal("Slider", FocusedName(t));
        Assert.Single(changes);

        // Enter does not jump the value to the centre, and the arrows across the slider still move the focus.
        Tap(t, Key.Enter);
        Assert.Equal(expected, slider.Value, 4);
        // The axis across the slider depends on its direction: Up for a horizontal one, Right for
        // a vertical one. The matching button was placed on that side.
        Tap(t, slider.IsHorizontal ? Key.Up : Key.Right);
        Assert.Equal(slider.IsHorizontal ? "Above" : "Right", FocusedName(t));
    }

    [Fact]
    public void The_ring_shows_after_a_key_follows_the_element_and_hides_after_a_pointer_press()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t);
        var target = ButtonBox(canvas.Transform, "Target", 100, 50, 100, 40);
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        target.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Reduced motion stops the pulse, which would otherwise move the ring and change the list
        // version measured below.
        t.World.UI.ReducedMotion = true;
        t.Step();
        var list = canvas.DrawList;
        Assert.False(list.HasOverlay);

        Tap(t, Key.Down);
        Assert.True(Nav(t).FocusVisible);
        Assert.True(list.HasOverlay);

        // Rotated a quarter turn and doubled, the 100 × 40 button covers 80 × 200 around (100, 50); the ring keeps its
        // padding and width in canvas units around that.
        var style = Nav(t).RingStyle;
        // The edge thickness counts twice because the ring has an edge on its inner and its outer
        // side. The sum is not multiplied by the element's scale of 2.
        var reach = style.Padding + style.Thickness + (2 * style.EdgeThickness);
        var vertices = list.Vertices[list.OverlayVertexStart..];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }

        Assert.Equal(new Vector2(100 - 40 - reach, 50 - 100 - reach), min, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(100 + 40 + reach, 50 + 100 + reach), max, new Vector2Comparer(0.01f));
        // An unchanged version over ten frames shows that a ring at rest does not cause the list
        // to be rebuilt.
        var version = list.Version;
        t.Step(10);
        Assert.Equal(version, list.Version);

        // The press lands on empty canvas far from the target. It hides the ring but keeps the
        // focus, so a later key can carry on from there.
        UiKit.Down(t, UiKit.Screen(-300, -500));
        Assert.False(Nav(t).FocusVisible);
        Assert.False(list.HasOverlay);
        Assert.Equal("Target", FocusedName(t));
    }

    [Fact]
    public void The_ring_is_drawn_by_the_focused_elements_own_canvas_and_pulses_unless_motion_is_reduced()
    {
        using var t = NavWorld();
        var root = UiKit.Overlay(t);
        // A nested canvas has a draw list of its own, so the ring has to go there; in the root's
        // list it would be sorted with the wrong canvas.
        var popup = UiKit.Box("Popup", root.Transform, 0, 0, 400, 400).GameObject.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        ButtonBox(popup.Transform, "Inside", 0, 0);
        t.Step();

        Tap(t, Key.Tab);
        Assert.True(popup.DrawList.HasOverlay);
        Assert.False(root.DrawList.HasOverlay);

        var version = popup.DrawList.Version;
        t.Step(5);
        Assert.NotEqual(version, popup.DrawList.Version);

        t.World.UI.ReducedMotion = true;
        // This step lets the change to a still ring reach the list before its version is taken as
        // the baseline.
        t.Step();
        version = popup.DrawList.Version;
        t.Step(5);
        Assert.Equal(version, popup.DrawList.Version);
    }

    [Fact]
    public void A_sliced_sprite_style_frames_the_padded_rectangle_with_its_borders_and_an_empty_centre()
    {
        using var t = NavWorld();
        var canvas = UiKit.Overlay(t);
        ButtonBox(canvas.Transform, "Target", 0, 0, 100, 40);
        var sheet = new Texture2D("ring", 64, 64);
        // Borders of 10 pixels; at 100 pixels per unit on a canvas of 100 reference pixels per unit, 10 canvas units.
        var sprite = new Sprite("ring", sheet, new RectangleF(0, 0, 64, 64), new Vector2(0.5f), new Vector4(10, 10, 10, 10));
        // With no pulse the corners stay at fixed positions and can be compared exactly.
        Nav(t).RingStyle = FocusRingStyle.Default with { Sprite = sprite, Padding = 4, PulseAmount = 0 };
        Tap(t, Key.Tab);

        var list = canvas.DrawList;
        var ring = list.Vertices[list.OverlayVertexStart..];
        // A nine-slice frame is a grid of four by four vertices, with the first and last at
        // opposite corners.
        Assert.Equal(16, ring.Length);
        // Half the button, the padding and the border add up to 50 + 4 + 10 = 64 across and 20 + 4
        // + 10 = 34 up, so the corners are (-64, -34) and (64, 34).
        Assert.Equal(new Vector2(-50 - 4 - 10, -20 - 4 - 10), new Vector2(ring[0].Position.X, ring[0].Position.Y));
        Assert.Equal(new Vector2(50 + 4 + 10, 20 + 4 + 10), new Vector2(ring[15].Position.X, ring[15].Position.Y));
        var last = list.Commands[^1];
        Assert.Same(sheet, last.Texture);
        // Eight cells of two triangles make 48 indices; a filled centre would bring them to 54.
        Assert.Equal(8 * 6, last.IndexCount);
    }

    // WCAG 2 relative luminance and contrast ratio.
    private static double Luminance(Color c)
    {
        // Turns an sRGB channel into linear light, since the luminance weights only hold for
        // linear values.
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter. White against
    /// black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_default_ring_reads_at_3_to_1_or_better_on_any_background()
    {
        var style = FocusRingStyle.Default;
        var worst = double.MaxValue;
        for (var i = 0; i <= 255; i++)
        {
            var grey = new Color(i / 255f, i / 255f, i / 255f);
            // The ring has two colours and only one needs to stand out, so the better contrast
            // counts for each background and the lowest of those is kept.
            worst = Math.Min(worst, Math.Max(Contrast(style.Color, grey), Contrast(style.EdgeColor, grey)));
        }

        foreach (var hue in (Color[])[new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(0, 1, 1), new(1, 0, 1), new(1, 0.5f, 0)])
        {
            worst = Math.Min(worst, Math.Max(Contrast(style.Color, hue), Contrast(style.EdgeColor, hue)));
        }

        Assert.True(worst >= 3.0, $"worst contrast {worst:F2}:1");
        // Names which colour carries which extreme: the edge must show on white and the ring
        // colour on black.
        Assert.True(Contrast(style.EdgeColor, Color.White) >= 3.0 && Contrast(style.Color, Color.Black) >= 3.0);
    }

    [Fact]
    public void Navigating_and_pressing_allocate_nothing_once_warm()
    {
        using var t = Screen("grid");
        var toggle = UiKit.ImageBox("Toggle", t.World.Find("Canvas")!.Transform, 0, -400, 100, 60).GameObject.AddComponent<Toggle>();
        t.Step();
        // The array is created outside Round so that the test's own allocation stays out of the
        // measured pass.
        Key[] keys = [Key.Right, Key.Down, Key.Enter, Key.Left, Key.Tab, Key.Up, Key.Space, Key.Tab];
        void Round()
        {
            foreach (var key in keys)
            {
                Tap(t, key);
            }

            // The key sequence may end on any element; focusing the toggle makes sure each round
            // also submits a control that changes state.
            Nav(t).Focus(toggle.GameObject);
            Tap(t, Key.Enter);
            t.Step(3);
        }

        // Warm long enough for the code to settle, so the runtime's own first-use work is not counted.
        for (var i = 0; i < 40; i++)
        {
            Round();
        }

        // The counter covers the current thread only, so it measures work done on the thread that
        // runs the steps.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: with the ring hidden, the measured round would not have
        // exercised navigation.
        Assert.True(Nav(t).FocusVisible);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that compare equal must share a hash code, and two within the tolerance can
        /// differ in every digit, so a constant is the simple value that keeps this rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
