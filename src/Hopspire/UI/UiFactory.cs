/*
 * Makes UI objects in code and sets up their components. The Create methods make a child object
 * with a neutral transform and pass it to the matching Add method, which can also be called alone
 * on an object that already exists. CreateSlider does more: it takes in ready-made background,
 * fill and handle objects and builds the track area around them. Handlers receive the object they
 * were attached to, so one delegate can serve many objects.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire.UI;

/// <summary>Builds UI elements from code with the framework's standard settings.</summary>
public static class UiFactory
{
    /// <summary>A new object under <paramref name="parent"/>; under a UI parent it gets a rectangle of size (0, 0).</summary>
    public static GameObject CreateGo(string name, GameObject parent) => Create(name, parent, parent.Transform is RectTransform);

    /// <summary>
    /// The rect argument settles for good whether the object can take part in UI layout. CreateGo
    /// copies the parent's kind, while CreateSlider asks for a rectangle under whatever parent it
    /// is given.
    /// </summary>
    private static GameObject Create(string name, GameObject parent, bool rect)
    {
        var go = new GameObject(name, parent.Transform, rect);
        if (go.RectTransform is { } rt)
        {
            rt.SizeDelta = Vector2.Zero;
        }

        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    /// <summary>
    /// The image is a raycast target, so it takes pointer hits; call AddImage directly for one that
    /// must let them through.
    /// </summary>
    public static GameObject CreateImage(string name, GameObject parent, Sprite? sp)
    {
        var go = CreateGo(name, parent);
        AddImage(go, sp, true, ImageType.Simple);
        return go;
    }

    public static GameObject CreateText(string name, GameObject parent, Font? font, string text, int size, Color color, FontStyle style,
        float lineSpace, TextAnchor textAnchor, bool ray)
    {
        var go = CreateGo(name, parent);
        AddText(go, font, text, size, color, style, lineSpace, textAnchor, ray);
        return go;
    }

    public static GameObject CreateScrollView(string name, GameObject parent, bool horizontal, bool vertical, int marginW, int marginH)
    {
        var go = CreateGo(name, parent);
        AddScrollView(go, horizontal, vertical, marginW, marginH);
        return go;
    }

    public static GameObject CreateGrid(string name, GameObject parent, Vector2 cell, Vector2 space, GridAxis axis, TextAnchor textAnchor,
        GridConstraint constraint, int constCount)
    {
        var go = CreateGo(name, parent);
        AddGrid(go, cell, space, axis, textAnchor, constraint, constCount);
        return go;
    }

    /// <summary>
    /// Both the image and the button go on the same object, and the image is the raycast target
    /// that receives the press. A null act gives a button that does nothing.
    /// </summary>
    public static GameObject CreateButtonNone(string name, GameObject parent, Sprite? sp, Action<GameObject>? act)
    {
        var go = CreateGo(name, parent);
        AddImage(go, sp, true, ImageType.Simple);
        AddButtonNone(go, act);
        return go;
    }

    public static GameObject CreateSlider(string name, GameObject parent, GameObject? background, GameObject? fillObject, GameObject? slide,
        int minValue, int maxValue, Action<GameObject, float>? onAction, int w, int marginS, int marginE, bool whole, SliderDirection direction)
    {
        // A slider is a UI element wherever it is made.
        var go = Create(name, parent, rect: true);
        // The rectangle is certain to exist because the object was made with rect set to true.
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(w, 0f);
        if (background is not null)
        {
            // The background is attached before the area, so as the earlier sibling it is drawn
            // behind the fill and the handle.
            background.Transform.SetParent(go.Transform, false);
            background.GetComponent<Image>()?.SetNativeSize();
            // Only the width is replaced, after the native size has been applied: a 120 by 16
            // sprite with w 200 ends up 200 by 16. A background without a rectangle throws here.
            var bg = EnsureRect(background);
            bg.SizeDelta = bg.SizeDelta with { X = w };
        }

        var area = Create("Area", go, rect: true);
        var areaRect = area.RectTransform!;
        // Half the difference of the margins moves the area's centre so that each end keeps its
        // own margin. With w 200, marginS 20 and marginE 10 the area is 170 wide and its centre
        // moves by 5, so it runs from 20 to 190. The division is on integers, so an odd difference
        // loses its half unit.
        var x = (marginS - marginE) / 2;
        area.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        areaRect.AnchorMin = new Vector2(0f, 0.5f);
        areaRect.AnchorMax = new Vector2(1f, 0.5f);
        areaRect.SizeDelta = new Vector2(-marginS - marginE, 0f);
        areaRect.AnchoredPosition = new Vector2(x, 0f);
        if (fillObject is not null)
        {
            fillObject.Transform.SetParent(area.Transform, false);
            var fill = EnsureRect(fillObject);
            // The fill starts with no extra width of its own, and the pivot on its left edge keeps
            // that edge in place when the width changes.
            fill.SizeDelta = fill.SizeDelta with { X = 0f };
            fill.Pivot = new Vector2(0f, 0.5f);
        }

        // Attached after the fill, so the handle is drawn over it.
        slide?.Transform.SetParent(area.Transform, false);
        AddSlider(go, fillObject, slide, minValue, maxValue, onAction, whole, direction);
        return go;
    }

    /// <summary>An image showing <paramref name="sp"/>, sized to the sprite. UI graphics here have no material of their own.</summary>
    public static Image AddImage(GameObject go, Sprite? sp, bool raycastTarget, ImageType type)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sp;
        image.RaycastTarget = raycastTarget;
        image.Type = type;
        // Has to follow the sprite assignment, since the size is read from the sprite. A caller
        // that wants another size must set it after this method returns.
        image.SetNativeSize();
        return image;
    }

    /// <summary>
    /// Sets every text to wrap at the rectangle's width and cut off what exceeds its height, with
    /// rich-text tags on. A caller that needs overflow has to change this on the returned
    /// component.
    /// </summary>
    public static Text AddText(GameObject go, Font? font, string textValue, int size, Color color, FontStyle style, float lineSpace,
        TextAnchor textAnchor, bool ray)
    {
        var text = go.AddComponent<Text>();
        text.Font = font;
        text.Content = textValue;
        text.FontStyle = style;
        text.FontSize = size;
        text.LineSpacing = lineSpace;
        text.Alignment = textAnchor;
        text.Color = color;
        text.RaycastTarget = ray;
        text.SupportRichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return text;
    }

    public static Button AddButtonNone(GameObject go, Action<GameObject>? onAction)
    {
        var button = go.AddComponent<Button>();
        button.Interactable = true;
        button.Transition = Transition.None;
        if (onAction is not null)
        {
            // The closure binds the object, as the click itself carries no argument.
            button.OnClick = () => onAction(go);
        }

        return button;
    }

    public static Toggle AddToggleColor(GameObject go, Action<GameObject>? onAction, bool on)
    {
        var toggle = go.AddComponent<Toggle>();
        toggle.Interactable = true;
        // The starting state is set without notice and before the handler is attached, so building
        // the toggle does not call onAction.
        toggle.SetIsOnWithoutNotify(on);
        if (onAction is not null)
        {
            // The new value is dropped; a handler that needs it has to read it from the toggle on
            // the object.
            toggle.OnValueChanged = _ => onAction(go);
        }

        return toggle;
    }

    public static ScrollRect AddScrollView(GameObject go, bool horizontal, bool vertical, int marginW, int marginH)
    {
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.ScrollSensitivity = 20f;
        var rt = EnsureRect(go);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        // With the anchors on the parent's corners the size is relative to the parent, so a margin
        // is the total for both sides: marginW 40 in a parent 400 wide leaves 360.
        rt.SizeDelta = new Vector2(-marginW, -marginH);
        // The mask takes its shape from this image, and ShowMaskGraphic keeps the image itself
        // from being drawn.
        go.AddComponent<Image>().Color = Color.White;
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        return scroll;
    }

    public static GridLayoutGroup AddGrid(GameObject go, Vector2 cell, Vector2 space, GridAxis axis, TextAnchor textAnchor,
        GridConstraint constraint, int constCount)
    {
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = space;
        grid.StartCorner = GridCorner.UpperLeft;
        grid.StartAxis = axis;
        grid.ChildAlignment = textAnchor;
        grid.Constraint = constraint;
        grid.ConstraintCount = constCount;
        var rt = EnsureRect(go);
        // Anchors and pivot share the top centre, so the grid hangs from the parent's upper edge
        // and extra rows extend it downwards.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 1f);
        return grid;
    }

    public static ContentSizeFitter AddContentSizeFitter(GameObject go, FitMode horizontal, FitMode vertical)
    {
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = horizontal;
        fitter.VerticalFit = vertical;
        return fitter;
    }

    /// <summary>
    /// The fill and handle are optional, but an object given without a rectangle counts as absent
    /// here, because only its RectTransform is passed on.
    /// </summary>
    public static Slider AddSlider(GameObject go, GameObject? fill, GameObject? slide, int minValue, int maxValue,
        Action<GameObject, float>? onAction, bool whole, SliderDirection direction)
    {
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill?.RectTransform;
        slider.HandleRect = slide?.RectTransform;
        slider.Transition = Transition.None;
        slider.MinValue = minValue;
        slider.MaxValue = maxValue;
        slider.WholeNumbers = whole;
        slider.Direction = direction;
        // Set after the range and the rounding that apply to it, and before the handler is
        // attached, so onAction hears only later changes.
        slider.SetValueWithoutNotify(0f);
        if (onAction is not null)
        {
            slider.OnValueChanged = v => onAction(go, v);
        }

        return slider;
    }

    public static Outline AddOutline(GameObject go, Color effect, Vector2 distance, bool alpha)
    {
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = effect;
        outline.EffectDistance = distance;
        outline.UseGraphicAlpha = alpha;
        return outline;
    }

    public static Canvas AddCanvas(GameObject go, bool sort, int sortOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = sort;
        canvas.SortingOrder = sortOrder;
        return canvas;
    }

    /// <summary>The object's rectangle; objects are made with or without one, so one that lacks it cannot gain it.</summary>
    private static RectTransform EnsureRect(GameObject go) =>
        go.RectTransform ?? throw new InvalidOperationException($"{go.Name} is not a UI object (it has no rectangle transform).");
}
