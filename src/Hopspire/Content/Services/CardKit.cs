using System.Numerics;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire.Content.Services;

/// <summary>Small builders for the house screens' UI trees (positions in canvas units of the 640 × 1136 design).</summary>
internal static class CardKit
{
    /// <summary>A full-screen overlay canvas that sorts above every other canvas, with an opacity group for fades.</summary>
    public static CanvasGroup OverlayCanvas(GameObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var layers = root.World.UI.SortingLayers;
        canvas.SortingLayerName = layers[^1];
        canvas.SortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>();
        return root.AddComponent<CanvasGroup>();
    }

    /// <summary>A box centred on its parent's centre plus <paramref name="position"/>.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 position, Vector2 size) => UiBuild.Centre(name, parent, position, size);

    /// <summary>A box pinned to a point of its parent (anchor and pivot both at <paramref name="anchor"/>).</summary>
    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuild.Node(name, parent, anchor, anchor, anchor, position, size);

    public static RectTransform Stretched(string name, Transform parent) => UiBuild.Stretch(name, parent);

    public static Image Picture(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, bool raycast = false) =>
        sliced ? UiBuild.Sliced(rt, sprite, color, raycast) : UiBuild.Picture(rt, sprite, color, raycast);

    public static Text Label(RectTransform rt, Font font, string content, float size, Color color, TextAnchor alignment, bool bold = false) =>
        UiBuild.Label(rt, font, content, size, color, alignment, bold);

    /// <summary>A label filling its own new box.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, Font font, string content, float fontSize, Color color,
        TextAnchor alignment, bool bold = false) =>
        Label(Box(name, parent, position, size), font, content, fontSize, color, alignment, bold);

    public static void Outlined(Graphic graphic, Color color, float distance)
    {
        var outline = graphic.GameObject.AddComponent<Outline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(distance, -distance);
    }

    /// <summary>A soft navy shadow under a panel of the given rectangle.</summary>
    public static Image PanelShadow(string name, Transform parent, ServiceArt art, Vector2 position, Vector2 size) =>
        Picture(Box(name, parent, position + new Vector2(0f, -10f), size + new Vector2(40f, 40f)), art.Shadow, ToColor(ServiceArt.Navy).WithAlpha(0.28f), sliced: true);

    public static Button Button(RectTransform rt, Graphic target)
    {
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = target;
        button.Transition = Transition.ColorTint | Transition.Scale;
        return button;
    }

    public static Color ToColor(Color32 c) => c.ToColor();

    /// <summary>The centre of a rectangle in screen pixels; on an overlay canvas world space is screen space.</summary>
    public static Vector2 ScreenCentre(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }
}
