namespace Hopspire.Tests.Services;

public sealed class AdsTests : IDisposable
{
    private readonly ServiceGame game = new();
    private readonly List<string> heard = new();

    public void Dispose() => game.Dispose();

    private GS_Ads Ads => game.Ads;

    private float LoadDelay => GameSettings.Current.Ads.LoadDelaySeconds;

    private bool Draw() => Ads.drawReward(0, () => heard.Add("reward"), () => heard.Add("closed"));

    private void StartAndLoad()
    {
        game.StartAds();
        game.Step();
        Assert.True(Ads.Is_Init);
        Ads.LoadAll();
        game.StepSeconds(LoadDelay + 0.1f);
        Assert.True(Ads.isLoad_Reward(0));
    }

    [Theory]
    [InlineData("not-required", false, false, true)]
    [InlineData("required", true, false, false)]
    [InlineData("not-required", true, false, false)]
    [InlineData("required", false, true, false)]
    public void Start_up_stops_on_a_consent_or_form_error_and_then_loads_nothing(string status, bool failUpdate, bool failForm, bool started)
    {
        game.StartAds(status, failUpdate, failForm);
        game.Step(2);

        Assert.Null(game.Screen<ConsentFormScreen>());
        Assert.Equal(started, Ads.Is_Init);
        Assert.Equal(started, Ads.Is_Setup);
        Assert.Equal(!started, Ads.Is_Stopped);

        Ads.LoadAll();
        game.StepSeconds(LoadDelay + 1f);
        Assert.Equal(started, Ads.isLoad_Reward(0));
        if (!started)
        {
            Assert.False(Draw());
            Assert.Null(game.Screen<HouseAdScreen>());
        }
    }

    [Fact]
    public void Each_load_asks_with_the_consent_in_force_at_that_time()
    {
        StartAndLoad();
        Assert.False(Ads.isConsentRequired());
        Assert.Equal("1", Ads.adRequest!.GetExtra("npa"));
        Assert.Equal("1", LoadedRequest().GetExtra("npa"));

        Ads.cleanAll();
        Ads.setup(true);
        Ads.LoadAll();
        game.StepSeconds(LoadDelay + 0.1f);
        Assert.Equal("0", Ads.adRequest!.GetExtra("npa"));
        Assert.Equal("0", LoadedRequest().GetExtra("npa"));
    }

    private AdRequest LoadedRequest() => ((HouseRewardedAd)Ads.reward.reward!).Request;

    [Fact]
    public void The_required_form_waits_for_its_answer_which_sets_npa_and_is_kept_for_the_next_start()
    {
        game.StartAds("required");
        game.Step(30);
        var form = game.Screen<ConsentFormScreen>();
        Assert.NotNull(form);
        Assert.False(Ads.Is_Init);
        Assert.False(form.PersonalisedSelected);

        game.Tap(form.ChoiceScreenPoint(personalised: true));
        game.Tap(form.OkButtonScreenPoint);
        game.Step(20);

        Assert.Null(game.Screen<ConsentFormScreen>());
        Assert.True(Ads.Is_Init);
        Assert.True(Ads.IS_PRIVACY_AGREE);
        Assert.True(Ads.isConsentRequired());
        Assert.Equal("0", Ads.adRequest!.GetExtra("npa"));
        var mediation = ((HouseAdsService)Ads.Ads).Mediation;
        Assert.Equal((true, ("gdpr.consent", true), (true, "v1.0.0")), (mediation.HasUserConsent, mediation.ConsentMetaData, mediation.GdprStatus));

        Ads.setup(false);
        Assert.Equal("1", Ads.adRequest!.GetExtra("npa"));
        Assert.Equal(false, mediation.HasUserConsent);

        game.Game.Preferences.Save();
        using var again = new ServiceGame(game.Game.DataDir);
        again.StartAds("required");
        again.Step(2);
        Assert.Null(again.Screen<ConsentFormScreen>());
        Assert.True(again.Ads.Is_Init);
        Assert.True(again.Ads.IS_PRIVACY_AGREE);
        game.World.MakeCurrent();
    }

    [Fact]
    public void The_back_key_closes_the_form_without_an_answer_and_advertising_starts_non_personalised()
    {
        game.StartAds("required");
        game.Step(30);

        game.Back();
        game.Step(20);

        Assert.Null(game.Screen<ConsentFormScreen>());
        Assert.True(Ads.Is_Init);
        Assert.False(Ads.IS_PRIVACY_AGREE);
        Assert.Equal("1", Ads.adRequest!.GetExtra("npa"));
        Assert.False(game.Game.Preferences.HasKey(PreferenceKeys.HouseConsent));
    }

    [Fact]
    public void The_form_on_request_reports_false_on_a_form_error_and_changes_nothing()
    {
        game.StartAds("required");
        game.Step(30);
        var form = game.Screen<ConsentFormScreen>()!;
        game.Tap(form.ChoiceScreenPoint(personalised: true));
        game.Tap(form.OkButtonScreenPoint);
        game.Step(20);

        GameSettings.Current.Consent.FailForm = true;
        Ads.requestGdprMessage(ok => heard.Add("form " + ok));
        Assert.Equal(["form False"], heard);
        Assert.True(Ads.IS_PRIVACY_AGREE);

        GameSettings.Current.Consent.FailForm = false;
        Ads.requestGdprMessage(ok => heard.Add("form " + ok));
        game.Step(30);
        form = game.Screen<ConsentFormScreen>()!;
        Assert.True(form.PersonalisedSelected);
        game.Tap(form.ChoiceScreenPoint(personalised: false));
        game.Tap(form.OkButtonScreenPoint);
        game.Step(20);
        Assert.Equal(["form False", "form True"], heard);
        Assert.False(Ads.IS_PRIVACY_AGREE);
    }

    [Fact]
    public void An_advertisement_loads_after_the_delay_and_cannot_be_shown_before()
    {
        game.StartAds();
        game.Step();
        Ads.LoadAll();
        game.StepSeconds(LoadDelay - 0.1f);

        Assert.False(Ads.isLoad_Reward(0));
        Assert.False(Draw());
        Assert.Null(game.Screen<HouseAdScreen>());

        game.StepSeconds(0.2f);
        Assert.True(Ads.isLoad_Reward(0));
    }

    [Fact]
    public void Under_no_fill_nothing_loads()
    {
        GameSettings.Current.Ads.FailLoads = true;
        game.StartAds();
        game.Step();
        Ads.LoadAll();
        game.StepSeconds(LoadDelay + 1f);

        Assert.False(Ads.isLoad_Reward(0));
        Assert.False(Draw());
    }

    [Theory]
    [InlineData(true, 1f, false)]
    [InlineData(true, 6f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(false, 6f, true)]
    public void The_house_advertisement_rewards_only_when_watched_to_the_end(bool withButton, float watched, bool rewarded)
    {
        StartAndLoad();
        Assert.True(Draw());
        Assert.Empty(heard);
        Assert.True(HouseServiceHost.IsShowing(game.World));

        game.StepSeconds(watched);
        var screen = game.Screen<HouseAdScreen>()!;
        Assert.Equal(rewarded, screen.IsRewarded);
        if (withButton)
        {
            game.Tap(screen.CloseButtonScreenPoint);
        }
        else
        {
            game.Back();
            Assert.True(HouseServiceHost.IsShowing(game.World));
        }

        game.Step(20);
        Assert.Equal(rewarded ? ["reward", "closed"] : ["closed"], heard);
        Assert.Null(game.Screen<HouseAdScreen>());
        Assert.False(HouseServiceHost.IsShowing(game.World));
    }

    [Fact]
    public void After_a_close_the_used_advertisement_is_released_and_the_next_one_loads()
    {
        StartAndLoad();
        Draw();
        game.Step(30);
        game.Screen<HouseAdScreen>()!.Close();
        game.Step(20);

        Ads.cleanReward();
        Ads.loadReward();
        Assert.False(Ads.isLoad_Reward(0));
        Assert.False(Draw());
        game.StepSeconds(LoadDelay + 0.1f);
        Assert.True(Ads.isLoad_Reward(0));
        Assert.True(Draw());
    }
}
