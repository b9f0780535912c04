using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The controller of the main scene, the scene the whole game is played in: it loads the gameplay templates, starts
/// the music, opens the first page and switches the title, game and result pages through the page manager, owns the
/// coin display of the front canvas with its count animations, captures the share picture after each floor, shares
/// it, and keeps the game-services sign-in state. The scene is rebuilt for every run.
/// </summary>
public sealed class Main : SceneBase
{
    public const string SHARE_FILE_NAME = "SS.png";

    private const string COIN_NUMBER = "Layout/Coin/Number";
    private const string COIN_MAX_ICON = "Layout/Coin/Number/Icon/Max";
    private const string COUNT_ANIM = "Layout/CountAnim";
    private const string COUNT_PLUS = "Layout/CountAnim/Plus/Number";
    private const string COUNT_MINUS = "Layout/CountAnim/Minus/Number";

    public enum E_PHASE
    {
        NONE = 0,
        SETUP = 1,
        FADE_IN = 2,
        PLAY = 3,
        FADE_OUT = 4,
        MAX = 5,
    }

    public enum E_PAGE
    {
        NONE = 0,
        TITLE = 1,
        GAME = 2,
        RESULT = 3,
    }

    public enum E_NUM_ANIM
    {
        PLUS = 0,
        MINUS = 1,
    }

    /// <summary>The pages of a Japanese system, indexed by <see cref="E_PAGE"/>.</summary>
    public static readonly GS_PageMng.PageInfo[] PAGE_NAME =
        [new(string.Empty, 0), new(PageNames.Title, 0), new(PageNames.Game, 1), new(PageNames.Result, 2)];

    /// <summary>The pages of every other system language.</summary>
    public static readonly GS_PageMng.PageInfo[] PAGE_NAME_EN =
        [new(string.Empty, 0), new(PageNames.TitleEnglish, 0), new(PageNames.GameEnglish, 1), new(PageNames.Result, 2)];

    public E_PHASE ePhase { get; private set; }

    public GameMain.E_SCENE eNextScene { get; private set; }

    public E_PAGE ePage { get; private set; }

    /// <summary>The share picture's frame and score record.</summary>
    public PT_SsFrameMng ss { get; } = new();

    /// <summary>The front canvas with the coin display.</summary>
    public GameObject? goFront { get; private set; }

    private GS_ServiceMng.OnLoginCheck? onAuthenticated;

    protected override void OnCreate()
    {
        ePhase = E_PHASE.SETUP;
        eNextScene = GameMain.E_SCENE.MAIN;
        setup(SceneObjectNames.Main);
        ss.init();
        goFront = Transform.Find("Front_Canvas")?.GameObject;
        if (goFront is not null)
        {
            BindToCamera(goFront, World.Find(UI_CAMERA)?.GetComponent<Camera>(), 9f, UI_SORTING_LAYER);
            goFront.Transform.LocalPosition = default;
        }

        LoadTemplates();
        GS_PageMng.getInstance.setup(goLayout, ResourcePaths.Pages);
    }

    private static void LoadTemplates()
    {
        if (GS_ResourceMng.getInstance is not { } resources)
        {
            Debug.LogError("リソース読込エラー : there is no resource cache; the stage cannot be built.");
            return;
        }

        string[] floorKeys = [GameDef.FLOOR_S, GameDef.FLOOR_S_C, GameDef.FLOOR_U, GameDef.FLOOR_ST, GameDef.FLOOR_L];
        for (var i = 0; i < floorKeys.Length; i++)
        {
            resources.load(floorKeys[i], ResourcePaths.FloorPrefix + (i + 1));
        }

        resources.load(PT_Coin.RESOURCE_KEY, ResourcePaths.Coin);
        resources.load(PT_PlayerCanvas.RESOURCE_KEY, ResourcePaths.PlayerCanvas);
        resources.load(PT_StageMgr.HIGH_SCORE_KEY, Japanese ? ResourcePaths.HighScoreMarker : ResourcePaths.HighScoreMarkerEnglish);
    }

    protected override void OnStart()
    {
        // The boot fits its own 3D camera; the stage's lens is made anew with every load of this scene and is fitted
        // the same way, so a screen narrower than the design still shows the tower's full width.
        if (World.Find(Boot.CAMERA_3D)?.GetComponent<Camera>() is { } lens && World.Find(SceneObjectNames.Boot)?.GetComponent<Boot>() is { } boot)
        {
            lens.FieldOfView = Boot.FitFieldOfView(lens.FieldOfView, World.Screen.Width, World.Screen.Height, boot.baseWidth, boot.baseHeight);
        }

        resizeScreen();
        if (goFront is not null)
        {
            GameMaster.resizeCanvas(goFront);
        }
    }

    protected override void OnUpdate()
    {
        switch (ePhase)
        {
            case E_PHASE.SETUP:
                Setup();
                break;
            case E_PHASE.FADE_IN:
                ePhase = E_PHASE.PLAY;
                break;
            case E_PHASE.FADE_OUT:
                if (!(GS_FadeMng.getInstance?.isFade() ?? false))
                {
                    ePhase = E_PHASE.NONE;
                    GameMain.getInstance.changeScene(eNextScene);
                }

                break;
        }
    }

    private void Setup()
    {
        var audio = GS_AudioMng.getInstance;
        if (!audio.isPlayBgm())
        {
            audio.playBGM(GameDef.BGM_MAIN, 0f);
        }

        World.Find("Camera")?.GetComponent<PT_ChaseCamera>()?.init();
        changePage((E_PAGE)GameData.getInstance.firstPage);

        var coin = FrontNumber(COIN_NUMBER);
        NumberSprites.setup(coin, NumberSprites.WHITE, CP_Number.E_ALIGNMENT.R, false);
        coin?.setNum(GameData.getInstance.Coin);
        ShowMax();
        NumberSprites.setup(FrontNumber(COUNT_PLUS), NumberSprites.WHITE, CP_Number.E_ALIGNMENT.R, false);
        NumberSprites.setup(FrontNumber(COUNT_MINUS), NumberSprites.WHITE, CP_Number.E_ALIGNMENT.R, false);
        ePhase = E_PHASE.FADE_IN;

        // The overlay covers the screen from the boot on; it is uncovered when the game first arrives here, straight
        // from the boot or through the splash. A reload of this scene neither covers nor uncovers it.
        if (GameMain.getInstance.getPrevScene() is GameMain.E_SCENE.BOOT or GameMain.E_SCENE.SPLASH)
        {
            GS_FadeMng.getInstance?.startFadeIn();
        }

        _ = GS_Ads.getInstance;
    }

    public bool isPlayPhase() => ePhase == E_PHASE.PLAY;

    /// <summary>Leaves the scene for <paramref name="eScene"/> once the fade overlay is still.</summary>
    public void changeScene(GameMain.E_SCENE eScene)
    {
        ePhase = E_PHASE.FADE_OUT;
        eNextScene = eScene;
    }

    public void changePage(E_PAGE ePage)
    {
        this.ePage = ePage;
        if (ePage == E_PAGE.GAME)
        {
            ss.setFrame();
        }

        var info = (Japanese ? PAGE_NAME : PAGE_NAME_EN)[(int)ePage];
        World.Trace("page", "name", info.sName);
        GS_PageMng.getInstance.changePage(info, null);
    }

    /// <summary>The back key, for the current page while the scene plays.</summary>
    public override void onClickEscape()
    {
        if (ePhase == E_PHASE.PLAY)
        {
            GS_PageMng.getInstance.goPage?.GetComponent<GS_PageBase>()?.onClickEscape();
        }
    }

    /// <summary>The chosen avatar becomes the player; every other avatar loses the tag.</summary>
    public void initPlayer()
    {
        var index = GameData.getInstance.AvatarIndex;
        foreach (var avatar in World.FindGameObjectsWithTag(PT_Player.TAG))
        {
            avatar.GetComponent<PT_Player>()?.init(index);
        }
    }

    /// <summary>The coin digits count to the balance; "Max" shows at the limit.</summary>
    public void updateCoinText()
    {
        FrontNumber(COIN_NUMBER)?.animNum(NumberTexts.Of(GameData.getInstance.Coin), CP_Number.ANIM_TIME);
        ShowMax();
    }

    public void animCoinText(E_NUM_ANIM eAnim, int nNum)
    {
        FrontNumber(eAnim == E_NUM_ANIM.PLUS ? COUNT_PLUS : COUNT_MINUS)?.setNum(nNum);
        FrontPart(COUNT_ANIM)?.GetComponent<Animator>()?.SetTrigger(eAnim == E_NUM_ANIM.PLUS ? "Plus" : "Minus");
    }

    /// <summary>Writes the floor reached into the share picture's record and captures it.</summary>
    public void screenShot()
    {
        ss.scoreUpdate();
        if (GX_ScreenShot.getInstance is not { } capture)
        {
            return;
        }

        // The capture rides on the stage's lens: it clears to the same sky.
        if (capture.cam3d?.Transform.Parent?.GetComponent<Camera>() is { } lens)
        {
            capture.cam3d.BackgroundColor = lens.BackgroundColor;
        }

        capture.requestCapture();
    }

    public void setPhotoFrame() => ss.setFrame();

    /// <summary>Shares the last captured picture as "SS.png" with <paramref name="sMessage"/>.</summary>
    public void share(string sMessage, GS_WindowMng.OnButtonClick? onClick) =>
        StartRoutine(GS_Share.share_withTex(GX_ScreenShot.getInstance?.getScreenShot(), SHARE_FILE_NAME, sMessage, string.Empty, onClick));

    /// <summary>Stores whether the player is signed in to the game services (the title signs in at start only while so).</summary>
    public void checkServiceAuthenticate()
    {
        onAuthenticated ??= bLogin => GameData.getInstance.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, bLogin ? 0 : 1);
        GS_ServiceMng.isAuthenticated(onAuthenticated);
    }

    protected override void OnFocusChanged(bool focused) => checkServiceAuthenticate();

    private static bool Japanese => GameMaster.getLanguage() == SystemLanguage.Japanese;

    private void ShowMax() => FrontPart(COIN_MAX_ICON)?.SetActive(GameData.getInstance.Coin > 9999);

    private CP_Number? FrontNumber(string path) => FrontPart(path)?.GetComponent<CP_Number>();

    private GameObject? FrontPart(string path) => goFront?.Transform.Find(path)?.GameObject;
}
