/*
 * Finds the elements that can take the focus and their bounds on the screen. Scan walks the drawn
 * graphics of the active canvases, maps each to the object that would take its press, and keeps
 * those that pass both IsFocusable (state of the object) and IsReachable (a raycast at its
 * centre). The result in _reachable, with the scan before it in _previous, is what moving,
 * stepping and recovering the focus work from. Indices into _reachable hold only until the next
 * Scan.
 */
using System.Numerics;

namespace Hopspire.Engine.UI.Navigation;

// Which elements can take the focus, and where they are on the screen.
public sealed partial class FocusNavigator
{
    /// <summary>Every element a press at its centre would reach, in reading order.</summary>
    private void Scan()
    {
        (_previous, _reachable) = (_reachable, _previous);
        // After the swap this is the list from two scans ago, reused to save an allocation. The
        // last result stays in _previous, where AnyAppeared and PickDefault look to tell what is
        // new, so an extra Scan before them would make everything look old.
        _reachable.Clear();
        _rejected.Clear();
        var canvases = _ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var graphics = canvas.drawnGraphics;
            for (var i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.IsDestroyed)
                {
                    continue;
                }

                var target = UISystem.PressTarget(g.GameObject);
                // Several graphics can lead to one press target, such as a button's background and
                // its label. Targets already accepted or rejected are skipped, which avoids
                // duplicates and repeated raycasts.
                if (target is null || IndexOf(_reachable, target) >= 0 || _rejected.Contains(target))
                {
                    continue;
                }

                if (IsFocusable(target) && IsReachable(target, out var screen))
                {
                    _reachable.Add(new FocusCandidate { Target = target, Screen = screen });
                }
                else
                {
                    _rejected.Add(target);
                }
            }
        }

        // Step and PickDefault rely on this order.
        NavigationGeometry.SortReadingOrder(_reachable);
        // Validate compares against this while nothing is focused, and searches again only when it
        // differs.
        _scannedSignature = Signature();
    }

    /// <summary>Changes whenever any canvas was rebuilt or the screen changed size.</summary>
    private long Signature()
    {
        // Multiplying by 31 makes the position of each canvas count. Screen version 2 with canvas
        // versions 5 and 7 gives 67, then 2084, and finally 64606 with the count of 2.
        long sum = _ui.World.Screen.Version;
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            sum = (sum * 31) + canvases[i].DrawList.Version;
        }

        return (sum * 31) + canvases.Count;
    }

    /// <summary>Active, not faded out, not left out, and interactable (a control) or listening for presses (any other element).</summary>
    private static bool IsFocusable(GameObject target)
    {
        if (!target.ActiveInHierarchy || target.Transform is not RectTransform { Canvas: { IsActiveAndEnabled: true } })
        {
            return false;
        }

        CanvasGroup.Evaluate(target.Transform, out var alpha, out var interactable, out _);
        if (alpha <= 0f || !interactable)
        {
            return false;
        }

        var hasControl = false;
        var controlAllows = false;
        var listens = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            // The order of cases matters: a Selectable that also implements a pointer handler
            // counts as a control, not as a listener.
            switch (component)
            {
                case FocusOptions { Skip: true }:
                    return false;
                case Selectable selectable:
                    hasControl = true;
                    controlAllows |= selectable.IsInteractable();
                    break;
                case EventTrigger trigger:
                    listens |= trigger.HasEntry(EventTriggerType.PointerDown) || trigger.HasEntry(EventTriggerType.PointerUp) || trigger.HasEntry(EventTriggerType.PointerClick);
                    break;
                case IPointerDownHandler or IPointerUpHandler or IPointerClickHandler:
                    listens = true;
                    break;
            }
        }

        // A control overrules listeners, so a disabled button with a click handler beside it
        // cannot take the focus. With several controls, one that is interactable is enough.
        return hasControl ? controlAllows : listens;
    }

    /// <summary>Whether a press at the element's centre, on the screen, would reach it; its screen bounds when so.</summary>
    private bool IsReachable(GameObject target, out RectangleF screen)
    {
        if (!TryScreenBounds(target, out screen, out var camera))
        {
            return false;
        }

        var point = screen.Center;
        if (!OnScreen(point, camera))
        {
            return false;
        }

        // Something lying over the centre gives another press target and fails the test, while a
        // hit on a child graphic still counts when its press goes to this target.
        var hit = _ui.Raycast(point);
        return hit.GameObject is not null && UISystem.PressTarget(hit.GameObject) == target;
    }

    /// <summary>
    /// Leaves out the raycast, so Validate can treat a focusable element that passes here but is
    /// not reachable as covered, and grant it the grace frames.
    /// </summary>
    private bool IsOnScreen(GameObject target) => TryScreenBounds(target, out var screen, out var camera) && OnScreen(screen.Center, camera);

    private bool OnScreen(Vector2 point, Camera? camera)
    {
        // Without a camera the whole screen is the limit. The far edges are excluded: at a width
        // of 1920, x = 0 is inside and x = 1920 is not.
        var bounds = camera?.PixelRect ?? new RectangleF(0f, 0f, _ui.World.Screen.Width, _ui.World.Screen.Height);
        return point.X >= bounds.X && point.X < bounds.XMax && point.Y >= bounds.Y && point.Y < bounds.YMax;
    }

    private static bool TryScreenBounds(GameObject target, out RectangleF screen, out Camera? camera)
    {
        screen = default;
        camera = null;
        if (target.Transform is not RectTransform { Canvas: { } canvas } rt)
        {
            return false;
        }

        camera = canvas.EventCamera;
        // Only an overlay canvas can be measured without a camera; in other modes the corners
        // could not be projected.
        if (camera is null && canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Starting from the opposite extremes lets the first corner set both. The result is the
        // upright box around all four corners, so a rotated element gets bounds larger than
        // itself.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        screen = RectangleF.FromMinMax(min, max);
        return true;
    }

    /// <summary>
    /// Gives -1 for null, so with no focus Move falls back to the default and Step starts from an
    /// end of the list.
    /// </summary>
    private static int IndexOf(List<FocusCandidate> items, GameObject? target)
    {
        if (target is null)
        {
            return -1;
        }

        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Target == target)
            {
                return i;
            }
        }

        return -1;
    }
}
