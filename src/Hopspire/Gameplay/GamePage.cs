using System.Collections.Generic;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Replays;
using Hopspire.UI;

namespace Hopspire.Gameplay;

/// <summary>
/// The page shown during a run: wires the screen-wide tap to the player, prepares the floor counter, the coin display
/// and the skip button, shows the floor reached with the high-score marker, pauses and resumes the whole stage (back
/// key, loss of focus) with a 3-2-1 countdown, offers to quit from the back key, and closes the curtain at game over.
/// </summary>
public sealed class GamePage : Page, IRequiresParts
{
    public override string PageKey => PageNames.Game;

    public const string ButtonScreen = "UIs/Btn_Screen";
    public const string ButtonSkip = "Btn_Skip";
    public const string TextFloor = "UIs/Txt_Floor";
    public const string Skip = "UIs/Skip";
    public const string SkipButton = "UIs/Skip/Btn_Skip";
    public const string TextShortcut = "UIs/Txt_Floor/Txt_Shortcut";
    public const string ImageShortcut = "UIs/Txt_Floor/Image_Shortcut";
    public const string CountAnimation = "UIs/Txt_Floor/CountAnim";
    public const string CountPlus = "UIs/Txt_Floor/CountAnim/Plus/Number";
    public const string ImagePause = "UIs/Img_Pause";
    public const string PauseText = "UIs/Img_Pause/Text";
    public const string FrontCoin = MainScene.FrontCanvas + "/Layout/Coin";

    private const string PauseRoutine = "_pauseBreak";

    /// <summary>Where the high-score marker stands relative to the floor reached.</summary>
    public static readonly Vector3 HighScoreOffset = new(1.6f, 0f, -1f);

    /// <summary>Colour variant of the floor digits per stage (index 0 is no stage).</summary>
    public static readonly int[] TextColorIds = [0, 1, 2, 2, 3, 4, 5];

    /// <summary>The skip button's picture per stage, indexed by the stage number (index 0 is no stage).</summary>
    public List<Sprite> SpriteSkipButtons { get; set; } = new();

    private readonly List<IPausable> _pausables = new();
    private Action<PointerEventData>? _onScreenDown;
    private bool _skipOffered = true;

    /// <summary>The run is on: the stage scores floors only while it is set.</summary>
    public bool IsStart { get; set; }

    public MainScene? Main { get; private set; }

    /// <summary>The most floors the player could skip, limited by the high score and the coins.</summary>
    public int ShortcutCount { get; private set; }

    public bool IsGameOver { get; private set; }

    private GameData Data => World.Get<GameData>();

    private bool Japanese => GameMaster.GetLanguage(World) == SystemLanguage.Japanese;

    public void RequireParts()
    {
        Transform.Require<EventTrigger>(ButtonScreen);
        Transform.Require<SpriteNumber>(TextFloor);
        Transform.Require<Animator>(TextFloor);
        Transform.Require(Skip);
        Transform.Require<Image>(SkipButton);
        Transform.Require<SpriteNumber>(TextShortcut);
        Transform.Require(ImageShortcut);
        Transform.Require<Animator>(CountAnimation);
        Transform.Require<SpriteNumber>(CountPlus);
        Transform.Require(ImagePause);
        Transform.Require<SpriteNumber>(PauseText);
    }

    protected override void OnCreate()
    {
        RequireParts();
        Main = World.Require(SceneObjectNames.Main).RequireComponent<MainScene>();
        ButtonBinding.BindAll(GameObject, OnClick);
        base.OnCreate();
        RunPlan.Of(World).PageCreated(World);
    }

    /// <summary>The run's set-up first, the collection of the animated parts last.</summary>
    protected override void OnStart()
    {
        var data = Data;
        Main?.InitializePlayer();
        var player = World.FindWithTag(Player.PlayerTag)?.GetComponent<Player>();
        if (player is not null)
        {
            _onScreenDown = _ => player.OnTap();
            Transform.Require<EventTrigger>(ButtonScreen).AddListener(EventTriggerType.PointerDown, _onScreenDown);
        }

        data.SetPlayerPreferences(GameData.PreferenceId.AvatarIndex, data.AvatarIndex);
        World.Require<StageManager>().GameStartStandBy();
        data.CurrentFloor = 0;

        var stage = Math.Clamp(data.StageIndex, 1, TextColorIds.Length - 1);
        NumberSprites.Setup(Number(TextFloor), NumberSprites.Coloured(TextColorIds[stage]), SpriteNumber.Alignment.C, false);
        Number(TextFloor).SetNumber(0);
        ShortcutCount = Math.Min((data.HighScore - 10) / 10 * 10, data.Coin / 10 * 10);
        foreach (var path in (ReadOnlySpan<string>)[PauseText, CountPlus, TextShortcut])
        {
            NumberSprites.Setup(Number(path), NumberSprites.White, SpriteNumber.Alignment.C, false);
        }

        Number(PauseText).SetNumber(3);
        Number(TextShortcut).SetNumber(ShortcutCount);
        if (data.HighScore < 20 || data.Coin <= 9)
        {
            SetActiveButtonSkip(false);
        }

        if (stage < SpriteSkipButtons.Count)
        {
            Transform.Require<Image>(SkipButton).Sprite = SpriteSkipButtons[stage];
        }

        Main?.UpdateCoinText();
        Main?.ScreenShot();
        base.OnStart();
    }

    protected override void OnUpdate()
    {
        RunRecorder.Of(World).Capture(World);
        if (World.Get<WindowManager>().IsDrawWindow())
        {
            return;
        }

        switch (CurrentPhase)
        {
            case Phase.ActIn:
                World.Require<Curtain>().Open();
                UpdateActIn();
                // Bringing the parts in shows every one of them; a skip already withdrawn (the run was started by a
                // tap in the very first frames) must stay hidden, or pressing it would start a flight mid-run.
                if (!_skipOffered)
                {
                    SetActiveButtonSkip(false);
                }

                break;
            case Phase.ActOut:
                UpdateActOut();
                break;
            case Phase.Hide:
                var curtain = World.Require<Curtain>();
                if ((curtain.IsWait() || curtain.IsClose()) && IsPartsAnimationComplete())
                {
                    CurrentPhase = Phase.None;
                }

                break;
        }
    }

    /// <summary>The page's button handler.</summary>
    public void OnClick(GameObject go)
    {
        if (IsPartsAnimationComplete() && go.Name == ButtonSkip)
        {
            World.Require<StageManager>().OnClickShortcut();
        }
    }

    /// <summary>The back key: pause and ask whether to quit, only while the run is shown and the curtain is still.</summary>
    public override void OnClickEscape()
    {
        if (CurrentPhase != Phase.Draw || !World.Require<Curtain>().IsWait() || IsGameOver)
        {
            return;
        }

        SetActiveButtonSkip(false);
        Broadcast(pause: true);
        World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Change, Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish, ResourcePaths.Windows, null, OnWindowClick);
    }

    public void OnWindowClick(GameObject? go, WindowManager.ButtonType buttonType)
    {
        if (go?.Name is not (WindowNames.ShutDown or WindowNames.ShutDownEnglish))
        {
            return;
        }

        if (buttonType == WindowManager.ButtonType.Left)
        {
            World.RequestQuit();
            return;
        }

        RestartCountdown();
        World.Get<WindowManager>().CloseWindow(0);
    }

    public void SetActiveButtonSkip(bool isActive)
    {
        _skipOffered = isActive;
        Part(Skip).SetActive(isActive);
        Part(TextShortcut).SetActive(isActive);
        Part(ImageShortcut).SetActive(isActive);
    }

    /// <summary>A floor was scored.</summary>
    public void UpdateCurrentFloorText()
    {
        CheckHighScore();
        Number(TextFloor).SetNumber(Math.Clamp(Data.CurrentFloor, 0, GameConstants.FloorMax));
        Transform.Require<Animator>(TextFloor).SetTrigger("Anim");
    }

    /// <summary>A skip was made: the counter counts up to the new floor.</summary>
    public void UpdateCurrentFloorTextAnimation()
    {
        CheckHighScore();
        Number(TextFloor).AnimationNumber(NumberTexts.Of(Math.Clamp(Data.CurrentFloor, 0, GameConstants.FloorMax)), SpriteNumber.DefaultAnimationTime);
    }

    public void AnimationSkipText(int number)
    {
        Number(CountPlus).SetNumber(number);
        Transform.Require<Animator>(CountAnimation).SetTrigger("Plus");
    }

    public void UpdateCoinText() => Main?.UpdateCoinText();

    public void AnimationCoinText(MainScene.NumberAnimation animation, int number) => Main?.AnimationCoinText(animation, number);

    /// <summary>The run has ended.</summary>
    public void GameOver()
    {
        IsGameOver = true;
        Data.BackgroundChangeCount += 1;
        World.Require<Curtain>().Close();
        // The tap area is removed once; a second game over finds it gone.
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
            AchievedHighScore();
        }
    }

    private void AchievedHighScore()
    {
        var floor = Data.CurrentFloor;
        if (floor > GameConstants.FloorMax - 1
            || World.Require<StageManager>().Transform.Find(FloorNames.Of(floor)) is not { } reached)
        {
            // The floor reached has been recycled when the score jumps past it in a skip.
            return;
        }

        var template = World.Require<ResourceManager>().Require<GameObject>(StageManager.HighScoreKey);
        var pool = World.Require<ObjectPool>();

        var marker = pool.GetObject(template);
        marker.Transform.Position = reached.Position + HighScoreOffset;
        World.Get<AudioManager>().PlaySe(GameConstants.SeHighScore);
        World.Trace("high-score", "floor", floor);
    }

    // Pause ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Losing the focus pauses the run. The countdown waits for the focus to come back, so a run never resumes in a
    /// window the player is not looking at; with the quit window open it stays paused until that window is answered.
    /// </summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (focused || IsGameOver || CurrentPhase != Phase.Draw || IsQuitWindowOpen())
        {
            return;
        }

        RestartCountdown();
        SetActiveButtonSkip(false);
        Broadcast(pause: true);
    }

    private void RestartCountdown()
    {
        StopRoutine(PauseRoutine);
        StartRoutine(PauseRoutine, PauseBreak());
    }

    private bool IsQuitWindowOpen() => World.Get<WindowManager>().GetCurrentWindow()?.GameObject.Name is WindowNames.ShutDown or WindowNames.ShutDownEnglish;

    /// <summary>Pauses (or resumes) every pausable object of the loaded scenes and the background animation.</summary>
    private void Broadcast(bool pause)
    {
        Data.IsPause = pause;
        _pausables.Clear();
        foreach (var go in World.AllObjects(includeInactive: true))
        {
            if (go.GetComponent<IPausable>() is { } pausable)
            {
                _pausables.Add(pausable);
            }
        }

        foreach (var pausable in _pausables)
        {
            if (pause)
            {
                pausable.ToPause();
            }
            else
            {
                pausable.ToResume();
            }
        }

        World.Require(StageObjectNames.Background).RequireComponent<Animator>().Enabled = !pause;

        World.Trace(pause ? "pause" : "resume", "floor", Data.CurrentFloor);
    }

    private IEnumerator<Wait> PauseBreak()
    {
        Part(ImagePause).SetActive(true);
        Part(TextFloor).SetActive(false);
        Part(Skip).SetActive(false);
        var coin = World.Require(SceneObjectNames.Main).Transform.Require(FrontCoin).GameObject;
        coin.SetActive(false);
        var digits = Number(PauseText);
        digits.SetNumber(3);
        while (!World.Input.HasFocus)
        {
            yield return Wait.NextFrame;
        }

        yield return Wait.Seconds(1f);
        digits.SetNumber(2);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        digits.SetNumber(1);
        yield return Wait.NextFrame;
        yield return Wait.Seconds(1f);
        digits.SetNumber(0);
        Part(ImagePause).SetActive(false);
        Part(TextFloor).SetActive(true);
        var data = Data;
        if (!IsStart && data.Coin >= 11 && data.CurrentFloor + 10 < data.HighScore - 10)
        {
            SetActiveButtonSkip(true);
        }

        coin.SetActive(true);
        Broadcast(pause: false);
    }

    private GameObject Part(string path) => Transform.Require(path).GameObject;

    private SpriteNumber Number(string path) => Transform.Require<SpriteNumber>(path);
}
