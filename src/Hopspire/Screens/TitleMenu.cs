using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Services;
using Hopspire.Services.Ads;
using Hopspire.Services.Links;
using Hopspire.UI;

namespace Hopspire.Screens;

/// <summary>
/// The title's settings panel: music and sound effects on or off (stored at once), the advertising platform's
/// privacy options where consent applies, the credits window and the companion app. The title page slides it in
/// and out and calls <see cref="Setup"/> each time it opens; the panel keeps no state of its own.
/// </summary>
public sealed class TitleMenu : Component, IRequiresParts
{
    public const string MusicButtonName = "Btn_Bgm";
    public const string EffectsButtonName = "Btn_Se";
    public const string PrivacyButtonName = "Btn_Privacy";
    public const string ButtonCredit = "Btn_Credit";
    public const string ButtonOrbitone = "Btn_Orbitone";
    public const string Background = "BG";

    /// <summary>The marks at the end of a switch row, one shown at a time.</summary>
    public const string IconOn = "On";
    public const string IconOff = "Off";

    /// <summary>The music button; children "On" and "Off" are its icons.</summary>
    public GameObject? MusicButton { get; set; }

    /// <summary>The sound-effect button; children "On" and "Off".</summary>
    public GameObject? EffectsButton { get; set; }

    /// <summary>The title page's bottom-button bar, shown again when the panel closes.</summary>
    public GameObject? UnderButton { get; set; }

    /// <summary>The buttons that open the privacy options.</summary>
    public GameObject[] PrivacyButton { get; set; } = [];

    private DrawStyle? _style;

    private DrawStyle? Style => _style ??= GetComponent<DrawStyle>();

    private GameData Data => World.Get<GameData>();

    public void RequireParts()
    {
        foreach (var button in (ReadOnlySpan<GameObject?>)[MusicButton, EffectsButton])
        {
            var row = RequiredReference.Of(this, button, MusicButtonName + " and " + EffectsButtonName).Transform;
            row.Require(IconOn);
            row.Require(IconOff);
        }
    }

    protected override void OnCreate()
    {
        RequireParts();
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            var go = button.GameObject;
            button.OnClick = go.Name == Background ? TapBackGround : () => OnClick(go);
        }
    }

    /// <summary>Refreshes the icons and shows the privacy buttons only where consent applies.</summary>
    public void Setup()
    {
        SetBgmIcon();
        SetSeIcon();
        var required = World.Get<AdsManager>().IsConsentRequired();
        foreach (var button in PrivacyButton)
        {
            button.SetActive(required);
        }
    }

    public void OnClick(GameObject go)
    {
        if (Style is not { } s || s.GetState() != DrawStyle.ActState.Play || s.IsDrawAnimation() || World.Get<WindowManager>().IsDrawWindow())
        {
            return;
        }

        var audio = World.Get<AudioManager>();
        var data = Data;
        switch (go.Name)
        {
            case MusicButtonName:
                data.BgmVolume = data.BgmVolume == 0f ? GameConstants.BgmVolume : 0f;
                audio.SetVolumeBgm(data.BgmVolume);
                data.SetPlayerPreferences(GameData.PreferenceId.BgmVolume, data.BgmVolume);
                SetBgmIcon();
                World.Trace("volume", "kind", "bgm", "value", data.BgmVolume);
                ToggleSound(data.BgmVolume);
                break;
            case EffectsButtonName:
                data.SeVolume = data.SeVolume == 0f ? GameConstants.SeVolume : 0f;
                audio.SetVolumeSe(data.SeVolume);
                data.SetPlayerPreferences(GameData.PreferenceId.SeVolume, data.SeVolume);
                SetSeIcon();
                World.Trace("volume", "kind", "se", "value", data.SeVolume);
                ToggleSound(data.SeVolume);
                break;
            case PrivacyButtonName:
                audio.PlaySe(GameConstants.SeButtonOn);
                World.Get<AdsManager>().RequestGdprMessage(OnGdprResult);
                break;
            case ButtonCredit:
                audio.PlaySe(GameConstants.SeButtonOn);
                World.Get<WindowManager>().AddLoadWindow(WindowManager.AddMode.Change,
                    GameMaster.GetLanguage(World) == SystemLanguage.Japanese ? WindowNames.Credit : WindowNames.CreditEnglish,
                    ResourcePaths.Windows, null);
                break;
            case ButtonOrbitone:
                audio.PlaySe(GameConstants.SeButtonOn);
                var store = World.Get<GameSettings>().Store;
                World.Require<AppLauncher>().JumpScheme(store.CompanionScheme, store.CompanionPackage, store.CompanionStoreUrl);
                break;
        }
    }

    /// <summary>A toggle sounds "on" when it has just turned its sound on and "off" when it has turned it off.</summary>
    private void ToggleSound(float volume) =>
        World.Get<AudioManager>().PlaySe(volume != 0f ? GameConstants.SeButtonOn : GameConstants.SeButtonOff);

    /// <summary>The dimmed screen around the panel: a tap there closes it.</summary>
    public void TapBackGround()
    {
        if (Style is not { } s || s.IsDrawAnimation() || s.GetState() == DrawStyle.ActState.Wait || World.Get<WindowManager>().IsDrawWindow())
        {
            return;
        }

        s.StartActOut();
        World.Get<AudioManager>().PlaySe(GameConstants.SeButtonOff);
        UnderButton?.SetActive(true);
    }

    /// <summary>The privacy options form was answered: the ads are set up again with the stored consent.</summary>
    public void OnGdprResult(bool success)
    {
        if (!success)
        {
            return;
        }

        SetUpAds().LoadReward(0);
    }

    private AdsManager SetUpAds()
    {
        var ads = World.Get<AdsManager>();
        ads.CleanAll();
        ads.Setup(Data.PrivacySettings == 1);
        ads.LoadAll();
        return ads;
    }

    public void OnWindowClick(GameObject? go, WindowManager.ButtonType type)
    {
        if (go?.Name != WindowNames.Privacy)
        {
            return;
        }

        var windows = World.Get<WindowManager>();
        windows.CloseWindow(windows.GetCurrentWindow()?.PreviousId ?? 0);
        if (type == WindowManager.ButtonType.Close)
        {
            SetUpAds();
        }
    }

    public void SetBgmIcon() => SetIcon(MusicButton, Data.BgmVolume);

    public void SetSeIcon() => SetIcon(EffectsButton, Data.SeVolume);

    private static void SetIcon(GameObject? button, float volume)
    {
        if (button is null)
        {
            return;
        }

        var on = button.Transform.Require(IconOn).GameObject;
        var off = button.Transform.Require(IconOff).GameObject;
        on.SetActive(false);
        off.SetActive(false);
        (volume != 0f ? on : off).SetActive(true);
    }
}
