/*
 * Works the title's side menu: the two sound toggles, the privacy, credit and companion buttons,
 * and the rules for when taps count. OpenMenu brings the title up, presses the menu button and
 * waits until the slide is over, because the menu ignores its buttons while it moves. Results are
 * read in several places at once: the player data, the preferences, the audio manager and the
 * visible On and Off images. To tell the two button sounds apart, OnlyAudible removes one clip and
 * the test then asks whether anything is playing.
 */
using Hopspire.Assets;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.UI;

namespace Hopspire.Tests.Screens;

public class TitleMenuTests
{
    private const string Buttons = "UIs/Menu/Panel/Buttons/";

    private static Action<GameData> Returning => TitleRig.Returning(owned: 1, coins: 0, avatarIndex: 0);

    private static DrawStyle Menu(TitleRig rig) => rig.Title.Menu!.GetComponent<DrawStyle>()!;

    private static void OpenMenu(TitleRig rig)
    {
        rig.WaitForTitle();
        rig.Press(TitlePage.ButtonMenu);
        // Both conditions are needed: the state has to be Play and the slide must have ended
        // before a button reacts.
        rig.StepUntil(() => Menu(rig).GetState() == DrawStyle.ActState.Play && !Menu(rig).IsDrawAnimation(), "the menu sliding in");
    }

    /// <summary>Leaves only <paramref name="audible"/> of the two button sounds loaded, so whether an effect sounds tells which one played.</summary>
    private static void OnlyAudible(TitleRig rig, string audible, AudioClip on, AudioClip off)
    {
        // An effect left over from the last press would otherwise satisfy the next check for a
        // playing sound.
        rig.Audio.StopSe();
        rig.Audio.SetAudioClip(GameConstants.SeButtonOn, audible == GameConstants.SeButtonOn ? on : null, AudioManager.LoadType.System);
        rig.Audio.SetAudioClip(GameConstants.SeButtonOff, audible == GameConstants.SeButtonOff ? off : null, AudioManager.LoadType.System);
    }

    /// <summary>
    /// Each row starts from a stored volume; switching off gives 0, and switching on again gives
    /// the standard volume, not the stored one.
    /// </summary>
    [Theory]
    [InlineData(TitleMenu.MusicButtonName, "BGM_VOLUME", 0.5f, GameConstants.BgmVolume)]
    [InlineData(TitleMenu.EffectsButtonName, "SE_VOLUME", 0.45f, GameConstants.SeVolume)]
    public void A_toggle_turns_off_with_the_off_sound_and_back_on_at_the_standard_volume_with_the_on_sound(string button, string key, float stored, float standard)
    {
        using var rig = new TitleRig(data =>
        {
            Returning(data);
            data.SetPlayerPreferences(key == "BGM_VOLUME" ? GameData.PreferenceId.BgmVolume : GameData.PreferenceId.SeVolume, stored);
        });
        OpenMenu(rig);
        float Volume() => button == TitleMenu.MusicButtonName ? rig.Data.BgmVolume : rig.Data.SeVolume;
        Assert.Equal(stored, Volume());
        // Both clips are picked up before OnlyAudible first replaces one with null, since they
        // could not be fetched from the manager afterwards.
        var on = rig.Audio.AudioClips[GameConstants.SeButtonOn].Clip!;
        var off = rig.Audio.AudioClips[GameConstants.SeButtonOff].Clip!;

        OnlyAudible(rig, GameConstants.SeButtonOff, on, off);
        rig.Press(Buttons + button);
        Assert.Equal(0f, Volume());
        // A default of -1 keeps a stored 0 distinct from a missing key.
        Assert.Equal(0f, rig.Game.Preferences.GetFloat(key, -1f));
        Assert.True(rig.Audio.IsPlaySe(), "turning a sound off plays the off sound");
        Assert.True(rig.Shown(Buttons + button + "/Off") && !rig.Shown(Buttons + button + "/On"));

        OnlyAudible(rig, GameConstants.SeButtonOn, on, off);
        rig.Press(Buttons + button);
        Assert.Equal(standard, Volume());
        Assert.Equal(standard, rig.Game.Preferences.GetFloat(key, -1f));
        Assert.True(rig.Audio.IsPlaySe(), "turning a sound on plays the on sound");
        Assert.True(rig.Shown(Buttons + button + "/On") && !rig.Shown(Buttons + button + "/Off"));
        // The new volume must also have reached the audio manager, not just the saved data.
        var source = button == TitleMenu.MusicButtonName ? rig.Audio.VolumeBgm : rig.Audio.VolumeSe;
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

        Assert.Equal(shown, rig.Shown(Buttons + TitleMenu.PrivacyButtonName));
        // The credit button is there in both cases, which shows that a missing privacy button is
        // not due to a menu that failed to open.
        Assert.True(rig.Shown(Buttons + TitleMenu.ButtonCredit));
    }

    [Fact]
    public void Taps_do_nothing_while_the_menu_slides_or_a_window_is_open_and_a_tap_beside_it_closes_it()
    {
        using var rig = new TitleRig(Returning);
        rig.WaitForTitle();
        rig.Press(TitlePage.ButtonMenu);
        // One frame in, the menu is still sliding, so the press on the music toggle that follows
        // must leave the volume as it was.
        rig.Step();
        Assert.True(Menu(rig).IsDrawAnimation());
        rig.Press(Buttons + TitleMenu.MusicButtonName);
        Assert.Equal(GameConstants.BgmVolume, rig.Data.BgmVolume);
        Assert.False(rig.Shown(TitlePage.UnderButtonName));

        rig.StepUntil(() => !Menu(rig).IsDrawAnimation(), "the menu sliding in");
        rig.Press(Buttons + TitleMenu.ButtonCredit);
        Assert.Equal(WindowNames.CreditEnglish, rig.Windows.GetCurrentWindow()!.GameObject.Name);
        // With the credits open both presses must be lost: the effects volume stays, and there is
        // one window rather than two.
        rig.Press(Buttons + TitleMenu.EffectsButtonName);
        rig.Press(Buttons + TitleMenu.ButtonCredit);
        Assert.Equal(GameConstants.SeVolume, rig.Data.SeVolume);
        Assert.Single(rig.Windows.Windows!);

        rig.Key(Key.Escape);
        rig.StepUntil(() => !rig.Windows.IsDrawWindow(), "the credits closing");
        // The back key went to the credits alone; the menu beneath them is still open.
        Assert.Equal(DrawStyle.ActState.Play, Menu(rig).GetState());

        rig.Press("UIs/Menu/" + TitleMenu.Background);
        Assert.True(Menu(rig).IsDrawAnimation());
        // The bottom bar is back as soon as the menu starts to leave, not only once it has gone.
        Assert.True(rig.Shown(TitlePage.UnderButtonName));
        rig.StepUntil(() => Menu(rig).GetState() == DrawStyle.ActState.Wait, "the menu sliding out");
    }

    [Fact]
    public void The_companion_button_opens_the_store_page_of_the_settings()
    {
        using var rig = new TitleRig(Returning);
        OpenMenu(rig);

        rig.Press(Buttons + TitleMenu.ButtonOrbitone);

        // Comparing the whole list also shows that the page was opened just once.
        Assert.Equal([rig.World.Get<GameSettings>().Store.CompanionStoreUrl], rig.Game.Platform.OpenedUrls);
    }
}
