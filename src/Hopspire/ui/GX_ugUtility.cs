/*
 * Creates UI objects and fits them with components in a fixed setup. Each create method makes an
 * object through Create and passes it to the matching add method, which can also be used on an
 * existing object. Callbacks are wrapped so that they receive the GameObject they belong to.
 * Methods that lay out a rectangle go through EnsureRect and throw when the object has none.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>Builds UI elements from code with the framework's standard settings.</summary>
public static class GX_ugUtility
{
    /// <summary>A new object; under a UI parent it gets a rectangle of size (0, 0).</summary>
    public static GameObject createGo(string sName, GameObject? goParent) =>
        Create(sName, goParent, goParent?.Transform is RectTransform);

    /// <summary>
    /// The rectangle must be chosen here, at construction, because an object cannot gain one
    /// afterwards. createSlider asks for it outright, while createGo follows the parent.
    /// </summary>
    private static GameObject Create(string sName, GameObject? goParent, bool rect)
    {
        var go = goParent is not null ? new GameObject(sName, goParent.Transform, rect) : new GameObject(sName, rect);
        if (go.RectTransform is { } rt)
        {
            rt.SizeDelta = Vector2.Zero;
        }

        // Sets the pose relative to the parent, so the object starts at its parent's origin,
        // unrotated and at scale one.
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    public static GameObject createImage(string sName, GameObject? goParent, Sprite? sp)
    {
        var go = createGo(sName, goParent);
        addImage(go, sp, true, ImageType.Simple);
        return go;
    }

    /// <summary>
    /// The rectangle keeps its zero size, and addText wraps and truncates to it, so the caller has
    /// to size the object before the text has room.
    /// </summary>
    public static GameObject createText(string sName, GameObject? goParent, Font? font, string sText, int nSize, Color color, FontStyle eStyle,
        float fLineSpace, TextAnchor eTextAnchor, bool bRay)
    {
        var go = createGo(sName, goParent);
        addText(go, font, sText, nSize, color, eStyle, fLineSpace, eTextAnchor, bRay);
        return go;
    }

    public static GameObject createScrollView(string sName, GameObject? goParent, bool bHorizontal, bool bVertical, int nMarginW, int nMarginH)
    {
        var go = createGo(sName, goParent);
        addScrollView(go, bHorizontal, bVertical, nMarginW, nMarginH);
        return go;
    }

    public static GameObject createGrid(string sName, GameObject? goParent, Vector2 vecCell, Vector2 vecSpace, GridAxis eAxis, TextAnchor eTextAnchor,
        GridConstraint eConstraint, int nConstCnt)
    {
        var go = createGo(sName, goParent);
        addGrid(go, vecCell, vecSpace, eAxis, eTextAnchor, eConstraint, nConstCnt);
        return go;
    }

    /// <summary>
    /// The image is added as a raycast target, which gives the button an area that can be pressed.
    /// </summary>
    public static GameObject createButton_none(string sName, GameObject? goParent, Sprite? sp, Action<GameObject>? act)
    {
        var go = createGo(sName, goParent);
        addImage(go, sp, true, ImageType.Simple);
        addButton_None(go, act);
        return go;
    }

    /// <summary>
    /// Builds a root of width nW with the background and an inner area under it; the area holds the
    /// fill and the handle. The given objects are moved under the slider, not copied. Any of the
    /// three may be null, but a background or fill without a rectangle throws.
    /// </summary>
    public static GameObject createSlider(string sName, GameObject? goParent, GameObject? goBg, GameObject? goFill, GameObject? goSlide,
        int nMinValue, int nMaxValue, Action<GameObject, float>? cbAction, int nW, int nMarginS, int nMarginE, bool bWhole, SliderDirection eDirection)
    {
        // A slider is a UI element wherever it is made.
        var go = Create(sName, goParent, rect: true);
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(nW, 0f);
        if (goBg is not null)
        {
            goBg.Transform.SetParent(go.Transform, false);
            // Native size comes first because it sets both sides; the width is then replaced by nW
            // and the sprite's height stays.
            goBg.GetComponent<Image>()?.SetNativeSize();
            var bg = EnsureRect(goBg);
            bg.SizeDelta = bg.SizeDelta with { X = nW };
        }

        var area = Create("Area", go, rect: true);
        var areaRect = area.RectTransform!;
        // Shifts the centre by half the difference of the margins. With nW 200 and margins 20 and
        // 10, x is 5 and the area is 200 - 30 = 170 wide, so it spans 20 to 190. The division is
        // on integers: margins 5 and 2 give 1.
        var x = (nMarginS - nMarginE) / 2;
        area.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        areaRect.AnchorMin = new Vector2(0f, 0.5f);
        areaRect.AnchorMax = new Vector2(1f, 0.5f);
        // The anchors span the full width, so a negative size means that much narrower than the
        // parent.
        areaRect.SizeDelta = new Vector2(-nMarginS - nMarginE, 0f);
        areaRect.AnchoredPosition = new Vector2(x, 0f);
        if (goFill is not null)
        {
            goFill.Transform.SetParent(area.Transform, false);
            var fill = EnsureRect(goFill);
            // The fill starts with no width, and its pivot on the left edge makes it grow to the
            // right.
            fill.SizeDelta = fill.SizeDelta with { X = 0f };
            fill.Pivot = new Vector2(0f, 0.5f);
        }

        // Attached after the fill, so the handle is drawn over it.
        goSlide?.Transform.SetParent(area.Transform, false);
        addSlider(go, goFill, goSlide, nMinValue, nMaxValue, cbAction, bWhole, eDirection);
        return go;
    }

    /// <summary>An image showing <paramref name="sp"/>, sized to the sprite. UI graphics here have no material of their own.</summary>
    public static Image addImage(GameObject go, Sprite? sp, bool bRaycastTarget, ImageType eType)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sp;
        image.RaycastTarget = bRaycastTarget;
        image.Type = eType;
        // Takes the size from the sprite, so the sprite has to be set before.
        image.SetNativeSize();
        return image;
    }

    public static Text addText(GameObject go, Font? font, string sText, int nSize, Color color, FontStyle eStyle, float fLineSpace,
        TextAnchor eTextAnchor, bool bRay)
    {
        var text = go.AddComponent<Text>();
        text.Font = font;
        text.Content = sText;
        text.FontStyle = eStyle;
        text.FontSize = nSize;
        text.LineSpacing = fLineSpace;
        text.Alignment = eTextAnchor;
        text.Color = color;
        text.RaycastTarget = bRay;
        text.SupportRichText = true;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        return text;
    }

    /// <summary>
    /// Without a callback OnClick is left as it is, and the button can be wired up later.
    /// </summary>
    public static Button addButton_None(GameObject go, Action<GameObject>? cbAction)
    {
        var button = go.AddComponent<Button>();
        button.Interactable = true;
        button.Transition = Transition.None;
        if (cbAction is not null)
        {
            button.OnClick = () => cbAction(go);
        }

        return button;
    }

    public static Toggle addToggle_Color(GameObject go, Action<GameObject>? cbAction, bool bOn)
    {
        var toggle = go.AddComponent<Toggle>();
        toggle.Interactable = true;
        // The starting state is set silently and before the handler, so cbAction runs only for
        // later changes. It gets the object, not the new value, which has to be read from the
        // toggle.
        toggle.SetIsOnWithoutNotify(bOn);
        if (cbAction is not null)
        {
            toggle.OnValueChanged = _ => cbAction(go);
        }

        return toggle;
    }

    /// <summary>
    /// Fills the parent less the margins and clips what lies inside. No content is assigned here.
    /// </summary>
    public static ScrollRect addScrollView(GameObject go, bool bHorizontal, bool bVertical, int nMarginW, int nMarginH)
    {
        var scroll = go.AddComponent<ScrollRect>();
        scroll.Horizontal = bHorizontal;
        scroll.Vertical = bVertical;
        scroll.ScrollSensitivity = 20f;
        var rt = EnsureRect(go);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        // The margins are totals for both sides together: in a 400 by 300 parent, 40 and 20 leave
        // 360 by 280.
        rt.SizeDelta = new Vector2(-nMarginW, -nMarginH);
        // The mask takes its shape from this image; ShowMaskGraphic is off, so the white itself is
        // not drawn.
        go.AddComponent<Image>().Color = Color.White;
        go.AddComponent<Mask>().ShowMaskGraphic = false;
        return scroll;
    }

    public static GridLayoutGroup addGrid(GameObject go, Vector2 vecCell, Vector2 vecSpace, GridAxis eAxis, TextAnchor eTextAnchor,
        GridConstraint eConstraint, int nConstCnt)
    {
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.CellSize = vecCell;
        grid.Spacing = vecSpace;
        grid.StartCorner = GridCorner.UpperLeft;
        grid.StartAxis = eAxis;
        grid.ChildAlignment = eTextAnchor;
        grid.Constraint = eConstraint;
        grid.ConstraintCount = nConstCnt;
        var rt = EnsureRect(go);
        // Anchor and pivot both sit at the top centre, so the grid stays attached to the parent's
        // top edge and grows downwards as rows are added.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 1f);
        return grid;
    }

    public static ContentSizeFitter addContentSizeFitter(GameObject go, FitMode eHorizontal, FitMode eVertical)
    {
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = eHorizontal;
        fitter.VerticalFit = eVertical;
        return fitter;
    }

    public static Slider addSlider(GameObject go, GameObject? goFill, GameObject? goSlide, int nMinValue, int nMaxValue,
        Action<GameObject, float>? cbAction, bool bWhole, SliderDirection eDirection)
    {
        var slider = go.AddComponent<Slider>();
        // A part that is null, or has no rectangle, leaves its slot null.
        slider.FillRect = goFill?.RectTransform;
        slider.HandleRect = goSlide?.RectTransform;
        slider.Transition = Transition.None;
        slider.MinValue = nMinValue;
        slider.MaxValue = nMaxValue;
        slider.WholeNumbers = bWhole;
        slider.Direction = eDirection;
        // Set after the range and before the handler, and without notification, so building the
        // slider does not call cbAction.
        slider.SetValueWithoutNotify(0f);
        if (cbAction is not null)
        {
            slider.OnValueChanged = v => cbAction(go, v);
        }

        return slider;
    }

    public static Outline addOutline(GameObject go, Color colEffect, Vector2 vecDistance, bool bAlpha)
    {
        var outline = go.AddComponent<Outline>();
        outline.EffectColor = colEffect;
        outline.EffectDistance = vecDistance;
        outline.UseGraphicAlpha = bAlpha;
        return outline;
    }

    /// <summary>
    /// nSortOrder is meant to work with bSort: under a parent canvas, the order counts only when
    /// sorting is overridden.
    /// </summary>
    public static Canvas addCanvas(GameObject go, bool bSort, int nSortOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.OverrideSorting = bSort;
        canvas.SortingOrder = nSortOrder;
        return canvas;
    }

    /// <summary>The object's rectangle; objects are made with or without one, so one that lacks it cannot gain it.</summary>
    private static RectTransform EnsureRect(GameObject go) =>
        go.RectTransform ?? throw new InvalidOperationException($"{go.Name} is not a UI object (it has no rectangle transform).");
}
