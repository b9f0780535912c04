/*
 * Creates the nodes and components from which the UI templates are assembled. Node makes the
 * object and sets its layout, and Centre and Stretch are Node with fixed anchors; Sliced, Picture
 * and Label then add one graphic to a node and return it for further settings. VerticalScroll
 * combines these into a whole widget, while the style helpers add animation to a finished object.
 * Nothing is cached or shared, and each call adds new components, so call a helper once per
 * object.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.UI;

namespace Hopspire.Content.UI;

/// <summary>Small helpers for building UI template trees.</summary>
internal static class UiBuild
{
    /// <summary>
    /// With equal anchors, size is the node's real size; where the anchors span the parent, it is
    /// added to the parent's size, so zero means an exact fit.
    /// </summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent, rect: true).RectTransform!;
        rt.SetLayout(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    public static RectTransform Centre(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// The inset is taken from both sides, hence the factor -2: an inset of 6 in a parent of 300 by
    /// 200 gives 288 by 188, centred.
    /// </summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f) =>
        Node(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>
    /// Slicing keeps the sprite's borders undistorted while its middle stretches, so one sprite
    /// serves panels of many sizes.
    /// </summary>
    public static Image Sliced(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Leaves the image type at its default; a caller wanting another sets it on the result, as the
    /// fade's tiled pattern does.
    /// </summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rt, Font font, string content, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = alignment;
        text.Content = content;
        // Text lets taps through to whatever lies under it, so a label does not block the button
        // it sits on.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A vertical scroll view laid on a pale panel: "Viewport" (masked, taking the drags) and "Content", which grows to
    /// its children's height under a vertical layout. The caller places <paramref name="view"/>.
    /// </summary>
    public static (ScrollRect Scroll, VerticalLayoutGroup Layout) VerticalScroll(RectTransform view, Sprite? panel, Color face, RectOffset padding)
    {
        Sliced(view, panel, face, raycast: true);
        // The inset of 6 keeps scrolled rows off the panel's edge.
        var viewport = Stretch("Viewport", view, 6f);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Invisible, but it takes raycasts, so a drag that starts in a gap between the rows still
        // scrolls.
        Picture(viewport, null, Color.White.WithAlpha(0f), raycast: true);
        // Pinned to the viewport's top edge with the pivot there too: the width follows the
        // viewport, and added height extends downwards, so the first row stays in place.
        var content = Node("Content", viewport, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = padding;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Rows keep their own preferred heights rather than sharing out spare space; the fitter
        // below then sizes the content to their total.
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        // Clamped stops the content at its ends, without overshoot.
        scroll.MovementType = MovementType.Clamped;
        return (scroll, layout);
    }

    /// <summary>A soft navy outline that keeps white type readable on any face.</summary>
    public static void InkOutline(Graphic graphic, float distance = 2f)
    {
        var outline = graphic.GameObject.AddComponent<Outline>();
        outline.EffectColor = UiPalette.Navy.WithAlpha(0.85f);
        // Y is negated so that a positive distance points right and down.
        outline.EffectDistance = new Vector2(distance, -distance);
    }

    /// <summary>The panels' entrance: a zoom with fade that eases out, and a quicker ease-in on the way out.</summary>
    public static DrawStyle PopStyle(GameObject go, float time = 0.3f)
    {
        go.AddComponent<CanvasGroup>();
        var style = go.AddComponent<DrawStyle>();
        style.Setup(time, DrawStyle.AnimationType.ZoomFade, DrawStyle.AnimationMoveDirection.Up, DrawStyle.InterpolationType.Beziers, 0f, 0.7f,
            DrawStyle.AnimationType.ZoomFade, DrawStyle.AnimationMoveDirection.Up, DrawStyle.InterpolationType.Beziers, 0f, 0.3f);
        return style;
    }

    /// <summary>
    /// Entrance and exit get the same linear fade, unlike PopStyle, whose two directions differ in
    /// their last number.
    /// </summary>
    public static DrawStyle FadeStyle(GameObject go, float time)
    {
        go.AddComponent<CanvasGroup>();
        var style = go.AddComponent<DrawStyle>();
        style.Setup(time, DrawStyle.AnimationType.Fade, DrawStyle.AnimationMoveDirection.Up, DrawStyle.InterpolationType.Linear, 0f, 0.5f,
            DrawStyle.AnimationType.Fade, DrawStyle.AnimationMoveDirection.Up, DrawStyle.InterpolationType.Linear, 0f, 0.5f);
        return style;
    }
}
