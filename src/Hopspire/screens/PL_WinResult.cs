/*
 * Fills the result window from the game data when it starts, then routes its button clicks by
 * object name through onClick. A rewarded advertisement runs across frames: the click starts it,
 * its callbacks set flags, and OnUpdate acts on them once the advertisement has closed. The
 * ranking button hides its bar until the login answer, or the player's reply to the error window,
 * brings it back. Sounds, windows, advertisements and saved data are reached through shared
 * managers.
 */
using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The result window: the end-of-run screenshot, the score and the best, sharing, the leaderboard, a rewarded
/// advertisement worth 30 coins, home and retry. The advertising callbacks only set flags; the coins are granted,
/// saved and the next advertisement requested in the frame step.
/// </summary>
public sealed class PL_WinResult : GS_WindowBase
{
    public const string IMG_SCREENSHOT = "ScreenShot/Frame/Img_ScreenShot";
    public const string SHARE_IOS = "ScreenShot/Share_iOS";
    public const string SHARE_ANDROID = "ScreenShot/Share_Android";
    public const string HOME_BADGE = "SmallButtons/Btn_Home/Icon";
    public const string BTN_REWARD = "Btn_Reward";

    public Result? result;
    public CP_Number? numScore;
    public CP_Number? numBestScore;

    /// <summary>The "+30" that pops up when the reward is granted (child "Number").</summary>
    public GameObject? goRewardAnim;

    /// <summary>The bar with the ranking buttons.</summary>
    public GameObject? goUnderBtn;

    /// <summary>
    /// True from a successful start of the advertisement until it closes; meanwhile OnUpdate does
    /// nothing and another click on the reward button is ignored.
    /// </summary>
    public bool bPlayReward;
    /// <summary>
    /// Raised by the reward callback and lowered by OnUpdate as it pays out, so one callback pays
    /// once.
    /// </summary>
    public bool bGetReward;
    /// <summary>
    /// Raised when the advertisement closes, whether or not a reward was earned, so that the next
    /// one is requested either way.
    /// </summary>
    public bool isClosedReward;

    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    private static bool Japanese => GameMaster.getLanguage() == SystemLanguage.Japanese;

    protected override void OnCreate() => ButtonBinding.bindAll(GameObject, onClick);

    public override void setParam(Dictionary<string, string>? dicParam)
    {
        if (dicParam is not null && dicParam.TryGetValue(GS_WindowMng.KEY_ENABLE_ESCAPE, out var escape))
        {
            bEnableEscape = escape == "1";
        }
    }

    protected override void OnStart()
    {
        // Stays null when the page or its component is not found; later uses go through ?. and
        // then skip sharing, leaving and the coin display.
        result = World.Find(PageNames.Result)?.GetComponent<Result>();
        bPlayReward = bGetReward = isClosedReward = false;
        var data = GameData.getInstance;

        if (Part(IMG_SCREENSHOT)?.GetComponent<RawImage>() is { } picture && GX_ScreenShot.getInstance is { } capture)
        {
            picture.Texture = capture.getRenderTexture();
            if (capture.cam3d is { } camera)
            {
                // The picture takes the camera's viewport rectangle as its texture coordinates, so
                // it shows just that part of the render texture.
                picture.UvRect = camera.Rect;
            }
        }

        NumberSprites.setup(numScore, NumberSprites.WHITE, CP_Number.E_ALIGNMENT.C, true);
        numScore?.setNum(data.CurrentFloor);
        NumberSprites.setup(numBestScore, NumberSprites.WHITE, CP_Number.E_ALIGNMENT.L, true);
        numBestScore?.setNum(data.HighScore);

        if (GameObject.RectTransform is { } window
            && World.Find(SceneBase.UI_CANVAS)?.RectTransform is { } canvas
            && canvas.Transform.Find(GameMaster.LAYOUT_NAME) is RectTransform layout)
        {
            // The two sizes add per axis: a canvas of 1000 by 2000 with a layout delta of 0 and
            // -100 gives a window of 1000 by 1900.
            window.SizeDelta = canvas.SizeDelta + layout.SizeDelta;
        }

        // The badge hints at a purchase, so it needs both enough coins for an avatar and at least
        // one avatar not yet owned.
        Part(HOME_BADGE)?.SetActive(data.Coin >= GameDef.AVATAR_PRICE && AnyAvatarLeft(data));
        Part(SHARE_IOS)?.SetActive(false);
        // With no advertisement loaded at this moment the button is hidden, and nothing in this
        // class shows it again.
        if (!GS_Ads.getInstance.isLoad_Reward(0))
        {
            Part(BTN_REWARD)?.SetActive(false);
        }

        if (goRewardAnim?.Transform.Find("Number")?.GetComponent<CP_Number>() is { } reward)
        {
            NumberSprites.setup(reward, NumberSprites.WHITE, CP_Number.E_ALIGNMENT.U, true);
            reward.setNum(GameDef.COIN_REWARD_AMOUNT);
        }

        // The number is prepared above while the pop-up is still untouched; it then stays hidden
        // until OnUpdate grants the reward.
        goRewardAnim?.SetActive(false);
        Style?.setEvent(_animFinished, null);
        ShowRanking();
    }

    protected override void OnUpdate()
    {
        // Both flags wait here while the advertisement is on screen, so the pop-up and coin
        // animation are not spent behind it.
        if (bPlayReward)
        {
            return;
        }

        if (bGetReward)
        {
            // Lowered before the grant, otherwise the next frame would pay again.
            bGetReward = false;
            Part(BTN_REWARD)?.SetActive(false);
            goRewardAnim?.SetActive(true);
            var data = GameData.getInstance;
            // The total stops at COIN_MAX: a player 10 coins short of it gains 10, although the
            // animation below is still given the full reward amount.
            data.Coin = Math.Clamp(data.Coin + GameDef.COIN_REWARD_AMOUNT, 0, GameDef.COIN_MAX);
            // The coins are granted and saved even when there is no main page to animate them.
            var main = result?.main;
            main?.animCoinText(Main.E_NUM_ANIM.PLUS, GameDef.COIN_REWARD_AMOUNT);
            main?.updateCoinText();
            World.Trace("reward", "coins", data.Coin);
            data.saveData();
        }

        // Runs after the grant, so a reward and a close that arrive together are both handled in
        // one frame. The used advertisement is cleaned up before the next is loaded.
        if (isClosedReward)
        {
            isClosedReward = false;
            var ads = GS_Ads.getInstance;
            ads.cleanReward();
            ads.loadReward();
        }
    }

    /// <summary>Every button of the window, by name; only once the window has come in.</summary>
    public void onClick(GameObject go)
    {
        if (!Settled())
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        var data = GameData.getInstance;
        // The cases are object names from the template, so renaming a button there without
        // changing its case makes its click do nothing.
        switch (go.Name)
        {
            case "Img_ScreenShot":
            case "Share_Android":
            case "Share_iOS":
                Debug.Log("Share");
                audio.playSE(GameDef.SE_BUTTON_ON);
                result?.share();
                break;
            case "Btn_Ranking":
            case "Btn_Ranking_ios":
                audio.playSE(GameDef.SE_BUTTON_ON);
                // The bar is hidden before the service is called, because the callback is what
                // shows it again.
                goUnderBtn?.SetActive(false);
                GS_ServiceMng.showLeaderboard(_onServiceLoginError);
                break;
            case "Btn_Home":
                // Home and retry differ in their sound and in the firstPage they store, which is
                // set before the window closes.
                FreeMemory();
                audio.playSE(GameDef.SE_BUTTON_ON);
                result?.gotoNext();
                data.firstPage = (int)Main.E_PAGE.TITLE;
                GS_WindowMng.getInstance.closeWindow(nPrevId);
                break;
            case "Btn_Retry":
                FreeMemory();
                result?.gotoNext();
                audio.playSE(GameDef.SE_START);
                data.firstPage = (int)Main.E_PAGE.GAME;
                GS_WindowMng.getInstance.closeWindow(nPrevId);
                break;
            case BTN_REWARD:
                if (bPlayReward)
                {
                    return;
                }

                audio.playSE(GameDef.SE_BUTTON_ON);
                bPlayReward = GS_Ads.getInstance.drawReward(0, _onRewarded, _onAdClosed);
                if (bPlayReward)
                {
                    audio.fadeVolumeBgm(0f, 0.1f);
                    // Drops any reward flag left from before, so that only this advertisement can
                    // pay.
                    bGetReward = false;
                }

                break;
        }
    }

    public void _onRewarded() => bGetReward = true;

    public void _onAdClosed()
    {
        // Lowering this lets OnUpdate through again, where the reward and the reload are handled.
        bPlayReward = false;
        isClosedReward = true;
        GS_AudioMng.getInstance.fadeVolumeBgm(1f, 0.5f);
    }

    /// <summary>The window has come in: the music, lowered at the game over, comes back.</summary>
    public void _animFinished() => GS_AudioMng.getInstance.fadeVolumeBgm(1f, 0.5f);

    /// <summary>
    /// Despite its name it also receives success: true clears the stored cancel mark and restores
    /// the bar at once, while false sets the mark and opens the error window, whose click restores
    /// the bar.
    /// </summary>
    public void _onServiceLoginError(bool bLogin)
    {
        var data = GameData.getInstance;
        if (bLogin)
        {
            data.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 0);
            goUnderBtn?.SetActive(true);
            return;
        }

        data.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 1);
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GS_WindowMng.KEY_TITLE] = Japanese ? GameDef.SERVICE_ERROR_TITLE_JP : GameDef.SERVICE_ERROR_TITLE_EN,
            [GS_WindowMng.KEY_MESSAGE] = Japanese ? GameDef.SERVICE_ERROR_MESSAGE_JP : GameDef.SERVICE_ERROR_MESSAGE_EN,
            [GS_WindowMng.KEY_SE_C_CLICK] = GameDef.SE_BUTTON_ON,
        };
        GS_WindowMng.getInstance.addCommonWindow(GS_WindowMng.E_ADD_MODE.ADD, WindowNames.LoginError, param, 1, 0f, _onWindowClick);
    }

    /// <summary>
    /// Serves both the login error and the quit question, told apart by the window's object name.
    /// In the quit question the left button quits and any other answer closes it.
    /// </summary>
    public void _onWindowClick(GameObject? go, GS_WindowMng.E_BTN_TYPE eBtnType)
    {
        var windows = GS_WindowMng.getInstance;
        switch (go?.Name)
        {
            case WindowNames.LoginError:
                // Closing takes the id of the window before the current one, or 0 when there is no
                // current window.
                windows.closeWindow(windows.getCurrentWindow()?.getPrevWindowId() ?? 0);
                goUnderBtn?.SetActive(true);
                break;
            case WindowNames.ShutDown:
            case WindowNames.ShutDownEnglish:
                if (eBtnType == GS_WindowMng.E_BTN_TYPE.L)
                {
                    World.Trace("quit", "from", go?.Name);
                    World.RequestQuit();
                }
                else
                {
                    windows.closeWindow(windows.getCurrentWindow()?.getPrevWindowId() ?? 0);
                }

                break;
        }
    }

    /// <summary>The back key asks whether to quit, over the result window.</summary>
    public override void onClickEscape()
    {
        // Refused only while an animation runs outside the PLAY state, or when the key is disabled
        // or the style is missing.
        if (!bEnableEscape || Style is not { } s || (s.getState() != CP_DrawStyle.E_ACT_STATE.PLAY && s.isDrawAnim()))
        {
            return;
        }

        GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.ADD, Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish, ResourcePaths.Windows, null, _onWindowClick);
    }

    public void onRightButtonClick() => Edge(sSeRightClick, onRightClick, GS_WindowMng.E_BTN_TYPE.R);

    public void onLeftButtonClick() => Edge(sSeLeftClick, onLeftClick, GS_WindowMng.E_BTN_TYPE.L);

    public void onCenterButtonClick() => Edge(sSeCenterClick, onCenterClick, GS_WindowMng.E_BTN_TYPE.C);

    public void onCloseButtonClick()
    {
        // A missing style compares as not PLAY, so the click is dropped here, whereas Settled lets
        // it pass.
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        PlayIfSet(sSeCloseClick);
        if (onCloseClick is { } close)
        {
            close(GameObject, GS_WindowMng.E_BTN_TYPE.CLOSE);
        }
        else
        {
            GS_WindowMng.getInstance.closeWindow(nPrevId);
        }
    }

    /// <summary>
    /// Shared by the right, left and centre buttons: it plays the sound and calls the callback, but
    /// leaves closing the window to that callback.
    /// </summary>
    private void Edge(string sound, GS_WindowMng.OnButtonClick? callback, GS_WindowMng.E_BTN_TYPE type)
    {
        if (Style?.getState() != CP_DrawStyle.E_ACT_STATE.PLAY)
        {
            return;
        }

        PlayIfSet(sound);
        callback?.Invoke(GameObject, type);
    }

    private static void PlayIfSet(string sound)
    {
        if (sound.Length > 0)
        {
            GS_AudioMng.getInstance.playSE(sound);
        }
    }

    /// <summary>
    /// Stricter than the escape check: the state must be PLAY and no animation may be running. A
    /// window without a style has nothing to wait for and counts as settled.
    /// </summary>
    private bool Settled() => Style is not { } s || (s.getState() == CP_DrawStyle.E_ACT_STATE.PLAY && !s.isDrawAnim());

    private void ShowRanking()
    {
        goUnderBtn?.Transform.Find("Btn_Ranking")?.GameObject.SetActive(true);
        goUnderBtn?.Transform.Find("Btn_Ranking_ios")?.GameObject.SetActive(false);
    }

    /// <summary>
    /// True at the first avatar whose IS_HAVE is 0; an empty collection gives false, which keeps
    /// the badge hidden.
    /// </summary>
    private static bool AnyAvatarLeft(GameData data)
    {
        foreach (var chara in data.dicChara.Values)
        {
            if (chara.IS_HAVE == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Leaving for a reload of the main scene: drop what nothing refers to any more.</summary>
    private void FreeMemory()
    {
        // Unloading comes first, so that objects the resource manager lets go of can be reclaimed
        // by the collection that follows.
        GS_ResourceMng.getInstance?.unload_unused();
        GC.Collect();
    }

    /// <summary>
    /// Gives null for a path that is not in the template, which is why callers use ?. and a missing
    /// part is skipped.
    /// </summary>
    private GameObject? Part(string path) => Transform.Find(path)?.GameObject;
}
