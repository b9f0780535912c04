/*
 * Checks advertising from start-up and consent to loading, showing and closing a rewarded
 * advertisement, against the house implementation. The order matters throughout: StartAds, a step
 * so that initialisation completes, LoadAll, then game time beyond the load delay before an
 * advertisement can be drawn. Callbacks write into one list, so a test can check both which ones
 * ran and in what order. Consent reaches the advertisements through the request's npa value, "1"
 * for non-personalised and "0" for personalised.
 */
using Hopspire.Data;
using Hopspire.Services;
using Hopspire.Services.Ads;

namespace Hopspire.Tests.Services;

public sealed class AdsTests : IDisposable
{
    private readonly ServiceGame _game = new();
    /// <summary>
    /// Callback names in the order they ran. xUnit creates a new instance of the class for each
    /// test case, so the list starts empty.
    /// </summary>
    private readonly List<string> _heard = new();

    public void Dispose() => _game.Dispose();

    private AdsManager Ads => _game.Ads;

    private float LoadDelay => _game.World.Get<GameSettings>().Ads.LoadDelaySeconds;

    /// <summary>
    /// Tries to show the advertisement in slot 0 and returns whether it was shown. The callbacks
    /// come later, when the screen closes, so a true result says nothing about the reward.
    /// </summary>
    private bool Draw() => Ads.DrawReward(0, () => _heard.Add("reward"), () => _heard.Add("closed"));

    /// <summary>
    /// Brings advertising to the point where Draw succeeds, asserting on the way so that a failed
    /// start is reported here and not in the calling test.
    /// </summary>
    private void StartAndLoad()
    {
        _game.StartAds();
        _game.Step();
        Assert.True(Ads.IsInitialized);
        Ads.LoadAll();
        // The extra 0.1 seconds carries the clock past the delay, whatever the frame length rounds
        // to.
        _game.StepSeconds(LoadDelay + 0.1f);
        Assert.True(Ads.IsLoadReward(0));
    }

    /// <summary>
    /// Either error alone stops the start-up: an update error whatever the status, a form error
    /// when the form is required. Only the first case starts.
    /// </summary>
    [Theory]
    [InlineData("not-required", false, false, true)]
    [InlineData("required", true, false, false)]
    [InlineData("not-required", true, false, false)]
    [InlineData("required", false, true, false)]
    public void Start_up_stops_on_a_consent_or_form_error_and_then_loads_nothing(string status, bool failUpdate, bool failForm, bool started)
    {
        _game.StartAds(status, failUpdate, failForm);
        _game.Step(2);

        Assert.Null(_game.Screen<ConsentFormScreen>());
        Assert.Equal(started, Ads.IsInitialized);
        Assert.Equal(started, Ads.IsSetup);
        Assert.Equal(!started, Ads.IsStopped);

        // LoadAll is called even after a stopped start, to show that it then loads nothing however
        // long the wait.
        Ads.LoadAll();
        _game.StepSeconds(LoadDelay + 1f);
        Assert.Equal(started, Ads.IsLoadReward(0));
        if (!started)
        {
            Assert.False(Draw());
            Assert.Null(_game.Screen<HouseAdScreen>());
        }
    }

    [Fact]
    public void Each_load_asks_with_the_consent_in_force_at_that_time()
    {
        StartAndLoad();
        Assert.False(Ads.IsConsentRequired());
        Assert.Equal("1", Ads.AdRequest!.GetExtra("npa"));
        Assert.Equal("1", LoadedRequest().GetExtra("npa"));

        // The loaded advertisement keeps the request it was loaded with, so new consent needs all
        // three calls: release the old one, set the consent, load again.
        Ads.CleanAll();
        Ads.Setup(true);
        Ads.LoadAll();
        _game.StepSeconds(LoadDelay + 0.1f);
        Assert.Equal("0", Ads.AdRequest!.GetExtra("npa"));
        Assert.Equal("0", LoadedRequest().GetExtra("npa"));
    }

    /// <summary>
    /// The request held by the loaded advertisement itself, as opposed to Ads.AdRequest, which
    /// Setup replaces at once. It needs a loaded advertisement and throws without one.
    /// </summary>
    private AdRequest LoadedRequest() => ((HouseRewardedAd)Ads.Reward.Reward!).Request;

    [Fact]
    public void The_required_form_waits_for_its_answer_which_sets_npa_and_is_kept_for_the_next_start()
    {
        _game.StartAds("required");
        _game.Step(30);
        var form = _game.Screen<ConsentFormScreen>();
        Assert.NotNull(form);
        // Initialisation is held back while the form is open, and the form starts on the
        // non-personalised choice.
        Assert.False(Ads.IsInitialized);
        Assert.False(form.PersonalisedSelected);

        _game.Tap(form.ChoiceScreenPoint(personalised: true));
        _game.Tap(form.OkButtonScreenPoint);
        _game.Step(20);

        Assert.Null(_game.Screen<ConsentFormScreen>());
        Assert.True(Ads.IsInitialized);
        Assert.True(Ads.IsPrivacyAgree);
        Assert.True(Ads.IsConsentRequired());
        Assert.Equal("0", Ads.AdRequest!.GetExtra("npa"));
        var mediation = ((HouseAdsService)Ads.Ads).Mediation;
        // The one answer must arrive in three forms: the consent flag, the gdpr.consent metadata
        // and the GDPR status with its version.
        Assert.Equal((true, ("gdpr.consent", true), (true, "v1.0.0")), (mediation.HasUserConsent, mediation.ConsentMetaData, mediation.GdprStatus));

        // Setup changes the request and the mediation flag immediately, with no step and no
        // reload.
        Ads.Setup(false);
        Assert.Equal("1", Ads.AdRequest!.GetExtra("npa"));
        Assert.Equal(false, mediation.HasUserConsent);

        // The second game reads the same data folder, so the answer has to be on disk before it
        // starts.
        _game.Game.Preferences.Save();
        using var again = new ServiceGame(_game.Game.DataDirectory);
        again.StartAds("required");
        again.Step(2);
        Assert.Null(again.Screen<ConsentFormScreen>());
        Assert.True(again.Ads.IsInitialized);
        Assert.True(again.Ads.IsPrivacyAgree);
        // Makes the first game's world current again before the two games are disposed.
        _game.World.MakeCurrent();
    }

    [Fact]
    public void The_back_key_closes_the_form_without_an_answer_and_advertising_starts_non_personalised()
    {
        _game.StartAds("required");
        _game.Step(30);

        _game.Back();
        _game.Step(20);

        Assert.Null(_game.Screen<ConsentFormScreen>());
        Assert.True(Ads.IsInitialized);
        Assert.False(Ads.IsPrivacyAgree);
        Assert.Equal("1", Ads.AdRequest!.GetExtra("npa"));
        // Closing without an answer is not stored as a refusal: the key is absent, although this
        // run goes on as non-personalised.
        Assert.False(_game.Game.Preferences.HasKey(PreferenceKeys.HouseConsent));
    }

    [Fact]
    public void The_form_on_request_reports_false_on_a_form_error_and_changes_nothing()
    {
        _game.StartAds("required");
        _game.Step(30);
        var form = _game.Screen<ConsentFormScreen>()!;
        _game.Tap(form.ChoiceScreenPoint(personalised: true));
        _game.Tap(form.OkButtonScreenPoint);
        _game.Step(20);

        // The failure is switched on only after a normal start with consent given, so there is an
        // answer that the failed request could spoil.
        _game.World.Get<GameSettings>().Consent.FailForm = true;
        Ads.RequestGdprMessage(ok => _heard.Add("form " + ok));
        // No step is needed: a form error reports back within the call.
        Assert.Equal(["form False"], _heard);
        Assert.True(Ads.IsPrivacyAgree);

        _game.World.Get<GameSettings>().Consent.FailForm = false;
        Ads.RequestGdprMessage(ok => _heard.Add("form " + ok));
        _game.Step(30);
        form = _game.Screen<ConsentFormScreen>()!;
        // The form opens on the answer given earlier, not on its default.
        Assert.True(form.PersonalisedSelected);
        _game.Tap(form.ChoiceScreenPoint(personalised: false));
        _game.Tap(form.OkButtonScreenPoint);
        _game.Step(20);
        // The callback's true means that the form was completed, not that consent was given: the
        // answer here is a refusal.
        Assert.Equal(["form False", "form True"], _heard);
        Assert.False(Ads.IsPrivacyAgree);
    }

    [Fact]
    public void An_advertisement_loads_after_the_delay_and_cannot_be_shown_before()
    {
        _game.StartAds();
        _game.Step();
        Ads.LoadAll();
        // The checks fall 0.1 seconds before the delay ends and, after another 0.2, 0.1 seconds
        // past it.
        _game.StepSeconds(LoadDelay - 0.1f);

        Assert.False(Ads.IsLoadReward(0));
        Assert.False(Draw());
        Assert.Null(_game.Screen<HouseAdScreen>());

        _game.StepSeconds(0.2f);
        Assert.True(Ads.IsLoadReward(0));
    }

    [Fact]
    public void Under_no_fill_nothing_loads()
    {
        _game.World.Get<GameSettings>().Ads.FailLoads = true;
        _game.StartAds();
        _game.Step();
        Ads.LoadAll();
        _game.StepSeconds(LoadDelay + 1f);

        Assert.False(Ads.IsLoadReward(0));
        Assert.False(Draw());
    }

    /// <summary>
    /// One second is too short for the reward and six are enough. Both ways of closing, the button
    /// and the back key, must give the same result.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, false)]
    [InlineData(true, 6f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(false, 6f, true)]
    public void The_house_advertisement_rewards_only_when_watched_to_the_end(bool withButton, float watched, bool rewarded)
    {
        StartAndLoad();
        Assert.True(Draw());
        Assert.Empty(_heard);
        Assert.True(HouseServiceHost.IsShowing(_game.World));

        _game.StepSeconds(watched);
        var screen = _game.Screen<HouseAdScreen>()!;
        Assert.Equal(rewarded, screen.IsRewarded);
        if (withButton)
        {
            _game.Tap(screen.CloseButtonScreenPoint);
        }
        else
        {
            _game.Back();
            // The back key only begins the closing; the advertisement still counts as showing
            // until the steps below have run.
            Assert.True(HouseServiceHost.IsShowing(_game.World));
        }

        _game.Step(20);
        // The reward is reported before the close, and an early close reports the close alone.
        Assert.Equal(rewarded ? ["reward", "closed"] : ["closed"], _heard);
        Assert.Null(_game.Screen<HouseAdScreen>());
        Assert.False(HouseServiceHost.IsShowing(_game.World));
    }

    [Fact]
    public void After_a_close_the_used_advertisement_is_released_and_the_next_one_loads()
    {
        StartAndLoad();
        Draw();
        _game.Step(30);
        _game.Screen<HouseAdScreen>()!.Close();
        _game.Step(20);

        // A shown advertisement cannot be used again, so it is released before the next load,
        // which waits the full delay once more.
        Ads.CleanReward();
        Ads.LoadReward();
        Assert.False(Ads.IsLoadReward(0));
        Assert.False(Draw());
        _game.StepSeconds(LoadDelay + 0.1f);
        Assert.True(Ads.IsLoadReward(0));
        Assert.True(Draw());
    }
}
