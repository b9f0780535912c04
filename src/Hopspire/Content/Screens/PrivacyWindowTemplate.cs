/*
 * Builds the privacy consent window and registers it under a single path for all languages. Build
 * picks the font from the current language, creates the window root and header, then has three
 * helpers add the policy link, the scrolling statement and the check box before it places the OK
 * button. The labels start with the English constants from PrivacyWindow, whatever the language.
 * The parts sit at fixed distances from the window's top or bottom edge, so a change of height in
 * one has to be checked against its neighbours.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Screens;

/// <summary>
/// The privacy consent window "Win_GDPR": a white panel under a sky-blue header with a shield, the policy link on a
/// pale plate, the statement in a scroll view that fades out at its lower edge, the check box with its sentence and an
/// OK button. Its texts are filled in the player's language when it is opened with parameters.
/// </summary>
public static class PrivacyWindowTemplate
{
    public const string Path = ResourcePaths.Windows + WindowNames.Privacy;

    public const float Width = 580f;
    public const float Height = 960f;
    /// <summary>
    /// Shared by the link plate, the statement and the check box row, so their edges line up: (580
    /// - 508) / 2 = 36 free on each side.
    /// </summary>
    public const float ScrollWidth = 508f;
    /// <summary>
    /// The view starts 216 below the top and ends at 716. The check box row begins at 960 - 170 -
    /// 46 = 744, so only 28 remain before the two meet.
    /// </summary>
    public const float ScrollHeight = 500f;

    /// <summary>Padding of the statement's layout: room around the text inside the scroll view.</summary>
    public static readonly RectOffset StatementPadding = new(14f, 14f, 14f, 22f);

    private static readonly Color Header = Color.FromHex("#5DB8EE");
    private static readonly Color LinkBlue = Color.FromHex("#2F78D0");
    private static readonly Color Plate = Color.FromHex("#E8F5FF");
    private static readonly Color Sheet = Color.FromHex("#F4F7FD");

    public static void Register(World world) => world.Resources.Register(Path, Build);

    private static GameObject Build(World world)
    {
        var common = UiContent.Common(world);
        // Supplies the check box frame and the scroll fade, so this atlas has to be loadable by
        // the time the window is built.
        var sheet = world.Resources.Load<SpriteAtlas>(TitleSheet.Path)!;
        // Read once per build: the font chosen here stays on the labels even if the language
        // changes afterwards.
        var japanese = GameMaster.GetLanguage(world) == SystemLanguage.Japanese;
        var font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;

        var (root, window) = DialogTemplates.WindowRoot<PrivacyWindow>(world, WindowNames.Privacy, new Vector2(Width, Height), new Vector2(0f, -10f));

        DialogTemplates.Panel(root.Transform, common);

        var band = Node("Title_Main", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 100f));
        Sliced(band, common.GetSprite(CommonSheet.Header), Header);
        Picture(Node("Icon", band, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(52f, 2f), new Vector2(64f, 64f)),
            common.GetSprite(CommonSheet.Icons[3]), Color.White);
        var title = Label(Node("Text", band, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(32f, 0f), new Vector2(-120f, 0f)),
            font, PrivacyWindow.GdprWindowTitleMainEnglish, japanese ? 31f : 29f, Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(title);

        BuildPolicyLink(root.Transform, font);
        BuildStatement(root.Transform, sheet, font);
        BuildCheckBox(root.Transform, common, sheet, font);

        // Uses the Latin font in both languages, because the caption is "OK" either way.
        DialogTemplates.PillButton(root.RectTransform!, "Btn_Close", common.GetSprite(CommonSheet.ButtonYes), CommonSheet.Icons[14], "OK", new Vector2(0f, 66f), 300f,
            window.OnCloseButtonClick, common, world.UI.Fonts.Latin);
        return root;
    }

    /// <summary>The policy label twice: a pale copy a little below as its shadow, and the link on top.</summary>
    private static void BuildPolicyLink(Transform root, Font font)
    {
        // Covers 118 to 202 below the top edge, between the header's end at 100 and the
        // statement's start at 216.
        var plate = Node("Title_Sub", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(ScrollWidth, 84f));
        Sliced(plate, UiContent.Common(root.GameObject.World).GetSprite(CommonSheet.Pill), Plate);
        // Has to keep the same text, size and line spacing as the near label, or the two stop
        // lining up. The offsets of -2 and 1 place this copy 3 lower.
        var far = Label(Node("Text", plate, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -2f), new Vector2(-24f, 0f)),
            font, PrivacyWindow.GdprWindowTitleSubFarEnglish, 27f, Color.White, TextAnchor.MiddleCenter, bold: true);
        far.LineSpacing = 1.05f;
        var near = Label(Node("Text_Near", plate, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(-24f, 0f)),
            font, PrivacyWindow.GdprWindowTitleSubFarEnglish, 27f, LinkBlue, TextAnchor.MiddleCenter, bold: true);
        near.LineSpacing = 1.05f;
        near.SupportRichText = true;
        // Lets the label receive the pointer, which HyperlinkOpener on the same object depends on;
        // the pale copy isn't set up for it.
        near.RaycastTarget = true;
        near.GameObject.AddComponent<HyperlinkOpener>();
    }

    private static void BuildStatement(Transform root, SpriteAtlas sheet, Font font)
    {
        var view = Node("Scroll View", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -216f), new Vector2(ScrollWidth, ScrollHeight));
        var (scroll, _) = VerticalScroll(view, UiContent.Common(root.GameObject.World).GetSprite(CommonSheet.Panel), Sheet, StatementPadding);
        var block = new GameObject("Text_Main", scroll.Content!, rect: true).RectTransform!;
        // Passes the text's preferred height up through the block to the scroll content, so a
        // longer statement makes the scrollable area taller.
        var blockLayout = block.GameObject.AddComponent<VerticalLayoutGroup>();
        blockLayout.ChildControlWidth = true;
        blockLayout.ChildControlHeight = true;
        var text = Label(new GameObject("Text", block, rect: true).RectTransform!, font, PrivacyWindow.GdprWindowTextMainEnglish, 21f, UiPalette.Ink, TextAnchor.UpperLeft);
        text.LineSpacing = 1.18f;

        // A child of the view, not of its content, so it stays in place while the text moves
        // beneath it. It covers 6 to 52 above the lower edge and is tinted like the sheet, so the
        // text seems to dissolve into the background.
        var fade = Node("Fade", view, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-12f, 46f));
        Picture(fade, sheet.GetSprite(TitleSheet.ScrollFade), Sheet);
    }

    private static void BuildCheckBox(Transform root, SpriteAtlas common, SpriteAtlas sheet, Font font)
    {
        var row = Node("CheckBox", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 170f), new Vector2(ScrollWidth, 92f));
        // Fully transparent but hit by the pointer, which makes the whole row pressable, sentence
        // included, and not just the small box.
        var hit = Picture(row, null, Color.White.WithAlpha(0f), raycast: true);
        var box = Node("Box", row, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(44f, 0f), new Vector2(64f, 64f));
        Sliced(box, sheet.GetSprite(TitleSheet.CheckBox), Color.White);
        var check = Picture(Node("Check", box, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(4f, 6f), new Vector2(66f, 66f)),
            common.GetSprite(CommonSheet.Icons[14]), Color.White);
        // The width shrinks by 92 and the centre moves right by 46, so the sentence starts at 92,
        // 16 past the box's right edge at 44 + 32 = 76, and runs to the row's end.
        var label = Label(Node("Text", row, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(46f, 0f), new Vector2(-92f, 0f)),
            font, PrivacyWindow.GdprWindowToggleEnglish, 24f, UiPalette.Navy, TextAnchor.MiddleLeft, bold: true);
        label.LineSpacing = 1.1f;
        var toggle = row.GameObject.AddComponent<BindableToggle>();
        toggle.TargetGraphic = hit;
        // The target graphic is the invisible hit area, so there is nothing to tint on press; the
        // state shows only through the tick.
        toggle.Transition = Transition.None;
        toggle.Graphic = check;
        // Starts ticked, without raising the change notification while the window is still being
        // put together.
        toggle.SetIsOnWithoutNotify(true);
    }
}
