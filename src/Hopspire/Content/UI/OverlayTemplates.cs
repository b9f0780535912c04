/*
 * Builds the templates of the two persistent canvases and of the tap burst, and puts the canvases
 * into the world. Register only stores the builders under their paths; a builder runs when its
 * path is loaded. CreateOverlays therefore needs Register, and the registration of the common
 * sheet, to have run first: it loads and instantiates both canvases, keeps them across scene
 * changes, then updates the layout.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.UI;

/// <summary>
/// The overlays that outlive scene changes: "Common_Canvas" (the window root with its dimming filter and the layer of
/// tap stars), the "TapStar" burst, and the fade overlay with its loading bar.
/// </summary>
public static class OverlayTemplates
{
    /// <summary>Windows draw over the pages; the fade covers everything.</summary>
    public const int CommonSortOrder = 100;
    /// <summary>
    /// Must stay above CommonSortOrder, or windows and tap stars would show over a fade.
    /// </summary>
    public const int FadeSortOrder = 1000;

    public static void Register(World world)
    {
        // Building CommonCanvas loads the TapStar path, so these may be registered in any order,
        // but all before the first load.
        world.Resources.Register(ResourcePaths.CommonCanvas, CommonCanvas);
        world.Resources.Register(ResourcePaths.TapStar, TapStar);
        world.Resources.Register(ResourcePaths.FadeCanvas, FadeCanvas);
    }

    /// <summary>Creates both overlays in the persistent scene and sets the window manager up on them.</summary>
    public static void CreateOverlays(World world)
    {
        foreach (var path in (ReadOnlySpan<string>)[ResourcePaths.CommonCanvas, ResourcePaths.FadeCanvas])
        {
            // A path that yields no GameObject is skipped without an error, and that overlay is
            // then simply absent.
            if (world.Resources.Load(path) is GameObject template)
            {
                world.DontDestroyOnLoad(world.Instantiate(template));
            }
        }

        world.UI.UpdateLayout();
    }

    /// <summary>
    /// The root gets the game's screen size, which stretched children measure themselves against.
    /// Passing rect: true is what allows the RectTransform to be used without a null check.
    /// </summary>
    private static GameObject Canvas(World world, string name, int order)
    {
        var root = GameObject.CreateTemplate(world, name, rect: true);
        root.RectTransform!.SizeDelta = new Vector2(GameConstants.ScreenSizeWidth, GameConstants.ScreenSizeHeight);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        root.AddComponent<CanvasScaler>();
        return root;
    }

    private static GameObject CommonCanvas(World world)
    {
        var sheet = UiContent.Common(world);
        var root = Canvas(world, DrawStyle.CanvasName, CommonSortOrder);
        var windows = Stretch("Window", root.Transform);
        var filter = Stretch(WindowManager.FilterName, windows);
        // The filter takes raycasts, so while it is shown a tap stops here instead of reaching the
        // pages below.
        Picture(filter, sheet.GetSprite(CommonSheet.Filter), Color.White, raycast: true);
        FadeStyle(filter.GameObject, 0.25f);
        // Created after "Window", so that as the later sibling it draws the stars over the
        // windows.
        var effects = Stretch("Effect", root.Transform);
        var touch = root.AddComponent<TouchEffect>();
        touch.CommonCanvas = effects.GameObject;
        // Star stays null when the path yields no GameObject.
        touch.Star = world.Resources.Load(ResourcePaths.TapStar) as GameObject;
        return root;
    }

    private static GameObject TapStar(World world)
    {
        var root = GameObject.CreateTemplate(world, TouchEffect.KeyName, rect: true);
        root.RectTransform!.SizeDelta = new Vector2(10f, 10f);
        var particles = root.AddComponent<UIParticleSystem>();
        particles.Sprite = UiContent.Common(world).GetSprite(CommonSheet.TapStar);
        particles.BurstCount = 9;
        particles.Lifetime = new Vector2(0.45f, 0.75f);
        particles.Speed = new Vector2(160f, 320f);
        particles.StartSize = new Vector2(22f, 38f);
        particles.SizeOverLife = new Vector2(1f, 0.3f);
        particles.StartColor = UiPalette.Sun;
        // Alpha 0 at the end lets each star fade out instead of vanishing at once.
        particles.EndColor = UiPalette.Coral.WithAlpha(0f);
        particles.Gravity = new Vector2(0f, -520f);
        particles.RaycastTarget = false;
        return root;
    }

    private static GameObject FadeCanvas(World world)
    {
        var sheet = UiContent.Common(world);
        var font = world.UI.Fonts.Japanese;
        var root = Canvas(world, "Fade_Canvas", FadeSortOrder);
        var fade = Stretch("Fade", root.Transform);
        // The style sits on the parent of background, pattern and bar, so the three fade as one.
        FadeStyle(fade.GameObject, 0.35f);
        var bg = Stretch("BG", fade);
        // Takes raycasts, so nothing beneath can be tapped while the fade is up.
        Picture(bg, null, Color.White, raycast: true);
        var pattern = Stretch("Pattern", fade);
        var dots = Picture(pattern, sheet.GetSprite(CommonSheet.FadeDots), Color.White.WithAlpha(0.7f));
        dots.Type = ImageType.Tiled;

        // The bar's centre lies 220 above the bottom edge. The extra 20 in width and height leaves
        // a rim of about 10 around the gauge.
        var bar = Node("ProgressBar", fade, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 220f),
            new Vector2(FadeManager.BarWidth + 20f, FadeManager.BarHeight + 20f));
        var track = Sliced(bar, sheet.GetSprite(CommonSheet.Pill), UiPalette.Mist);
        // Fits the pill's round ends to the drawn height: a sprite twice as tall as the track
        // gives 2, which halves its borders.
        track.PixelsPerUnitMultiplier = CommonSheet.PillHeight / (FadeManager.BarHeight + 20f);
        // Anchor and pivot at the left keep that end fixed 10 inside the track, so raising the X
        // scale from 0 to 1 fills the bar rightwards.
        var gauge = Node("Gauge", bar, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 1f),
            new Vector2(FadeManager.BarWidth, FadeManager.BarHeight));
        var fill = Sliced(gauge, sheet.GetSprite(CommonSheet.Pill), UiPalette.Coral);
        fill.PixelsPerUnitMultiplier = CommonSheet.PillHeight / FadeManager.BarHeight;
        gauge.LocalScale = new Vector3(0f, 1f, 1f);
        var percent = Label(Node("Text", bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(300f, 48f)),
            font, "0%", 34f, UiPalette.Navy, TextAnchor.LowerCenter, bold: true);
        percent.RaycastTarget = false;

        var mng = fade.GameObject.AddComponent<FadeManager>();
        mng.Background = bg.GameObject;
        mng.ProgressBar = bar.GameObject;
        mng.ProgressGauge = gauge.GameObject;
        mng.ProgressText = percent.GameObject;
        // Instances start with the bar hidden; its text and gauge are children and stay hidden
        // with it.
        bar.GameObject.SetActive(false);
        return root;
    }
}
