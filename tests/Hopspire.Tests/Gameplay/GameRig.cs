/*
 * Gives page and window tests a running game and the means to drive it. The constructor stores the
 * wanted values, loads a small boot scene that leads to the main scene, and steps until the first
 * page is drawn. After that Step is what moves time on: Seconds, StepUntil, Back and Tap go
 * through it. The properties look their objects up on every access, so they follow scene and page
 * changes.
 */
using System.Globalization;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Scenes;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Engine.Platform;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Gameplay;

/// <summary>
/// The real game, booted headless straight into the main scene with a chosen first page, with avatar 0 owned, stepped
/// at 1/60 s. Stored values (high score, coins, stage) can be set before the boot reads them.
/// </summary>
internal sealed class GameRig : IDisposable
{
    /// <summary>
    /// A coin value of -1 stores nothing, so the game's own default balance applies; 0 is stored as
    /// a real balance.
    /// </summary>
    public GameRig(int highScore = 0, int coin = -1, int stage = 1, SystemLanguage language = SystemLanguage.English,
        MainScene.PageId firstPage = MainScene.PageId.Game, ulong seed = 1)
    {
        Game = new TestGame(language: language, seed: seed);
        // Fonts and screen size are in place before any page is built, so layout and tap positions
        // rest on 640 by 1136.
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        var prefs = Game.Preferences;
        prefs.SetInt(PreferenceKeys.HighScore, highScore);
        prefs.SetInt("STAGE_IDX", stage);
        if (coin >= 0)
        {
            prefs.SetInt(PreferenceKeys.Coin, coin);
        }

        // Short advert times keep the stepped waits in the tests small.
        World.Get<GameSettings>().Ads.HouseAdSeconds = 0.5f;
        World.Get<GameSettings>().Ads.LoadDelaySeconds = 0.1f;
        GameContent.Register(World);
        // Has to be set before the boot scene loads, because the main scene opens this page.
        World.Get<GameData>().FirstPage = (int)firstPage;
        World.Scenes.Register("RigBoot", _ => FlowScenes.BuildBoot(World, GameMain.SceneId.Main));
        World.Scenes.LoadScene("RigBoot");
        // Lets the boot run first: the avatar table must be loaded before its entry "0" can be
        // changed.
        Step(2);
        var first = Data.Avatars["0"];
        first.IsOwned = 1;
        first.SortId = 0;
        Data.AvatarIndex = 0;
        // Waits until the page has come in, so that a test's first tap or key meets a page in its
        // Draw phase.
        StepUntil(() => CurrentPage<Page>()?.CurrentPhase == Page.Phase.Draw, 5f);
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public GameData Data => World.Get<GameData>();

    public MainScene Main => World.FindObjectOfType<MainScene>()!;

    public StageManager Stage => World.Find<StageManager>()!;

    public WindowManager Windows => World.Get<WindowManager>();

    /// <summary>
    /// Null when there is no current page or when it is of another kind, so tests also use it to
    /// ask which page is open.
    /// </summary>
    public T? CurrentPage<T>() where T : class => World.Get<PageManager>().CurrentPage?.GetComponent<T>();

    public GameObject? Front(string path) => Main.Front?.Transform.Find(path)?.GameObject;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>
    /// Rounds to whole frames: 0.3 s becomes 18 steps.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition is tried before each step, so no frame passes if it already holds. After
        // the last step it is tried once more.
        for (var i = 0; i < maxSeconds * 60f && !condition(); i++)
        {
            Step();
        }

        return condition();
    }

    public void Back()
    {
        // Key down and key up each get a frame of their own, since the game reads input once per
        // step. A call therefore costs two frames.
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
    public ResultWindow WaitForResultWindow()
    {
        // Coming in is not enough: the window must have settled, or a tap on its buttons could
        // miss them while they move. Fails the test after 60 s.
        Assert.True(StepUntil(() => Windows.GetCurrentWindow() is ResultWindow w && Hopspire.Bots.BotContext.IsSettled(w), 60f), "no result window");
        return (ResultWindow)Windows.GetCurrentWindow()!;
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Game.Dispose();
}
