using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;
using static Hopspire.Content.UI.UiBuild;

namespace Hopspire.Content.Scenes;

/// <summary>
/// The engine scenes of the application: "Boot" (the persistent boot object with its sound object and resource cache,
/// the 3D camera, the fade overlay and the window canvas with the touch effect), "Splash" (the maker's logo) and the
/// empty scene that scene templates are created in.
/// </summary>
public static class FlowScenes
{
    /// <summary>The boot scene opens the splash, which hands over to the main scene.</summary>
    public const GameMain.SceneId BootScene = GameMain.SceneId.Splash;

    public static readonly Color PaperSky = Color.FromHex("#F3F8FF");

    public static void Register(World world)
    {
        world.Resources.Register(ResourcePaths.MakerLogo, _ => MakerLogo.Build());
        world.Resources.Register(ResourcePaths.SplashSky, _ => MakerLogo.SkyTile());
        world.Scenes.Register(GameMain.SceneName[(int)GameMain.SceneId.Boot], _ => BuildBoot(world, BootScene));
        world.Scenes.Register(GameMain.SceneName[(int)GameMain.SceneId.Splash], _ => BuildSplash(world));
        world.Scenes.Register(SceneLoader.EmptyScene, _ => { });
    }

    /// <summary>The boot scene; <paramref name="bootScene"/> is the scene it asks for once the application is set up.</summary>
    public static void BuildBoot(World world, GameMain.SceneId bootScene)
    {
        var camera = new GameObject(world, Boot.Camera3D).AddComponent<Camera>();
        camera.BackgroundColor = PaperSky;
        camera.CullingMask = 0;
        OverlayTemplates.CreateOverlays(world);

        var boot = new GameObject(world, SceneObjectNames.Boot);
        new GameObject("Sound", boot.Transform);
        boot.AddComponent<ResourceManager>();
        var log = LogWindow(world, boot.Transform);
        var component = boot.AddComponent<Boot>();
        component.BootScene = bootScene;
        component.Log = log;
    }

    /// <summary>A panel over everything that shows an error in development builds.</summary>
    private static GameObject LogWindow(World world, Transform parent)
    {
        var root = new GameObject("Log", parent, rect: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue - 1;
        root.AddComponent<CanvasScaler>();
        var panel = Stretch(Boot.LogPanel, root.Transform, 24f);
        Picture(panel, null, UiPalette.Navy.WithAlpha(0.92f), raycast: true);
        Label(Stretch(Boot.LogTextName, panel, 20f), world.UI.Fonts.Latin, string.Empty, 22f, Color.White, TextAnchor.UpperLeft);
        return root;
    }

    /// <summary>The splash: the maker's emblem and name on a pale sky, the own cover and a tap area over all of it.</summary>
    public static void BuildSplash(World world)
    {
        var uiCamera = new GameObject(world, SceneBase.UiCamera).AddComponent<Camera>();
        uiCamera.BackgroundColor = PaperSky;
        uiCamera.CullingMask = 1 << SceneBase.UiLayer;
        uiCamera.Depth = 10f;

        var canvasObject = new GameObject(world, SceneBase.UiCanvas, rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        // A pale sky drifting slowly behind the logo.
        var sky = Stretch("Sky", canvasObject.Transform).GameObject.AddComponent<RawImage>();
        sky.Texture = world.Resources.Load<Texture2D>(ResourcePaths.SplashSky);
        sky.UvRect = new RectangleF(0f, 0f, 2.5f, 4.4f);
        sky.RaycastTarget = false;
        var drift = sky.GameObject.AddComponent<ImageScroller>();
        drift.Direction = Vector2.Normalize(new Vector2(0.35f, 1f));
        drift.Speed = 0.06f;
        var layout = Stretch(GameMaster.LayoutName, canvasObject.Transform);

        var font = world.UI.Fonts.Japanese;
        var logo = Centre("Logo_Sorabelle", layout, new Vector2(0f, 40f), new Vector2(520f, 520f));
        var emblem = Centre("Emblem", logo, new Vector2(0f, 70f), new Vector2(MakerLogo.Size / 2f, MakerLogo.Size / 2f));
        Picture(emblem, world.Resources.Load<Sprite>(ResourcePaths.MakerLogo), Color.White);
        // The bell swings gently under its cloud.
        var swing = new AnimationClip("Splash/Swing", 2.4f, loop: true)
            .Curve(string.Empty, AnimProperty.LocalEulerZ, Ease.InOut, (0f, -4f), (1.2f, 4f), (2.4f, -4f));
        emblem.GameObject.AddComponent<Animator>().Controller = new AnimatorController.Builder("Splash/Emblem").State("Swing", swing).Build();
        var name = Label(Centre("Name", logo, new Vector2(0f, -110f), new Vector2(520f, 90f)), font, MakerLogo.Name, 68f, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
        name.RaycastTarget = false;
        Label(Centre("Name_JP", logo, new Vector2(0f, -172f), new Vector2(520f, 48f)), font, MakerLogo.NameJapanese, 30f, UiPalette.Coral, TextAnchor.MiddleCenter, bold: true);

        var cover = Picture(Stretch("Fade", canvasObject.Transform), null, PaperSky);
        var tap = Stretch("Btn_Screen", canvasObject.Transform);
        Picture(tap, null, Color.White.WithAlpha(0f), raycast: true);
        var button = tap.GameObject.AddComponent<Button>();
        button.Transition = Transition.None;

        // The controller is created once its fields are set: it takes the cover's colour when it is created.
        var controller = new GameObject(world, SceneObjectNames.Splash);
        controller.SetActive(false);
        var splash = controller.AddComponent<SplashScene>();
        splash.FadeObject = cover;
        splash.SplashImages.Add(logo.GameObject);
        ButtonBinding.BindAll(canvasObject, splash.OnClick);
        controller.SetActive(true);
    }
}
