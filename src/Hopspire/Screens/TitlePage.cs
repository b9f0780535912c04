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
using Hopspire.UI;
using Microsoft.Extensions.Logging;

namespace Hopspire.Screens;

/// <summary>
/// The title page: the owned avatars on the start floor with the present box after them, the logo, the tap-to-play
/// caption or the purchase button, the carousel arrows, the menu and the bottom buttons. It sells draws from the
/// present box and, on the first arrival in the main scene, sets the ads up and signs in to the game service. On a
/// first start it asks for the player's consent before anything else.
/// </summary>
public sealed class TitlePage : Page, IRequiresParts
{
    public override string PageKey => PageNames.Title;

    public const string Uis = "UIs";
    public const string ImageTitle = "UIs/Img_Title";
    public const string UnderButtonName = "UIs/UnderBtn";
    public const string ButtonMenu = "UIs/Btn_Menu";
    public const string ImageIconTap = "UIs/Img_IconTap";
    public const string ButtonScreen = "UIs/Btn_Screen";
    public const string ArrowR = "UIs/Arrow/Btn_Arrow_R";
    public const string ArrowL = "UIs/Arrow/Btn_Arrow_L";
    public const string ButtonAvatarPurchase = "UIs/Btn_AvatarPurchase";
    public const string PurchaseOn = "UIs/Btn_AvatarPurchase/On";
    public const string PurchaseOff = "UIs/Btn_AvatarPurchase/Off";
    public const string PriceOn = "UIs/Btn_AvatarPurchase/On/Price";
    public const string PriceOff = "UIs/Btn_AvatarPurchase/Off/Price/Num";
    public const string TextTapToPlay = "UIs/Txt_TapToPlay";
    public const string ButtonRanking = "Btn_Ranking";
    public const string ButtonDaily = "Btn_Daily";
    public const string ButtonRankingIos = "Btn_Ranking_ios";

    /// <summary>The digits of the price on the purchase button.</summary>
    public const string PriceSprite = "text_numbers";

    /// <summary>When the advertising start-up has stopped on an error, the page goes on without ads after this long.</summary>
    public const float AdsGiveUpSeconds = 3f;

    public MainScene? Main { get; set; }

    /// <summary>The title menu panel, with its draw-style animator; set in the page template.</summary>
    public GameObject? Menu { get; set; }

    /// <summary>The bar of bottom buttons; set in the page template.</summary>
    public GameObject? UnderButton { get; set; }

    /// <summary>The carousel on "UIs/Btn_Screen"; set in the page template.</summary>
    public AvatarCarousel? AvatarSelect { get; set; }

    /// <summary>Objects stretched over the whole screen at start; set in the page template.</summary>
    public List<GameObject> Resizes { get; set; } = new();

    public DrawStyle? AvatarPurchase { get; set; }
    public DrawStyle? TapToPlay { get; set; }

    private float _setupSeconds;

    /// <summary>From the purchase of a draw until the present box sequence ends.</summary>
    public bool IsGachaBuying { get; private set; }

    /// <summary>The stage manager: the main controller's child "Stage".</summary>
    public StageManager? Stage => Main?.Transform.Require<StageManager>(StageObjectNames.Stage);

    private GameData Data => World.Get<GameData>();

    private bool Japanese => GameMaster.GetLanguage(World) == SystemLanguage.Japanese;

    public void RequireParts()
    {
        Transform.Require<DrawStyle>(Uis);
        foreach (var path in (ReadOnlySpan<string>)[ImageTitle, UnderButtonName, ButtonMenu, ImageIconTap, ArrowR, ArrowL, PurchaseOn, PurchaseOff])
        {
            Transform.Require(path);
        }

        Transform.Require<DrawStyle>(ButtonAvatarPurchase);
        Transform.Require<Button>(ButtonAvatarPurchase);
        Transform.Require<SpriteNumber>(PriceOn);
        Transform.Require<SpriteNumber>(PriceOff);
        Transform.Require<DrawStyle>(TextTapToPlay);
        var under = RequiredReference.Of(this, UnderButton, nameof(UnderButton)).Transform;
        under.Require(ButtonRanking);
        under.Require(ButtonRankingIos);
        RequiredReference.Of(this, Menu, nameof(Menu)).RequireComponent<TitleMenu>().RequireParts();
    }

    protected override void OnCreate()
    {
        RequireParts();
        Main = World.Require(SceneObjectNames.Main).RequireComponent<MainScene>();
        AvatarPurchase = Transform.Require<DrawStyle>(ButtonAvatarPurchase);
        TapToPlay = Transform.Require<DrawStyle>(TextTapToPlay);
        // One click handler for the page's own buttons; the menu panel handles its buttons itself.
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (Menu is null || !button.Transform.IsChildOf(Menu.Transform))
            {
                var go = button.GameObject;
                button.OnClick = () => OnClick(go);
            }
        }

        base.OnCreate();
    }

    protected override void OnStart()
    {
        base.OnStart();
        AvatarSelect?.Init(this);
        Style(Menu)?.Hide();
        UpdateCoinText();
        if (Main?.CanvasBackground is { } background)
        {
            foreach (var go in Resizes)
            {
                GameMaster.ResizeTransformFullScreen(go, background);
            }
        }

        foreach (var path in (ReadOnlySpan<string>)[PriceOn, PriceOff])
        {
            var price = Transform.Require<SpriteNumber>(path);
            price.SetupResourceAtlas(PriceSprite, GameConstants.TextureNumber, ResourcePaths.Atlases, SpriteNumber.Alignment.L, true, 0, SpriteNumber.Packing.Equality, 0f);
            price.SetNumber(GameConstants.AvatarPrice);
        }

        if (UnderButton is not null)
        {
            UnderButton.Transform.Require(ButtonRanking).GameObject.SetActive(true);
            UnderButton.Transform.Require(ButtonRankingIos).GameObject.SetActive(false);
        }

        SetActiveAvatarPurchaseButton(false);
        AvatarPurchase?.Hide();
        TapToPlay?.Draw();
        if (Data.IsFirstGacha == 1)
        {
            SetPart(ImageTitle, false);
            SetPart(UnderButtonName, false);
            SetPart(ButtonMenu, false);
            SetPart(ImageIconTap, true);
            SetActiveAvatarPurchaseButton(true);
            AvatarPurchase?.Draw();
            TapToPlay?.Hide();
        }

        CurrentPhase = Phase.Setup;
        _setupSeconds = 0f;
        if (Data.FirstPlay == 1)
        {
            // The consent is asked before anything else; closing the window stores it and ends the first play.
            World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Change, WindowNames.Privacy, ResourcePaths.Windows,
                new Dictionary<string, string>(StringComparer.Ordinal), OnWindowClick);
        }
    }

    protected override void OnUpdate()
    {
        if (World.Get<WindowManager>().IsDrawWindow())
        {
            return;
        }

        switch (CurrentPhase)
        {
            case Phase.Setup:
                UpdateSetup();
                break;
            case Phase.Ads:
                if (IsFirstArrival())
                {
                    if (World.Get<AdsManager>().IsInitialized)
                    {
                        SetupAds();
                    }

                    if (Data.GetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 0).AsInt == 0)
                    {
                        UnderButton?.SetActive(false);
                        World.Get<GameServicesManager>().TryAuthenticate(null, OnServiceLoginError);
                    }
                }

                CurrentPhase = Phase.ActIn;
                break;
            case Phase.ActIn:
                World.Require<Curtain>().Open();
                UpdateActIn();
                break;
            case Phase.Draw:
                UpdateKeys();
                break;
            case Phase.ActOut:
                UpdateActOut();
                Main?.CheckServiceAuthenticate();
                break;
            case Phase.Hide:
                if (IsPartsAnimationComplete())
                {
                    CurrentPhase = Phase.None;
                }

                break;
        }
    }

    /// <summary>Waits for the advertising service; when its start-up has stopped on an error, goes on without it.</summary>
    private void UpdateSetup()
    {
        _setupSeconds += World.Time.DeltaTime;
        var ads = World.Get<AdsManager>();
        if (ads.IsInitialized)
        {
            var data = Data;
            data.AttDraw = 0;
            data.SetPlayerPreferences(GameData.PreferenceId.AttWindow, 0);
            CurrentPhase = Phase.Ads;
        }
        else if (ads.IsStopped && _setupSeconds >= AdsGiveUpSeconds)
        {
            ads.Log.LogInformation("The title goes on without advertising.");
            CurrentPhase = Phase.Ads;
        }
    }

    /// <summary>
    /// The first time the main scene is entered after start-up, whether straight from the boot scene or through the
    /// splash; a reload of the main scene after a run is not.
    /// </summary>
    public bool IsFirstArrival() => World.Get<GameMain>().GetPreviousScene() != GameMain.SceneId.Main;

    /// <summary>The arrow keys move the carousel as the arrows do.</summary>
    private void UpdateKeys()
    {
        var input = World.Input;
        var right = input.GetKeyDown(Key.Right);
        if ((right || input.GetKeyDown(Key.Left)) && CanTouch() && MenuHidden())
        {
            AvatarSelect?.OnClickArrow(right);
        }
    }

    private bool MenuHidden() => Style(Menu) is not { } menu || menu.GetState() == DrawStyle.ActState.Wait;

    private bool CanTouch() => IsPartsAnimationComplete() && !IsGachaBuying && AvatarSelect is { IsStartGame: false };

    public void SetupAds()
    {
        var ads = World.Get<AdsManager>();
        ads.CleanAll();
        ads.Setup(Data.PrivacySettings == 1);
        ads.LoadAll();
    }

    public void OnClick(GameObject go)
    {
        if (!IsPartsAnimationComplete() || IsGachaBuying)
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        switch (go.Name)
        {
            case "Btn_AvatarPurchase":
                BuyAvatar();
                break;
            case "Btn_StageSelect":
                audio.PlaySe(GameConstants.SeButtonOn);
                UnderButton?.SetActive(false);
                if (OpenWindow(Japanese ? WindowNames.StageSelect : WindowNames.StageSelectEnglish) == 0)
                {
                    UnderButton?.SetActive(true);
                }

                break;
            case ButtonRanking:
            case ButtonRankingIos:
                audio.PlaySe(GameConstants.SeButtonOn);
                UnderButton?.SetActive(false);
                World.Get<GameServicesManager>().ShowLeaderboard(OnServiceLoginError);
                break;
            case "Btn_Arrow_L":
                AvatarSelect?.OnClickArrow(false);
                break;
            case "Btn_Arrow_R":
                AvatarSelect?.OnClickArrow(true);
                break;
            case "Btn_Menu":
                ToggleMenu();
                break;
            case ButtonDaily:
                StartDaily();
                break;
        }
    }

    /// <summary>Slides the title menu in or out, unless it is still sliding.</summary>
    private void ToggleMenu()
    {
        if (Style(Menu) is not { } menu || menu.IsDrawAnimation())
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        if (menu.GetState() != DrawStyle.ActState.Wait)
        {
            menu.StartActOut();
            audio.PlaySe(GameConstants.SeButtonOff);
            UnderButton?.SetActive(true);
        }
        else
        {
            menu.StartActIn();
            menu.RequireComponent<TitleMenu>().Setup();
            audio.PlaySe(GameConstants.SeButtonOn);
            UnderButton?.SetActive(false);
        }
    }

    /// <summary>The back key: moves the carousel left, or at the first avatar asks whether to quit; closes an open menu.</summary>
    public override void OnClickEscape()
    {
        // Nothing moves while the present box opens.
        if (CurrentPhase != Phase.Draw || IsGachaBuying || !World.Require<Curtain>().IsWait())
        {
            return;
        }

        var menu = Style(Menu);
        if (menu is null || menu.GetState() == DrawStyle.ActState.Wait)
        {
            if (Data.AvatarIndex != 0)
            {
                AvatarSelect?.OnClickArrow(false);
            }
            else
            {
                OpenWindow(Japanese ? WindowNames.ShutDown : WindowNames.ShutDownEnglish);
            }
        }
        else if (!menu.IsDrawAnimation())
        {
            ToggleMenu();
        }
    }

    private int OpenWindow(string name) =>
        World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Change, name, ResourcePaths.Windows, null, OnWindowClick);

    public void OnWindowClick(GameObject? go, WindowManager.ButtonType type)
    {
        var windows = World.Get<WindowManager>();
        switch (go?.Name)
        {
            case WindowNames.LoginError:
                windows.CloseWindow(windows.GetCurrentWindow()?.PreviousId ?? 0);
                if (Data.IsFirstGacha != 1)
                {
                    UnderButton?.SetActive(true);
                }

                break;
            case WindowNames.StageSelect:
            case WindowNames.StageSelectEnglish:
                windows.CloseWindow(0);
                UnderButton?.SetActive(true);
                break;
            case WindowNames.ShutDown:
            case WindowNames.ShutDownEnglish:
                if (type == WindowManager.ButtonType.Left)
                {
                    World.Trace("quit", "from", go?.Name);
                    World.RequestQuit();
                }
                else
                {
                    windows.CloseWindow(0);
                    UnderButton?.SetActive(true);
                }

                break;
            case WindowNames.Privacy:
                windows.CloseWindow(windows.GetCurrentWindow()?.PreviousId ?? 0);
                if (type == WindowManager.ButtonType.Close)
                {
                    SetupAds();
                }

                break;
        }
    }

    public void OnServiceLoginError(bool login)
    {
        var data = Data;
        if (login)
        {
            data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 0);
            if (data.IsFirstGacha != 1)
            {
                UnderButton?.SetActive(true);
            }

            return;
        }

        data.SetPlayerPreferences(GameData.PreferenceId.ServiceCancel, 1);
        var japanese = Japanese;
        var param = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [WindowManager.KeyTitle] = japanese ? GameConstants.ServiceErrorTitleJapanese : GameConstants.ServiceErrorTitleEnglish,
            [WindowManager.KeyMessage] = japanese ? GameConstants.ServiceErrorMessageJapanese : GameConstants.ServiceErrorMessageEnglish,
            [WindowManager.KeyCenterClickSound] = GameConstants.SeButtonOn,
        };
        World.Get<WindowManager>().AddCommonWindow(WindowManager.AddMode.Change, WindowNames.LoginError, param, 1, 0f, OnWindowClick);
    }

    /// <summary>One draw from the present box: 150 coins for an avatar not yet owned; the very first draw is avatar 0.</summary>
    public void BuyAvatar()
    {
        var data = Data;
        var stage = Stage;
        if (AvatarSelect is null || AvatarSelect.IsDuringAvatarSelect || data.Coin < GameConstants.AvatarPrice || stage is null || !stage.IsWait())
        {
            return;
        }

        if (data.DrawAvatar(GameConstants.AvatarPrice, count => World.Random.Range(0, count)) is not { } drawn)
        {
            return;
        }

        Main?.AnimationCoinText(MainScene.NumberAnimation.Minus, GameConstants.AvatarPrice);
        UpdateCoinText();
        var id = drawn.AvatarId;
        AvatarSelect.GetAvatarId = id;
        World.Trace("draw", "charaId", id, "sortId", drawn.SortId);
        PlayGacha(true);
    }

    /// <summary>Enters (true) or leaves the draw presentation: the widgets go and come back, the music dips.</summary>
    public void PlayGacha(bool isActive)
    {
        IsGachaBuying = isActive;
        var audio = World.Get<AudioManager>();
        if (isActive)
        {
            Part(Uis).RequireComponent<DrawStyle>().StartActOut();
            Stage?.OpenPresent(this);
            AvatarPurchase?.Hide();
            audio.FadeVolumeBgm(0.25f, 0.1f);
            return;
        }

        SetPart(ImageTitle, true);
        SetPart(UnderButtonName, true);
        SetPart(ButtonMenu, true);
        SetPart(ImageIconTap, false);
        Part(Uis).RequireComponent<DrawStyle>().StartActIn();
        audio.FadeVolumeBgm(1f, 0.5f);
    }

    /// <summary>Shows the purchase button (true) or the tap-to-play caption; the button looks "On" only when coins allow.</summary>
    public void SetActiveAvatarPurchaseButton(bool isActive)
    {
        if (isActive)
        {
            AvatarPurchase?.StartActIn();
            TapToPlay?.StartActOut();
        }
        else
        {
            AvatarPurchase?.StartActOut();
            TapToPlay?.StartActIn();
        }

        var affordable = Data.Coin >= GameConstants.AvatarPrice;
        SetInteractableAvatarPurchaseButton(affordable);
        SetPart(PurchaseOn, false);
        SetPart(PurchaseOff, false);
        SetPart(affordable ? PurchaseOn : PurchaseOff, true);
    }

    public void SetInteractableAvatarPurchaseButton(bool isInteractable)
    {
        Transform.Require<Button>(ButtonAvatarPurchase).Interactable = isInteractable;
    }

    public void SetActiveArrowImage(bool isActiveR, bool isActiveL)
    {
        SetPart(ArrowR, isActiveR);
        SetPart(ArrowL, isActiveL);
    }

    /// <summary>The day's tower with the centred avatar (not while the present box is centred).</summary>
    private void StartDaily()
    {
        if (AvatarSelect is not { IsStartGame: false, IsDuringAvatarSelect: false } select || Data.AvatarIndex >= select.PossessionAvatars)
        {
            return;
        }

        var day = Replays.DailyTower.Today(World);
        Replays.RunPlan.Of(World).Daily = day;
        World.Trace("daily", "day", day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        select.IsStartGame = true;
        ChangePageGame();
    }

    /// <summary>The centred avatar was tapped: the run begins.</summary>
    public void ChangePageGame()
    {
        World.Get<AudioManager>().PlaySe(GameConstants.SeStart);
        Main?.ChangePage(MainScene.PageId.Game);
        CurrentPhase = Phase.ActOut;
    }

    public void UpdateCoinText() => Main?.UpdateCoinText();

    private GameObject Part(string path) => Transform.Require(path).GameObject;

    private void SetPart(string path, bool active) => Part(path).SetActive(active);

    private static DrawStyle? Style(GameObject? go) => EngineObject.IsAlive(go) ? go.GetComponent<DrawStyle>() : null;
}
