using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The page shown during a run: wires the screen-wide tap to the player, prepares the floor counter and the skip
/// button, shows the floor reached and the high-score marker, pauses and resumes the stage when the window loses
/// focus (with a 3-2-1 countdown) and closes the curtain at game over. It becomes a page of the page manager, with
/// the quit window on the back key, when those arrive; the counters are text counters until the sprite digits do.
/// </summary>
public sealed class Game : Component
{
    public const string BTN_SCREEN = "UIs/Btn_Screen";
    public const string BTN_SKIP = "Btn_Skip";
    public const string TXT_FLOOR = "UIs/Txt_Floor";
    public const string SKIP = "UIs/Skip";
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

    private readonly List<IPausable> pausables = new();

    /// <summary>The run is on: the stage scores floors only while it is set.</summary>
    public bool IsStart { get; set; }

    public Main? main { get; private set; }

    /// <summary>The most floors the player could skip, limited by the high score and the coins.</summary>
    public int shortcutCount { get; private set; }

    public bool isGameOver { get; private set; }

    private static GameData Data => GameData.getInstance;

    protected override void OnCreate() => main = World.Find("Main")?.GetComponent<Main>();

    protected override void OnStart()
    {
        var data = Data;
        main?.initPlayer();
        var player = World.FindWithTag(PT_Player.TAG)?.GetComponent<PT_Player>();
        if (player is not null && Part(BTN_SCREEN)?.GetComponent<EventTrigger>() is { } screen)
        {
            screen.AddListener(EventTriggerType.PointerDown, _ => player.onTap());
        }

        data.setPlayerPrefs(GameData.E_PREFS.AVATAR_IDX, data.AvatarIndex);
        PT_StageMgr.getInstance?.gameStartStandBy();
        data.CurrentFloor = 0;
        SetNumber(TXT_FLOOR, 0);
        shortcutCount = Math.Min((data.HighScore - 10) / 10 * 10, data.Coin / 10 * 10);
        SetNumber(PAUSE_TEXT, 3);
        SetNumber(TXT_SHORTCUT, shortcutCount);
        if (data.HighScore < 20 || data.Coin <= 9)
        {
            setActiveBtnSkip(false);
        }

        if (Part(SKIP + "/" + BTN_SKIP)?.GetComponent<Button>() is { } skip)
        {
            skip.OnClick = () => onClick(skip.GameObject);
        }

        main?.updateCoinText();
        main?.screenShot();
    }

    /// <summary>The page's button handler.</summary>
    public void onClick(GameObject go)
    {
        if (go.Name == BTN_SKIP)
        {
            PT_StageMgr.getInstance?.onClickShortcut();
        }
    }

    public void setActiveBtnSkip(bool isActive)
    {
        Part(SKIP)?.SetActive(isActive);
        Part(TXT_SHORTCUT)?.SetActive(isActive);
        Part(IMAGE_SHORTCUT)?.SetActive(isActive);
    }

    /// <summary>A floor was scored.</summary>
    public void updateCurrentFloorText()
    {
        CheckHighScore();
        SetNumber(TXT_FLOOR, Math.Clamp(Data.CurrentFloor, 0, GameDef.FLOOR_MAX));
        Part(TXT_FLOOR)?.GetComponent<Animator>()?.SetTrigger("Anim");
    }

    /// <summary>A skip was made.</summary>
    public void updateCurrentFloorText_anim()
    {
        CheckHighScore();
        SetNumber(TXT_FLOOR, Math.Clamp(Data.CurrentFloor, 0, GameDef.FLOOR_MAX));
    }

    public void animSkipText(int nNum)
    {
        SetNumber(COUNT_PLUS, nNum);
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
    }

    // Pause ------------------------------------------------------------------------------------------------

    protected override void OnFocusChanged(bool focused)
    {
        if (focused || isGameOver)
        {
            return;
        }

        StopRoutine(PAUSE_ROUTINE);
        StartRoutine(PAUSE_ROUTINE, _pauseBreak());
        setActiveBtnSkip(false);
        Broadcast(pause: true);
    }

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
    }

    private IEnumerator<Wait> _pauseBreak()
    {
        Part(IMG_PAUSE)?.SetActive(true);
        Part(TXT_FLOOR)?.SetActive(false);
        Part(SKIP)?.SetActive(false);
        var coin = main?.Transform.Find(FRONT_COIN)?.GameObject;
        coin?.SetActive(false);
        SetNumber(PAUSE_TEXT, 3);
        yield return Wait.Seconds(1f);
        SetNumber(PAUSE_TEXT, 2);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        SetNumber(PAUSE_TEXT, 1);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        SetNumber(PAUSE_TEXT, 0);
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

    private void SetNumber(string path, int value)
    {
        if (Part(path)?.GetComponent<Text>() is { } text)
        {
            text.Content = NumberTexts.Of(value);
        }
    }
}
