using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The in-game privacy consent window "Win_GDPR": a title, the scrolling consent statement, a link to the privacy
/// policy and a check box. Its close button stores the check box as the player's consent, ends the first-play state
/// and saves; the back key only closes it.
/// </summary>
public sealed class PrivacyWindow : Window, IRequiresParts
{
    public const string TitleMainText = "Title_Main/Text";
    public const string ScrollContent = "Scroll View/Viewport/Content";
    public const string TextMainText = "Text_Main/Text";
    public const string TitleSubText = "Title_Sub/Text";
    public const string TitleSubNearText = "Title_Sub/Text_Near";
    public const string CheckBoxName = "CheckBox";
    public const string CheckBoxLabel = "CheckBox/Text";

    public const string GdprWindowTitleMainJapanese = "個人情報の取り扱いについて";
    public const string GdprWindowTitleMainEnglish = "Handling of Personal Information";

    public const string GdprWindowTextMainJapanese =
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

    public const string GdprWindowTextMainEnglish =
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

    public const string GdprWindowTitleSubFarJapanese = "クイロンワークス株式会社\nプライバシーポリシー";
    public const string GdprWindowTitleSubFarEnglish = "Privacy Policy of Quillonworks, INC.";

    /// <summary>Bottom padding of the statement's layout in Japanese.</summary>
    public const int JapaneseUniqueSpan = -170;

    public const string GdprWindowToggleJapanese = "私は、上記のすべての内容を\n理解し同意しました。";
    public const string GdprWindowToggleEnglish = "I understand and agree with\nall of the above.";

    public GameObject? TitleMain { get; set; }
    public GameObject? TextMain { get; set; }
    public GameObject? TitleSub { get; set; }
    public GameObject? TitleSubNear { get; set; }
    public GameObject? CheckBoxText { get; set; }

    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    /// <summary>The policy label wrapped in a link to the policy page of the language (the page addresses are settings).</summary>
    private string PolicyLink(bool japanese)
    {
        var privacy = World.Get<GameSettings>().Privacy;
        return japanese ? Link(privacy.PolicyUrlJa, GdprWindowTitleSubFarJapanese) : Link(privacy.PolicyUrlEn, GdprWindowTitleSubFarEnglish);
    }

    private static string Link(string url, string label) => "<link=\"" + url + "\">" + label + "</link>";

    public void RequireParts()
    {
        foreach (var path in (ReadOnlySpan<string>)[TitleMainText, ScrollContent + "/" + TextMainText, TitleSubText, TitleSubNearText, CheckBoxLabel])
        {
            Transform.Require<Text>(path);
        }

        Transform.Require<VerticalLayoutGroup>(ScrollContent);
        FindCheckBox();
    }

    protected override void OnCreate()
    {
        RequireParts();
        TitleMain = Part(TitleMainText);
        TextMain = Part(ScrollContent + "/" + TextMainText);
        TitleSub = Part(TitleSubText);
        TitleSubNear = Part(TitleSubNearText);
        CheckBoxText = Part(CheckBoxLabel);
    }

    /// <summary>Fills the texts in the player's language and ticks the box by the stored consent; no parameters keep the template as it is.</summary>
    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        if (parameters is null)
        {
            return;
        }

        var japanese = GameMaster.GetLanguage(World) == SystemLanguage.Japanese;
        SetText(TitleMain, japanese ? GdprWindowTitleMainJapanese : GdprWindowTitleMainEnglish);
        SetText(TextMain, japanese ? GdprWindowTextMainJapanese : GdprWindowTextMainEnglish);
        SetText(TitleSub, japanese ? GdprWindowTitleSubFarJapanese : GdprWindowTitleSubFarEnglish);
        SetText(TitleSubNear, PolicyLink(japanese));
        SetText(CheckBoxText, japanese ? GdprWindowToggleJapanese : GdprWindowToggleEnglish);

        if (parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }

        if (japanese)
        {
            var layout = Transform.Require<VerticalLayoutGroup>(ScrollContent);
            layout.Padding = layout.Padding with { Bottom = JapaneseUniqueSpan };
        }

        FindCheckBox().SetIsOnWithoutNotify(World.Get<GameData>().PrivacySettings == 1);
    }

    /// <summary>Stores the check box as the consent, ends the first-play state, saves, then reports or closes.</summary>
    public void OnCloseButtonClick()
    {
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        World.Get<AudioManager>().PlaySe(GameConstants.SeButtonOn);
        var data = World.Get<GameData>();
        data.PrivacySettings = FindCheckBox().IsOn ? 1 : 0;
        data.FirstPlay = 0;
        data.SaveData();
        if (OnCloseClick is not null)
        {
            OnCloseClick(GameObject, WindowManager.ButtonType.Close);
        }
        else
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }
    }

    /// <summary>Closes without storing anything: the consent is asked again on the next start.</summary>
    public override void OnClickEscape()
    {
        if (EnableEscape && Style is { } s && (s.GetState() == DrawStyle.ActState.Play || s.GetActType() == DrawStyle.ActType.In))
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }
    }

    /// <summary>The consent box: the player's answer is stored from it, so a window without one fails.</summary>
    private Toggle FindCheckBox()
    {
        var row = Transform.Require(CheckBoxName);
        return row.GameObject.GetComponentInChildren<Toggle>(includeInactive: true)
            ?? throw RequiredLookupException.Logged(World, $"no Toggle under \"{row.HierarchyPath}\"");
    }

    private GameObject Part(string path) => Transform.Require(path).GameObject;

    private static void SetText(GameObject? go, string value)
    {
        if (go is not null)
        {
            go.RequireComponent<Text>().Content = value;
        }
    }
}
