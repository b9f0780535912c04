/*
 * Builds the advertising consent form as a UI tree on the caller's root object and hands back the
 * parts that change later. Build lays it out from back to front: overlay canvas, dim layer, shadow
 * and panel, then header, message, two choice rows and the OK button. It makes no selection and
 * attaches no click handlers, so the owner calls Select after Build and listens to Personalised,
 * NonPersonalised and Ok itself.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using static Hopspire.Content.Services.CardKit;

namespace Hopspire.Content.Services;

/// <summary>
/// The consent form: a dimmed screen, a white card under a sky-blue header with a shield badge, a short explanation,
/// two choices (personalised and non-personalised advertising) and an OK button.
/// </summary>
public sealed class ConsentFormCard
{
    private static readonly Color White = Color.White;
    private static readonly Color Navy = ToColor(ServiceArt.Navy);
    /// <summary>
    /// Show switches a row between the On and Off pairs; BuildChoice starts its face and frame with
    /// the Off pair.
    /// </summary>
    private static readonly Color ChoiceOn = Color.FromHex("#E3F7EF");
    private static readonly Color ChoiceOff = Color.FromHex("#F2F4FA");
    private static readonly Color FrameOn = ToColor(ServiceArt.Mint);
    private static readonly Color FrameOff = Color.FromHex("#D6DCEB");

    /// <summary>
    /// Private so that a card comes from Build, which fills the null! properties before it returns.
    /// </summary>
    private ConsentFormCard(GameObject root) => Root = root;

    public GameObject Root { get; }

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>The panel with its shadow, scaled as one when it pops in.</summary>
    public RectTransform Sheet { get; private set; } = null!;

    public Choice Personalised { get; private set; } = null!;

    public Choice NonPersonalised { get; private set; } = null!;

    public Button Ok { get; private set; } = null!;

    /// <summary>One of the two choices: its button and the parts that show whether it is selected.</summary>
    public sealed record Choice(Button Button, Image Face, Image Frame, GameObject Dot);

    /// <summary>
    /// Adds a canvas, scaler and opacity group to root, so a second call on the same root would add
    /// another set and a second tree. The language is fixed here: japanese picks the font and the
    /// texts, and changing it takes a new card.
    /// </summary>
    public static ConsentFormCard Build(GameObject root, ServiceArt art, FontLibrary fonts, bool japanese)
    {
        var card = new ConsentFormCard(root) { Group = OverlayCanvas(root) };
        var font = japanese ? fonts.Japanese : fonts.Latin;
        var t = root.Transform;
        Picture(Stretched("Dim", t), null, Color.FromHex("#1C2150").WithAlpha(0.6f), raycast: true);

        var centre = new Vector2(0f, -20f);
        var size = new Vector2(560f, 780f);
        // Shadow and panel hang below this node while the dim layer is its sibling, so scaling
        // Sheet pops the card without shrinking the dimming.
        card.Sheet = Stretched("Sheet", t);
        PanelShadow("Shadow", card.Sheet, art, centre, size);
        var panel = Box("Panel", card.Sheet, centre, size);
        Picture(panel, art.Panel, White, sliced: true, raycast: true);

        var header = Pinned("Header", panel, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 150f));
        Picture(header, art.Panel, ToColor(ServiceArt.Sky), sliced: true);
        // Squares the band's lower corners so it meets the white body in a straight line.
        Picture(Pinned("Base", header, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(560f, 40f)), null, ToColor(ServiceArt.Sky));
        // Sits 25 below the header's centre to clear the badge: that centre is 75 under the
        // panel's top, so the 70-high title spans 65 to 135 below it, while the badge reaches down
        // to 62.
        var title = Label("Title", header, new Vector2(0f, -25f), new Vector2(520f, 70f), font,
            japanese ? "広告のプライバシー設定" : "Your ad choices", japanese ? 40f : 46f, White, TextAnchor.MiddleCenter, bold: true);
        Outlined(title, Navy.WithAlpha(0.25f), 1.5f);
        Picture(Pinned("Badge", panel, new Vector2(0.5f, 1f), new Vector2(0f, 62f), new Vector2(124f, 124f)), art.Shield, White);

        var body = Label("Message", panel, new Vector2(0f, 148f), new Vector2(480f, 170f), font,
            japanese
                ? "ホップスパイアは広告のおかげで無料で遊べます。表示される広告の選び方を選んでください。メニューからいつでも変えられます。"
                : "Hopspire is free to play thanks to ads. Choose how the ads you see are picked. You can change this at any time from the menu.",
            japanese ? 27f : 28f, Navy, TextAnchor.MiddleLeft);
        body.LineSpacing = 1.2f;

        card.Personalised = BuildChoice("Btn_Personalised", panel, art, font, new Vector2(0f, -5f),
            japanese ? "パーソナライズ広告" : "Personalised ads",
            japanese ? "興味に合わせた広告が表示されます" : "Ads picked for your interests");
        card.NonPersonalised = BuildChoice("Btn_NonPersonalised", panel, art, font, new Vector2(0f, -145f),
            japanese ? "パーソナライズしない広告" : "Non-personalised ads",
            japanese ? "一般的な広告が表示されます" : "General ads, less data used");

        var ok = Box("Btn_OK", panel, new Vector2(0f, -300f), new Vector2(300f, 92f));
        var face = Picture(ok, art.Pill, ToColor(ServiceArt.Mint), sliced: true, raycast: true);
        // The text is the same Latin letters in both languages, so the label takes the Latin font
        // even on a Japanese card.
        var label = Label(Stretched("Text", ok), fonts.Latin, "OK", 44f, White, TextAnchor.MiddleCenter, bold: true);
        Outlined(label, Navy.WithAlpha(0.45f), 2f);
        card.Ok = Button(ok, face);
        return card;
    }

    private static Choice BuildChoice(string name, Transform panel, ServiceArt art, Font font, Vector2 position, string title, string detail)
    {
        var row = Box(name, panel, position, new Vector2(484f, 118f));
        var face = Picture(row, art.Panel, ChoiceOff, sliced: true, raycast: true);
        var frame = Picture(Stretched("Frame", row), art.Frame, FrameOff, sliced: true);
        var radio = Box("Radio", row, new Vector2(-190f, 0f), new Vector2(48f, 48f));
        Picture(radio, art.RadioRing, ToColor(ServiceArt.Mint));
        var dot = Box("Dot", radio, Vector2.Zero, new Vector2(24f, 24f));
        Picture(dot, art.Disc, ToColor(ServiceArt.Mint));
        Label("Title", row, new Vector2(40f, 20f), new Vector2(380f, 44f), font, title, 30f, Navy, TextAnchor.MiddleLeft, bold: true);
        Label("Detail", row, new Vector2(40f, -22f), new Vector2(380f, 36f), font, detail, 22f, Navy.WithAlpha(0.62f), TextAnchor.MiddleLeft);
        var button = Button(row, face);
        // Replaces the tint-and-scale transition set by CardKit.Button: the face is the button's
        // target graphic and its colour already shows the selection, so a press answers by scaling
        // to 0.97 alone.
        button.Transition = Transition.Scale;
        button.PressedScale = 0.97f;
        return new Choice(button, face, frame, dot.GameObject);
    }

    /// <summary>Shows which choice is selected.</summary>
    public void Select(bool personalised)
    {
        // The rows get opposite flags, so one is on and the other off after each call:
        // Select(false) turns Personalised off and NonPersonalised on.
        Show(Personalised, personalised);
        Show(NonPersonalised, !personalised);
    }

    private static void Show(Choice choice, bool on)
    {
        choice.Face.Color = on ? ChoiceOn : ChoiceOff;
        choice.Frame.Color = on ? FrameOn : FrameOff;
        choice.Dot.SetActive(on);
    }
}
