/*
 * Shows the outcome of a run and routes the player's next step. OnCreate checks the parts and
 * binds the buttons to OnClick, OnStart fills the window from GameData, and OnUpdate finishes a
 * rewarded advertisement. That advertisement runs through three flags: OnClick starts it,
 * OnRewarded and OnAdClosed record what happened, and the frame step acts on the flags once it has
 * closed. Home and retry first put the ResultPage into its leaving phase and then close this
 * window, because the page's own frame step stands still while a window is drawn.
 */
using System.Collections.Generic;
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.Services.Share;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The result window: the end-of-run screenshot, the score and the best, sharing, the leaderboard, a rewarded
/// advertisement worth 30 coins, home and retry. The advertising callbacks only set flags; the coins are granted,
/// saved and the next advertisement requested in the frame step.
/// </summary>
public sealed class ResultWindow : Window, IRequiresParts
{
    public const string ImageScreenshot = "ScreenShot/Frame/Img_ScreenShot";
    public const string ShareIos = "ScreenShot/Share_iOS";
    public const string ShareAndroid = "ScreenShot/Share_Android";
    public const string HomeBadge = "SmallButtons/Btn_Home/Icon";
    public const string ButtonReward = "Btn_Reward";
    public const string ButtonRanking = "Btn_Ranking";
    public const string ButtonRankingIos = "Btn_Ranking_ios";
    public const string RewardNumber = "Number";

    public ResultPage? Result { get; set; }
    public SpriteNumber? Score { get; set; }
    public SpriteNumber? BestScore { get; set; }

    /// <summary>The "+30" that pops up when the reward is granted (child "Number").</summary>
    public GameObject? RewardAnimation { get; set; }

    /// <summary>The bar with the ranking buttons.</summary>
    public GameObject? UnderButton { get; set; }

    /// <summary>
    /// True from the moment DrawReward accepts until OnAdClosed; meanwhile OnUpdate does nothing
    /// and the reward button ignores clicks.
    /// </summary>
    public bool PlayReward { get; set; }
    /// <summary>
    /// A reward earned but not yet paid out; OnUpdate clears it as it grants the coins.
    /// </summary>
    public bool GetReward { get; set; }
    /// <summary>
    /// The advertisement has closed and the next one still has to be requested.
    /// </summary>
    public bool IsClosedReward { get; set; }

    private DrawStyle? _style;

    /// <summary>
    /// Looked up on first use and then kept; while no DrawStyle is found, each access looks again.
    /// </summary>
    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    private bool Japanese => GameMaster.GetLanguage(World) == SystemLanguage.Japanese;

    /// <summary>
    /// Checks the hierarchy and the assigned references up front, so a broken template fails at
    /// creation and not later, when a click or the reward first touches the part.
    /// </summary>
    public void RequireParts()
    {
        Transform.Require<RawImage>(ImageScreenshot);
        Transform.Require(ShareIos);
        Transform.Require(HomeBadge);
        Transform.Require(ButtonReward);
        RequiredReference.Of(this, Score, nameof(Score));
        RequiredReference.Of(this, BestScore, nameof(BestScore));
        RequiredReference.Of(this, RewardAnimation, nameof(RewardAnimation)).Transform.Require<SpriteNumber>(RewardNumber);
        var under = RequiredReference.Of(this, UnderButton, nameof(UnderButton)).Transform;
        under.Require(ButtonRanking);
        under.Require(ButtonRankingIos);
    }

    protected override void OnCreate()
    {
        RequireParts();
        // Clicks arrive at one handler that tells the buttons apart by object name, so renaming a
        // button in the template disconnects it from its case in OnClick.
        ButtonBinding.BindAll(GameObject, OnClick);
    }

    public override void SetParameter(Dictionary<string, string>? parameters)
    {
        // Only "1" enables the back key; without the key in the parameters, EnableEscape keeps its
        // value.
        if (parameters is not null && parameters.TryGetValue(WindowManager.KeyEnableEscape, out var escape))
        {
            EnableEscape = escape == "1";
        }
    }

    protected override void OnStart()
    {
        Result = World.Require(PageNames.Result).RequireComponent<ResultPage>();
        PlayReward = GetReward = IsClosedReward = false;
        var data = World.Get<GameData>();

        var picture = Transform.Require<RawImage>(ImageScreenshot);
        var capture = World.Require<ScreenshotCapture>();
        picture.Texture = capture.GetRenderTexture();
        // The picture's UV rectangle follows the 3D camera's Rect; without such a camera it keeps
        // the template's own.
        if (capture.Camera3D is { } camera)
        {
            picture.UvRect = camera.Rect;
        }

        NumberSprites.Setup(Score, NumberSprites.White, SpriteNumber.Alignment.C, true);
        Score?.SetNumber(data.CurrentFloor);
        NumberSprites.Setup(BestScore, NumberSprites.White, SpriteNumber.Alignment.L, true);
        BestScore?.SetNumber(data.HighScore);

        // Windows belong to the boot's overlay, not to a scene: they take the size of the scene's canvas when it has one.
        if (GameObject.RectTransform is { } window
            && World.Find(SceneBase.UiCanvas)?.RectTransform is { } canvas
            && canvas.Require(GameMaster.LayoutName) is RectTransform layout)
        {
            // The two deltas add up: a canvas of 1080 × 1920 with a layout delta of 0 × -100 gives
            // a window of 1080 × 1820.
            window.SizeDelta = canvas.SizeDelta + layout.SizeDelta;
        }

        // The home badge hints at a possible purchase: it needs both enough coins for one avatar
        // and an avatar not yet owned.
        Part(HomeBadge).SetActive(data.Coin >= GameConstants.AvatarPrice && AnyAvatarLeft(data));
        Part(ShareIos).SetActive(false);
        // Checked once, at the start: with no advertisement loaded by now, the button stays hidden
        // for the life of this window.
        if (!World.Get<AdsManager>().IsLoadReward(0))
        {
            Part(ButtonReward).SetActive(false);
        }

        if (RewardAnimation?.Transform.Require<SpriteNumber>(RewardNumber) is { } reward)
        {
            NumberSprites.Setup(reward, NumberSprites.White, SpriteNumber.Alignment.U, true);
            reward.SetNumber(GameConstants.CoinRewardAmount);
        }

        // Hidden once its number is set; OnUpdate shows it when the coins are granted.
        RewardAnimation?.SetActive(false);
        Style?.SetEvent(AnimationFinished, null);
        ShowRanking();
    }

    protected override void OnUpdate()
    {
        // Holds back the payout while the advertisement is up, so the coin animation plays where
        // the player can see it.
        if (PlayReward)
        {
            return;
        }

        if (GetReward)
        {
            // Cleared before anything else, so one reward pays once and not again on the next
            // frame.
            GetReward = false;
            Part(ButtonReward).SetActive(false);
            RewardAnimation?.SetActive(true);
            var data = World.Get<GameData>();
            // The coins are added before UpdateCoinText and SaveData, so both work with the new
            // total.
            data.AddCoins(GameConstants.CoinRewardAmount);
            var main = Result?.Main;
            main?.AnimationCoinText(MainScene.NumberAnimation.Plus, GameConstants.CoinRewardAmount);
            main?.UpdateCoinText();
            World.Trace("reward", "coins", data.Coin);
            data.SaveData();
        }

        // May run in the same frame as the grant above: the finished advertisement is cleaned away
        // first, then the next is loaded.
        if (IsClosedReward)
        {
            IsClosedReward = false;
            var ads = World.Get<AdsManager>();
            ads.CleanReward();
            ads.LoadReward();
        }
    }

    /// <summary>Every button of the window, by name; only once the window has come in.</summary>
    public void OnClick(GameObject go)
    {
        if (!Settled())
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        var data = World.Get<GameData>();
        switch (go.Name)
        {
            case "Img_ScreenShot":
            case "Share_Android":
            case "Share_iOS":
                Debug.Log(World, "Share");
                audio.PlaySe(GameConstants.SeButtonOn);
                Result?.Share();
                break;
            case "Btn_Ranking":
            case "Btn_Ranking_ios":
                audio.PlaySe(GameConstants.SeButtonOn);
                // The bar stays hidden until OnServiceLoginError answers: at once after a login,
                // otherwise when the error notice is closed.
                UnderButton?.SetActive(false);
                World.Get<GameServicesManager>().ShowLeaderboard(OnServiceLoginError);
                break;
            case "Btn_Home":
                FreeMemory();
                audio.PlaySe(GameConstants.SeButtonOn);
                Result?.GotoNext();
                // Home and retry differ in the page stored here, Title or Game; home also leaves
                // the daily run, which retry does not touch.
                data.FirstPage = (int)MainScene.PageId.Title;
                Replays.RunPlan.Of(World).LeaveDaily(World);
                World.Get<WindowManager>().CloseWindow(PreviousId);
                break;
            case "Btn_Retry":
                FreeMemory();
                Result?.GotoNext();
                audio.PlaySe(GameConstants.SeStart);
                data.FirstPage = (int)MainScene.PageId.Game;
                World.Get<WindowManager>().CloseWindow(PreviousId);
                break;
            case ButtonReward:
                if (PlayReward)
                {
                    return;
                }

                audio.PlaySe(GameConstants.SeButtonOn);
                // Only an accepted request sets the flag and fades the music out; after a refusal
                // the button can be pressed again.
                PlayReward = World.Get<AdsManager>().DrawReward(0, OnRewarded, OnAdClosed);
                if (PlayReward)
                {
                    audio.FadeVolumeBgm(0f, 0.1f);
                    GetReward = false;
                }

                break;
        }
    }

    /// <summary>
    /// Independent of the closing flag, so the coins are granted whichever of the two callbacks
    /// comes first.
    /// </summary>
    public void OnRewarded() => GetReward = true;

    public void OnAdClosed()
    {
        PlayReward = false;
        IsClosedReward = true;
        World.Get<AudioManager>().FadeVolumeBgm(1f, 0.5f);
    }

    /// <summary>The window has come in: the music, lowered at the game over, comes back.</summary>
    public void AnimationFinished() => World.Get<AudioManager>().FadeVolumeBgm(1f, 0.5f);

    /// <summary>
    /// Called for success as well as failure: true stores ServiceCancel as 0 and brings the bar
    /// back, false stores 1 and opens a notice first.
    /// </summary>
    public void OnServiceLoginError(bool login)
    {
        var data = World.Get<GameData>();
        if (login)
        {
            data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 0);
            UnderButton?.SetActive(true);
            return;
        }

        data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 1);
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [WindowManager.KeyTitle] = Japanese ? GameConstants.ServiceErrorTitleJapanese : GameConstants.ServiceErrorTitleEnglish,
            [WindowManager.KeyMessage] = Japanese ? GameConstants.ServiceErrorMessageJapanese : GameConstants.ServiceErrorMessageEnglish,
            [WindowManager.KeyCenterClickSound] = GameConstants.SeButtonOn,
        };
        World.Get<WindowManager>().AddCommonWindow(WindowManager.AddMode.Add, WindowNames.LoginError, param, 1, 0f, OnWindowClick);
    }

    /// <summary>
    /// Serves both the login notice and the quit question, told apart by the window's name; a null
    /// object does nothing. Closing goes back to the window before the current one, not to this
    /// window's PreviousId.
    /// </summary>
    public void OnWindowClick(GameObject? go, WindowManager.ButtonType buttonType)
    {
        var windows = World.Get<WindowManager>();
        switch (go?.Name)
        {
            case WindowNames.LoginError:
                windows.CloseWindow(windows.GetCurrentWindow()?.GetPreviousWindowId() ?? 0);
                UnderButton?.SetActive(true);
                break;
            case WindowNames.ShutDown:
            case WindowNames.ShutDownEnglish:
                if (buttonType == WindowManager.ButtonType.Left)
                {
                    World.Trace("quit", "from", go?.Name);
                    World.RequestQuit();
                }
                else
                {
                    windows.CloseWindow(windows.GetCurrentWindow()?.GetPreviousWindowId() ?? 0);
                }

                break;
        }
    }

    /// <summary>The back key asks whether to quit, over the result window.</summary>
    public override void OnClickEscape()
    {
        // Looser than Settled: the Play state is enough even during an animation, and another
        // state passes when no animation is drawn. Without a DrawStyle the key does nothing.
        if (!EnableEscape || Style is not { } s || (s.GetState() != DrawStyle.ActState.Play && s.IsDrawAnimation()))
        {
            return;
        }

        World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Add, Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish, ResourcePaths.Windows, null, OnWindowClick);
    }

    public void OnRightButtonClick() => Edge(SeRightClick, OnRightClick, WindowManager.ButtonType.Right);

    public void OnLeftButtonClick() => Edge(SeLeftClick, OnLeftClick, WindowManager.ButtonType.Left);

    public void OnCenterButtonClick() => Edge(SeCenterClick, OnCenterClick, WindowManager.ButtonType.Center);

    public void OnCloseButtonClick()
    {
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        PlayIfSet(SeCloseClick);
        // A registered callback takes over the closing; the window closes itself only when there
        // is none.
        if (OnCloseClick is { } close)
        {
            close(GameObject, WindowManager.ButtonType.Close);
        }
        else
        {
            World.Get<WindowManager>().CloseWindow(PreviousId);
        }
    }

    /// <summary>
    /// Shared by the right, left and centre buttons: nothing happens outside the Play state or
    /// without a DrawStyle, and the sound comes before the callback.
    /// </summary>
    private void Edge(string sound, WindowManager.OnButtonClick? callback, WindowManager.ButtonType type)
    {
        if (Style?.GetState() != DrawStyle.ActState.Play)
        {
            return;
        }

        PlayIfSet(sound);
        callback?.Invoke(GameObject, type);
    }

    /// <summary>
    /// An empty name means the button has no sound.
    /// </summary>
    private void PlayIfSet(string sound)
    {
        if (sound.Length > 0)
        {
            World.Get<AudioManager>().PlaySe(sound);
        }
    }

    /// <summary>
    /// Without a DrawStyle there is no entrance to wait for, so the window counts as settled.
    /// </summary>
    private bool Settled() => Style is not { } s || (s.GetState() == DrawStyle.ActState.Play && !s.IsDrawAnimation());

    private void ShowRanking()
    {
        UnderButton?.Transform.Require(ButtonRanking).GameObject.SetActive(true);
        UnderButton?.Transform.Require(ButtonRankingIos).GameObject.SetActive(false);
    }

    /// <summary>
    /// Stops at the first avatar not owned; an empty collection gives false.
    /// </summary>
    private static bool AnyAvatarLeft(GameData data)
    {
        foreach (var chara in data.Avatars.Values)
        {
            if (chara.IsOwned == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Leaving for a reload of the main scene: drop what nothing refers to any more.</summary>
    private void FreeMemory()
    {
        // Unused resources are released first, so the collection that follows can also reclaim the
        // objects they held.
        World.Require<ResourceManager>().UnloadUnused();
        GC.Collect();
    }

    private GameObject Part(string path) => Transform.Require(path).GameObject;
}
