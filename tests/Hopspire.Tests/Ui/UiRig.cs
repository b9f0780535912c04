using System.Numerics;
using Hopspire.Content.Ui;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Ui;

/// <summary>
/// A headless world with the UI content registered, metrics-only fonts (the same layout with or without a window), a
/// resource cache and, when asked, the overlays with a set-up window manager. The screen is the 640 × 1136 design size.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public const int AnimFrames = 24;

    public UiRig(bool overlays = true, SystemLanguage language = SystemLanguage.English)
    {
        Game = new TestGame(language: language);
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        new GameObject("ResourceMng").AddComponent<GS_ResourceMng>();
        UiContent.Register(World);
        if (overlays)
        {
            OverlayTemplates.CreateOverlays(World);
            Windows.init();
            Windows.setCommonParam(GameDef.SE_BUTTON_ON, GameDef.SE_BUTTON_OFF, CommonSheet.BTN_YES, CommonSheet.BTN_NO);
        }
        else
        {
            var canvas = new GameObject(CP_DrawStyle.CANVAS_NAME, rect: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            World.UI.UpdateLayout();
        }
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public GS_WindowMng Windows => GS_WindowMng.getInstance;

    public GameObject Canvas => World.Find(CP_DrawStyle.CANVAS_NAME)!;

    /// <summary>Frames with the window manager pumped as the application loop does.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            Windows.update();
        }
    }

    public GameObject Window(int id) => Windows.dicWindow![id];

    public CP_DrawStyle Style(GameObject go) => go.GetComponent<CP_DrawStyle>()!;

    public static Dictionary<string, string> Params(params (string Key, string Value)[] entries)
    {
        var p = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in entries)
        {
            p[k] = v;
        }

        return p;
    }

    /// <summary>A UI element under the canvas, centred at the design position.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, Canvas.Transform, rect: true).RectTransform!;
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);
        return rt;
    }

    public void Dispose() => Game.Dispose();
}
