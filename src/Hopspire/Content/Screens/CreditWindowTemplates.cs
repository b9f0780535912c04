/*
 * Builds the credits window in two languages from one layout, with a flag choosing the texts,
 * font, logo and window name. Register ties each resource path to Build, which stacks the logo and
 * one long rich-text label in a scroll view. Listing composes that label's text from the Libraries
 * table and the fonts of the given world, with Section writing the headings and FaceNames the font
 * list. The text is composed while the window is built, so later font changes don't reach a window
 * that already exists.
 */
using System.Numerics;
using System.Text;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Screens;

/// <summary>
/// The credits windows "Win_Credit" (Japanese) and "Win_Credit_en": a lilac header, the logo, who made the game, the
/// open-source software it ships with and their licences, and the fonts it borrows from the player's system, in a
/// scroll view; a round close button in the corner.
/// </summary>
public static class CreditWindowTemplates
{
    public const float Width = 580f;
    public const float Height = 920f;

    /// <summary>The libraries the game ships with: name, licence, and the holder of the copyright.</summary>
    public static readonly IReadOnlyList<(string Name, string Licence, string Holder)> Libraries =
    [
        ("MonoGame", "Microsoft Public License (MS-PL)", "© MonoGame Team"),
        ("SDL 2", "zlib License", "© Sam Lantinga"),
        ("OpenAL Soft", "GNU LGPL 2 (portions BSD 3-Clause)", "© OpenAL Soft contributors"),
        ("NVorbis", "MIT License", "© Andrew Ward"),
        ("StbTrueTypeSharp", "Public Domain", "port of stb_truetype by Sean Barrett"),
        ("StbImageWriteSharp", "Public Domain", "port of stb_image_write by Sean Barrett"),
        ("BouncyCastle.Cryptography", "MIT License", "© Legion of the Bouncy Castle Inc."),
        ("System.CommandLine", "MIT License", "© Microsoft Corporation"),
        ("Microsoft.Extensions.Configuration", "MIT License", "© Microsoft Corporation"),
        ("Microsoft.Extensions.Logging", "MIT License", "© Microsoft Corporation"),
        (".NET", "MIT License", "© .NET Foundation and Contributors"),
    ];

    private static readonly Color Header = Color.FromHex("#A68BF0");
    /// <summary>
    /// Kept as a string, unlike the other colours, because Section pastes it into a rich-text
    /// colour tag.
    /// </summary>
    private const string Heading = "#E2557A";
    private static readonly Color Sheet = Color.FromHex("#F6F4FD");

    /// <summary>
    /// Registers builders rather than finished windows; each one works on the world it is handed,
    /// not on the one captured here.
    /// </summary>
    public static void Register(World world)
    {
        world.Resources.Register(ResourcePaths.Windows + WindowNames.Credit, w => Build(w, japanese: true));
        world.Resources.Register(ResourcePaths.Windows + WindowNames.CreditEnglish, w => Build(w, japanese: false));
    }

    /// <summary>The listing as rich text; the fonts named are the faces this world actually draws with.</summary>
    public static string Listing(World world, bool japanese)
    {
        var fonts = world.UI.Fonts;
        var b = new StringBuilder();
        Section(b, japanese ? "制作" : "Made by");
        b.Append("<b>Sorabelle</b>").Append(japanese ? "（ソラベル）\n" : "\n");
        b.Append(japanese ? "運営：クイロンワークス株式会社\n" : "Operated by Quillonworks, INC.\n");
        b.Append(japanese
            ? "絵・アニメーション・音楽・効果音はすべて\nゲームのプログラムが描いて奏でています。\n"
            : "Every picture, animation, tune and sound is drawn and played by the game's own code.\n");
        Section(b, japanese ? "オープンソースソフトウェア" : "Open-source software");
        b.Append(japanese ? "このゲームは次のソフトウェアで\nできています。ありがとうございます！\n" : "This game is built with the following software. Thank you!\n");
        foreach (var (name, licence, holder) in Libraries)
        {
            // Each entry opens with a line break, which leaves an empty line above it, then puts
            // name, licence and holder on three lines. The strings go in unescaped, so a table
            // entry must not contain anything that reads as a tag.
            b.Append("\n<b>").Append(name).Append("</b>\n<size=21>").Append(licence).Append("\n").Append(holder).Append("</size>\n");
        }

        Section(b, japanese ? "フォント" : "Fonts");
        b.Append(japanese
            ? "文字はお使いのシステムのフォントで表示しています。\n各フォントはそれぞれのライセンスに従います。\n"
            : "Text is drawn with fonts installed on your system, each under its own licence.\n");
        b.Append("<size=21>").Append(FaceNames(fonts)).Append("</size>");
        return b.ToString();
    }

    /// <summary>
    /// Expects the text so far to end with a line break: the extra one added here then shows as an
    /// empty line above the heading. The first heading gets none, because the builder is still
    /// empty.
    /// </summary>
    private static void Section(StringBuilder b, string title)
    {
        if (b.Length > 0)
        {
            b.Append('\n');
        }

        b.Append("<color=").Append(Heading).Append("><b><size=30>").Append(title).Append("</size></b></color>\n");
    }

    /// <summary>
    /// Collects the distinct face names in the order found, Japanese font first. With faces A and B
    /// in the Japanese font and B and C in the Latin one, the result is A, B, C on separate lines.
    /// Metrics-only faces are left out, since they don't supply the drawn letters.
    /// </summary>
    private static string FaceNames(FontLibrary fonts)
    {
        var names = new List<string>();
        foreach (var font in (ReadOnlySpan<Font>)[fonts.Japanese, fonts.Latin])
        {
            foreach (var face in font.Faces)
            {
                if (!face.IsMetricsOnly && !names.Contains(face.Name))
                {
                    names.Add(face.Name);
                }
            }
        }

        // Without the dash, an empty list would leave the fonts section ending in nothing.
        return names.Count > 0 ? string.Join("\n", names) : "—";
    }

    private static GameObject Build(World world, bool japanese)
    {
        var common = UiContent.Common(world);
        var font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        var (root, window) = DialogTemplates.WindowRoot<CreditWindow>(world, japanese ? WindowNames.Credit : WindowNames.CreditEnglish, new Vector2(Width, Height));

        DialogTemplates.Panel(root.Transform, common);

        DialogTemplates.TitleBand(root.Transform, common, Header, common.GetSprite(CommonSheet.Icons[4]), font, japanese ? "クレジット" : "Credits");

        // Stretches with the window. The height shrinks by the title height plus 40 and the centre
        // drops by half the title height, which leaves 20 free below the title band and 20 at the
        // bottom. The sides keep 24 each.
        var view = Node("Scroll View", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -DialogTemplates.TitleHeight / 2f),
            new Vector2(-48f, -DialogTemplates.TitleHeight - 40f));
        var (scroll, layout) = VerticalScroll(view, common.GetSprite(CommonSheet.Panel), Sheet, new RectOffset(20f, 20f, 20f, 28f));
        layout.Spacing = 18f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var content = scroll.Content!;

        var logo = world.Resources.Load<Sprite>(TitleLogo.PathFor(japanese));
        // Created before the text because the layout stacks children in sibling order, which puts
        // the logo on top.
        var logoBox = new GameObject("Logo", content, rect: true).RectTransform!;
        var logoImage = Picture(logoBox, logo, Color.White);
        logoImage.PreserveAspect = true;
        // Gives the layout a fixed height for the logo, whatever the sprite's own size;
        // PreserveAspect keeps the picture from being stretched to fill the box.
        var logoSize = logoBox.GameObject.AddComponent<LayoutElement>();
        logoSize.PreferredHeight = 150f;

        var text = Label(new GameObject("Text", content, rect: true).RectTransform!, font, Listing(world, japanese), 24f, UiPalette.Ink, TextAnchor.UpperCenter);
        // Needed for the tags that Listing writes; without it they would appear as plain
        // characters.
        text.SupportRichText = true;
        text.LineSpacing = 1.15f;

        DialogTemplates.CloseButton(root.Transform, common, -DialogTemplates.TitleHeight / 2f, window.OnCloseButtonClick);
        return root;
    }
}
