/*
 * Turns one frame of pointer input into events on UI objects and finds which graphic lies under a
 * screen point. ProcessInput drives it: it brings layout up to date, ray casts, sends exit and
 * enter, then press, drag, release and scroll, and finally runs the navigation keys. Press,
 * ProcessDrag and Release hand state to one another through the shared PointerEventData, so they
 * must run in that order. Raycast relies on the sorted canvases and drawn graphics left by the
 * last PrepareRender, walking both backwards so that what was drawn last is hit first.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine;

public sealed partial class UISystem
{
    /// <summary>
    /// Compared with unscaled time, so changing the game's time scale does not alter what counts as
    /// a repeated click.
    /// </summary>
    private const float DoubleClickTime = 0.3f;

    /// <summary>The one pointer's event state.</summary>
    public PointerEventData Pointer { get; }

    /// <summary>How far, in screen pixels, a held pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether pointer events are dispatched at all.</summary>
    public bool EventsEnabled { get; set; } = true;

    /// <summary>Pointer events, then the navigation keys, for this frame; runs before the per-frame hooks.</summary>
    internal void ProcessInput()
    {
        if (!EventsEnabled)
        {
            return;
        }

        // Rectangles must be current before the ray cast, or hits would be tested against last
        // frame's placement.
        UpdateLayout();
        var input = World.Input;
        var navigation = Navigation;
        navigation.ReadInput(input);
        var data = Pointer;
        data.Reset();
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.ScrollDelta = Vector2.Zero;
        var hit = Raycast(data.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit.GameObject;

        HandleEnterExit(data, over);
        // Read once, so press, drag and release in this frame follow the same decision even if a
        // handler changes the navigation state.
        var suppressed = navigation.SuppressesPointerPress;
        GameObject? pressed = null;
        if (input.PointerDown && !suppressed)
        {
            // The pointer may have moved on since the press within this frame: the press belongs to what was under it.
            var pressAt = input.PointerPressPosition;
            var pressHit = pressAt == data.Position ? hit : Raycast(pressAt);
            // Press copies Position into PressPosition, so the press point is swapped in for the
            // call and the current point restored afterwards; drag distance is then measured from
            // the real press.
            data.Position = pressAt;
            Press(data, pressHit.GameObject, pressHit);
            data.Position = input.PointerPosition;
            // Kept in a local because Release clears PointerPress before AfterPointer needs it;
            // stays null when no press was dispatched.
            pressed = data.PointerPress;
        }

        if (input.PointerHeld && !input.PointerUp && !suppressed)
        {
            ProcessDrag(data);
        }

        if (input.PointerUp)
        {
            if (suppressed)
            {
                navigation.PointerReleased();
            }
            else
            {
                // A press and release within one frame skip the held branch above, so the
                // threshold is checked here. With the default of 10, a flick of 30 pixels becomes
                // a drag and not a click.
                if (input.PointerDown)
                {
                    ProcessDrag(data);
                }

                Release(data, over);
            }
        }

        if (input.Scroll != 0f && over is not null)
        {
            data.ScrollDelta = new Vector2(0f, input.Scroll);
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Scroll);
        }

        navigation.AfterPointer(pressed);
        navigation.RunKeys();
    }

    internal void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;

        var pressed = PressTarget(over);
        ExecuteEvents.Execute(pressed, data, ExecuteEvents.Down);
        var now = World.Time.UnscaledTime;
        // ClickTime moves with each press, so the gap is measured from the previous press, not the
        // first. Presses on one object at 1.0, 1.2 and 1.4 count 1, 2, 3; another at 2.0 starts
        // again at 1.
        if (pressed is not null && pressed == data.LastPressed && now - data.ClickTime < DoubleClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.LastPressed = pressed;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        // Looked up separately from the press target, so a button can take the press while an
        // ancestor takes the drag.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
    }

    /// <summary>
    /// The object a press on <paramref name="over"/> belongs to: the nearest down handler, else the nearest click
    /// handler, else the nearest up handler, so that an element that only listens for the release still gets it.
    /// </summary>
    internal static GameObject? PressTarget(GameObject? over) =>
        ExecuteEvents.GetEventHandler<IPointerDownHandler>(over)
        ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over)
        ?? ExecuteEvents.GetEventHandler<IPointerUpHandler>(over);

    internal void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.Up);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to land on the same handler that took the press, with no drag
        // begun in between.
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick && !data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.Click);
        }

        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }

        // Cleared only after the handlers above have run, since they receive this same data
        // object.
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private void ProcessDrag(PointerEventData data)
    {
        var target = data.PointerDrag;
        // The drag target may have been destroyed since the press.
        if (target is null || !EngineObject.IsAlive(target))
        {
            return;
        }

        if (!data.Dragging)
        {
            var moved = (data.Position - data.PressPosition).LengthSquared();
            // Both sides are squared, which avoids a square root: at threshold 10, a move of (6,
            // 8) gives 100 >= 100 and starts the drag.
            if (!data.UseDragThreshold || moved >= DragThreshold * DragThreshold)
            {
                ExecuteEvents.Execute(target, data, ExecuteEvents.BeginDrag);
                data.Dragging = true;
                // When another object takes over the drag, the pressed one gets its up event now
                // and is forgotten, so Release cannot send it a second up or a click. If both are
                // the same object, it stays pressed until Release.
                if (data.PointerPress is not null && data.PointerPress != target)
                {
                    ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.Up);
                    data.PointerPress = null;
                    data.RawPointerPress = null;
                }

                data.EligibleForClick = false;
            }
        }

        // Not an else branch: the first drag event can follow the begin event in the same call.
        if (data.Dragging && data.IsPointerMoving)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    /// <summary>
    /// Sends events only to the part of the hierarchy that changed. Moving from C in A/B/C to D in
    /// A/D exits C, then B, and enters D; A hears nothing.
    /// </summary>
    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        // A destroyed object's parents can't be relied on for the walk below, so exits go to the
        // recorded hovered list instead. With a live target, the code then continues and enters
        // its whole chain.
        if (target is null || data.PointerEnter is null || !EngineObject.IsAlive(data.PointerEnter))
        {
            for (var i = 0; i < data.hovered.Count; i++)
            {
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.Exit);
            }

            data.hovered.Clear();
            data.PointerEnter = null;
            if (target is null)
            {
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && t == common)
                {
                    break;
                }

                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.Exit);
                data.hovered.Remove(t.GameObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.Enter);
            data.hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Climbs from a until an ancestor also contains b; null means nothing is shared, so callers
    /// walk both chains to the top.
    /// </summary>
    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
            {
                return t;
            }
        }

        return null;
    }

    // Ray casting -------------------------------------------------------------------------------------

    /// <summary>The top-most graphic under a screen point: canvases by sort order, then reverse draw order.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        for (var ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var mode = canvas.EffectiveRenderMode;
            var camera = canvas.EventCamera;
            if (mode != RenderMode.ScreenSpaceOverlay)
            {
                // Canvases that are not overlays are hit only through a camera, and only inside
                // that camera's pixel area.
                if (camera is null || !camera.PixelRect.Contains(screenPoint))
                {
                    continue;
                }
            }

            var graphics = canvas.drawnGraphics;
            for (var i = graphics.Count - 1; i >= 0; i--)
            {
                var g = graphics[i];
                // The list dates from the last build, so a graphic may have been disabled or
                // destroyed since.
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.IsDestroyed)
                {
                    continue;
                }

                if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, screenPoint, camera, out var local) || !g.HitTest(local))
                {
                    continue;
                }

                if (!PassesClippersAndGroups(g, screenPoint, camera))
                {
                    continue;
                }

                return new RaycastResult
                {
                    GameObject = g.GameObject,
                    Graphic = g,
                    Canvas = canvas,
                    ScreenPosition = screenPoint,
                    WorldPosition = g.Transform.TransformPoint(new Vector3(local, 0f)),
                };
            }
        }

        // The default result has no GameObject, which ProcessInput treats as nothing under the
        // pointer.
        return default;
    }

    /// <summary>
    /// Climbs from the graphic to the root; one active clipper that misses the point, or one
    /// blocking-disabled group that still counts, rejects the hit.
    /// </summary>
    private static bool PassesClippersAndGroups(Graphic g, Vector2 screenPoint, Camera? camera)
    {
        var ignoreGroups = false;
        for (Transform? t = g.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    // A clipper does not clip the graphic on its own object, matching Walk, which
                    // applies the clip only to children.
                    case ClipperBase clip when clip.IsActiveAndEnabled && t != g.Transform && t is RectTransform crt:
                        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(crt, screenPoint, camera, out var local) || !crt.Rect.Contains(local))
                        {
                            return false;
                        }

                        break;
                    case CanvasGroup group when !ignoreGroups && group.IsActiveAndEnabled:
                        if (!group.BlocksRaycasts)
                        {
                            return false;
                        }

                        // Once a group ignores its parents, groups further up no longer matter,
                        // but clippers are still checked. A graphic under such a group stays
                        // hittable even if an outer group has BlocksRaycasts off.
                        ignoreGroups = group.IgnoreParentGroups;
                        break;
                }
            }
        }

        return true;
    }
}
