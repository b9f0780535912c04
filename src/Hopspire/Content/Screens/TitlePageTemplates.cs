/*
 * Builds the title page in Japanese and English as a template of named nodes. Register stores one
 * deferred build per language; both run the same Build, and only the names, font, logo, captions
 * and some sizes differ. Build lays the widgets under one node, hands the page component the
 * objects it needs, and leaves the purchase button, the first-draw hint and the menu to methods of
 * their own. Siblings added later lie above earlier ones, so the order of the calls is also the
 * layering. Loop supplies the idle motions and Pill the buttons with an icon and caption.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Pages;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Screens;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Screens;

/// <summary>
/// The title page templates "Title" (Japanese) and "Title_en" in "Graphics/Main/Page/". Over the start floor with its
/// row of avatars: the breathing logo, the menu button, the carousel arrows nudging outwards, the pulsing tap-to-play
/// caption or the purchase button with its price, the pointing hand of the first draw, the bottom buttons and the
/// menu panel. Every widget hangs under "UIs", which fades as one during a draw.
/// </summary>
public static class TitlePageTemplates
{

    /// <summary>Where the purchase button and the caption sit: below the avatar row, above the bottom buttons.</summary>
    public static readonly Vector2 ActionSpot = new(0f, -372f);

    public static void Register(World world)
    {
        world.Resources.Register(ResourcePaths.Pages + PageNames.Title, w => Build(w, japanese: true));
        world.Resources.Register(ResourcePaths.Pages + PageNames.TitleEnglish, w => Build(w, japanese: false));
    }

    private static GameObject Build(World world, bool japanese)
    {
        var common = UiContent.Common(world);
        var sheet = world.Resources.Load<SpriteAtlas>(TitleSheet.Path)!;
        var font = japanese ? world.UI.Fonts.Japanese : world.UI.Fonts.Latin;
        var root = GameObject.CreateTemplate(world, japanese ? PageNames.Title : PageNames.TitleEnglish, rect: true);
        root.RectTransform!.Stretch();
        var title = root.AddComponent<TitlePage>();

        var uis = Stretch(TitlePage.Uis, root.Transform);
        FadeStyle(uis.GameObject, 0.3f);

        var screen = Stretch("Btn_Screen", uis);
        // Invisible but still a raycast target, so the whole screen takes touches for the
        // carousel. As the first child of its parent it lies beneath the buttons, which get their
        // touches first.
        Picture(screen, null, Color.White.WithAlpha(0f), raycast: true);
        title.AvatarSelect = screen.GameObject.AddComponent<AvatarCarousel>();
        title.Resizes.Add(screen.GameObject);

        var logo = Node("Img_Title", uis, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, -222f), new Vector2(560f, 210f));
        Picture(logo, world.Resources.Load<Sprite>(TitleLogo.PathFor(japanese)), Color.White).PreserveAspect = true;
        // Width and height share the same keys, so the logo swells evenly, and each curve ends on
        // the value it began with, so the loop has no jump.
        Loop(logo.GameObject, "Title/Logo", 3.2f,
            (string.Empty, AnimProperty.LocalScaleX, [(0f, 1f), (1.6f, 1.035f), (3.2f, 1f)]),
            (string.Empty, AnimProperty.LocalScaleY, [(0f, 1f), (1.6f, 1.035f), (3.2f, 1f)]),
            (string.Empty, AnimProperty.LocalEulerZ, [(0f, -1.2f), (1.6f, 1.2f), (3.2f, -1.2f)]));

        var menuButton = Node("Btn_Menu", uis, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-64f, -66f), new Vector2(92f, 92f));
        var menuFace = Sliced(menuButton, common.GetSprite(CommonSheet.Pill), UiPalette.Lilac, raycast: true);
        // Fits the sliced pill's ends to the drawn height, here 92. Slots that are PillHeight
        // high, like the daily button, need no factor.
        menuFace.PixelsPerUnitMultiplier = CommonSheet.PillHeight / 92f;
        ScreenKit.Pressable(menuButton.GameObject, menuFace);
        Picture(Centre("Icon", menuButton, new Vector2(0f, 3f), new Vector2(60f, 60f)), sheet.GetSprite(TitleSheet.IconMenu), Color.White);

        // The day's tower, in the top bar between the coins and the menu: a sunny pill with a star.
        var daily = Node(TitlePage.ButtonDaily, uis, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(86f, -66f), new Vector2(196f, CommonSheet.PillHeight));
        var dailyFace = Sliced(daily, common.GetSprite(CommonSheet.Pill), UiPalette.Sun, raycast: true);
        ScreenKit.Pressable(daily.GameObject, dailyFace);
        Picture(Node("Icon", daily, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(44f, 3f), new Vector2(50f, 50f)), common.GetSprite(CommonSheet.Icons[13]), Color.White);
        var dailyText = Label(Stretch("Text", daily), font, japanese ? "デイリー" : "Daily", japanese ? 26f : 32f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The caption is centred between 58 and 188 of the pill's 196, so its middle moves 25 to
        // the right, away from the icon. The bottom inset of 6 raises it by 3, level with the
        // icon.
        dailyText.RectTransform.OffsetMin = new Vector2(58f, 6f);
        dailyText.RectTransform.OffsetMax = new Vector2(-8f, 0f);
        InkOutline(dailyText);

        var arrows = Stretch("Arrow", uis);
        Arrow(arrows, "Btn_Arrow_L", sheet.GetSprite(TitleSheet.ArrowLeft), left: true);
        Arrow(arrows, "Btn_Arrow_R", sheet.GetSprite(TitleSheet.ArrowRight), left: false);

        // Shares ActionSpot with the purchase button and would overlap it, so only one of them
        // should show at a time.
        var caption = Centre("Txt_TapToPlay", uis, ActionSpot, new Vector2(560f, 90f));
        FadeStyle(caption.GameObject, 0.25f);
        var captionText = Label(Stretch("Text", caption), font, japanese ? "タップでスタート！" : "Tap to play!", japanese ? 44f : 50f, Color.White, TextAnchor.MiddleCenter, bold: true);
        InkOutline(captionText, 3f);
        Loop(captionText.GameObject, "Title/TapToPlay", 1.4f,
            (string.Empty, AnimProperty.LocalScaleX, [(0f, 1f), (0.7f, 1.08f), (1.4f, 1f)]),
            (string.Empty, AnimProperty.LocalScaleY, [(0f, 1f), (0.7f, 1.08f), (1.4f, 1f)]));

        BuildPurchase(uis, common, font, japanese);

        // Built after the purchase button so that the hand lies over it.
        BuildFirstDrawHint(uis, sheet, common, font, japanese);

        var under = Node("UnderBtn", uis, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 86f), new Vector2(600f, 100f));
        title.UnderButton = under.GameObject;
        Pill(under, "Btn_StageSelect", new Vector2(-146f, 0f), 270f, common.GetSprite(CommonSheet.Pill), UiPalette.Mint,
            sheet.GetSprite(TitleSheet.IconStage), font, japanese ? "ステージ" : "Stages");
        // Both ranking names get an identical pill in the same spot, so the row looks the same
        // whichever of them is in use.
        foreach (var name in (ReadOnlySpan<string>)[TitlePage.ButtonRanking, TitlePage.ButtonRankingIos])
        {
            Pill(under, name, new Vector2(146f, 0f), 270f, common.GetSprite(CommonSheet.Pill), UiPalette.Sun,
                common.GetSprite(CommonSheet.Icons[5]), font, japanese ? "ランキング" : "Ranking");
        }

        // Needs the bottom row to exist already, because the menu keeps a reference to it.
        title.Menu = BuildMenu(uis, common, font, japanese, under.GameObject);
        // The menu button stays on top of the open menu's dimming, so it also closes the menu.
        menuButton.SetAsLastSibling();
        return root;
    }

    /// <summary>
    /// The first-draw hint "Img_IconTap": a bubble over the present box inviting the first draw, and a hand tapping
    /// the purchase button.
    /// </summary>
    private static void BuildFirstDrawHint(Transform uis, SpriteAtlas sheet, SpriteAtlas common, Font font, bool japanese)
    {
        var hint = Stretch("Img_IconTap", uis);
        var bubble = Centre("Bubble", hint, new Vector2(0f, -40f), new Vector2(japanese ? 440f : 420f, 78f));
        Sliced(bubble, common.GetSprite(CommonSheet.Pill), Color.White);
        // A plain square turned by 45 degrees makes the bubble's point. Its half diagonal is about
        // 18 and its centre lies 1 inside the bubble's lower edge, so some 17 units stick out.
        var tail = Centre("Tail", bubble, new Vector2(0f, -38f), new Vector2(26f, 26f));
        Picture(tail, null, Color.White);
        tail.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Label(Stretch("Text", bubble), font, japanese ? "はじめてのプレゼントをあけよう！" : "Open your first present!", japanese ? 26f : 30f,
            UiPalette.Navy, TextAnchor.MiddleCenter, bold: true).RectTransform.OffsetMin = new Vector2(0f, 6f);
        // The curve sets the y position itself, not an offset, so its end keys must match the -40
        // the bubble was placed at. The tail and text are children and bob along.
        Loop(bubble.GameObject, "Title/Bubble", 1.8f,
            (string.Empty, UIAnimProperty.AnchoredPositionY, [(0f, -40f), (0.9f, -32f), (1.8f, -40f)]));

        // With ActionSpot at (0, -372) the hand rests at (196, -298), just above the purchase
        // button's top right corner at (200, -314). Moving ActionSpot takes the hand and its
        // animation along.
        var spot = ActionSpot + new Vector2(196f, 74f);
        var hand = Centre("Hand", hint, spot, new Vector2(84f, 100f));
        Picture(hand, sheet.GetSprite(TitleSheet.IconHand), Color.White);
        hand.LocalEulerAngles = new Vector3(0f, 0f, 28f);
        Loop(hand.GameObject, "Title/Hand", 0.9f,
            (string.Empty, UIAnimProperty.AnchoredPositionY, [(0f, spot.Y), (0.45f, spot.Y - 22f), (0.9f, spot.Y)]));
        hint.GameObject.SetActive(false);
    }

    /// <summary>The purchase button: "On" in coral with the present and its price, "Off" in mist when coins are short.</summary>
    private static void BuildPurchase(Transform uis, SpriteAtlas common, Font font, bool japanese)
    {
        var slot = Centre("Btn_AvatarPurchase", uis, ActionSpot, new Vector2(400f, 116f));
        PopStyle(slot.GameObject, 0.3f);
        // The clear picture on the slot takes the taps, so one button serves whichever face is
        // showing.
        var hit = Picture(slot, null, Color.White.WithAlpha(0f), raycast: true);
        // The target picture is invisible, so a change of colour on it could not be seen; scaling
        // the slot carries the faces along and shows the press.
        ScreenKit.Pressable(slot.GameObject, hit).Transition = Transition.Scale;

        var on = PurchaseFace(slot, "On", common, UiPalette.Coral);
        Picture(Centre("Present", on, new Vector2(-148f, 6f), new Vector2(78f, 78f)), common.GetSprite(CommonSheet.Icons[10]), Color.White);
        InkOutline(Label(Centre("Text", on, new Vector2(-36f, 4f), new Vector2(180f, 70f)), font, japanese ? "プレゼント" : "Present",
            japanese ? 32f : 38f, Color.White, TextAnchor.MiddleCenter, bold: true));
        // Here the digits themselves are named Price and sit right under On, while under Off a
        // node named Price holds digits named Num. Code that looks them up needs both paths.
        PriceTag(on, common, "Price");

        var off = PurchaseFace(slot, "Off", common, UiPalette.Mist);
        InkOutline(Label(Centre("Text", off, new Vector2(-60f, 4f), new Vector2(220f, 70f)), font, japanese ? "コイン不足" : "Need coins",
            japanese ? 32f : 34f, Color.White, TextAnchor.MiddleCenter, bold: true));
        // A node without size at the middle of the face, so PriceTag's offsets from the centre
        // land at the same place as on the other face.
        var price = Centre("Price", off, Vector2.Zero, Vector2.Zero);
        PriceTag(price, common, "Num");
        off.GameObject.SetActive(false);
    }

    private static RectTransform PurchaseFace(RectTransform slot, string name, SpriteAtlas common, Color tint)
    {
        var face = Stretch(name, slot);
        var image = Sliced(face, common.GetSprite(CommonSheet.Pill), tint);
        // 116 is the height of the purchase slot and must change with it, or the pill's ends no
        // longer fit.
        image.PixelsPerUnitMultiplier = CommonSheet.PillHeight / 116f;
        return face;
    }

    /// <summary>A coin and the price digits (a <see cref="SpriteNumber"/> named <paramref name="digits"/>) on the right of a face.</summary>
    private static void PriceTag(RectTransform face, SpriteAtlas common, string digits)
    {
        Picture(Centre("Coin", face, new Vector2(84f, 4f), new Vector2(50f, 50f)), common.GetSprite(CommonSheet.Icons[0]), Color.White);
        ScreenKit.Digits(digits, face, new Vector2(0.5f), new Vector2(112f, 4f), 0.62f);
    }

    /// <summary>A round arrow at the side of the avatar row that keeps nudging outwards.</summary>
    private static void Arrow(Transform parent, string name, Sprite? sprite, bool left)
    {
        var x = left ? 66f : -66f;
        var anchor = new Vector2(left ? 0f : 1f, 0.5f);
        var arrow = Node(name, parent, anchor, anchor, new Vector2(0.5f), new Vector2(x, -128f), new Vector2(104f, 104f));
        ScreenKit.Pressable(arrow.GameObject, Picture(arrow, sprite, Color.White, raycast: true));
        var s = left ? -1f : 1f;
        // The sign s points outwards, so the left arrow goes from 66 to 59 and the right one from
        // -66 to -59. It is back by 0.6 and rests until 1.1, which makes separate nudges rather
        // than a steady swing.
        Loop(arrow.GameObject, "Title/" + name, 1.1f,
            (string.Empty, UIAnimProperty.AnchoredPositionX, [(0f, x), (0.3f, x + (7f * s)), (0.6f, x), (1.1f, x)]));
    }

    private static void Pill(Transform parent, string name, Vector2 position, float width, Sprite? face, Color tint, Sprite? icon, Font font, string caption)
    {
        // The name is more than a label: BuildMenu finds its rows again by it, since this method
        // returns nothing.
        var slot = Centre(name, parent, position, new Vector2(width, CommonSheet.PillHeight));
        var image = Sliced(slot, face, tint, raycast: true);
        ScreenKit.Pressable(slot.GameObject, image);
        Picture(Node("Icon", slot, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(46f, 3f), new Vector2(52f, 52f)), icon, Color.White);
        var text = Label(Stretch("Text", slot), font, caption, 32f, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.OffsetMin = new Vector2(66f, 6f);
        text.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        InkOutline(text);
    }

    /// <summary>
    /// The title menu panel sliding in from the right: music, sound effects, privacy options, credits and the companion
    /// app, over a dimmed screen. Its buttons belong to the menu's own component.
    /// </summary>
    private static GameObject BuildMenu(Transform uis, SpriteAtlas common, Font font, bool japanese, GameObject underButtons)
    {
        var menu = Stretch("Menu", uis);
        menu.GameObject.AddComponent<CanvasGroup>();
        var component = menu.GameObject.AddComponent<TitleMenu>();
        component.UnderButton = underButtons;
        var style = menu.GameObject.AddComponent<DrawStyle>();
        style.Setup(0.3f, DrawStyle.AnimationType.MoveFade, DrawStyle.AnimationMoveDirection.Right, DrawStyle.InterpolationType.Beziers, 0f, 0.7f,
            DrawStyle.AnimationType.MoveFade, DrawStyle.AnimationMoveDirection.Right, DrawStyle.InterpolationType.Beziers, 0f, 0.3f);
        // Added before the panel so that it lies behind it, and a raycast target so that touches
        // beside the panel do not reach the page.
        var dim = Stretch(TitleMenu.Background, menu);
        var dimImage = Picture(dim, common.GetSprite(CommonSheet.Filter), Color.White.WithAlpha(0.8f), raycast: true);
        dim.GameObject.AddComponent<Button>().TargetGraphic = dimImage;

        var panel = Centre("Panel", menu, new Vector2(0f, 40f), new Vector2(460f, 640f));
        DialogTemplates.Panel(panel, common);
        var band = Node("Title", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, DialogTemplates.TitleHeight));
        Sliced(band, common.GetSprite(CommonSheet.Header), UiPalette.Lilac);
        InkOutline(Label(Stretch("Text", band), font, japanese ? "メニュー" : "Menu", 42f, Color.White, TextAnchor.MiddleCenter, bold: true));

        // A column that closes up around the privacy button when consent does not apply.
        var column = Node("Buttons", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -DialogTemplates.TitleHeight / 2f),
            new Vector2(0f, -DialogTemplates.TitleHeight - 32f));
        // The column fills the space under the header with 16 to spare at top and bottom: its
        // height is the panel's less TitleHeight and 32, and it sits lower by half of TitleHeight.
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The group only positions the rows: each keeps the size Pill gave it, and without forced
        // expansion they stay 16 apart instead of spreading over the column.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;

        (string Name, int Icon, string Ja, string En, Color Tint)[] rows =
        [
            (TitleMenu.MusicButtonName, 1, "BGM", "Music", UiPalette.Coral),
            (TitleMenu.EffectsButtonName, 2, "効果音", "Sound", UiPalette.Lilac),
            (TitleMenu.PrivacyButtonName, 3, "プライバシー", "Privacy", UiPalette.Sky),
            (TitleMenu.ButtonCredit, 4, "クレジット", "Credits", UiPalette.Sun),
            (TitleMenu.ButtonOrbitone, 13, "Orbitone", "Orbitone", UiPalette.Mint),
        ];
        // The table's order is the order on screen from top to bottom. The zero position passed to
        // Pill does not matter, as the layout group places the rows.
        foreach (var (name, icon, ja, en, tint) in rows)
        {
            Pill(column, name, Vector2.Zero, 360f, common.GetSprite(CommonSheet.Pill), tint, common.GetSprite(CommonSheet.Icons[icon]), font, japanese ? ja : en);
            var row = column.Find(name)!;
            // Only these rows need more than a caption: two get switch marks, and all three are
            // handed to the component. The other two stay plain named buttons.
            switch (name)
            {
                case TitleMenu.MusicButtonName:
                    OnOff(row, common);
                    component.MusicButton = row.GameObject;
                    break;
                case TitleMenu.EffectsButtonName:
                    OnOff(row, common);
                    component.EffectsButton = row.GameObject;
                    break;
                case TitleMenu.PrivacyButtonName:
                    component.PrivacyButton = [row.GameObject];
                    break;
            }
        }

        return menu.GameObject;
    }

    /// <summary>The "On" and "Off" marks at the right end of a switch row.</summary>
    private static void OnOff(Transform row, SpriteAtlas common)
    {
        // Both marks share one spot, 40 in from the right end, so only one should be active at a
        // time; the template starts with On.
        var spot = new Vector2(-40f, 3f);
        var anchor = new Vector2(1f, 0.5f);
        Picture(Node(TitleMenu.IconOn, row, anchor, anchor, new Vector2(0.5f), spot, new Vector2(44f, 44f)), common.GetSprite(CommonSheet.Icons[14]), Color.White);
        Picture(Node(TitleMenu.IconOff, row, anchor, anchor, new Vector2(0.5f), spot, new Vector2(44f, 44f)), common.GetSprite(CommonSheet.Icons[15]), Color.White)
            .GameObject.SetActive(false);
    }

    /// <summary>A looping idle animation on <paramref name="go"/>: curves of (child path, property, keys).</summary>
    private static void Loop(GameObject go, string name, float length, params (string Path, string Property, (float, float)[] Keys)[] curves)
    {
        // The last key's time should equal length and its value the first key's, or the loop will
        // jump. Each call adds an Animator, so an object's curves belong together in one call.
        var clip = new AnimationClip(name, length, loop: true);
        foreach (var (path, property, keys) in curves)
        {
            clip.Curve(path, property, Ease.InOut, keys);
        }

        go.AddComponent<Animator>().Controller = new AnimatorController.Builder(name).State("Idle", clip).Build();
    }
}
