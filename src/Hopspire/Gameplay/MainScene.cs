using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.Services.Share;
using Hopspire.UI;

namespace Hopspire.Gameplay;

/// <summary>
/// The controller of the main scene, the scene the whole game is played in: it loads the gameplay templates, starts
/// the music, opens the first page and switches the title, game and result pages through the page manager, owns the
/// coin display of the front canvas with its count animations, captures the share picture after each floor, shares
/// it, and keeps the game-services sign-in state. The scene is rebuilt for every run.
/// </summary>
public sealed class MainScene : SceneBase, IRequiresParts
{
    public const string ShareFileName = "SS.png";

    /// <summary>The canvas in front of the pages: the coin counter and its animation.</summary>
    public const string FrontCanvas = "Front_Canvas";

    private const string CoinNumber = "Layout/Coin/Number";
    private const string CoinMaxIcon = "Layout/Coin/Number/Icon/Max";
    private const string CountAnimation = "Layout/CountAnim";
    private const string CountPlus = "Layout/CountAnim/Plus/Number";
    private const string CountMinus = "Layout/CountAnim/Minus/Number";

    public enum Phase
    {
        None = 0,
        Setup = 1,
        FadeIn = 2,
        Play = 3,
        FadeOut = 4,
        Max = 5,
    }

    public enum PageId
    {
        None = 0,
        Title = 1,
        Game = 2,
        Result = 3,
    }

    public enum NumberAnimation
    {
        Plus = 0,
        Minus = 1,
    }

    /// <summary>The pages of a Japanese system, indexed by <see cref="PageId"/>.</summary>
    public static readonly PageManager.PageInfo[] PageName =
        [new(string.Empty, 0), new(PageNames.Title, 0), new(PageNames.Game, 1), new(PageNames.Result, 2)];

    /// <summary>The pages of every other system language.</summary>
    public static readonly PageManager.PageInfo[] PageNameEnglish =
        [new(string.Empty, 0), new(PageNames.TitleEnglish, 0), new(PageNames.GameEnglish, 1), new(PageNames.Result, 2)];

    public Phase CurrentPhase { get; private set; }

    public GameMain.SceneId NextScene { get; private set; }

    public PageId Page { get; private set; }

    /// <summary>The share picture's frame and score record.</summary>
    public ShareFrame ShareFrame { get; } = new();

    /// <summary>The front canvas with the coin display.</summary>
    public GameObject? Front { get; private set; }

    private GameServicesManager.OnLoginCheck? _onAuthenticated;

    /// <summary>The pieces of the main scene under its controller: the stage, the camera rig, the canvases and the share picture.</summary>
    public void RequireParts()
    {
        Transform.Require<StageManager>(StageObjectNames.Stage).Transform.Require<Wave>(StageObjectNames.Wave);
        Transform.Require<ChaseCamera>(StageObjectNames.Camera);
        Transform.Require<Camera>(UiCamera);
        Transform.Require(BackgroundCanvas + "/" + GameMaster.LayoutName);
        Transform.Require(UiCanvas + "/" + GameMaster.LayoutName);
        var front = Transform.Require(FrontCanvas);
        foreach (var path in (ReadOnlySpan<string>)[CoinNumber, CountPlus, CountMinus])
        {
            front.Require<SpriteNumber>(path);
        }

        front.Require(CoinMaxIcon);
        front.Require<Animator>(CountAnimation);
        ShareFrame.RequireParts(Transform.Require(ShareFrame.CanvasName));
    }

    protected override void OnCreate()
    {
        RequireParts();
        CurrentPhase = Phase.Setup;
        NextScene = GameMain.SceneId.Main;
        Setup(SceneObjectNames.Main);
        ShareFrame.Init(World);
        Front = Transform.Require(FrontCanvas).GameObject;
        BindToCamera(Front, World.Require(UiCamera).RequireComponent<Camera>(), 9f, UiSortingLayer);
        Front.Transform.LocalPosition = default;

        LoadTemplates();
        World.Get<PageManager>().Setup(Layout, ResourcePaths.Pages);
    }

    private void LoadTemplates()
    {
        var resources = World.Require<ResourceManager>();
        string[] floorKeys = [GameConstants.FloorS, GameConstants.FloorSC, GameConstants.FloorU, GameConstants.FloorSt, GameConstants.FloorL];
        for (var i = 0; i < floorKeys.Length; i++)
        {
            resources.Load(floorKeys[i], ResourcePaths.FloorPrefix + (i + 1));
        }

        resources.Load(CoinPickup.ResourceKey, ResourcePaths.Coin);
        resources.Load(PlayerCanvas.ResourceKey, ResourcePaths.PlayerCanvas);
        resources.Load(StageManager.HighScoreKey, Japanese ? ResourcePaths.HighScoreMarker : ResourcePaths.HighScoreMarkerEnglish);
    }

    protected override void OnStart()
    {
        // The boot fits its own 3D camera; the stage's lens is made anew with every load of this scene and is fitted
        // the same way, so a screen narrower than the design still shows the tower's full width.
        var lens = World.Require(Boot.Camera3D).RequireComponent<Camera>();
        var boot = World.Require(SceneObjectNames.Boot).RequireComponent<Boot>();
        lens.FieldOfView = Boot.FitFieldOfView(lens.FieldOfView, World.Screen.Width, World.Screen.Height, boot.BaseWidth, boot.BaseHeight);

        ResizeScreen();
        GameMaster.ResizeCanvas(Front!);
    }

    protected override void OnUpdate()
    {
        switch (CurrentPhase)
        {
            case Phase.Setup:
                Setup();
                break;
            case Phase.FadeIn:
                CurrentPhase = Phase.Play;
                break;
            case Phase.FadeOut:
                if (!World.Require<FadeManager>().IsFade())
                {
                    CurrentPhase = Phase.None;
                    World.Get<GameMain>().ChangeScene(NextScene);
                }

                break;
        }
    }

    private void Setup()
    {
        var audio = World.Get<AudioManager>();
        if (!audio.IsPlayBgm())
        {
            audio.PlayBgm(GameConstants.BgmMain, 0f);
        }

        World.Require(StageObjectNames.Camera).RequireComponent<ChaseCamera>().Init();
        ChangePage((PageId)World.Get<GameData>().FirstPage);

        var coin = FrontNumber(CoinNumber);
        NumberSprites.Setup(coin, NumberSprites.White, SpriteNumber.Alignment.R, false);
        coin.SetNumber(World.Get<GameData>().Coin);
        ShowMax();
        NumberSprites.Setup(FrontNumber(CountPlus), NumberSprites.White, SpriteNumber.Alignment.R, false);
        NumberSprites.Setup(FrontNumber(CountMinus), NumberSprites.White, SpriteNumber.Alignment.R, false);
        CurrentPhase = Phase.FadeIn;

        // The overlay covers the screen from the boot on; it is uncovered when the game first arrives here, straight
        // from the boot or through the splash. A reload of this scene neither covers nor uncovers it.
        if (World.Get<GameMain>().GetPreviousScene() is GameMain.SceneId.Boot or GameMain.SceneId.Splash)
        {
            // A replay re-played from the boot starts its run as runs start in a session: nothing covers the screen.
            if (Replays.RunPlan.Of(World).Playback is not null)
            {
                World.Require<FadeManager>().HideFade();
            }
            else
            {
                World.Require<FadeManager>().StartFadeIn();
            }
        }

        _ = World.Get<AdsManager>();
    }

    public bool IsPlayPhase() => CurrentPhase == Phase.Play;

    /// <summary>Leaves the scene for <paramref name="scene"/> once the fade overlay is still.</summary>
    public void ChangeScene(GameMain.SceneId scene)
    {
        CurrentPhase = Phase.FadeOut;
        NextScene = scene;
    }

    public void ChangePage(PageId page)
    {
        this.Page = page;
        if (page == PageId.Game)
        {
            ShareFrame.SetFrame();
        }

        var info = (Japanese ? PageName : PageNameEnglish)[(int)page];
        World.Trace("page", "name", info.Name);
        World.Get<PageManager>().ChangePage(info, null);
    }

    /// <summary>The back key, for the current page while the scene plays.</summary>
    public override void OnClickEscape()
    {
        if (CurrentPhase == Phase.Play)
        {
            World.Get<PageManager>().CurrentPage?.GetComponent<Page>()?.OnClickEscape();
        }
    }

    /// <summary>The chosen avatar becomes the player; every other avatar loses the tag.</summary>
    public void InitializePlayer()
    {
        var index = World.Get<GameData>().AvatarIndex;
        foreach (var avatar in World.FindGameObjectsWithTag(Player.PlayerTag))
        {
            avatar.RequireComponent<Player>().Init(index);
        }
    }

    /// <summary>The coin digits count to the balance; "Max" shows at the limit.</summary>
    public void UpdateCoinText()
    {
        FrontNumber(CoinNumber)?.AnimationNumber(NumberTexts.Of(World.Get<GameData>().Coin), SpriteNumber.DefaultAnimationTime);
        ShowMax();
    }

    public void AnimationCoinText(NumberAnimation animation, int number)
    {
        FrontNumber(animation == NumberAnimation.Plus ? CountPlus : CountMinus).SetNumber(number);
        FrontPart(CountAnimation).RequireComponent<Animator>().SetTrigger(animation == NumberAnimation.Plus ? "Plus" : "Minus");
    }

    /// <summary>Writes the floor reached into the share picture's record and captures it.</summary>
    public void ScreenShot()
    {
        ShareFrame.ScoreUpdate();
        var capture = World.Require<ScreenshotCapture>();
        // The capture rides on the stage's lens: it clears to the same sky.
        if (capture.Camera3D?.Transform.Parent?.GetComponent<Camera>() is { } lens)
        {
            capture.Camera3D.BackgroundColor = lens.BackgroundColor;
        }

        capture.RequestCapture();
    }

    public void SetPhotoFrame() => ShareFrame.SetFrame();

    /// <summary>Shares the last captured picture as "SS.png" with <paramref name="message"/>.</summary>
    public void Share(string message, WindowManager.OnButtonClick? onClick) =>
        StartRoutine(Sharing.ShareWithTexture(World, World.Require<ScreenshotCapture>().GetScreenShot(), ShareFileName, message, string.Empty, onClick));

    /// <summary>Stores whether the player is signed in to the game services (the title signs in at start only while so).</summary>
    public void CheckServiceAuthenticate()
    {
        _onAuthenticated ??= login => World.Get<GameData>().SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, login ? 0 : 1);
        World.Get<GameServicesManager>().IsAuthenticated(_onAuthenticated);
    }

    protected override void OnFocusChanged(bool focused) => CheckServiceAuthenticate();

    private bool Japanese => GameMaster.GetLanguage(World) == SystemLanguage.Japanese;

    private void ShowMax() => FrontPart(CoinMaxIcon).SetActive(World.Get<GameData>().Coin > 9999);

    private SpriteNumber FrontNumber(string path) => FrontPart(path).RequireComponent<SpriteNumber>();

    private GameObject FrontPart(string path) => (Front ?? throw new InvalidOperationException("The front canvas is used before the scene was created.")).Transform.Require(path).GameObject;
}
