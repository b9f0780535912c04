using System.Globalization;
using System.Numerics;
using Hopspire.Content.Scenes;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Gameplay;

/// <summary>
/// The real game, booted headless straight into the main scene with a chosen first page, with avatar 0 owned, stepped
/// at 1/60 s. Stored values (high score, coins, stage) can be set before the boot reads them.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(int highScore = 0, int coin = -1, int stage = 1, SystemLanguage language = SystemLanguage.English,
        Main.E_PAGE firstPage = Main.E_PAGE.GAME, ulong seed = 1)
    {
        Game = new TestGame(language: language, seed: seed);
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        var prefs = Game.Preferences;
        prefs.SetInt(PreferenceKeys.HighScore, highScore);
        prefs.SetInt("STAGE_IDX", stage);
        if (coin >= 0)
        {
            prefs.SetInt(PreferenceKeys.Coin, coin);
        }

        GameSettings.Current.Ads.HouseAdSeconds = 0.5f;
        GameSettings.Current.Ads.LoadDelaySeconds = 0.1f;
        GameContent.Register(World);
        GameData.getInstance.firstPage = (int)firstPage;
        World.Scenes.Register("RigBoot", _ => FlowScenes.BuildBoot(World, GameMain.E_SCENE.MAIN));
        World.Scenes.LoadScene("RigBoot");
        Step(2);
        var first = Data.dicChara["0"];
        first.IS_HAVE = 1;
        first.SORT_ID = 0;
        Data.AvatarIndex = 0;
        StepUntil(() => Page<GS_PageBase>()?.ePhase == GS_PageBase.E_PHASE.DRAW, 5f);
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public GameData Data => GameData.getInstance;

    public Main Main => World.FindObjectOfType<Main>()!;

    public PT_StageMgr Stage => PT_StageMgr.getInstance!;

    public GS_WindowMng Windows => GS_WindowMng.getInstance;

    public T? Page<T>() where T : class => GS_PageMng.getInstance.goPage?.GetComponent<T>();

    public GameObject? Front(string path) => Main.goFront?.Transform.Find(path)?.GameObject;

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60f && !condition(); i++)
        {
            Step();
        }

        return condition();
    }

    public void Back()
    {
        World.Input.SetKey(Engine.Key.Escape, true);
        Step();
        World.Input.SetKey(Engine.Key.Escape, false);
        Step();
    }

    /// <summary>Presses and releases on <paramref name="go"/>'s centre; false when it is not on the screen.</summary>
    public bool Tap(GameObject? go)
    {
        if (go is null || !Hopspire.Bots.BotContext.TryScreenPoint(go, null, out var point))
        {
            return false;
        }

        Tap(point);
        return true;
    }

    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>Lets the wave catch the idle player and waits for the result window to come in.</summary>
    public PL_WinResult WaitForResultWindow()
    {
        Assert.True(StepUntil(() => Windows.getCurrentWindow() is PL_WinResult w && Hopspire.Bots.BotContext.IsSettled(w), 60f), "no result window");
        return (PL_WinResult)Windows.getCurrentWindow()!;
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}
