/*
 * Checks the privacy window and the credits on a ScreenRig, which has the player data of a first
 * start but no title page to answer callbacks. The privacy tests follow the consent from the check
 * box into GameData, from there into the preferences and, in one case, through a restart. They
 * also cover how the window fills itself by language, when it refuses input, and whether the whole
 * statement can be scrolled into view. Opening through the rig steps the entrance animation to its
 * end, so a test about the time before that has to load the window itself.
 */
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Content.Screens;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.Services;
using Hopspire.Tests.UI;
using Hopspire.UI;
using static Hopspire.UI.WindowManager;

namespace Hopspire.Tests.Screens;

public class PrivacyAndCreditWindowTests
{
    /// <summary>
    /// Empty but not null, and that difference matters: with a dictionary the window fills in its
    /// texts and check box, with null it keeps what the template holds.
    /// </summary>
    private static readonly Dictionary<string, string> Filled = new();

    private static Toggle CheckBox(Window window) => window.Transform.Find("CheckBox")!.GameObject.GetComponent<Toggle>()!;

    private static string TextAt(Window window, string path) => window.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Content;

    /// <summary>
    /// Both values start at 1 on a first start, so the unticked case shows a real change of the
    /// consent, and the end of the first play shows in both cases as 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_close_button_stores_the_check_box_ends_the_first_play_saves_and_reports_close(bool ticked, int consent)
    {
        using var rig = new ScreenRig();
        var calls = new List<(GameObject? Go, ButtonType Type)>();
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, Filled, (go, type) => calls.Add((go, type)));
        CheckBox(window).IsOn = ticked;

        window.OnCloseButtonClick();

        Assert.Equal(consent, rig.Data.PrivacySettings);
        Assert.Equal(0, rig.Data.FirstPlay);
        Assert.Equal(consent, rig.Preferences.GetInt("PRIVACY_SETTINGS", -1));
        Assert.Equal(0, rig.Preferences.GetInt("FIRST_PLAY", -1));
        // The coins have nothing to do with consent; finding them in the store shows that the
        // button saved more than the two privacy values.
        Assert.Equal(GameConstants.AvatarPrice, rig.Preferences.GetInt(PreferenceKeys.Coin, -1));
        Assert.True(rig.Audio.IsPlaySe());
        // Comparing the whole list also proves that the callback ran just once.
        Assert.Equal([(window.GameObject, ButtonType.Close)], calls.ToArray());
        Assert.True(rig.Windows.IsDrawWindow(), "with a callback the window is left for the caller to close");
    }

    [Fact]
    public void Without_a_callback_the_close_button_closes_the_window_itself_and_the_next_start_keeps_the_consent()
    {
        using var rig = new ScreenRig();
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, Filled);
        CheckBox(window).IsOn = false;
        window.OnCloseButtonClick();
        rig.Ui.Step(UiRig.AnimationFrames);
        Assert.False(rig.Windows.IsDrawWindow());

        // The restarted game has a GameData of its own, so a consent of 0 can only have come from
        // the store. Init is enough to bring both values back, without LoadAll.
        using var next = rig.Ui.Game.Restart();
        var data = next.World.Get<GameData>();
        data.Init();
        Assert.Equal((0, 0), (data.PrivacySettings, data.FirstPlay));
    }

    [Fact]
    public void The_back_key_closes_the_window_without_storing_anything_and_is_refused_when_disabled()
    {
        using var rig = new ScreenRig();
        var called = false;
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, Filled, (_, _) => called = true);
        // Unticked on purpose: if the back key stored the box, the consent would turn from 1 to 0
        // and be noticed.
        CheckBox(window).IsOn = false;

        rig.Windows.OnClickEscape();
        rig.Ui.Step(UiRig.AnimationFrames);

        Assert.False(rig.Windows.IsDrawWindow());
        Assert.False(called);
        Assert.Equal((1, 1), (rig.Data.PrivacySettings, rig.Data.FirstPlay));
        // The values in memory could be untouched while something was still written, so the store
        // is asked for the key itself.
        Assert.False(rig.Preferences.HasKey("FIRST_PLAY"));

        // The second window gets the same key press and the same number of frames as the first, so
        // the parameter alone accounts for it staying open.
        rig.Open<PrivacyWindow>(WindowNames.Privacy, UiRig.Parameters((KeyEnableEscape, "0")));
        rig.Windows.OnClickEscape();
        rig.Ui.Step(UiRig.AnimationFrames);
        Assert.True(rig.Windows.IsDrawWindow());
    }

    [Fact]
    public void The_close_button_does_nothing_until_the_window_has_come_in()
    {
        using var rig = new ScreenRig();
        // Loaded by hand because the rig's Open would step through the whole entrance; after two
        // frames the window is still on its way in and the press must be dropped.
        var id = rig.Windows.AddLoadWindow(AddMode.Change, WindowNames.Privacy, ResourcePaths.Windows, Filled, null);
        rig.Ui.Step(2);
        rig.Ui.Window(id).GetComponent<PrivacyWindow>()!.OnCloseButtonClick();
        Assert.Equal(1, rig.Data.FirstPlay);
        Assert.False(rig.Preferences.HasKey("FIRST_PLAY"));
    }

    /// <summary>
    /// Each language is paired with a different stored consent, so two runs cover both sets of
    /// texts and both states of the box.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, 0)]
    [InlineData(SystemLanguage.English, 1)]
    public void Parameters_fill_the_texts_in_the_players_language_and_tick_the_box_by_the_stored_consent(SystemLanguage language, int consent)
    {
        using var rig = new ScreenRig(language);
        rig.Data.PrivacySettings = consent;
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, Filled);
        var japanese = language == SystemLanguage.Japanese;
        var policy = japanese ? rig.World.Get<GameSettings>().Privacy.PolicyUrlJa : rig.World.Get<GameSettings>().Privacy.PolicyUrlEn;

        Assert.Equal(japanese ? PrivacyWindow.GdprWindowTitleMainJapanese : PrivacyWindow.GdprWindowTitleMainEnglish, TextAt(window, "Title_Main/Text"));
        Assert.Equal(japanese ? PrivacyWindow.GdprWindowTextMainJapanese : PrivacyWindow.GdprWindowTextMainEnglish, TextAt(window, "Scroll View/Viewport/Content/Text_Main/Text"));
        Assert.Equal(japanese ? PrivacyWindow.GdprWindowToggleJapanese : PrivacyWindow.GdprWindowToggleEnglish, TextAt(window, "CheckBox/Text"));
        Assert.Equal(japanese ? PrivacyWindow.GdprWindowTitleSubFarJapanese : PrivacyWindow.GdprWindowTitleSubFarEnglish, TextAt(window, "Title_Sub/Text"));
        var link = window.Transform.Find("Title_Sub/Text_Near")!.GameObject.GetComponent<Text>()!;
        // The link's id is the address it opens. Single fails if the text has no link or more than
        // one.
        Assert.Equal(policy, Assert.Single(link.Layout.Links).Id);
        Assert.Equal(consent == 1, CheckBox(window).IsOn);
        var padding = window.Transform.Find("Scroll View/Viewport/Content")!.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding;
        // The space below the statement depends on the language too: Japanese replaces the bottom
        // padding, English keeps the template's.
        Assert.Equal(japanese ? PrivacyWindow.JapaneseUniqueSpan : PrivacyWindowTemplate.StatementPadding.Bottom, padding.Bottom);
    }

    [Fact]
    public void Without_parameters_the_templates_texts_and_check_box_stay()
    {
        // Japanese and a consent of 0 both contradict the template, which is English and ticked,
        // so seeing the template's state proves that nothing was filled in.
        using var rig = new ScreenRig(SystemLanguage.Japanese);
        rig.Data.PrivacySettings = 0;
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, null);
        Assert.Equal(PrivacyWindow.GdprWindowTitleMainEnglish, TextAt(window, "Title_Main/Text"));
        Assert.True(CheckBox(window).IsOn);
    }

    [Theory]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.English)]
    public void Scrolled_to_the_end_the_last_line_of_the_statement_is_inside_the_view(SystemLanguage language)
    {
        using var rig = new ScreenRig(language);
        var window = rig.Open<PrivacyWindow>(WindowNames.Privacy, Filled);
        var scroll = window.Transform.Find("Scroll View")!.GameObject.GetComponent<ScrollRect>()!;
        var text = window.Transform.Find("Scroll View/Viewport/Content/Text_Main/Text")!.GameObject.RectTransform!;
        // A vertical position of 0 is the bottom of the content. The layout must run before the
        // corners are read, or they would still describe the place before scrolling.
        scroll.VerticalNormalizedPosition = 0f;
        rig.World.UI.UpdateLayout();

        Span<Vector3> view = stackalloc Vector3[4];
        Span<Vector3> body = stackalloc Vector3[4];
        scroll.ViewRect.GetWorldCorners(view);
        text.GetWorldCorners(body);
        // Corner 0 is a lower corner in both arrays, so its Y is the bottom edge.
        var bottomOfText = body[0].Y;
        // Without this check the next one could pass while lines spill out below a box that is too
        // short. Half a unit is allowed for rounding in both.
        Assert.True(text.Rect.Height >= text.GameObject.GetComponent<Text>()!.PreferredHeight - 0.5f, "the text's box holds all of its lines");
        Assert.True(bottomOfText >= view[0].Y - 0.5f, $"the statement ends at {bottomOfText}, below the view's bottom {view[0].Y}");
    }

    [Fact]
    public void The_credits_close_with_a_sound_from_their_button_and_silently_with_the_back_key()
    {
        using var rig = new ScreenRig();
        var credits = rig.Open<CreditWindow>(WindowNames.CreditEnglish, null);
        credits.OnCloseButtonClick();
        Assert.True(rig.Audio.IsPlaySe());
        rig.Ui.Step(UiRig.AnimationFrames);
        Assert.False(rig.Windows.IsDrawWindow());
        // The button's sound must be gone before the second half, which expects silence.
        rig.Audio.StopSe();

        rig.Open<CreditWindow>(WindowNames.Credit, null);
        rig.Windows.OnClickEscape();
        // Asked before any further frame runs, so a short sound could not have started and ended
        // unnoticed.
        Assert.False(rig.Audio.IsPlaySe());
        rig.Ui.Step(UiRig.AnimationFrames);
        Assert.False(rig.Windows.IsDrawWindow());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_credits_name_every_library_with_its_licence(bool japanese)
    {
        using var rig = new ScreenRig();
        var listing = CreditWindowTemplates.Listing(rig.World, japanese);
        foreach (var (name, licence, _) in CreditWindowTemplates.Libraries)
        {
            // Name and licence are matched as one piece, across the closing bold tag and the line
            // break, so a licence listed under another library does not count.
            Assert.Contains(name + "</b>\n<size=21>" + licence, listing, StringComparison.Ordinal);
        }
    }
}
