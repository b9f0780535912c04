using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.UI;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.UI;

/// <summary>
/// A headless world with the UI content registered, metrics-only fonts (the same layout with or without a window), a
/// resource cache and, when asked, the overlays with a set-up window manager. The screen is the 640 × 1136 design size.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public const int AnimationFrames = 24;

    public UiRig(bool overlays = true, SystemLanguage language = SystemLanguage.English)
    {
        Game = new TestGame(language: language);
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        new GameObject(World, "ResourceMng").AddComponent<ResourceManager>();
        UiContent.Register(World);
        if (overlays)
        {
            OverlayTemplates.CreateOverlays(World);
            Windows.Init();
            Windows.SetCommonParameter(GameConstants.SeButtonOn, GameConstants.SeButtonOff, CommonSheet.ButtonYes, CommonSheet.ButtonNo);
        }
        else
        {
            var canvas = new GameObject(World, DrawStyle.CanvasName, rect: true);
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            World.UI.UpdateLayout();
        }
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public WindowManager Windows => World.Get<WindowManager>();

    public GameObject Canvas => World.Find(DrawStyle.CanvasName)!;

    /// <summary>Frames with the window manager pumped as the application loop does.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            Windows.Update();
        }
    }

    public GameObject Window(int id) => Windows.Windows![id];

    public DrawStyle Style(GameObject go) => go.GetComponent<DrawStyle>()!;

    public static Dictionary<string, string> Parameters(params (string Key, string Value)[] entries)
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
