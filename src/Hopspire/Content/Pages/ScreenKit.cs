using System.Numerics;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Pages;

/// <summary>Builders shared by the page and window templates: pill buttons, round icon buttons, digit rows.</summary>
internal static class ScreenKit
{
    public const float PillHeight = 84f;

    /// <summary>A pill button in <paramref name="face"/> (a sprite of the sheet "Common") with an icon and a caption.</summary>
    public static RectTransform PillButton(string name, Transform parent, Vector2 position, float width, float height, SpriteAtlas common,
        string face, Color tint, string icon, Font font, string caption, float captionSize = 34f)
    {
        var slot = Centre(name, parent, position, new Vector2(width, height));
        var image = Sliced(slot, common.GetSprite(face), tint, raycast: true);
        image.PixelsPerUnitMultiplier = CommonSheet.PillHeight / height;
        Pressable(slot.GameObject, image);
        var glyph = Node("Glyph", slot, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(height * 0.55f, 3f), new Vector2(height * 0.56f, height * 0.56f));
        Picture(glyph, common.GetSprite(icon), Color.White);
        var text = Label(Stretch("Text", slot), font, caption, captionSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.OffsetMin = new Vector2(height * 0.8f, 6f);
        text.RectTransform.OffsetMax = new Vector2(-height * 0.25f, 0f);
        InkOutline(text);
        return slot;
    }

    /// <summary>A round button showing one icon of the sheet "Common" on a white sticker face.</summary>
    public static RectTransform RoundButton(string name, Transform parent, Vector2 anchor, Vector2 position, float size, SpriteAtlas common, string icon, Color face)
    {
        var slot = Node(name, parent, anchor, anchor, new Vector2(0.5f), position, new Vector2(size, size));
        var back = Sliced(slot, common.GetSprite(CommonSheet.Pill), face, raycast: true);
        back.PixelsPerUnitMultiplier = CommonSheet.PillHeight / size;
        Pressable(slot.GameObject, back);
        Picture(Centre("Glyph", slot, new Vector2(0f, 3f), new Vector2(size * 0.62f, size * 0.62f)), common.GetSprite(icon), Color.White);
        return slot;
    }

    public static Button Pressable(GameObject go, Graphic target)
    {
        var button = go.AddComponent<Button>();
        button.TargetGraphic = target;
        button.Transition = Transition.Scale | Transition.ColorTint;
        return button;
    }

    /// <summary>An empty UI object carrying a <see cref="SpriteNumber"/>, shown at <paramref name="scale"/> times the glyph size.</summary>
    public static SpriteNumber Digits(string name, Transform parent, Vector2 anchor, Vector2 position, float scale)
    {
        var rt = Node(name, parent, anchor, anchor, new Vector2(0.5f), position, new Vector2(10f, 60f));
        rt.LocalScale = new Vector3(scale, scale, 1f);
        return rt.GameObject.AddComponent<SpriteNumber>();
    }

    /// <summary>A caption in the panels' ink colour.</summary>
    public static Text Caption(string name, Transform parent, Vector2 position, Vector2 size, Font font, string text, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Centre(name, parent, position, size), font, text, fontSize, color, alignment, bold: true);

    /// <summary>A white rounded panel with its soft shadow.</summary>
    public static RectTransform Panel(string name, Transform parent, Vector2 position, Vector2 size, SpriteAtlas common)
    {
        var panel = Centre(name, parent, position, size);
        var shadow = Node("Shadow", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -12f), new Vector2(48f, 48f));
        Sliced(shadow, common.GetSprite(CommonSheet.PanelShadow), Color.White.WithAlpha(0.55f));
        Sliced(Stretch("BG", panel), common.GetSprite(CommonSheet.Panel), Color.White, raycast: true);
        return panel;
    }
}
