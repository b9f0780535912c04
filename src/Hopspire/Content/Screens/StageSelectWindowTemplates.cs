using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Screens;

/// <summary>
/// The stage select windows "Win_StageSelect_jp" and "Win_StageSelect_en": a mint header and six stage cards in two
/// columns, each a white card with the stage's photo and its name on a plate — mist when it is another stage, sun
/// with a check badge when it is the current one — swaying gently, each out of step with the others.
/// </summary>
public static class StageSelectWindowTemplates
{
    public const float PanelWidth = 600f;
    public const float PanelHeight = 940f;
    public static readonly Vector2 CardSize = new(266f, 250f);

    /// <summary>Stage names in stage order: Japanese and English.</summary>
    public static readonly (string Ja, string En)[] StageNames =
    [
        ("そうげん", "Meadow"),
        ("ゆうやけ", "Sunset"),
        ("ラグーン", "Lagoon"),
        ("おかし", "Candy"),
        ("よぞら", "Night Sky"),
        ("おうごん神殿", "Temple"),
    ];

    public static void Register(World world)
    {
        world.Resources.Register(ResourcePaths.Windows + WindowNames.StageSelect, w => Build(w, japanese: true));
        world.Resources.Register(ResourcePaths.Windows + WindowNames.StageSelectEnglish, w => Build(w, japanese: false));
    }

    private static GameObject Build(World world, bool japanese)
    {
        var common = UiContent.Common(world);
        var sheet = world.Resources.Load<SpriteAtlas>(TitleSheet.Path)!;
        var font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        var (root, window) = DialogTemplates.WindowRoot<StageSelectWindow>(world, japanese ? WindowNames.StageSelect : WindowNames.StageSelectEnglish, new Vector2(640f, 1136f));

        var panel = Centre("Panel", root.Transform, new Vector2(0f, -10f), new Vector2(PanelWidth, PanelHeight));
        DialogTemplates.Panel(panel, common);
        DialogTemplates.TitleBand(panel, common, UiPalette.Mint, sheet.GetSprite(TitleSheet.IconStage), font, japanese ? "ステージをえらぼう" : "Choose a stage",
            japanese ? 40f : 42f);

        // Three rows of two cards, centred in the space below the header.
        var middle = (-DialogTemplates.TitleHeight) / 2f;
        var step = CardSize.Y + 24f;
        for (var i = 0; i < StageSelectWindow.StageButtons.Length; i++)
        {
            var position = new Vector2((i % 2 == 0 ? -1f : 1f) * ((CardSize.X / 2f) + 10f), middle + step - ((i / 2) * step));
            var card = Card(world, panel, i, position, common, font, japanese);
            window.Buttons.Add(card);
            window.Animations.Add(card.GetComponent<Animator>()!);
        }

        DialogTemplates.CloseButton(panel, common, -DialogTemplates.TitleHeight / 2f, window.OnCloseButtonClick);
        return root;
    }

    /// <summary>
    /// One stage button: the card face, the photo (a button of its own), the "Img_Btn_Off" and "Img_Btn_On" plates
    /// under the name, and the sway animation.
    /// </summary>
    private static GameObject Card(World world, Transform panel, int index, Vector2 position, SpriteAtlas common, Font font, bool japanese)
    {
        var card = Centre(StageSelectWindow.StageButtons[index], panel, position, CardSize);
        var hit = Picture(card, null, Color.White.WithAlpha(0f), raycast: true);
        var press = card.GameObject.AddComponent<Button>();
        press.TargetGraphic = hit;
        press.Transition = Transition.Scale;

        var shadow = Node("Shadow", card, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -6f), new Vector2(24f, 24f));
        Sliced(shadow, common.GetSprite(CommonSheet.PanelShadow), Color.White.WithAlpha(0.45f));
        Sliced(Stretch("Face", card), common.GetSprite(CommonSheet.Panel), UiPalette.Paper);

        var photoSize = new Vector2(StagePhotos.Width, StagePhotos.Height) / 2f;
        var photo = Centre(StageSelectWindow.ImagePhoto, card, new Vector2(0f, 30f), photoSize);
        var picture = Picture(photo, world.Resources.Load<Sprite>(StagePhotos.Path(index + 1)), Color.White, raycast: true);
        var tap = photo.GameObject.AddComponent<Button>();
        tap.TargetGraphic = picture;
        tap.Transition = Transition.Scale;

        var plateSpot = new Vector2(0f, -88f);
        var plateSize = new Vector2(CardSize.X - 28f, 50f);
        var off = Centre(StageSelectWindow.ImageButtonOff, card, plateSpot, plateSize);
        Sliced(off, common.GetSprite(CommonSheet.Pill), UiPalette.Mist).PixelsPerUnitMultiplier = CommonSheet.PillHeight / plateSize.Y;

        var on = Centre(StageSelectWindow.ImageButtonOn, card, plateSpot, plateSize);
        Sliced(on, common.GetSprite(CommonSheet.Pill), UiPalette.Sun).PixelsPerUnitMultiplier = CommonSheet.PillHeight / plateSize.Y;
        var badge = Node("Badge", on, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-10f, 164f), new Vector2(58f, 58f));
        Sliced(badge, common.GetSprite(CommonSheet.Pill), UiPalette.Mint).PixelsPerUnitMultiplier = CommonSheet.PillHeight / 58f;
        Picture(Centre("Check", badge, new Vector2(0f, 2f), new Vector2(40f, 40f)), common.GetSprite(CommonSheet.Icons[14]), Color.White);

        // The marks come up once the window has come in.
        off.GameObject.SetActive(false);
        on.GameObject.SetActive(false);

        var (ja, en) = StageNames[index];
        var name = Label(Centre("Txt_Name", card, plateSpot + new Vector2(0f, 3f), plateSize), font,
            (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "  " + (japanese ? ja : en), japanese ? 28f : 30f,
            Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(name);

        card.GameObject.AddComponent<Animator>().Controller = Shaking(index);
        return card.GameObject;
    }

    /// <summary>
    /// Two shakes the "BlendShaking" parameter chooses between: a slow sway, and a livelier wobble in which the
    /// photo bobs as well; the window gives each card its own speed and blend.
    /// </summary>
    private static AnimatorController Shaking(int index)
    {
        var name = "StageSelect/Card" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sway = new AnimationClip(name + "/Sway", 2.4f, loop: true);
        sway.Curve(string.Empty, AnimProperty.LocalEulerZ, Ease.InOut, (0f, -1.4f), (1.2f, 1.4f), (2.4f, -1.4f));
        var wobble = new AnimationClip(name + "/Wobble", 1.6f, loop: true);
        wobble.Curve(string.Empty, AnimProperty.LocalEulerZ, Ease.InOut, (0f, -2.4f), (0.4f, 0f), (0.8f, 2.4f), (1.2f, 0f), (1.6f, -2.4f));
        wobble.Curve(StageSelectWindow.ImagePhoto, UIAnimProperty.AnchoredPositionY, Ease.InOut, (0f, 30f), (0.4f, 34f), (0.8f, 30f), (1.2f, 34f), (1.6f, 30f));
        return new AnimatorController.Builder(name)
            .Float(StageSelectWindow.BlendShaking)
            .State("Sway", sway)
            .State("Wobble", wobble)
            .Default("Sway")
            .AnyTransition("Wobble", canTransitionToSelf: false).WhenGreater(StageSelectWindow.BlendShaking, 0.5f).Blend(0.4f)
            .AnyTransition("Sway", canTransitionToSelf: false).WhenLess(StageSelectWindow.BlendShaking, 0.5f).Blend(0.4f)
            .Build();
    }
}
