using System.Numerics;
using Hopspire.Content.Art;
using Hopspire.Content.Ui;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using static Hopspire.Content.Ui.UiBuild;

namespace Hopspire.Showcase;

/// <summary>
/// The title screen's windows over the first stage's wall: the privacy consent window as a first start opens it, then
/// the credits window scrolling through its listing. With the mouse both work by hand too.
/// </summary>
public static class TitleShowcase
{
    public static readonly Showcase Definition = new("title", "title screen: privacy consent and credits windows", Build)
    {
        Tour =
        [
            (60, "the privacy consent window"),
            (330, "the credits window"),
            (560, "the credits scrolled to the libraries"),
        ],
    };

    private static void Build(World world)
    {
        world.Scenes.Register("Title", _ => Populate(world));
        world.Scenes.LoadScene("Title");
    }

    private static void Populate(World world)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = UiPalette.Sky;
        new GameObject("ResourceMng").AddComponent<GS_ResourceMng>();
        var boot = new GameObject("Boot");
        _ = new GameObject("Sound", boot.Transform);
        var audio = GS_AudioMng.getInstance;
        audio.init();
        audio.loadAudioClip(GameDef.SE_BUTTON_ON, "Sound/SE/", GS_AudioMng.E_LOAD_TYPE.SYS);
        audio.loadAudioClip(GameDef.SE_BUTTON_OFF, "Sound/SE/", GS_AudioMng.E_LOAD_TYPE.SYS);
        GameData.getInstance.init();
        GameData.getInstance.loadAll();

        var wall = new GameObject("Wall_Canvas", rect: true);
        wall.AddComponent<Canvas>();
        wall.AddComponent<CanvasScaler>();
        var backdrop = Stretch("Backdrop", wall.Transform).GameObject.AddComponent<RawImage>();
        backdrop.Texture = world.Resources.Load<Texture2D>(ArtContent.BackdropTexturePath + "1");
        backdrop.UvRect = new RectangleF(0f, 0f, 2.5f, 4.4f);
        backdrop.RaycastTarget = false;

        OverlayTemplates.CreateOverlays(world);
        var windows = GS_WindowMng.getInstance;
        windows.init();
        windows.setCommonParam(GameDef.SE_BUTTON_ON, GameDef.SE_BUTTON_OFF, CommonSheet.BTN_YES, CommonSheet.BTN_NO);
        boot.AddComponent<Director>();
    }

    /// <summary>Pumps the managers like the application loop does and plays the tour.</summary>
    private sealed class Director : Component
    {
        private int frame;

        protected override void OnUpdate()
        {
            frame++;
            var windows = GS_WindowMng.getInstance;
            switch (frame)
            {
                case 10:
                    GS_FadeMng.getInstance?.startFadeIn();
                    break;
                case 20:
                    windows.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, PT_WinPrivacy.WINDOW_NAME, "Graphics/Window/", new Dictionary<string, string>(), null);
                    break;
                case 240:
                    (windows.getCurrentWindow() as PT_WinPrivacy)?.onCloseButtonClick();
                    break;
                case 290:
                    windows.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE,
                        GameMaster.getLanguage() == Engine.Platform.SystemLanguage.Japanese ? PL_WinCredit.WINDOW_NAME_JP : PL_WinCredit.WINDOW_NAME_EN,
                        "Graphics/Window/", null);
                    break;
                case > 400 and < 520:
                    if (windows.getCurrentWindow()?.GetComponentInChildren<ScrollRect>() is { } scroll)
                    {
                        scroll.VerticalNormalizedPosition = 1f - ((frame - 400) / 240f);
                    }

                    break;
            }

            GS_AudioMng.getInstance.update();
            windows.update();
            if (World.Input.PointerDown)
            {
                GS_TouchEffect.getInstance?.playEffect();
            }

            if (World.Input.BackPressed && windows.isDrawWindow())
            {
                windows.onClickEscape();
            }
        }
    }
}
