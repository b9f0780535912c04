using Hopspire.Assets;
using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services.Ads;

/// <summary>
/// The advertising manager: asks for the user's consent at start-up, starts the advertising service, passes the
/// consent on to the mediated networks, and loads and shows the one rewarded advertisement. The services are the ones
/// the host placed in the world, else the house stand-ins. A consent or consent-form error ends the start-up for the
/// rest of the process: <see cref="IsInitialized"/> stays false and <see cref="IsStopped"/> tells callers not to wait.
/// </summary>
public sealed class AdsManager
{
    public delegate void OnRewarded();

    public delegate void OnAdClosed();

    private IConsentService? _consent;
    private IAdsService? _ads;
    private ILogger? _log;
    private readonly World _world;

    public AdsManager(World world)
    {
        _world = world;
        Reward = new RewardedAdSlot(this);
    }

    /// <summary><see cref="Setup"/> has run at least once.</summary>
    public bool IsSetup { get; private set; }

    /// <summary>The advertising service has finished starting.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The start-up sequence ended on a consent or form error; the service is not started in this process.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The user agrees to personalised advertising.</summary>
    public bool IsPrivacyAgree { get; private set; }

    /// <summary>The tracking-authorisation status; this platform has no prompt and records 1.</summary>
    public int AttStatus { get; private set; }

    public RewardedAdSlot Reward { get; private set; }

    /// <summary>The request built by the last <see cref="Setup"/>.</summary>
    public AdRequest? AdRequest { get; private set; }

    public string UnitId { get; private set; } = string.Empty;

    public string UnitIdReward { get; private set; } = string.Empty;

    public IConsentService Consent => _consent ??= _world.GetService<IConsentService>() ?? new HouseConsentService(_world);

    public IAdsService Ads => _ads ??= _world.GetService<IAdsService>() ?? new HouseAdsService(_world);

    internal ILogger Log => _log ??= _world.LoggerFactory.CreateLogger("Ads");

    /// <summary>Once at start-up: the application id and the rewarded unit (the first element); starts the consent sequence.</summary>
    public void Init(string unitAd, string[] rewardId)
    {
        IsPrivacyAgree = false;
        UnitId = unitAd;
        UnitIdReward = rewardId.Length > 0 ? rewardId[0] : string.Empty;
        Reward = new RewardedAdSlot(this);
        IsSetup = false;
        IsInitialized = false;
        IsStopped = false;
        InitialGdprMessage();
    }

    private void InitialGdprMessage()
    {
        IsPrivacyAgree = false;
        Consent.RequestConsentInfoUpdate(tagForUnderAgeOfConsent: false, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            Stop("The consent information could not be updated", error);
            return;
        }

        Consent.LoadAndShowConsentFormIfRequired(OnConsentFormDismissed);
    }

    private void OnConsentFormDismissed(string? error)
    {
        if (error is not null)
        {
            Stop("The consent form failed", error);
            return;
        }

        if (Consent.CanRequestAds)
        {
            IsPrivacyAgree = Consent.Status == ConsentStatus.Obtained;
        }

        RequestAttMessage();
    }

    private void RequestAttMessage()
    {
        AttStatus = 1;
        Ads.Initialize(UnitId, OnAdsInitialized);
    }

    private void OnAdsInitialized()
    {
        Setup(IsPrivacyAgree);
        IsInitialized = true;
    }

    private void Stop(string what, string error)
    {
        IsStopped = true;
        Log.LogWarning("{What}: {Error}. Advertising stays off until the next start.", what, error);
    }

    /// <summary>Shows the consent form on request; <paramref name="onResult"/> hears whether it was shown and answered.</summary>
    public void RequestGdprMessage(Action<bool> onResult)
    {
        Consent.LoadConsentForm((form, loadError) =>
        {
            if (loadError is not null || form is null)
            {
                Log.LogWarning("The consent form could not be loaded: {Error}", loadError ?? "no form");
                onResult(false);
                return;
            }

            form.Show(showError =>
            {
                if (showError is not null)
                {
                    Log.LogWarning("The consent form failed: {Error}", showError);
                    onResult(false);
                    return;
                }

                IsPrivacyAgree = Consent.Status == ConsentStatus.Obtained;
                onResult(true);
            });
        });
    }

    /// <summary>Applies a consent decision to the networks and builds the ad request.</summary>
    public void Setup(bool privacy)
    {
        IsPrivacyAgree = privacy;
        var mediation = Ads.Mediation;
        mediation.SetHasUserConsent(privacy);
        mediation.SetConsentMetaData("gdpr.consent", privacy);
        mediation.SetGdprStatus(privacy, "v1.0.0");
        AdRequest = CreateAdRequest();
        IsSetup = true;
    }

    /// <summary>The consent status is anything but "not required".</summary>
    public bool IsConsentRequired() => Consent.Status != ConsentStatus.NotRequired;

    /// <summary>A new request; without agreement it asks for non-personalised advertising.</summary>
    public AdRequest CreateAdRequest() => new AdRequest().AddExtra("npa", IsPrivacyAgree ? "0" : "1");

    // Every index addresses the one rewarded unit.

    public void LoadAll(params int[] indexes) => Reward.Generate();

    public void ReloadAll(params int[] indexes) => Reward.Generate();

    public void LoadReward(params int[] index) => Reward.Generate();

    public bool IsLoadReward(int index) => Reward.IsLoad(index);

    /// <summary>Shows the rewarded advertisement when one is loaded; false (and nothing shown) otherwise.</summary>
    public bool DrawReward(int index, OnRewarded? onRewarded, OnAdClosed? onAdClosed)
    {
        if (!Reward.IsLoad(index))
        {
            return false;
        }

        Reward.Draw(index, onRewarded, onAdClosed);
        return true;
    }

    public void CleanReward(params int[] index) => Reward.Clean();

    /// <summary>The first step of a re-setup; the rewarded advertisement is left alone.</summary>
    public void CleanAll()
    {
    }
}
