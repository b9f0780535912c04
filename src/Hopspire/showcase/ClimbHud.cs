/*
 * Builds two UI canvases in code, object by object. FrontCanvas hangs the coin balance under the
 * main scene's root, while GamePage makes a canvas of its own and ends by adding the Game
 * component that runs the page. Both use the same small helpers: Stretched and Box create a named
 * rect, then Picture, Label and Outlined put graphics on it. Names and nesting matter as much as
 * looks, because the page's parts sit at fixed paths and Picture decides by object name what can
 * be tapped.
 */
using System.Numerics;
using Hopspire.Content.Templates;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;

namespace Hopspire.Showcase;

/// <summary>
/// The screens the climb showcase shows until the page templates exist: the game page's parts that the run needs
/// (the screen-wide tap area, the floor counter, the skip button and the pause countdown, at the paths the game page
/// uses) and the front canvas's coin counter. Counters are text; the sprite digits replace them with the pages.
/// </summary>
internal static class ClimbHud
{
    private static readonly Color Navy = Color.FromHex("#2B2F55");
    private static readonly Color Sun = Color.FromHex("#FFC53A");

    /// <summary>"Front_Canvas" under the main scene's root: the coin balance at the top left.</summary>
    public static void FrontCanvas(World world, Transform main)
    {
        var art = world.GetOrCreate<LabelArt>();
        // Order 10 keeps the coin counter above the game page, whose canvas has order 0.
        var front = Canvas(new GameObject("Front_Canvas", main, rect: true), order: 10);
        var layout = Stretched(front.Transform, "Layout");
        var coin = Box(layout, "Coin", new Vector2(0f, 1f), new Vector2(170f, -70f), new Vector2(230f, 76f));
        Picture(coin, art.Pill, ImageType.Sliced, Color.White.WithAlpha(0.94f));
        var number = Label(Box(coin, "Number", new Vector2(0.5f), new Vector2(26f, 0f), new Vector2(150f, 64f)), world.UI.Fonts.Latin, 42f, Navy, TextAnchor.MiddleRight);
        number.Content = "0";
        // Placed from the centre of the number, not of the pill: the number sits at x 26, so the
        // icon's centre is at 26 - 112 = -86 within the pill. Moving the number moves the icon
        // too.
        var icon = Box(number.RectTransform, "Icon", new Vector2(0.5f), new Vector2(-112f, 0f), new Vector2(54f, 54f));
        Picture(icon, art.Coin, ImageType.Simple, Color.White);
        var max = Label(Box(icon, "Max", new Vector2(0.5f), new Vector2(0f, -34f), new Vector2(70f, 26f)), world.UI.Fonts.Latin, 20f, Color.FromHex("#E8505B"), TextAnchor.MiddleCenter);
        max.Content = "MAX";
        // Starts hidden, so whoever shows it has to activate the object, not only set the text.
        max.GameObject.SetActive(false);
    }

    /// <summary>The game page: built when the main scene asks for it; its <see cref="Game"/> starts the run.</summary>
    public static void GamePage(World world)
    {
        var art = world.GetOrCreate<LabelArt>();
        var fonts = world.UI.Fonts;
        var root = Canvas(new GameObject("UI_Canvas", rect: true), order: 0);
        var layout = Stretched(root.Transform, "Layout");
        var page = Stretched(layout, "Game");
        var uis = Stretched(page, "UIs");

        var screen = Stretched(uis, "Btn_Screen");
        // Fully transparent and without a sprite: the image is there only to give the EventTrigger
        // a surface that takes taps over the whole screen.
        Picture(screen, null, ImageType.Simple, Color.White.WithAlpha(0f));
        screen.GameObject.AddComponent<EventTrigger>();

        var floor = Label(Box(uis, "Txt_Floor", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(420f, 150f)), fonts.Latin, 120f, Color.White, TextAnchor.MiddleCenter);
        floor.Content = "0";
        Outlined(floor, 4f);
        // Starts a quarter too large and settles at normal size after 0.22 seconds. The caption,
        // the shortcut text and its icon are children of the counter, so they scale along with it.
        var pop = new AnimationClip("Hud/FloorPop", 0.22f)
            .Curve(string.Empty, AnimProperty.LocalScaleX, Ease.Back, (0f, 1.25f), (0.22f, 1f))
            .Curve(string.Empty, AnimProperty.LocalScaleY, Ease.Back, (0f, 1.25f), (0.22f, 1f));
        // Rest plays no clip, so the counter stands still until "Anim" is triggered. No transition
        // leads back to Rest, so later pops rely on the one that starts from any state.
        floor.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("Hud/Floor")
            .Trigger("Anim")
            .State("Rest")
            .State("Pop", pop)
            .AnyTransition("Pop").WhenTrigger("Anim")
            .Build();
        var caption = Label(Box(floor.RectTransform, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, 6f), new Vector2(300f, 40f)), fonts.Latin, 30f, Color.White, TextAnchor.MiddleCenter);
        caption.Content = world.Platform.SystemLanguage == Engine.Platform.SystemLanguage.Japanese ? "フロア" : "FLOOR";
        Outlined(caption, 2f);
        var shortcut = Label(Box(floor.RectTransform, "Txt_Shortcut", new Vector2(0.5f, 0f), new Vector2(40f, -20f), new Vector2(160f, 48f)), fonts.Latin, 38f, Sun, TextAnchor.MiddleLeft);
        Outlined(shortcut, 2f);
        var skipIcon = Box(floor.RectTransform, "Image_Shortcut", new Vector2(0.5f, 0f), new Vector2(-20f, -20f), new Vector2(44f, 44f));
        Picture(skipIcon, art.Coin, ImageType.Simple, Color.White);

        var skip = Box(uis, "Skip", new Vector2(1f, 0f), new Vector2(-140f, 120f), new Vector2(220f, 92f));
        // The name is more than a label here: Picture makes the image tappable because it matches
        // Game.BTN_SKIP, so it must stay the same constant.
        var button = Box(skip, Game.BTN_SKIP, new Vector2(0.5f), Vector2.Zero, new Vector2(220f, 92f));
        var face = Picture(button, art.Pill, ImageType.Sliced, Color.FromHex("#7ED9B6"));
        var skipButton = button.GameObject.AddComponent<Button>();
        skipButton.TargetGraphic = face;
        skipButton.Transition = Transition.ColorTint | Transition.Scale;
        var skipLabel = Label(Stretched(button, "Text"), fonts.Latin, 40f, Color.White, TextAnchor.MiddleCenter);
        skipLabel.Content = "SKIP +10";
        Outlined(skipLabel, 2f);

        var pause = Box(uis, "Img_Pause", new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(260f, 260f));
        Picture(pause, art.Pill, ImageType.Sliced, Navy.WithAlpha(0.55f));
        var count = Label(Stretched(pause, "Text"), fonts.Latin, 160f, Color.White, TextAnchor.MiddleCenter);
        count.Content = "3";
        // The whole panel is inactive at first; its text is a child and appears with it.
        pause.GameObject.SetActive(false);

        // Added last, when the elements of the page already exist, so that Game can find them
        // however early it looks.
        page.GameObject.AddComponent<Game>();
    }

    private static GameObject Canvas(GameObject go, int order)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return go;
    }

    /// <summary>
    /// Creates a child that fills its parent. Passing rect: true is what gives the object a
    /// RectTransform, which the null-forgiving access relies on.
    /// </summary>
    private static RectTransform Stretched(Transform parent, string name)
    {
        var rt = new GameObject(name, parent, rect: true).RectTransform!;
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is fixed and does not follow the parent. The
    /// position runs from that point to the centre of the box: at the right edge, x -140 with width
    /// 220 leaves a gap of 140 - 110 = 30.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent, rect: true).RectTransform!;
        rt.SetLayout(anchor, anchor, new Vector2(0.5f), position, size);
        return rt;
    }

    private static Image Picture(RectTransform rt, Sprite? sprite, ImageType type, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        image.Color = color;
        // Only the tap area and the skip button take taps. Other pictures, such as the pause
        // panel, let them through, so a new tappable picture needs its name added here.
        image.RaycastTarget = rt.GameObject.Name is "Btn_Screen" or Game.BTN_SKIP;
        return image;
    }

    /// <summary>
    /// Leaves the content to the caller. Text does not take taps, so a label lying over a button
    /// does not block it.
    /// </summary>
    private static Text Label(RectTransform rt, Font font, float size, Color color, TextAnchor alignment)
    {
        var text = rt.GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// One width serves both axes with y negated, so 4 gives the distance (4, -4).
    /// </summary>
    private static void Outlined(Text text, float width)
    {
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = Navy;
        outline.EffectDistance = new Vector2(width, -width);
    }
}
