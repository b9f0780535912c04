using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The in-game privacy consent window "Win_GDPR": a title, the scrolling consent statement, a link to the privacy
/// policy and a check box. Its close button stores the check box as the player's consent, ends the first-play state
/// and saves; the back key only closes it.
/// </summary>
public sealed class PT_WinPrivacy : GS_WindowBase
{

    public const string GDPR_WINDOW_TITLE_MAIN_JP = "個人情報の取り扱いについて";
    public const string GDPR_WINDOW_TITLE_MAIN_EN = "Handling of Personal Information";

    public const string GDPR_WINDOW_TEXT_MAIN_JP =
        "・私は、上記のクイロンワークス株式会社の\n" +
        "   プライバシーポリシーを読み、その内容を\n" +
        "   理解し、同意しました。\n" +
        "・私は、この同意をゲームの設定画面から\n" +
        "   いつでも取り消せることを理解しています。\n" +
        "・私は、クイロンワークスが上記の\n" +
        "   プライバシーポリシーに従い、私の個人情報\n" +
        "   を次の目的で利用することを確認します。\n" +
        "   ①ゲームを私に合わせて改善するため\n" +
        "   ②私の好みや行動履歴に基づく広告を\n" +
        "     表示するため、ポリシーに記載の広告\n" +
        "     ネットワークとその提携企業へ個人情報を\n" +
        "     提供すること\n" +
        "・私は、16歳以上であることを\n" +
        "   クイロンワークスに保証します。";

    public const string GDPR_WINDOW_TEXT_MAIN_EN =
        "・I have read, understood and agree to the\n" +
        "   Privacy Policy shown above (the \"Policy\")\n" +
        "   of Quillonworks, INC. (the \"Company\").\n" +
        "・I understand that I can withdraw this\n" +
        "   consent at any time from the game's\n" +
        "   settings screen.\n" +
        "・I confirm that the Company uses my\n" +
        "   personal information under the Policy\n" +
        "   for these purposes:\n" +
        "   - to personalise and improve the game\n" +
        "     for me;\n" +
        "   - to provide personal information to the\n" +
        "     ad networks and their partner\n" +
        "     companies named in the Policy, so that\n" +
        "     ads based on my preferences and\n" +
        "     behaviour history can be shown.\n" +
        "・I warrant to the Company that I am at\n" +
        "   least 16 years old.";

    public const string GDPR_WINDOW_TITLE_SUB_FAR_JP = "クイロンワークス株式会社\nプライバシーポリシー";
    public const string GDPR_WINDOW_TITLE_SUB_FAR_EN = "Privacy Policy of Quillonworks, INC.";

    /// <summary>Bottom padding of the statement's layout in Japanese.</summary>
    public const int JAPANESE_UNIQUE_SPAN = -170;

    public const string GDPR_WINDOW_TOGGLE_JP = "私は、上記のすべての内容を\n理解し同意しました。";
    public const string GDPR_WINDOW_TOGGLE_EN = "I understand and agree with\nall of the above.";

    public GameObject? goTitle_main;
    public GameObject? goText_main;
    public GameObject? goTitle_sub;
    public GameObject? goTitle_sub_near;
    public GameObject? check_box;

    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    /// <summary>The policy label wrapped in a link to the policy page of the language (the page addresses are settings).</summary>
    public static string GDPR_WINDOW_TITLE_SUB_JP => Link(GameSettings.Current.Privacy.PolicyUrlJa, GDPR_WINDOW_TITLE_SUB_FAR_JP);

    public static string GDPR_WINDOW_TITLE_SUB_EN => Link(GameSettings.Current.Privacy.PolicyUrlEn, GDPR_WINDOW_TITLE_SUB_FAR_EN);

    private static string Link(string url, string label) => "<link=\"" + url + "\">" + label + "</link>";

    protected override void OnCreate()
    {
        if (Transform.Find("Title_Main") is not null)
        {
            goTitle_main = Find("Title_Main/Text");
        }

        goText_main = Find("Scroll View/Viewport/Content/Text_Main/Text") ?? Find("Scroll View/Viewport/Content/Text_Main");
        if (Transform.Find("Title_Sub") is not null)
        {
            goTitle_sub = Find("Title_Sub/Text");
            goTitle_sub_near = Find("Title_Sub/Text_Near");
        }

        if (Transform.Find("CheckBox") is not null)
        {
            check_box = Find("CheckBox/Text");
        }
    }

    /// <summary>Fills the texts in the player's language and ticks the box by the stored consent; no parameters keep the template as it is.</summary>
    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is null)
        {
            return;
        }

        var japanese = GameMaster.getLanguage() == SystemLanguage.Japanese;
        SetText(goTitle_main, japanese ? GDPR_WINDOW_TITLE_MAIN_JP : GDPR_WINDOW_TITLE_MAIN_EN);
        SetText(goText_main, japanese ? GDPR_WINDOW_TEXT_MAIN_JP : GDPR_WINDOW_TEXT_MAIN_EN);
        SetText(goTitle_sub, japanese ? GDPR_WINDOW_TITLE_SUB_FAR_JP : GDPR_WINDOW_TITLE_SUB_FAR_EN);
        SetText(goTitle_sub_near, japanese ? GDPR_WINDOW_TITLE_SUB_JP : GDPR_WINDOW_TITLE_SUB_EN);
        SetText(check_box, japanese ? GDPR_WINDOW_TOGGLE_JP : GDPR_WINDOW_TOGGLE_EN);

        if (dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            bEnableEscape = escape == "1";
        }

        if (Transform.Find("Scroll View/Viewport/Content")?.GameObject.GetComponent<VerticalLayoutGroup>() is { } layout && japanese)
        {
            layout.Padding = layout.Padding with { Bottom = JAPANESE_UNIQUE_SPAN };
        }

        CheckBox()?.SetIsOnWithoutNotify(GameData.getInstance.PrivacySettings == 1);
    }

    /// <summary>Stores the check box as the consent, ends the first-play state, saves, then reports or closes.</summary>
    public void onCloseButtonClick()
    {
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        GS_AudioMng.getInstance.playSE(GameDef.SE_BUTTON_ON);
        var data = GameData.getInstance;
        data.PrivacySettings = CheckBox()?.IsOn == true ? 1 : 0;
        data.firstPlay = 0;
        data.saveData();
        if (onCloseClick is not null)
        {
            onCloseClick(GameObject, GS_WindowMng.E_BTN_TYPE.CLOSE);
        }
        else
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    /// <summary>Closes without storing anything: the consent is asked again on the next start.</summary>
    public override void onClickEscape()
    {
        if (bEnableEscape && Style is { } s && (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY || s.getActType() == CP_DrawStyle.E_ACT_TYPE.IN))
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    private Toggle? CheckBox() => Transform.Find("CheckBox")?.GameObject.GetComponentInChildren<Toggle>(includeInactive: true);

    private GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    private static void SetText(GameObject? go, string value)
    {
        if (go?.GetComponent<Text>() is { } text)
        {
            text.Content = value;
        }
    }
}
