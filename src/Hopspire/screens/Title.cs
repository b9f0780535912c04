using System.Collections.Generic;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>
/// The title page: the owned avatars on the start floor with the present box after them, the logo, the tap-to-play
/// caption or the purchase button, the carousel arrows, the menu and the bottom buttons. It sells draws from the
/// present box and, on the first arrival in the main scene, sets the ads up and signs in to the game service. On a
/// first start it asks for the player's consent before anything else.
/// </summary>
public sealed class Title : GS_PageBase
{
    public override string keyName => PageNames.Title;

    public const string UIS = "UIs";
    public const string IMG_TITLE = "UIs/Img_Title";
    public const string UNDER_BTN = "UIs/UnderBtn";
    public const string BTN_MENU = "UIs/Btn_Menu";
    public const string IMG_ICON_TAP = "UIs/Img_IconTap";
    public const string BTN_SCREEN = "UIs/Btn_Screen";
    public const string ARROW_R = "UIs/Arrow/Btn_Arrow_R";
    public const string ARROW_L = "UIs/Arrow/Btn_Arrow_L";
    public const string BTN_AVATAR_PURCHASE = "UIs/Btn_AvatarPurchase";
    public const string PURCHASE_ON = "UIs/Btn_AvatarPurchase/On";
    public const string PURCHASE_OFF = "UIs/Btn_AvatarPurchase/Off";
    public const string PRICE_ON = "UIs/Btn_AvatarPurchase/On/Price";
    public const string PRICE_OFF = "UIs/Btn_AvatarPurchase/Off/Price/Num";
    public const string TXT_TAP_TO_PLAY = "UIs/Txt_TapToPlay";
    public const string BTN_RANKING = "Btn_Ranking";
    public const string BTN_RANKING_IOS = "Btn_Ranking_ios";

    /// <summary>The digits of the price on the purchase button.</summary>
    public const string PRICE_SPRITE = "text_numbers";

    /// <summary>When the advertising start-up has stopped on an error, the page goes on without ads after this long.</summary>
    public const float ADS_GIVE_UP_SECONDS = 3f;

    public Main? main;

    /// <summary>The title menu panel, with its draw-style animator; set in the page template.</summary>
    public GameObject? goMenu;

    /// <summary>The bar of bottom buttons; set in the page template.</summary>
    public GameObject? goUnderBtn;

    /// <summary>The carousel on "UIs/Btn_Screen"; set in the page template.</summary>
    public PT_AvatarSelect? avatarselect;

    /// <summary>Objects stretched over the whole screen at start; set in the page template.</summary>
    public List<GameObject> listResize = new();

    public CP_DrawStyle? avatarPurchase;
    public CP_DrawStyle? tapToPlay;

    private float fSetupSeconds;

    /// <summary>From the purchase of a draw until the present box sequence ends.</summary>
    public bool IS_GACHA_BYING { get; private set; }

    /// <summary>The stage manager: the main controller's child "Stage".</summary>
    public PT_StageMgr? Stage => main?.Transform.Find("Stage")?.GameObject.GetComponent<PT_StageMgr>();

    private static GameData Data => GameData.getInstance;

    private static bool Japanese => GameMaster.getLanguage() == SystemLanguage.Japanese;

    protected override void OnCreate()
    {
        main = World.Find(SceneObjectNames.Main)?.GetComponent<Main>();
        avatarPurchase = Part(BTN_AVATAR_PURCHASE)?.GetComponent<CP_DrawStyle>();
        tapToPlay = Part(TXT_TAP_TO_PLAY)?.GetComponent<CP_DrawStyle>();
        // One click handler for the page's own buttons; the menu panel handles its buttons itself.
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (goMenu is null || !button.Transform.IsChildOf(goMenu.Transform))
            {
                var go = button.GameObject;
                button.OnClick = () => onClick(go);
            }
        }

        base.OnCreate();
    }

    protected override void OnStart()
    {
        base.OnStart();
        avatarselect?.init(this);
        Style(goMenu)?.hide();
        updateCoinText();
        if (main?.goCanvasBG is { } background)
        {
            foreach (var go in listResize)
            {
                GameMaster.resizeTransform_fullScreen(go, background);
            }
        }

        foreach (var path in (ReadOnlySpan<string>)[PRICE_ON, PRICE_OFF])
        {
            if (Part(path)?.GetComponent<CP_Number>() is { } price)
            {
                price.setup_resource_atlas(PRICE_SPRITE, GameDef.TEX_NUMBER, ResourcePaths.Atlases, CP_Number.E_ALIGNMENT.L, true, 0, CP_Number.E_PACK.EQUALITY, 0f);
                price.setNum(GameDef.AVATAR_PRICE);
            }
        }

        if (goUnderBtn is not null)
        {
            goUnderBtn.Transform.Find(BTN_RANKING)?.GameObject.SetActive(true);
            goUnderBtn.Transform.Find(BTN_RANKING_IOS)?.GameObject.SetActive(false);
        }

        setActiveAvatarPurchaseBtn(false);
        avatarPurchase?.hide();
        tapToPlay?.draw();
        if (Data.IsFirstGacha == 1)
        {
            SetPart(IMG_TITLE, false);
            SetPart(UNDER_BTN, false);
            SetPart(BTN_MENU, false);
            SetPart(IMG_ICON_TAP, true);
            setActiveAvatarPurchaseBtn(true);
            avatarPurchase?.draw();
            tapToPlay?.hide();
        }

        ePhase = E_PHASE.SETUP;
        fSetupSeconds = 0f;
        if (Data.firstPlay == 1)
        {
            // The consent is asked before anything else; closing the window stores it and ends the first play.
            GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, WindowNames.Privacy, ResourcePaths.Windows,
                new Dictionary<string, string>(StringComparer.Ordinal), onWindowClick);
        }
    }

    protected override void OnUpdate()
    {
        if (GS_WindowMng.getInstance.isDrawWindow())
        {
            return;
        }

        switch (ePhase)
        {
            case E_PHASE.SETUP:
                UpdateSetup();
                break;
            case E_PHASE.ADS:
                if (IsFirstArrival())
                {
                    if (GS_Ads.getInstance.Is_Init)
                    {
                        _setupAds();
                    }

                    if (Data.getPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 0).asInt == 0)
                    {
                        goUnderBtn?.SetActive(false);
                        GS_ServiceMng.tryAuthenticate(null, _onServiceLoginError);
                    }
                }

                ePhase = E_PHASE.ACT_IN;
                break;
            case E_PHASE.ACT_IN:
                PT_Curtain.getInstance?.open();
                updateActIn();
                break;
            case E_PHASE.DRAW:
                UpdateKeys();
                break;
            case E_PHASE.ACT_OUT:
                updateActOut();
                main?.checkServiceAuthenticate();
                break;
            case E_PHASE.HIDE:
                if (isPartsAnimComplete())
                {
                    ePhase = E_PHASE.NONE;
                }

                break;
        }
    }

    /// <summary>Waits for the advertising service; when its start-up has stopped on an error, goes on without it.</summary>
    private void UpdateSetup()
    {
        fSetupSeconds += World.Time.DeltaTime;
        var ads = GS_Ads.getInstance;
        if (ads.Is_Init)
        {
            var data = Data;
            data.AttDraw = 0;
            data.setPlayerPrefs(GameData.E_PREFS.ATT_WINDOW, 0);
            ePhase = E_PHASE.ADS;
        }
        else if (ads.Is_Stopped && fSetupSeconds >= ADS_GIVE_UP_SECONDS)
        {
            ads.Log.LogInformation("The title goes on without advertising.");
            ePhase = E_PHASE.ADS;
        }
    }

    /// <summary>
    /// The first time the main scene is entered after start-up, whether straight from the boot scene or through the
    /// splash; a reload of the main scene after a run is not.
    /// </summary>
    public static bool IsFirstArrival() => GameMain.getInstance.getPrevScene() != GameMain.E_SCENE.MAIN;

    /// <summary>The arrow keys move the carousel as the arrows do.</summary>
    private void UpdateKeys()
    {
        var input = World.Input;
        var right = input.GetKeyDown(Key.Right);
        if ((right || input.GetKeyDown(Key.Left)) && CanTouch() && MenuHidden())
        {
            avatarselect?.onClickArrow(right);
        }
    }

    private bool MenuHidden() => Style(goMenu) is not { } menu || menu.getState() == CP_DrawStyle.E_ACT_STATE.WAIT;

    private bool CanTouch() => isPartsAnimComplete() && !IS_GACHA_BYING && avatarselect is { isStartGame: false };

    public void _setupAds()
    {
        var ads = GS_Ads.getInstance;
        ads.cleanAll();
        ads.setup(Data.PrivacySettings == 1);
        ads.LoadAll();
    }

    public void onClick(GameObject go)
    {
        if (!isPartsAnimComplete() || IS_GACHA_BYING)
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        switch (go.Name)
        {
            case "Btn_AvatarPurchase":
                buyAvatar();
                break;
            case "Btn_StageSelect":
                audio.playSE(GameDef.SE_BUTTON_ON);
                goUnderBtn?.SetActive(false);
                if (OpenWindow(Japanese ? WindowNames.StageSelect : WindowNames.StageSelectEnglish) == 0)
                {
                    goUnderBtn?.SetActive(true);
                }

                break;
            case BTN_RANKING:
            case BTN_RANKING_IOS:
                audio.playSE(GameDef.SE_BUTTON_ON);
                goUnderBtn?.SetActive(false);
                GS_ServiceMng.showLeaderboard(_onServiceLoginError);
                break;
            case "Btn_Arrow_L":
                avatarselect?.onClickArrow(false);
                break;
            case "Btn_Arrow_R":
                avatarselect?.onClickArrow(true);
                break;
            case "Btn_Menu":
                ToggleMenu();
                break;
        }
    }

    /// <summary>Slides the title menu in or out, unless it is still sliding.</summary>
    private void ToggleMenu()
    {
        if (Style(goMenu) is not { } menu || menu.isDrawAnim())
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        if (menu.getState() != CP_DrawStyle.E_ACT_STATE.WAIT)
        {
            menu.startActOut();
            audio.playSE(GameDef.SE_BUTTON_OFF);
            goUnderBtn?.SetActive(true);
        }
        else
        {
            menu.startActIn();
            menu.GetComponent<PT_TitleMenu>()?.setup();
            audio.playSE(GameDef.SE_BUTTON_ON);
            goUnderBtn?.SetActive(false);
        }
    }

    /// <summary>The back key: moves the carousel left, or at the first avatar asks whether to quit; closes an open menu.</summary>
    public override void onClickEscape()
    {
        // Nothing moves while the present box opens.
        if (ePhase != E_PHASE.DRAW || IS_GACHA_BYING || (PT_Curtain.getInstance is { } curtain && !curtain.isWait()))
        {
            return;
        }

        var menu = Style(goMenu);
        if (menu is null || menu.getState() == CP_DrawStyle.E_ACT_STATE.WAIT)
        {
            if (Data.AvatarIndex != 0)
            {
                avatarselect?.onClickArrow(false);
            }
            else
            {
                OpenWindow(Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish);
            }
        }
        else if (!menu.isDrawAnim())
        {
            ToggleMenu();
        }
    }

    private int OpenWindow(string name) =>
        GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE, name, ResourcePaths.Windows, null, onWindowClick);

    public void onWindowClick(GameObject? go, GS_WindowMng.E_BTN_TYPE eType)
    {
        var windows = GS_WindowMng.getInstance;
        switch (go?.Name)
        {
            case WindowNames.LoginError:
                windows.closeWindow(windows.getCurrentWindow()?.nPrevId ?? 0);
                if (Data.IsFirstGacha != 1)
                {
                    goUnderBtn?.SetActive(true);
                }

                break;
            case WindowNames.StageSelect:
            case WindowNames.StageSelectEnglish:
                windows.closeWindow(0);
                goUnderBtn?.SetActive(true);
                break;
            case WindowNames.ShutDown:
            case WindowNames.ShutDownEnglish:
                if (eType == GS_WindowMng.E_BTN_TYPE.L)
                {
                    World.Trace("quit", "from", go?.Name);
                    World.RequestQuit();
                }
                else
                {
                    windows.closeWindow(0);
                    goUnderBtn?.SetActive(true);
                }

                break;
            case WindowNames.Privacy:
                windows.closeWindow(windows.getCurrentWindow()?.nPrevId ?? 0);
                if (eType == GS_WindowMng.E_BTN_TYPE.CLOSE)
                {
                    _setupAds();
                }

                break;
        }
    }

    public void _onServiceLoginError(bool bLogin)
    {
        var data = Data;
        if (bLogin)
        {
            data.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 0);
            if (data.IsFirstGacha != 1)
            {
                goUnderBtn?.SetActive(true);
            }

            return;
        }

        data.setPlayerPrefs(GameData.E_PREFS.SERVICE_CANCEL, 1);
        var japanese = Japanese;
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [GS_WindowMng.KEY_TITLE] = japanese ? GameDef.SERVICE_ERROR_TITLE_JP : GameDef.SERVICE_ERROR_TITLE_EN,
            [GS_WindowMng.KEY_MESSAGE] = japanese ? GameDef.SERVICE_ERROR_MESSAGE_JP : GameDef.SERVICE_ERROR_MESSAGE_EN,
            [GS_WindowMng.KEY_SE_C_CLICK] = GameDef.SE_BUTTON_ON,
        };
        GS_WindowMng.getInstance.addCommonWindow(GS_WindowMng.E_ADD_MODE.CHANGE, WindowNames.LoginError, param, 1, 0f, onWindowClick);
    }

    /// <summary>One draw from the present box: 150 coins for an avatar not yet owned; the very first draw is avatar 0.</summary>
    public void buyAvatar()
    {
        var data = Data;
        var stage = Stage;
        if (avatarselect is null || avatarselect.IsDuringAvatarSelect || data.Coin < GameDef.AVATAR_PRICE || stage is null || !stage.isWait())
        {
            return;
        }

        var candidates = new List<U_CHARA>();
        var top = -1;
        foreach (var record in data.dicChara.Values)
        {
            if (record.IS_HAVE == 0)
            {
                candidates.Add(record);
            }

            top = Math.Max(top, record.SORT_ID);
        }

        if (candidates.Count == 0)
        {
            return;
        }

        data.Coin -= GameDef.AVATAR_PRICE;
        main?.animCoinText(Main.E_NUM_ANIM.MINUS, GameDef.AVATAR_PRICE);
        updateCoinText();
        var id = candidates[World.Random.Range(0, candidates.Count)].CHARA_ID;
        if (data.IsFirstGacha == 1)
        {
            id = 0;
            top = -1;
        }

        var drawn = data.dicChara[id.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        drawn.IS_HAVE = 1;
        drawn.SORT_ID = top + 1;
        data.saveData();
        data.AvatarIndex = drawn.SORT_ID;
        avatarselect.GetCharaId = id;
        World.Trace("draw", "charaId", id, "sortId", drawn.SORT_ID);
        playGacha(true);
    }

    /// <summary>Enters (true) or leaves the draw presentation: the widgets go and come back, the music dips.</summary>
    public void playGacha(bool isActive)
    {
        IS_GACHA_BYING = isActive;
        var audio = GS_AudioMng.getInstance;
        if (isActive)
        {
            Style(Part(UIS))?.startActOut();
            Stage?.openPresent(this);
            avatarPurchase?.hide();
            audio.fadeVolumeBgm(0.25f, 0.1f);
            return;
        }

        SetPart(IMG_TITLE, true);
        SetPart(UNDER_BTN, true);
        SetPart(BTN_MENU, true);
        SetPart(IMG_ICON_TAP, false);
        Style(Part(UIS))?.startActIn();
        audio.fadeVolumeBgm(1f, 0.5f);
    }

    /// <summary>Shows the purchase button (true) or the tap-to-play caption; the button looks "On" only when coins allow.</summary>
    public void setActiveAvatarPurchaseBtn(bool isActive)
    {
        if (isActive)
        {
            avatarPurchase?.startActIn();
            tapToPlay?.startActOut();
        }
        else
        {
            avatarPurchase?.startActOut();
            tapToPlay?.startActIn();
        }

        var affordable = Data.Coin >= GameDef.AVATAR_PRICE;
        setInteractableAvatarPurchaseBtn(affordable);
        SetPart(PURCHASE_ON, false);
        SetPart(PURCHASE_OFF, false);
        SetPart(affordable ? PURCHASE_ON : PURCHASE_OFF, true);
    }

    public void setInteractableAvatarPurchaseBtn(bool isInteractable)
    {
        if (Part(BTN_AVATAR_PURCHASE)?.GetComponent<Button>() is { } button)
        {
            button.Interactable = isInteractable;
        }
    }

    public void setActiveArrowImg(bool isActiveR, bool isActiveL)
    {
        SetPart(ARROW_R, isActiveR);
        SetPart(ARROW_L, isActiveL);
    }

    /// <summary>The centred avatar was tapped: the run begins.</summary>
    public void changePageGame()
    {
        GS_AudioMng.getInstance.playSE(GameDef.SE_START);
        main?.changePage(Main.E_PAGE.GAME);
        ePhase = E_PHASE.ACT_OUT;
    }

    public void updateCoinText() => main?.updateCoinText();

    private GameObject? Part(string path) => Transform.Find(path)?.GameObject;

    private void SetPart(string path, bool active) => Part(path)?.SetActive(active);

    private static CP_DrawStyle? Style(GameObject? go) => EngineObject.IsAlive(go) ? go.GetComponent<CP_DrawStyle>() : null;
}
