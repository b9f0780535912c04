/*
 * Runs the boot, splash and main scenes together and checks what survives a scene change, where
 * the back key goes, how the log window behaves and how the 3D camera is fitted. FlowRig registers
 * the content and a small main scene, then loads a boot scene that leads to the requested one.
 * Tests step frames until the main controller appears and then act through the managers held by
 * the world. CountingScene records the back keys that reach the scene.
 */
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Flow;

/// <summary>A stand-in main-scene controller: it counts the back keys it is given.</summary>
internal sealed class CountingScene : SceneBase
{
    public int Escapes;

    protected override void OnCreate() => Setup("CountingScene");

    public override void OnClickEscape() => Escapes++;
}

/// <summary>The whole application flow over the real boot and splash scenes, with a small main-scene template.</summary>
internal sealed class FlowRig : IDisposable
{
    /// <summary>
    /// All scenes and templates have to be registered before the boot scene is loaded on the last
    /// line, because the flow looks them up by name as it advances.
    /// </summary>
    public FlowRig(GameMain.SceneId bootScene, string? dataDirectory = null)
    {
        Game = new TestGame(dataDirectory);
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        GameContent.Register(World);
        // Registered after the game content, so that the main scene name leads to this small
        // template with its counting controller.
        World.Resources.Register(GameMain.SceneName[(int)GameMain.SceneId.Main], w =>
        {
            var root = GameObject.CreateTemplate(w, SceneObjectNames.Main);
            // The camera, canvas and layout use the names held in the game's own constants, so
            // lookups by name work in this template too.
            new GameObject(SceneBase.UiCamera, root.Transform).AddComponent<Camera>();
            var canvas = new GameObject(SceneBase.UiCanvas, root.Transform, rect: true);
            canvas.AddComponent<Canvas>();
            new GameObject(GameMaster.LayoutName, canvas.Transform, rect: true);
            root.AddComponent<CountingScene>();
            return root;
        });
        World.Scenes.Register("TestBoot", _ => FlowScenes.BuildBoot(World, bootScene));
        World.Scenes.LoadScene("TestBoot");
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public GameMain Main => World.Get<GameMain>();

    /// <summary>
    /// Looked up on each access, so after a reload it returns the new controller and not the
    /// destroyed one.
    /// </summary>
    public CountingScene? Scene => World.FindObjectOfType<CountingScene>();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Steps until the main scene controller exists, at most <paramref name="limit"/> frames.</summary>
    public CountingScene WaitForMain(int limit = 600)
    {
        // The check comes before the step, so a controller that already exists is returned without
        // running a frame.
        for (var i = 0; i < limit && Scene is null; i++)
        {
            Step();
        }

        return Scene ?? throw new InvalidOperationException("The main scene never arrived.");
    }

    public void Back()
    {
        // The key is held for one frame and released for the next, so a second call counts as a
        // new press.
        World.Input.SetKey(Key.Escape, true);
        Step();
        World.Input.SetKey(Key.Escape, false);
        Step();
    }

    public void Dispose() => Game.Dispose();
}

public class SceneFlowTests
{
    [Fact]
    public void The_previous_scene_is_boot_on_the_first_arrival_and_main_after_a_reload()
    {
        using var rig = new FlowRig(GameMain.SceneId.Main);
        rig.WaitForMain();
        Assert.Equal(GameMain.SceneId.Boot, rig.Main.GetPreviousScene());
        Assert.Equal(GameMain.SceneId.Main, rig.Main.SceneNumber);

        var first = rig.Scene;
        rig.Main.ChangeScene(GameMain.SceneId.Main);
        // The old controller still exists right after the request, and WaitForMain would return it
        // at once. These frames let it go away first.
        rig.Step(4);
        Assert.NotSame(first, rig.WaitForMain());
        Assert.True(first!.IsDestroyed);
        Assert.Equal(GameMain.SceneId.Main, rig.Main.GetPreviousScene());
    }

    [Fact]
    public void From_the_splash_the_previous_scene_is_the_splash()
    {
        using var rig = new FlowRig(GameMain.SceneId.Splash);
        // Far enough for the splash to be up but not finished, so the previous scene is still Boot
        // here.
        rig.Step(3);
        Assert.NotNull(rig.World.FindObjectOfType<SplashScene>());
        Assert.Equal(GameMain.SceneId.Boot, rig.Main.GetPreviousScene());
        rig.WaitForMain();
        Assert.Equal(GameMain.SceneId.Splash, rig.Main.GetPreviousScene());
    }

    [Fact]
    public void Managers_the_boot_object_and_the_fade_overlay_outlive_a_reload_of_the_main_scene()
    {
        using var rig = new FlowRig(GameMain.SceneId.Main);
        rig.WaitForMain();
        var before = (rig.World.Get<GameData>(), rig.World.Get<PageManager>(), rig.World.Get<WindowManager>(), rig.World.Get<AudioManager>(), rig.World.Find<FadeManager>(), rig.World.Find<ResourceManager>(),
            rig.World.Find("Boot"), rig.World.Find("Common_Canvas"));
        // Two missing objects would compare as equal below, so this makes sure the fade overlay
        // was really there.
        Assert.NotNull(before.Item5);
        Assert.True(rig.World.Find<ResourceManager>()!.IsLoad(GameConstants.TextureNumber));

        rig.Main.ChangeScene(GameMain.SceneId.Main);
        rig.Step(4);
        rig.WaitForMain();

        var after = (rig.World.Get<GameData>(), rig.World.Get<PageManager>(), rig.World.Get<WindowManager>(), rig.World.Get<AudioManager>(), rig.World.Find<FadeManager>(), rig.World.Find<ResourceManager>(),
            rig.World.Find("Boot"), rig.World.Find("Common_Canvas"));
        // Tuples compare item by item, so one manager or object replaced during the reload makes
        // this fail.
        Assert.Equal(before, after);
        Assert.False(after.Item5!.IsDestroyed);
        Assert.True(rig.World.Find<ResourceManager>()!.IsLoad(GameConstants.TextureNumber));
        Assert.NotNull(rig.World.Find("Boot/Sound"));
    }

    [Fact]
    public void The_back_key_goes_to_the_open_window_and_never_to_the_scene_then_to_the_scene_once_closed()
    {
        using var rig = new FlowRig(GameMain.SceneId.Main);
        var scene = rig.WaitForMain();
        rig.Back();
        Assert.Equal(1, scene.Escapes);

        var windows = rig.World.Get<WindowManager>();
        var closes = 0;
        // The handler counts only the Close button and then closes window 0 itself, so the back
        // key is expected to arrive as a Close press.
        windows.AddCommonWindow(WindowManager.AddMode.Change, "Win_Test", null, 1, 0f, (_, type) =>
        {
            closes += type == WindowManager.ButtonType.Close ? 1 : 0;
            windows.CloseWindow(0);
        });
        // Gives the window time to finish opening before the key is pressed.
        rig.Step(30);
        rig.Back();
        Assert.Equal(1, closes);
        // The count is still 1 from the press before the window opened, so the window kept this
        // key from the scene.
        Assert.Equal(1, scene.Escapes);

        // Closing takes frames too, and the scene gets the key again only once no window is drawn.
        rig.Step(30);
        Assert.False(windows.IsDrawWindow());
        rig.Back();
        Assert.Equal(2, scene.Escapes);
    }

    [Fact]
    public void With_no_scene_handler_the_back_key_does_nothing()
    {
        using var rig = new FlowRig(GameMain.SceneId.Main);
        rig.WaitForMain();
        rig.Main.SetOnClickEscape(null);
        rig.Back();
        // Exceptions raised during a frame are counted by the world, so a call through the null
        // handler would show here.
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void The_log_window_shows_the_message_and_stops_game_time()
    {
        using var rig = new FlowRig(GameMain.SceneId.Main);
        rig.WaitForMain();
        var boot = rig.World.Require(SceneObjectNames.Boot).RequireComponent<Boot>();
        boot.ShowLog("Exception", "the floor fell", "at Floor.Drop");

        Assert.True(boot.Log!.ActiveSelf);
        Assert.Equal("=== Exception ==========\n\nthe floor fell\n\nat Floor.Drop", boot.Log.Transform.Require<Text>(Boot.LogText).Content);
        // A time scale of 0 freezes game time while the log is on screen.
        Assert.Equal(0f, rig.World.Time.TimeScale);
    }

    /// <summary>
    /// Screens as wide as 9:16 or wider keep the authored angle. A taller one widens it: 1950 / 900
    /// is 1.21875 times 16 / 9, so tan(30°) grows from 0.577 to 0.704, and twice its arctangent is
    /// 70.26 degrees.
    /// </summary>
    [Theory]
    [InlineData(900, 1600, 60f, 60f)]
    [InlineData(1200, 1600, 60f, 60f)]
    [InlineData(900, 1950, 60f, 70.26f)]
    public void The_3d_camera_keeps_the_design_width_in_view(int width, int height, float authored, float expected) =>
        Assert.Equal(expected, Boot.FitFieldOfView(authored, width, height, 9f, 16f), 2);
}
