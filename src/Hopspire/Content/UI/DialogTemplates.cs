/*
 * Builds the generic message dialogs as window templates and offers the building blocks for other
 * windows. Register stores six builders under their resource paths, and the work happens only when
 * a builder is run with a world: Build then creates the root with its CommonWindow, followed by
 * panel, optional title band, picture slot, message, buttons and close button. The node names and
 * the click handlers tie the tree to CommonWindow, so a change to either has to be made on both
 * sides. The internal helpers hold no state; each adds its children to the transform it is given.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.UI;

/// <summary>
/// The generic dialogs "Win_Common{n}Button" (with a title band) and "Win_CommonNoTitle{n}Button" for one to three
/// buttons: a white rounded panel with a soft shadow, a message area that stretches with the window's height, pill
/// buttons along the bottom edge and a round close button in the top corner.
/// </summary>
public static class DialogTemplates
{
    public const float Width = 560f;
    /// <summary>
    /// Must stay equal to CommonSheet.PillHeight: the pill's top and bottom borders fill its whole
    /// height, so its round ends fit only at this size.
    /// </summary>
    public const float ButtonHeight = 84f;
    /// <summary>
    /// Leaves 40 units on each side of the 560-unit window.
    /// </summary>
    public const float MessageWidth = 480f;
    public const float TitleHeight = 88f;

    public static void Register(World world)
    {
        for (var n = 1; n <= 3; n++)
        {
            // The builders run after the loop, and a for loop has a single n shared by all
            // lambdas. Capturing n itself would give each of them 4, and so three buttons; the
            // copy keeps 1, 2 or 3.
            var count = n;
            var withTitle = WindowNames.Common(n);
            var withoutTitle = WindowNames.CommonNoTitle(n);
            world.Resources.Register(ResourcePaths.CommonWindows + withTitle, w => Build(w, withTitle, count, title: true));
            world.Resources.Register(ResourcePaths.CommonNoTitleWindows + withoutTitle, w => Build(w, withoutTitle, count, title: false));
        }
    }

    private static GameObject Build(World world, string name, int buttons, bool title)
    {
        var sheet = UiContent.Common(world);
        var font = world.UI.Fonts.Japanese;
        var root = GameObject.CreateTemplate(world, name, rect: true);
        var rt = root.RectTransform!;
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(Width, WindowManager.CommonWindowHeight));
        // Added before the buttons because their click handlers are methods of this very instance.
        var window = root.AddComponent<CommonWindow>();
        PopStyle(root);

        Panel(root.Transform, sheet);

        if (title)
        {
            // Anchored to both top corners, so a width of 0 means as wide as the window; only the
            // height is fixed.
            var band = Node("Title", root.Transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TitleHeight));
            Sliced(band, sheet.GetSprite(CommonSheet.Header), UiPalette.Coral);
            var caption = Label(Stretch("Text", band), font, "Notice", 44f, Color.White, TextAnchor.MiddleCenter, bold: true);
            // The close button is 60 wide and centred 34 from the right edge, so it takes up units
            // 4 to 64. The caption stops there, and the same inset on the left keeps it centred.
            caption.RectTransform.OffsetMax = new Vector2(-64f, 0f);
            caption.RectTransform.OffsetMin = new Vector2(64f, 0f);
            InkOutline(caption);
        }

        var top = title ? CommonWindow.TitleTop : CommonWindow.NoTitleTop;
        // The picture slot starts without a sprite and with zero size, so it takes no room until
        // it is given both.
        var picture = Node("Image", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -top), Vector2.Zero);
        Picture(picture, null, Color.White);

        var message = Stretch("Message", root.Transform);
        // The text has a fixed width but is anchored to the bottom and top of "Message" with a
        // height of 0, so it grows with that area.
        var body = Label(Node("Text", message, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(MessageWidth, 0f)),
            font, string.Empty, 30f, UiPalette.Ink, TextAnchor.MiddleCenter);
        body.LineSpacing = 1.15f;

        var row = Stretch("Button", root.Transform);
        // Buttons are placed by their centre, so half the bottom area's height sets them in its
        // middle.
        var y = (title ? CommonWindow.TitleBottom : CommonWindow.NoTitleBottom) / 2f;
        // Widths and positions belong together. Two buttons of 224 at 128 either side leave 32
        // between them and 40 to the window's edges; three of 162 at 174 leave 12 between them and
        // 25 at the edges. The default case also takes any count other than 1 or 2.
        switch (buttons)
        {
            case 1:
                // Entry 14 of CommonSheet.Icons is the check mark, 15 the cross and 13 the star,
                // so reordering that array changes the icons on these buttons.
                PillButton(row, "CenterButton", sheet.GetSprite(CommonSheet.ButtonYes), CommonSheet.Icons[14], "OK", new Vector2(0f, y), 280f, window.OnCenterButtonClick, sheet, font);
                break;
            case 2:
                PillButton(row, "LeftButton", sheet.GetSprite(CommonSheet.ButtonNo), CommonSheet.Icons[15], "No", new Vector2(-128f, y), 224f, window.OnLeftButtonClick, sheet, font);
                PillButton(row, "RightButton", sheet.GetSprite(CommonSheet.ButtonYes), CommonSheet.Icons[14], "Yes", new Vector2(128f, y), 224f, window.OnRightButtonClick, sheet, font);
                break;
            default:
                PillButton(row, "LeftButton", sheet.GetSprite(CommonSheet.ButtonNo), CommonSheet.Icons[15], "No", new Vector2(-174f, y), 162f, window.OnLeftButtonClick, sheet, font);
                // The only button here with a tint: it uses the white Pill face, which Sun
                // colours, while the yes and no faces are already painted in colour.
                PillButton(row, "CenterButton", sheet.GetSprite(CommonSheet.Pill), CommonSheet.Icons[13], "Later", new Vector2(0f, y), 162f, window.OnCenterButtonClick, sheet, font, UiPalette.Sun);
                PillButton(row, "RightButton", sheet.GetSprite(CommonSheet.ButtonYes), CommonSheet.Icons[14], "Yes", new Vector2(174f, y), 162f, window.OnRightButtonClick, sheet, font);
                break;
        }

        // With a title the button sits at -44, the middle of the 88-unit band. Without one, -34
        // matches its distance from the right edge, so it sits evenly in the corner.
        CloseButton(root.Transform, sheet, title ? -TitleHeight / 2f : -34f, window.OnCloseButtonClick);
        return root;
    }

    /// <summary>A window template's root: centred <paramref name="offset"/> from the middle, popping in, carrying its window class.</summary>
    internal static (GameObject Root, T Window) WindowRoot<T>(World world, string name, Vector2 size, Vector2 offset = default, float popTime = 0.3f)
        where T : Component, new()
    {
        var root = GameObject.CreateTemplate(world, name, rect: true);
        root.RectTransform!.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), offset, size);
        var window = root.AddComponent<T>();
        PopStyle(root, popTime);
        return (root, window);
    }

    /// <summary>The white panel with its soft shadow that fills a window: children "Shadow" and "BG".</summary>
    internal static void Panel(Transform window, SpriteAtlas sheet)
    {
        // The shadow is 44 units larger than the window, 22 on each side, and shifted down by 10,
        // so it reaches 12 past the top and 32 past the bottom.
        var shadow = Node("Shadow", window, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(44f, 44f));
        Sliced(shadow, sheet.GetSprite(CommonSheet.PanelShadow), Color.White.WithAlpha(0.55f));
        // The raycast flag goes on the panel and not on the shadow, so the panel's face is what
        // taps land on.
        Sliced(Stretch("BG", window), sheet.GetSprite(CommonSheet.Panel), Color.White, raycast: true);
    }

    /// <summary>The coloured header "Title" across the window's top: an icon on the left and the outlined caption "Text".</summary>
    internal static RectTransform TitleBand(Transform window, SpriteAtlas sheet, Color colour, Sprite? icon, Font font, string caption, float size = 42f)
    {
        var band = Node("Title", window, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TitleHeight));
        Sliced(band, sheet.GetSprite(CommonSheet.Header), colour);
        // The icon may be null; the node is created all the same. It covers units 22 to 82 from
        // the left, while the caption is centred on the whole band.
        Picture(Node("Icon", band, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(52f, 2f), new Vector2(60f, 60f)), icon, Color.White);
        InkOutline(Label(Stretch("Text", band), font, caption, size, Color.White, TextAnchor.MiddleCenter, bold: true));
        return band;
    }

    /// <summary>The round close button "CloseButton" in the window's top right corner, <paramref name="y"/> below its top edge.</summary>
    internal static void CloseButton(Transform window, SpriteAtlas sheet, float y, Action onClick)
    {
        // Upwards is positive, so y has to be negative to move the button down from the top edge,
        // as in Build's -44 and -34.
        var close = Node("CloseButton", window, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-34f, y), new Vector2(60f, 60f));
        var closeFace = Picture(close, sheet.GetSprite(CommonSheet.ButtonClose), Color.White, raycast: true);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.TargetGraphic = closeFace;
        closeButton.Transition = Transition.Scale | Transition.ColorTint;
        closeButton.OnClick = onClick;
    }

    /// <summary>A pill button anchored to the bottom centre of <paramref name="row"/>: face, icon on the left, caption.</summary>
    internal static void PillButton(RectTransform row, string name, Sprite? face, string icon, string caption, Vector2 position, float width, Action onClick,
        SpriteAtlas sheet, Engine.Fonts.Font font, Color? tint = null)
    {
        var slot = Node(name, row, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), position, new Vector2(width, ButtonHeight));
        // The Button component goes on this inner face; the icon and caption are its siblings
        // under the slot, not its children.
        var image = Sliced(Stretch("Button", slot), face, tint ?? Color.White, raycast: true);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Transition = Transition.Scale | Transition.ColorTint;
        button.OnClick = onClick;
        var glyph = Node("Icon", slot, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(40f, 3f), new Vector2(42f, 42f));
        Picture(glyph, sheet.GetSprite(icon), Color.White);
        var text = Label(Stretch("Text", slot), font, caption, 30f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The insets move the caption's centre 22 units right, away from the icon, and 3 units up.
        // The 6 at the bottom equals the pill's darker lip, so text and icon, also raised by 3,
        // are centred on the face above it.
        text.RectTransform.OffsetMin = new Vector2(58f, 6f);
        text.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        InkOutline(text);
    }
}
