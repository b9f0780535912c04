/*
 * Fills a dialog template from a table of string parameters and answers its button presses.
 * OnCreate looks up the title and message objects; setParam then writes texts, faces and sounds
 * and calls SizeAndLayout after them, because the height depends on the message already set. A
 * missing text, face or sound key leaves what the template or field already holds. Presses, the
 * escape key included, go through Click, which acts only in the PLAY state. Of the buttons, only
 * the close button shuts the window itself, and only when no callback is set.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The generic dialog: optional title, a message, up to three buttons, a close button, an optional picture and a
/// background, all configured by the parameter table. It sizes itself to its content.
/// </summary>
public class PL_WinCommon : GS_WindowBase
{
    public const string COMMON_SHEET = "Common";

    /// <summary>Free edges the layout leaves for the title, the picture's top and the buttons.</summary>
    public const float TITLE_TOP = 110f;
    /// <summary>
    /// The TOP and BOTTOM margins are taken off the window height to get the message area: 110 +
    /// 170 = 280 with a title, 10 + 120 = 130 without.
    /// </summary>
    public const float NO_TITLE_TOP = 10f;
    public const float TITLE_BOTTOM = 170f;
    public const float NO_TITLE_BOTTOM = 120f;
    public const float PICTURE_MAX_WIDTH = 518f;

    public GameObject? goTitle;
    public GameObject? goMessage;

    private CP_DrawStyle? style;

    /// <summary>
    /// Looked up on first use; a null result is not remembered, so the next access searches again.
    /// </summary>
    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    protected override void OnCreate()
    {
        // A template without "Title/Text" leaves goTitle null, and that alone, not the title
        // parameter, makes SizeAndLayout use the untitled margins.
        if (Transform.Find("Title") is not null)
        {
            goTitle = Transform.Find("Title/Text")?.GameObject;
        }

        // The text may sit on a child of "Message" or on "Message" itself, so the parent is the
        // fallback.
        goMessage = (Transform.Find("Message/Text") ?? Transform.Find("Message"))?.GameObject;
    }

    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is null)
        {
            return;
        }

        var mng = GS_WindowMng.getInstance;
        if (goTitle is not null && dicParam.TryGetValue(GS_WindowMng.KEY_TITLE, out var title))
        {
            SetText(goTitle, title);
        }

        if (goMessage is not null && dicParam.TryGetValue(GS_WindowMng.KEY_MESSAGE, out var message))
        {
            SetText(goMessage, message);
        }

        if (goMessage?.GetComponent<Text>() is { } messageText && dicParam.TryGetValue(GS_WindowMng.KEY_MESSAGE_ALIGNMENT, out var alignment))
        {
            // Only 0 to 8 is cast to an anchor. "9", "-1" and "left" are all logged, and the
            // template's alignment stays.
            if (TryInt(alignment, out var anchor) && anchor is >= 0 and <= 8)
            {
                messageText.Alignment = (TextAnchor)anchor;
            }
            else
            {
                Debug.LogError("ウィンドウ設定エラー : " + GS_WindowMng.KEY_MESSAGE_ALIGNMENT + " = " + alignment);
            }
        }

        Caption(dicParam, GS_WindowMng.KEY_L_BTN, "Button/LeftButton/Text");
        Caption(dicParam, GS_WindowMng.KEY_R_BTN, "Button/RightButton/Text");
        Caption(dicParam, GS_WindowMng.KEY_C_BTN, "Button/CenterButton/Text");
        Face(dicParam, GS_WindowMng.KEY_L_TYPE, "Button/LeftButton/Button", mng);
        Face(dicParam, GS_WindowMng.KEY_R_TYPE, "Button/RightButton/Button", mng);
        Face(dicParam, GS_WindowMng.KEY_C_TYPE, "Button/CenterButton/Button", mng);

        // Runs after Face so that a named asset overrides the face chosen by the centre button's
        // type.
        if (dicParam.ContainsKey(GS_WindowMng.KEY_C_ASSET_NAME) && Find("Button/CenterButton/Button")?.GetComponent<Image>() is { } centre)
        {
            SetFace(centre, SelectSprite(dicParam, GS_WindowMng.KEY_C_ASSET_PATH, GS_WindowMng.KEY_C_ASSET_NAME, GS_WindowMng.KEY_C_SP_NAME));
        }

        if (dicParam.ContainsKey(GS_WindowMng.KEY_BG_ASSET_NAME) && Find("BG")?.GetComponent<Image>() is { } bg)
        {
            SetFace(bg, SelectSprite(dicParam, GS_WindowMng.KEY_BG_ASSET_PATH, GS_WindowMng.KEY_BG_ASSET_NAME, GS_WindowMng.KEY_BG_SP_NAME));
        }

        sSeLeftClick = Sound(dicParam, GS_WindowMng.KEY_SE_L_CLICK, GS_WindowMng.KEY_SE_L_TYPE, sSeLeftClick, mng);
        sSeRightClick = Sound(dicParam, GS_WindowMng.KEY_SE_R_CLICK, GS_WindowMng.KEY_SE_R_TYPE, sSeRightClick, mng);
        sSeCenterClick = Sound(dicParam, GS_WindowMng.KEY_SE_C_CLICK, GS_WindowMng.KEY_SE_C_TYPE, sSeCenterClick, mng);
        sSeCloseClick = Sound(dicParam, GS_WindowMng.KEY_SE_CLOSE, GS_WindowMng.KEY_SE_CLOSE_TYPE, sSeCloseClick, mng);

        // Must follow the message text and its alignment: the automatic height reads the text's
        // PreferredHeight.
        SizeAndLayout(dicParam);

        if (dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            // Only "1" switches escape on; another value switches it off, and a missing key keeps
            // the current setting.
            bEnableEscape = escape == "1";
        }
    }

    private void SizeAndLayout(Dictionary<string, string> dicParam)
    {
        var window = GameObject.RectTransform;
        if (window is null)
        {
            return;
        }

        var hasTitle = goTitle is not null;
        var image = Find("Image");
        var picture = image?.GetComponent<Image>();
        var pictureHeight = 0f;
        float height;
        // A readable fixed height is used as it stands, with no minimum and no scaling of the
        // picture, whose height still comes off the message area.
        if (dicParam.TryGetValue(GS_WindowMng.KEY_WIN_SIZE_HEIGHT, out var fixedHeight) && TryInt(fixedHeight, out var h))
        {
            height = h;
            if (picture?.Sprite is not null)
            {
                pictureHeight = picture.RectTransform.Rect.Height;
            }
        }
        else
        {
            // TryGetValue leaves null for a missing key, so only a value that is present but not a
            // number is logged; both cases go on to the automatic height.
            if (fixedHeight is not null)
            {
                Debug.LogError("ウィンドウ設定エラー : " + GS_WindowMng.KEY_WIN_SIZE_HEIGHT + " = " + fixedHeight);
            }

            height = hasTitle ? 300f : 200f;
            if (image is not null)
            {
                if (picture?.Sprite is not null)
                {
                    var size = picture.RectTransform.Rect.Size;
                    // Shrinks a picture that is too wide and never enlarges one. At 1036 x 400 the
                    // scale is 518 / 1036 = 0.5, so 200 is added to the height.
                    var s = size.X > PICTURE_MAX_WIDTH ? PICTURE_MAX_WIDTH / size.X : 1f;
                    image.Transform.LocalScale = new Vector3(s, s, 1f);
                    pictureHeight = s * size.Y;
                    height += pictureHeight;
                }
                else
                {
                    // Without a sprite the picture object is hidden and adds nothing to the
                    // height.
                    image.SetActive(false);
                }
            }

            height += goMessage?.GetComponent<Text>()?.PreferredHeight ?? 0f;
            // The minimum keeps short messages from giving a flat window: untitled, no picture and
            // 60 of text make 260, raised to 300.
            height = MathF.Max(height, hasTitle ? 450f : 300f);
        }

        window.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        if (goMessage?.RectTransform is not { } area)
        {
            return;
        }

        // Top and bottom are measured from the window's centre. Titled, 450 high and without a
        // picture: top = 225 - 110 = 115, bottom = 170 - 225 = -55.
        var top = (height / 2f) - (hasTitle ? TITLE_TOP : NO_TITLE_TOP) - pictureHeight;
        var bottom = (hasTitle ? TITLE_BOTTOM : NO_TITLE_BOTTOM) - (height / 2f);
        area.AnchoredPosition = area.AnchoredPosition with { Y = (top + bottom) / 2f };
        // The size is set as a difference from the window height: in the same example the centre
        // goes to Y = 30 and the delta is 55 + 115 - 450 = -280, the two margins together.
        area.SizeDelta = area.SizeDelta with { Y = MathF.Abs(bottom) + top - height };
    }

    /// <summary>
    /// The result of Click is dropped here, as for the right and centre buttons, so without a
    /// callback a press plays its sound and leaves the window open.
    /// </summary>
    public void onLeftButtonClick() => Click(sSeLeftClick, onLeftClick, GS_WindowMng.E_BTN_TYPE.L);

    public void onRightButtonClick() => Click(sSeRightClick, onRightClick, GS_WindowMng.E_BTN_TYPE.R);

    public void onCenterButtonClick() => Click(sSeCenterClick, onCenterClick, GS_WindowMng.E_BTN_TYPE.C);

    public void onCloseButtonClick()
    {
        // Click returns false only for a fully shown dialog with no callback, and then the window
        // closes here. With a callback set, closing is left to that callback.
        if (!Click(sSeCloseClick, onCloseClick, GS_WindowMng.E_BTN_TYPE.CLOSE) && Style?.getState() == CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    public override void onClickEscape()
    {
        // Escape takes the close button's path, sound and callback included, so Click's own PLAY
        // test still applies to it.
        if (bEnableEscape && Style is { } s && (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY || s.getActType() == CP_DrawStyle.E_ACT_TYPE.IN))
        {
            onCloseButtonClick();
        }
    }

    /// <summary>Sound and callback of a button, only while the dialog is fully shown; true when a callback took the press.</summary>
    private bool Click(string sound, GS_WindowMng.OnButtonClick? callback, GS_WindowMng.E_BTN_TYPE type)
    {
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            // True here means "nothing more to do": it stops onCloseButtonClick from closing a
            // dialog that is not in PLAY. A window without a CP_DrawStyle ends up here too.
            return true;
        }

        if (sound.Length > 0)
        {
            GS_AudioMng.getInstance.playSE(sound);
        }

        if (callback is null)
        {
            return false;
        }

        callback(GameObject, type);
        return true;
    }

    private void Caption(Dictionary<string, string> dicParam, string key, string path)
    {
        if (dicParam.TryGetValue(key, out var caption) && Find(path) is { } go)
        {
            SetText(go, caption);
        }
    }

    private void Face(Dictionary<string, string> dicParam, string key, string path, GS_WindowMng mng)
    {
        if (dicParam.TryGetValue(key, out var type) && Find(path)?.GetComponent<Image>() is { } image)
        {
            // Type "0" gives the No face; every other value gives the Yes face.
            SetFace(image, CommonSprite(type == "0" ? mng.sCmnNoBtnName : mng.sCmnYesBtnName));
        }
    }

    private static string Sound(Dictionary<string, string> dicParam, string soundKey, string typeKey, string current, GS_WindowMng mng)
    {
        // An explicit sound name wins over the type, and the type over the current sound. An empty
        // name is kept as given and makes the button silent, since Click plays only non-empty
        // names.
        if (dicParam.TryGetValue(soundKey, out var sound))
        {
            return sound;
        }

        return dicParam.TryGetValue(typeKey, out var type) ? (type == "0" ? mng.sCmnSeNo : mng.sCmnSeYes) : current;
    }

    private static Sprite? SelectSprite(Dictionary<string, string> dicParam, string pathKey, string nameKey, string spriteKey)
    {
        var spriteName = dicParam.TryGetValue(spriteKey, out var sp) ? sp : string.Empty;
        // Without a bundle path the sprite comes from the common sheet by sprite name, and the
        // asset name is not used.
        if (!dicParam.TryGetValue(pathKey, out var path) || string.IsNullOrEmpty(path))
        {
            return CommonSprite(spriteName);
        }

        var bundle = GS_AssetBundleMng.getInstance.getAssetBundle(path);
        if (bundle is null)
        {
            return null;
        }

        // The indexer throws on a missing key, so callers must check nameKey first, as setParam
        // does with ContainsKey.
        var assetName = dicParam[nameKey];
        // No sprite name means the asset is itself the sprite; otherwise the name picks one of its
        // sub-sprites.
        return spriteName.Length == 0 ? bundle.LoadAsset<Sprite>(assetName) : GX_Sprite.getSprite(bundle.LoadAssetWithSubAssets<Sprite>(assetName), spriteName);
    }

    /// <summary>A sprite of the sheet "Common", which is loaded for the application the first time a dialog needs it.</summary>
    private static Sprite? CommonSprite(string name)
    {
        var sprites = GX_Sprite.getInstance;
        sprites.loadAtlas(COMMON_SHEET, ResourcePaths.Atlases, GX_Sprite.E_LOAD_TYPE.SYS);
        return sprites.getSprite(COMMON_SHEET, name);
    }

    /// <summary>A face that is not found keeps the template's own, so a misnamed sprite never blanks a button.</summary>
    private static void SetFace(Image image, Sprite? sprite)
    {
        if (sprite is not null)
        {
            image.Sprite = sprite;
        }
        else
        {
            Debug.LogWarning("ウィンドウ設定エラー : no sprite for " + image.GameObject.Name);
        }
    }

    private GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    private static void SetText(GameObject go, string value)
    {
        if (go.GetComponent<Text>() is { } text)
        {
            text.Content = value;
        }
    }

    /// <summary>
    /// Accepts a leading sign but no spaces or separators, whatever the system's culture: "-5"
    /// parses, " 5" and "1,000" do not.
    /// </summary>
    private static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
