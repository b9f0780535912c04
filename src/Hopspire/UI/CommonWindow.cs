/*
 * Applies a table of string parameters to a dialog's existing parts, then sizes the window around
 * the result. SetParameter handles texts, button faces, background and sounds first and
 * SizeAndLayout after them, because the height depends on the message already set. Button presses
 * pass through Click, which reacts only while the DrawStyle reports Play, plays the sound and
 * hands the press to a callback. Only the close button has an action of its own when no callback
 * is set: it closes the window through WindowManager.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Services;

namespace Hopspire.UI;

/// <summary>
/// The generic dialog: optional title, a message, up to three buttons, a close button, an optional picture and a
/// background, all configured by the parameter table. It sizes itself to its content.
/// </summary>
public class CommonWindow : Window
{
    public const string CommonSheet = "Common";

    /// <summary>Free edges the layout leaves for the title, the picture's top and the buttons.</summary>
    public const float TitleTop = 110f;
    public const float NoTitleTop = 10f;
    public const float TitleBottom = 170f;
    public const float NoTitleBottom = 120f;
    public const float PictureMaxWidth = 518f;

    public GameObject? Title { get; set; }
    public GameObject? Message { get; set; }

    private DrawStyle? _style;

    /// <summary>
    /// Looked up on first use and then kept. While no DrawStyle is found the lookup repeats, and
    /// the buttons do nothing because Click needs the Play state.
    /// </summary>
    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    protected override void OnCreate()
    {
        // The dialogs come with and without a title, and with the message as a text or holding one.
        if (Transform.Find("Title") is not null)
        {
            // A Title object without a Text child leaves Title null, and the layout then uses the
            // untitled margins.
            Title = Transform.Find("Title/Text")?.GameObject;
        }

        Message = (Transform.Find("Message/Text") ?? Transform.Find("Message"))?.GameObject;
    }

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        // Without a table the layout does not run either, so the template keeps its size.
        if (parameters is null)
        {
            return;
        }

        var mng = World.Get<WindowManager>();
        if (Title is not null && parameters.TryGetValue(WindowManager.KeyTitle, out var title))
        {
            SetText(Title, title);
        }

        if (Message is not null && parameters.TryGetValue(WindowManager.KeyMessage, out var message))
        {
            SetText(Message, message);
        }

        if (Message?.GetComponent<Text>() is { } messageText && parameters.TryGetValue(WindowManager.KeyMessageAlignment, out var alignment))
        {
            // A value such as "9" or "left" is logged and the alignment stays as it was.
            if (TryInt(alignment, out var anchor) && anchor is >= 0 and <= 8)
            {
                messageText.Alignment = (TextAnchor)anchor;
            }
            else
            {
                Debug.LogError(World, "ウィンドウ設定エラー : " + WindowManager.KeyMessageAlignment + " = " + alignment);
            }
        }

        Caption(parameters, WindowManager.KeyLeftButton, "Button/LeftButton/Text");
        Caption(parameters, WindowManager.KeyRightButton, "Button/RightButton/Text");
        Caption(parameters, WindowManager.KeyCenterButton, "Button/CenterButton/Text");
        Face(parameters, WindowManager.KeyLeftButtonType, "Button/LeftButton/Button", mng);
        Face(parameters, WindowManager.KeyRightButtonType, "Button/RightButton/Button", mng);
        Face(parameters, WindowManager.KeyCenterButtonType, "Button/CenterButton/Button", mng);

        // Runs after Face, so a named sprite replaces the yes or no face on the same Image; if it
        // is not found, the face set before remains.
        if (parameters.ContainsKey(WindowManager.KeyCenterButtonAssetName) && Find("Button/CenterButton/Button")?.GetComponent<Image>() is { } centre)
        {
            SetFace(centre, SelectSprite(parameters, WindowManager.KeyCenterButtonAssetPath, WindowManager.KeyCenterButtonAssetName, WindowManager.KeyCenterButtonSpriteName));
        }

        if (parameters.ContainsKey(WindowManager.KeyBackgroundAssetName) && Find("BG")?.GetComponent<Image>() is { } bg)
        {
            SetFace(bg, SelectSprite(parameters, WindowManager.KeyBackgroundAssetPath, WindowManager.KeyBackgroundAssetName, WindowManager.KeyBackgroundSpriteName));
        }

        // The current value goes in and comes back when the table names neither a sound nor a
        // type, so earlier settings survive.
        SeLeftClick = Sound(parameters, WindowManager.KeyLeftClickSound, WindowManager.KeyLeftSoundType, SeLeftClick, mng);
        SeRightClick = Sound(parameters, WindowManager.KeyRightClickSound, WindowManager.KeyRightSoundType, SeRightClick, mng);
        SeCenterClick = Sound(parameters, WindowManager.KeyCenterClickSound, WindowManager.KeyCenterSoundType, SeCenterClick, mng);
        SeCloseClick = Sound(parameters, WindowManager.KeyCloseClickSound, WindowManager.KeyCloseSoundType, SeCloseClick, mng);

        // Must follow the message text and alignment above, since the text's preferred height is
        // measured here.
        SizeAndLayout(parameters);

        // Only "1" turns Escape on and any other value turns it off; a missing key leaves the
        // setting alone.
        if (parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    private void SizeAndLayout(Dictionary<string, string> parameters)
    {
        var window = GameObject.RectTransform;
        if (window is null)
        {
            return;
        }

        var hasTitle = Title is not null;
        var image = Find("Image");
        var picture = image?.GetComponent<Image>();
        var pictureHeight = 0f;
        float height;
        // A fixed height wins over the content: the picture is not rescaled, and its height only
        // pushes the message area down.
        if (parameters.TryGetValue(WindowManager.KeyWindowSizeHeight, out var fixedHeight) && TryInt(fixedHeight, out var h))
        {
            height = h;
            if (picture?.Sprite is not null)
            {
                pictureHeight = picture.RectTransform.Rect.Height;
            }
        }
        else
        {
            // Non-null here means the key was present but not an integer, such as "40.5"; the
            // height is then computed from the content as if it were missing.
            if (fixedHeight is not null)
            {
                Debug.LogError(World, "ウィンドウ設定エラー : " + WindowManager.KeyWindowSizeHeight + " = " + fixedHeight);
            }

            // The starting height already holds the free edges: 110 + 170 = 280 of the 300 with a
            // title, 10 + 120 = 130 of the 200 without.
            height = hasTitle ? 300f : 200f;
            if (image is not null)
            {
                if (picture?.Sprite is not null)
                {
                    var size = picture.RectTransform.Rect.Size;
                    // Shrinks evenly to the maximum width and never enlarges: 1036 by 400 gets s =
                    // 0.5 and adds 200 to the height, while 300 by 200 keeps its size and adds
                    // 200.
                    var s = size.X > PictureMaxWidth ? PictureMaxWidth / size.X : 1f;
                    image.Transform.LocalScale = new Vector3(s, s, 1f);
                    pictureHeight = s * size.Y;
                    height += pictureHeight;
                }
                else
                {
                    // An Image without a sprite takes no space, so a picture must have its sprite
                    // before SetParameter is called.
                    image.SetActive(false);
                }
            }

            height += Message?.GetComponent<Text>()?.PreferredHeight ?? 0f;
            // Short messages still get a minimum: with a title, a message 100 high gives 400,
            // which is raised to 450.
            height = MathF.Max(height, hasTitle ? 450f : 300f);
        }

        window.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        if (Message?.RectTransform is not { } area)
        {
            return;
        }

        // Edges of the message area measured from the window's centre, up being positive. With a
        // title, no picture and height 500: top = 250 - 110 = 140 and bottom = 170 - 250 = -80, so
        // the area's centre lies at 30.
        var top = (height / 2f) - (hasTitle ? TitleTop : NoTitleTop) - pictureHeight;
        var bottom = (hasTitle ? TitleBottom : NoTitleBottom) - (height / 2f);
        area.AnchoredPosition = area.AnchoredPosition with { Y = (top + bottom) / 2f };
        // The delta is relative to the window's height, which presumes an area stretched
        // vertically: 80 + 140 - 500 = -280, the two free edges together, leaving 220 for the
        // text.
        area.SizeDelta = area.SizeDelta with { Y = MathF.Abs(bottom) + top - height };
    }

    public void OnLeftButtonClick() => Click(SeLeftClick, OnLeftClick, WindowManager.ButtonType.Left);

    public void OnRightButtonClick() => Click(SeRightClick, OnRightClick, WindowManager.ButtonType.Right);

    public void OnCenterButtonClick() => Click(SeCenterClick, OnCenterClick, WindowManager.ButtonType.Center);

    public void OnCloseButtonClick()
    {
        // Click returns false only in Play with no callback set, so the dialog closes itself in
        // just that case; a callback that is set decides about closing.
        if (!Click(SeCloseClick, OnCloseClick, WindowManager.ButtonType.Close) && Style?.GetState() == DrawStyle.ActState.Play)
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }
    }

    public override void OnClickEscape()
    {
        // Escape takes the close button's path, with its sound and callback, and Click still lets
        // the press through only in Play.
        if (EnableEscape && Style is { } s && (s.GetState() == DrawStyle.ActState.Play || s.GetActType() == DrawStyle.ActType.In))
        {
            OnCloseButtonClick();
        }
    }

    /// <summary>Sound and callback of a button, only while the dialog is fully shown; true when a callback took the press.</summary>
    private bool Click(string sound, WindowManager.OnButtonClick? callback, WindowManager.ButtonType type)
    {
        // True although nothing ran: the press is swallowed, so the close button does not go on to
        // CloseWindow while the dialog is still animating.
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return true;
        }

        // An empty name makes a silent button. The sound starts before the callback, which may
        // close the dialog.
        if (sound.Length > 0)
        {
            World.Get<AudioManager>().PlaySe(sound);
        }

        if (callback is null)
        {
            return false;
        }

        callback(GameObject, type);
        return true;
    }

    private void Caption(Dictionary<string, string> parameters, string key, string path)
    {
        if (parameters.TryGetValue(key, out var caption) && Find(path) is { } go)
        {
            SetText(go, caption);
        }
    }

    private void Face(Dictionary<string, string> parameters, string key, string path, WindowManager mng)
    {
        if (parameters.TryGetValue(key, out var type) && Find(path)?.GetComponent<Image>() is { } image)
        {
            // "0" selects the no face, any other value the yes face.
            SetFace(image, CommonSprite(type == "0" ? mng.CommonNoButtonName : mng.CommonYesButtonName));
        }
    }

    /// <summary>
    /// An explicit sound name comes first, and an empty one silences the button; next the type,
    /// where "0" gives the no sound and anything else the yes sound; last the value already in
    /// force.
    /// </summary>
    private static string Sound(Dictionary<string, string> parameters, string soundKey, string typeKey, string current, WindowManager mng)
    {
        if (parameters.TryGetValue(soundKey, out var sound))
        {
            return sound;
        }

        return parameters.TryGetValue(typeKey, out var type) ? (type == "0" ? mng.CommonSeNo : mng.CommonSeYes) : current;
    }

    /// <summary>
    /// Without a bundle path the sprite name is looked up in the common sheet and the asset name is
    /// not read. With a path, nameKey must be present because the indexer throws otherwise; the
    /// callers check it first. An empty sprite name loads the asset itself as the sprite, a filled
    /// one picks among its sub-assets. A null result makes SetFace keep the present face.
    /// </summary>
    private Sprite? SelectSprite(Dictionary<string, string> parameters, string pathKey, string nameKey, string spriteKey)
    {
        var spriteName = parameters.TryGetValue(spriteKey, out var sp) ? sp : string.Empty;
        if (!parameters.TryGetValue(pathKey, out var path) || string.IsNullOrEmpty(path))
        {
            return CommonSprite(spriteName);
        }

        var bundle = World.Get<AssetBundleManager>().GetAssetBundle(path);
        if (bundle is null)
        {
            return null;
        }

        var assetName = parameters[nameKey];
        return spriteName.Length == 0 ? bundle.LoadAsset<Sprite>(assetName) : SpriteCache.GetSprite(bundle.LoadAssetWithSubAssets<Sprite>(assetName), spriteName);
    }

    /// <summary>A sprite of the sheet "Common", which is loaded for the application the first time a dialog needs it.</summary>
    private Sprite? CommonSprite(string name)
    {
        var sprites = World.Get<SpriteCache>();
        sprites.LoadAtlas(CommonSheet, ResourcePaths.Atlases, SpriteCache.LoadType.System);
        return sprites.GetSprite(CommonSheet, name);
    }

    /// <summary>A face that is not found keeps the template's own, so a misnamed sprite never blanks a button.</summary>
    private void SetFace(Image image, Sprite? sprite)
    {
        if (sprite is not null)
        {
            image.Sprite = sprite;
        }
        else
        {
            Debug.LogWarning(World, "ウィンドウ設定エラー : no sprite for " + image.GameObject.Name);
        }
    }

    /// <summary>A part of this dialog; the dialogs differ (one to three buttons, a title, an image), so a parameter for a part it lacks is ignored.</summary>
    private GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    private static void SetText(GameObject go, string value)
    {
        if (go.GetComponent<Text>() is { } text)
        {
            text.Content = value;
        }
    }

    /// <summary>
    /// Takes digits with an optional leading sign whatever the device culture; spaces, separators
    /// and decimals fail.
    /// </summary>
    private static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
