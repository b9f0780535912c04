using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The controller of the main scene: loads the gameplay templates, starts the music, frames the title, picks the first
/// page and owns the coin display of the front canvas. The page manager, the screenshot frames and the share step
/// join it with the flow and screen issues; until then <see cref="PageChanged"/> tells the hosting scene which page is
/// wanted, and the coin display is a text counter.
/// </summary>
public sealed class Main : Component
{
    public const string FLOOR_PATH = "Graphics/Stage/Floor/Floor_";
    public const string COIN_PATH = "Graphics/Stage/Other/Coin";
    public const string PLAYER_CANVAS_PATH = "Graphics/Stage/Other/PlayerCanvas";
    public const string HIGH_SCORE_PATH = "Graphics/Stage/HighScore/HighScoreCanvas";
    public const string HIGH_SCORE_PATH_EN = "Graphics/Stage/HighScore/HighScoreCanvas_en";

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

    public E_PHASE ePhase { get; private set; }

    public E_PAGE ePage { get; private set; }

    /// <summary>The front canvas with the coin display.</summary>
    public GameObject? goFront { get; private set; }

    /// <summary>Raised by <see cref="changePage"/> for the scene that shows the pages.</summary>
    public event Action<E_PAGE>? PageChanged;

    protected override void OnCreate()
    {
        ePhase = E_PHASE.SETUP;
        goFront = Transform.Find("Front_Canvas")?.GameObject;
        if (GS_ResourceMng.getInstance is not { } resources)
        {
            Debug.LogError("リソース読込エラー : the scene has no resource cache; the stage cannot be built.");
            return;
        }

        string[] floorKeys = [GameDef.FLOOR_S, GameDef.FLOOR_S_C, GameDef.FLOOR_U, GameDef.FLOOR_ST, GameDef.FLOOR_L];
        for (var i = 0; i < floorKeys.Length; i++)
        {
            resources.load(floorKeys[i], FLOOR_PATH + (i + 1));
        }

        resources.load(PT_Coin.RESOURCE_KEY, COIN_PATH);
        resources.load(PT_PlayerCanvas.RESOURCE_KEY, PLAYER_CANVAS_PATH);
        resources.load(PT_StageMgr.HIGH_SCORE_KEY, GameMaster.getLanguage() == Engine.Platform.SystemLanguage.Japanese ? HIGH_SCORE_PATH : HIGH_SCORE_PATH_EN);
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
        ShowCoin();
        ePhase = E_PHASE.FADE_IN;
    }

    public bool isPlayPhase() => ePhase == E_PHASE.PLAY;

    public void changePage(E_PAGE ePage)
    {
        this.ePage = ePage;
        PageChanged?.Invoke(ePage);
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

    public void updateCoinText() => ShowCoin();

    public void animCoinText(E_NUM_ANIM eAnim, int nNum)
    {
        SetNumber(eAnim == E_NUM_ANIM.PLUS ? COUNT_PLUS : COUNT_MINUS, nNum);
        FrontPart(COUNT_ANIM)?.GetComponent<Animator>()?.SetTrigger(eAnim == E_NUM_ANIM.PLUS ? "Plus" : "Minus");
    }

    /// <summary>Refreshes the share picture with the floor just reached; the capture joins with the screenshot frames.</summary>
    public void screenShot()
    {
    }

    private void ShowCoin()
    {
        var coin = GameData.getInstance.Coin;
        SetNumber(COIN_NUMBER, coin);
        FrontPart(COIN_MAX_ICON)?.SetActive(coin > 9999);
    }

    private void SetNumber(string path, int value)
    {
        if (FrontPart(path)?.GetComponent<Text>() is { } text)
        {
            text.Content = NumberTexts.Of(value);
        }
    }

    private GameObject? FrontPart(string path) => goFront?.Transform.Find(path)?.GameObject;
}
