using Hopspire.Engine;
using Hopspire.Engine.UI;

namespace Hopspire.Tests.Screens;

public class TitleMenuTests
{
    private const string Buttons = "UIs/Menu/Panel/Buttons/";

    private static Action<GameData> Returning => TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0);

    private static CP_DrawStyle Menu(TitleRig rig) => rig.Title.goMenu!.GetComponent<CP_DrawStyle>()!;

    private static void OpenMenu(TitleRig rig)
    {
        rig.WaitForTitle();
        rig.Press(Title.BTN_MENU);
        rig.StepUntil(() => Menu(rig).getState() == CP_DrawStyle.E_ACT_STATE.PLAY && !Menu(rig).isDrawAnim(), "the menu sliding in");
    }

    /// <summary>Leaves only <paramref name="audible"/> of the two button sounds loaded, so whether an effect sounds tells which one played.</summary>
    private static void OnlyAudible(TitleRig rig, string audible, AudioClip on, AudioClip off)
    {
        rig.Audio.stopSE();
        rig.Audio.setAudioClip(GameDef.SE_BUTTON_ON, audible == GameDef.SE_BUTTON_ON ? on : null, GS_AudioMng.E_LOAD_TYPE.SYS);
        rig.Audio.setAudioClip(GameDef.SE_BUTTON_OFF, audible == GameDef.SE_BUTTON_OFF ? off : null, GS_AudioMng.E_LOAD_TYPE.SYS);
    }

    [Theory]
    [InlineData(PT_TitleMenu.BTN_BGM, "BGM_VOLUME", 0.5f, GameDef.BGM_VOL)]
    [InlineData(PT_TitleMenu.BTN_SE, "SE_VOLUME", 0.45f, GameDef.SE_VOL)]
    public void A_toggle_turns_off_with_the_off_sound_and_back_on_at_the_standard_volume_with_the_on_sound(string button, string key, float stored, float standard)
    {
        using var rig = new TitleRig(data =>
        {
            Returning(data);
            data.setPlayerPrefs(key == "BGM_VOLUME" ? GameData.E_PREFS.BGM_VOLUME : GameData.E_PREFS.SE_VOLUME, stored);
        });
        OpenMenu(rig);
        float Volume() => button == PT_TitleMenu.BTN_BGM ? rig.Data.BgmVolume : rig.Data.SeVolume;
        Assert.Equal(stored, Volume());
        var on = rig.Audio.audioClips[GameDef.SE_BUTTON_ON].clip!;
        var off = rig.Audio.audioClips[GameDef.SE_BUTTON_OFF].clip!;

        OnlyAudible(rig, GameDef.SE_BUTTON_OFF, on, off);
        rig.Press(Buttons + button);
        Assert.Equal(0f, Volume());
        Assert.Equal(0f, rig.Game.Preferences.GetFloat(key, -1f));
        Assert.True(rig.Audio.isPlaySe(), "turning a sound off plays the off sound");
        Assert.True(rig.Shown(Buttons + button + "/Off") && !rig.Shown(Buttons + button + "/On"));

        OnlyAudible(rig, GameDef.SE_BUTTON_ON, on, off);
        rig.Press(Buttons + button);
        Assert.Equal(standard, Volume());
        Assert.Equal(standard, rig.Game.Preferences.GetFloat(key, -1f));
        Assert.True(rig.Audio.isPlaySe(), "turning a sound on plays the on sound");
        Assert.True(rig.Shown(Buttons + button + "/On") && !rig.Shown(Buttons + button + "/Off"));
        var source = button == PT_TitleMenu.BTN_BGM ? rig.Audio.fVolumeBGM : rig.Audio.fVolumeSE;
        Assert.Equal(standard, source);
    }

    [Theory]
    [InlineData("not-required", false)]
    [InlineData("required", true)]
    public void The_privacy_button_shows_only_where_consent_applies(string status, bool shown)
    {
        // A returning player who has answered the consent form already, so it does not come up at the start.
        using var rig = new TitleRig(data =>
        {
            Returning(data);
            World.Current!.Platform.Preferences.SetInt(PreferenceKeys.HouseConsent, 1);
        }, settings: s => s.Consent.Status = status);
        OpenMenu(rig);

        Assert.Equal(shown, rig.Shown(Buttons + PT_TitleMenu.BTN_PRIVACY));
        Assert.True(rig.Shown(Buttons + PT_TitleMenu.BTN_CREDIT));
    }

    [Fact]
    public void Taps_do_nothing_while_the_menu_slides_or_a_window_is_open_and_a_tap_beside_it_closes_it()
    {
        using var rig = new TitleRig(Returning);
        rig.WaitForTitle();
        rig.Press(Title.BTN_MENU);
        rig.Step();
        Assert.True(Menu(rig).isDrawAnim());
        rig.Press(Buttons + PT_TitleMenu.BTN_BGM);
        Assert.Equal(GameDef.BGM_VOL, rig.Data.BgmVolume);
        Assert.False(rig.Shown(Title.UNDER_BTN));

        rig.StepUntil(() => !Menu(rig).isDrawAnim(), "the menu sliding in");
        rig.Press(Buttons + PT_TitleMenu.BTN_CREDIT);
        Assert.Equal(WindowNames.CreditEnglish, rig.Windows.getCurrentWindow()!.GameObject.Name);
        rig.Press(Buttons + PT_TitleMenu.BTN_SE);
        rig.Press(Buttons + PT_TitleMenu.BTN_CREDIT);
        Assert.Equal(GameDef.SE_VOL, rig.Data.SeVolume);
        Assert.Single(rig.Windows.dicWindow!);

        rig.Key(Key.Escape);
        rig.StepUntil(() => !rig.Windows.isDrawWindow(), "the credits closing");
        Assert.Equal(CP_DrawStyle.E_ACT_STATE.PLAY, Menu(rig).getState());

        rig.Press("UIs/Menu/" + PT_TitleMenu.BACKGROUND);
        Assert.True(Menu(rig).isDrawAnim());
        Assert.True(rig.Shown(Title.UNDER_BTN));
        rig.StepUntil(() => Menu(rig).getState() == CP_DrawStyle.E_ACT_STATE.WAIT, "the menu sliding out");
    }

    [Fact]
    public void The_companion_button_opens_the_store_page_of_the_settings()
    {
        using var rig = new TitleRig(Returning);
        OpenMenu(rig);

        rig.Press(Buttons + PT_TitleMenu.BTN_ORBITONE);

        Assert.Equal([GameDef.ORBITONE_STORE_URL], rig.Game.Platform.OpenedUrls);
    }
}
