using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The title's settings panel: music and sound effects on or off (stored at once), the advertising platform's
/// privacy options where consent applies, the credits window and the companion app. The title page slides it in
/// and out and calls <see cref="setup"/> each time it opens; the panel keeps no state of its own.
/// </summary>
public sealed class PT_TitleMenu : Component
{
    public const string BTN_BGM = "Btn_Bgm";
    public const string BTN_SE = "Btn_Se";
    public const string BTN_PRIVACY = "Btn_Privacy";
    public const string BTN_CREDIT = "Btn_Credit";
    public const string BTN_ORBITONE = "Btn_Orbitone";
    public const string BACKGROUND = "BG";

    /// <summary>The music button; children "On" and "Off" are its icons.</summary>
    public GameObject? goBtnBgm;

    /// <summary>The sound-effect button; children "On" and "Off".</summary>
    public GameObject? goBtnSe;

    /// <summary>The title page's bottom-button bar, shown again when the panel closes.</summary>
    public GameObject? goUnderBtn;

    /// <summary>The buttons that open the privacy options.</summary>
    public GameObject[] btnPrivacy = [];

    private CP_DrawStyle? style;

    private CP_DrawStyle? Style => style ??= GetComponent<CP_DrawStyle>();

    private static GameData Data => GameData.getInstance;

    protected override void OnCreate()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            var go = button.GameObject;
            button.OnClick = go.Name == BACKGROUND ? tapBackGround : () => onClick(go);
        }
    }

    /// <summary>Refreshes the icons and shows the privacy buttons only where consent applies.</summary>
    public void setup()
    {
        _setBgmIcon();
        _setSeIcon();
        var required = GS_Ads.getInstance.isConsentRequired();
        foreach (var button in btnPrivacy)
        {
            button.SetActive(required);
        }
    }

    public void onClick(GameObject go)
    {
        if (Style is not { } s || s.getState() != CP_DrawStyle.E_ACT_STATE.PLAY || s.isDrawAnim() || GS_WindowMng.getInstance.isDrawWindow())
        {
            return;
        }

        var audio = GS_AudioMng.getInstance;
        var data = Data;
        switch (go.Name)
        {
            case BTN_BGM:
                data.BgmVolume = data.BgmVolume == 0f ? GameDef.BGM_VOL : 0f;
                audio.setVolumeBgm(data.BgmVolume);
                data.setPlayerPrefs(GameData.E_PREFS.BGM_VOLUME, data.BgmVolume);
                _setBgmIcon();
                World.Trace("volume", "kind", "bgm", "value", data.BgmVolume);
                ToggleSound(data.BgmVolume);
                break;
            case BTN_SE:
                data.SeVolume = data.SeVolume == 0f ? GameDef.SE_VOL : 0f;
                audio.setVolumeSe(data.SeVolume);
                data.setPlayerPrefs(GameData.E_PREFS.SE_VOLUME, data.SeVolume);
                _setSeIcon();
                World.Trace("volume", "kind", "se", "value", data.SeVolume);
                ToggleSound(data.SeVolume);
                break;
            case BTN_PRIVACY:
                audio.playSE(GameDef.SE_BUTTON_ON);
                GS_Ads.getInstance.requestGdprMessage(_onGdprResult);
                break;
            case BTN_CREDIT:
                audio.playSE(GameDef.SE_BUTTON_ON);
                GS_WindowMng.getInstance.addLoadWindow(GS_WindowMng.E_ADD_MODE.CHANGE,
                    GameMaster.getLanguage() == SystemLanguage.Japanese ? WindowNames.Credit : WindowNames.CreditEnglish,
                    ResourcePaths.Windows, null);
                break;
            case BTN_ORBITONE:
                audio.playSE(GameDef.SE_BUTTON_ON);
                GS_Scheme.getInstance?.jumpScheme(GameDef.ORBITONE_SCHEME_URL, GameDef.ORBITONE_PACKAGENAME, GameDef.ORBITONE_STORE_URL);
                break;
        }
    }

    /// <summary>A toggle sounds "on" when it has just turned its sound on and "off" when it has turned it off.</summary>
    private static void ToggleSound(float fVolume) =>
        GS_AudioMng.getInstance.playSE(fVolume != 0f ? GameDef.SE_BUTTON_ON : GameDef.SE_BUTTON_OFF);

    /// <summary>The dimmed screen around the panel: a tap there closes it.</summary>
    public void tapBackGround()
    {
        if (Style is not { } s || s.isDrawAnim() || s.getState() == CP_DrawStyle.E_ACT_STATE.WAIT || GS_WindowMng.getInstance.isDrawWindow())
        {
            return;
        }

        s.startActOut();
        GS_AudioMng.getInstance.playSE(GameDef.SE_BUTTON_OFF);
        goUnderBtn?.SetActive(true);
    }

    /// <summary>The privacy options form was answered: the ads are set up again with the stored consent.</summary>
    public void _onGdprResult(bool bSuccess)
    {
        if (!bSuccess)
        {
            return;
        }

        SetUpAds().loadReward(0);
    }

    private static GS_Ads SetUpAds()
    {
        var ads = GS_Ads.getInstance;
        ads.cleanAll();
        ads.setup(Data.PrivacySettings == 1);
        ads.LoadAll();
        return ads;
    }

    public void _onWindowClick(GameObject? go, GS_WindowMng.E_BTN_TYPE eType)
    {
        if (go?.Name != WindowNames.Privacy)
        {
            return;
        }

        var windows = GS_WindowMng.getInstance;
        windows.closeWindow(windows.getCurrentWindow()?.nPrevId ?? 0);
        if (eType == GS_WindowMng.E_BTN_TYPE.CLOSE)
        {
            SetUpAds();
        }
    }

    public void _setBgmIcon() => SetIcon(goBtnBgm, Data.BgmVolume);

    public void _setSeIcon() => SetIcon(goBtnSe, Data.SeVolume);

    private static void SetIcon(GameObject? button, float fVolume)
    {
        if (button is null)
        {
            return;
        }

        var on = button.Transform.Find("On")?.GameObject;
        var off = button.Transform.Find("Off")?.GameObject;
        on?.SetActive(false);
        off?.SetActive(false);
        (fVolume != 0f ? on : off)?.SetActive(true);
    }
}
