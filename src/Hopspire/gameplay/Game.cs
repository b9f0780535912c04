using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The page shown during a run: wires the screen-wide tap to the player, prepares the floor counter, the coin display
/// and the skip button, shows the floor reached with the high-score marker, pauses and resumes the whole stage (back
/// key, loss of focus) with a 3-2-1 countdown, offers to quit from the back key, and closes the curtain at game over.
/// </summary>
public sealed class Game : GS_PageBase
{
    public override string keyName => PageNames.Game;

    public const string BTN_SCREEN = "UIs/Btn_Screen";
    public const string BTN_SKIP = "Btn_Skip";
    public const string TXT_FLOOR = "UIs/Txt_Floor";
    public const string SKIP = "UIs/Skip";
    public const string SKIP_BUTTON = "UIs/Skip/Btn_Skip";
    public const string TXT_SHORTCUT = "UIs/Txt_Floor/Txt_Shortcut";
    public const string IMAGE_SHORTCUT = "UIs/Txt_Floor/Image_Shortcut";
    public const string COUNT_ANIM = "UIs/Txt_Floor/CountAnim";
    public const string COUNT_PLUS = "UIs/Txt_Floor/CountAnim/Plus/Number";
    public const string IMG_PAUSE = "UIs/Img_Pause";
    public const string PAUSE_TEXT = "UIs/Img_Pause/Text";
    public const string FRONT_COIN = "Front_Canvas/Layout/Coin";

    private const string PAUSE_ROUTINE = "_pauseBreak";

    /// <summary>Where the high-score marker stands relative to the floor reached.</summary>
    public static readonly Vector3 HIGH_SCORE_OFFSET = new(1.6f, 0f, -1f);

    /// <summary>Colour variant of the floor digits per stage (index 0 is no stage).</summary>
    public static readonly int[] listTextColorId = [0, 1, 2, 2, 3, 4, 5];

    /// <summary>The skip button's picture per stage, indexed by the stage number (index 0 is no stage).</summary>
    public List<Sprite> listSpSkipBtn = new();

    private readonly List<IPausable> pausables = new();
    private Action<PointerEventData>? onScreenDown;
    private bool skipOffered = true;

    /// <summary>The run is on: the stage scores floors only while it is set.</summary>
    public bool IsStart { get; set; }

    public Main? main { get; private set; }

    /// <summary>The most floors the player could skip, limited by the high score and the coins.</summary>
    public int shortcutCount { get; private set; }

    public bool isGameOver { get; private set; }

    private static GameData Data => GameData.getInstance;

    private static bool Japanese => GameMaster.getLanguage() == SystemLanguage.Japanese;

    protected override void OnCreate()
    {
        main = World.Find(SceneObjectNames.Main)?.GetComponent<Main>();
        ButtonBinding.bindAll(GameObject, onClick);
        base.OnCreate();
    }

    /// <summary>The run's set-up first, the collection of the animated parts last.</summary>
    protected override void OnStart()
    {
        var data = Data;
        main?.initPlayer();
        var player = World.FindWithTag(PT_Player.TAG)?.GetComponent<PT_Player>();
        if (player is not null && Part(BTN_SCREEN)?.GetComponent<EventTrigger>() is { } screen)
        {
            onScreenDown = _ => player.onTap();
            screen.AddListener(EventTriggerType.PointerDown, onScreenDown);
        }

        data.setPlayerPrefs(GameData.E_PREFS.AVATAR_IDX, data.AvatarIndex);
        PT_StageMgr.getInstance?.gameStartStandBy();
        data.CurrentFloor = 0;

        var stage = Math.Clamp(data.StageIndex, 1, listTextColorId.Length - 1);
        NumberSprites.setup(Number(TXT_FLOOR), NumberSprites.coloured(listTextColorId[stage]), CP_Number.E_ALIGNMENT.C, false);
        Number(TXT_FLOOR)?.setNum(0);
        shortcutCount = Math.Min((data.HighScore - 10) / 10 * 10, data.Coin / 10 * 10);
        foreach (var path in (ReadOnlySpan<string>)[PAUSE_TEXT, COUNT_PLUS, TXT_SHORTCUT])
        {
            NumberSprites.setup(Number(path), NumberSprites.WHITE, CP_Number.E_ALIGNMENT.C, false);
        }

        Number(PAUSE_TEXT)?.setNum(3);
        Number(TXT_SHORTCUT)?.setNum(shortcutCount);
        if (data.HighScore < 20 || data.Coin <= 9)
        {
            setActiveBtnSkip(false);
        }

        if (stage < listSpSkipBtn.Count && Part(SKIP_BUTTON)?.GetComponent<Image>() is { } skipFace)
        {
            skipFace.Sprite = listSpSkipBtn[stage];
        }

        main?.updateCoinText();
        main?.screenShot();
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        if (GS_WindowMng.getInstance.isDrawWindow())
        {
            return;
        }

        switch (ePhase)
        {
            case E_PHASE.ACT_IN:
                PT_Curtain.getInstance?.open();
                updateActIn();
                // Bringing the parts in shows every one of them; a skip already withdrawn (the run was started by a
                // tap in the very first frames) must stay hidden, or pressing it would start a flight mid-run.
                if (!skipOffered)
                {
                    setActiveBtnSkip(false);
                }

                break;
            case E_PHASE.ACT_OUT:
                updateActOut();
                break;
            case E_PHASE.HIDE:
                var curtain = PT_Curtain.getInstance;
                if ((curtain is null || curtain.isWait() || curtain.isClose()) && isPartsAnimComplete())
                {
                    ePhase = E_PHASE.NONE;
                }

                break;
        }
    }

    /// <summary>The page's button handler.</summary>
    public void onClick(GameObject go)
    {
        if (isPartsAnimComplete() && go.Name == BTN_SKIP)
        {
            PT_StageMgr.getInstance?.onClickShortcut();
        }
    }

    /// <summary>The back key: pause and ask whether to quit, only while the run is shown and the curtain is still.</summary>
    public override void onClickEscape()
    {
        if (ePhase != E_PHASE.DRAW || !(PT_Curtain.getInstance?.isWait() ?? true) || isGameOver)
        {
            return;
        }

        setActiveBtnSkip(false);
        Broadcast(pause: true);
        GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish, ResourcePaths.Windows, null, _onWindowClick);
    }

    public void _onWindowClick(GameObject? go, GS_WindowMng.E_BTN_TYPE eBtnType)
    {
        if (go?.Name is not (WindowNames.ShutDown or WindowNames.ShutDownEnglish))
        {
            return;
        }

        if (eBtnType == GS_WindowMng.E_BTN_TYPE.L)
        {
            World.RequestQuit();
            return;
        }

        RestartCountdown();
        GS_WindowMng.getInstance.closeWindow(0);
    }

    public void setActiveBtnSkip(bool isActive)
    {
        skipOffered = isActive;
        Part(SKIP)?.SetActive(isActive);
        Part(TXT_SHORTCUT)?.SetActive(isActive);
        Part(IMAGE_SHORTCUT)?.SetActive(isActive);
    }

    /// <summary>A floor was scored.</summary>
    public void updateCurrentFloorText()
    {
        CheckHighScore();
        Number(TXT_FLOOR)?.setNum(Math.Clamp(Data.CurrentFloor, 0, GameDef.FLOOR_MAX));
        Part(TXT_FLOOR)?.GetComponent<Animator>()?.SetTrigger("Anim");
    }

    /// <summary>A skip was made: the counter counts up to the new floor.</summary>
    public void updateCurrentFloorText_anim()
    {
        CheckHighScore();
        Number(TXT_FLOOR)?.animNum(NumberTexts.Of(Math.Clamp(Data.CurrentFloor, 0, GameDef.FLOOR_MAX)), CP_Number.ANIM_TIME);
    }

    public void animSkipText(int nNum)
    {
        Number(COUNT_PLUS)?.setNum(nNum);
        Part(COUNT_ANIM)?.GetComponent<Animator>()?.SetTrigger("Plus");
    }

    public void updateCoinText() => main?.updateCoinText();

    public void animCoinText(Main.E_NUM_ANIM eAnim, int nNum) => main?.animCoinText(eAnim, nNum);

    /// <summary>The run has ended.</summary>
    public void gameover()
    {
        isGameOver = true;
        Data.BgChangeCount += 1;
        PT_Curtain.getInstance?.close();
        if (GetComponent<EventTrigger>() is { } trigger)
        {
            World.Destroy(trigger);
        }
    }

    private void CheckHighScore()
    {
        var data = Data;
        if (data.HighScore != 0 && data.CurrentFloor == data.HighScore + 1)
        {
            _achievedHighScore();
        }
    }

    private void _achievedHighScore()
    {
        var floor = Data.CurrentFloor;
        if (floor > GameDef.FLOOR_MAX - 1
            || GS_ResourceMng.getInstance?.getResource(PT_StageMgr.HIGH_SCORE_KEY) is not GameObject template
            || GS_ObjectPool.getInstance is not { } pool
            || PT_StageMgr.getInstance?.Transform.Find(FloorNames.Of(floor)) is not { } reached)
        {
            return;
        }

        var marker = pool.getObject(template);
        marker.Transform.Position = reached.Position + HIGH_SCORE_OFFSET;
        GS_AudioMng.getInstance.playSE(GameDef.SE_HIGHSCORE);
        World.Trace("high-score", "floor", floor);
    }

    // Pause ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Losing the focus pauses the run. The countdown waits for the focus to come back, so a run never resumes in a
    /// window the player is not looking at; with the quit window open it stays paused until that window is answered.
    /// </summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (focused || isGameOver || ePhase != E_PHASE.DRAW || IsQuitWindowOpen())
        {
            return;
        }

        RestartCountdown();
        setActiveBtnSkip(false);
        Broadcast(pause: true);
    }

    private void RestartCountdown()
    {
        StopRoutine(PAUSE_ROUTINE);
        StartRoutine(PAUSE_ROUTINE, _pauseBreak());
    }

    private static bool IsQuitWindowOpen() => GS_WindowMng.getInstance.getCurrentWindow()?.GameObject.Name is WindowNames.ShutDown or WindowNames.ShutDownEnglish;

    /// <summary>Pauses (or resumes) every pausable object of the loaded scenes and the background animation.</summary>
    private void Broadcast(bool pause)
    {
        Data.IsPause = pause;
        pausables.Clear();
        foreach (var go in World.AllObjects(includeInactive: true))
        {
            if (go.GetComponent<IPausable>() is { } pausable)
            {
                pausables.Add(pausable);
            }
        }

        foreach (var pausable in pausables)
        {
            if (pause)
            {
                pausable.toPause();
            }
            else
            {
                pausable.toResume();
            }
        }

        if (World.Find("Background")?.GetComponent<Animator>() is { } background)
        {
            background.Enabled = !pause;
        }

        World.Trace(pause ? "pause" : "resume", "floor", Data.CurrentFloor);
    }

    private IEnumerator<Wait> _pauseBreak()
    {
        Part(IMG_PAUSE)?.SetActive(true);
        Part(TXT_FLOOR)?.SetActive(false);
        Part(SKIP)?.SetActive(false);
        var coin = main?.Transform.Find(FRONT_COIN)?.GameObject;
        coin?.SetActive(false);
        var digits = Number(PAUSE_TEXT);
        digits?.setNum(3);
        while (!World.Input.HasFocus)
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.Seconds(1f);
        digits?.setNum(2);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        digits?.setNum(1);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        digits?.setNum(0);
        Part(IMG_PAUSE)?.SetActive(false);
        Part(TXT_FLOOR)?.SetActive(true);
        var data = Data;
        if (!IsStart && data.Coin >= 11 && data.CurrentFloor + 10 < data.HighScore - 10)
        {
            setActiveBtnSkip(true);
        }

        coin?.SetActive(true);
        Broadcast(pause: false);
    }

    private GameObject? Part(string path) => Transform.Find(path)?.GameObject;

    private CP_Number? Number(string path) => Part(path)?.GetComponent<CP_Number>();
}
