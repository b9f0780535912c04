using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>
/// The advertising manager: asks for the user's consent at start-up, starts the advertising service, passes the
/// consent on to the mediated networks, and loads and shows the one rewarded advertisement. The services are the ones
/// the host placed in the world, else the house stand-ins. A consent or consent-form error ends the start-up for the
/// rest of the process: <see cref="Is_Init"/> stays false and <see cref="Is_Stopped"/> tells callers not to wait.
/// </summary>
public sealed class GS_Ads : Singleton<GS_Ads>
{
    public delegate void OnRewarded();

    public delegate void OnAdClosed();

    private IConsentService? consent;
    private IAdsService? ads;
    private ILogger? log;

    /// <summary><see cref="setup"/> has run at least once.</summary>
    public bool Is_Setup { get; private set; }

    /// <summary>The advertising service has finished starting.</summary>
    public bool Is_Init { get; private set; }

    /// <summary>The start-up sequence ended on a consent or form error; the service is not started in this process.</summary>
    public bool Is_Stopped { get; private set; }

    /// <summary>The user agrees to personalised advertising.</summary>
    public bool IS_PRIVACY_AGREE { get; private set; }

    /// <summary>The tracking-authorisation status; this platform has no prompt and records 1.</summary>
    public int nAttStatus { get; private set; }

    public GS_AdsReward reward { get; private set; } = new();

    /// <summary>The request built by the last <see cref="setup"/>.</summary>
    public AdRequest? adRequest { get; private set; }

    public string sUnitId { get; private set; } = string.Empty;

    public string sUnitId_Reward { get; private set; } = string.Empty;

    public IConsentService Consent => consent ??= World.GetService<IConsentService>() ?? new HouseConsentService(World);

    public IAdsService Ads => ads ??= World.GetService<IAdsService>() ?? new HouseAdsService(World);

    internal ILogger Log => log ??= World.LoggerFactory.CreateLogger("Ads");

    private static World World => World.Current ?? throw new InvalidOperationException("No world is current on this thread.");

    /// <summary>Once at start-up: the application id and the rewarded unit (the first element); starts the consent sequence.</summary>
    public void init(string sUnitAd, string[] sRewardId)
    {
        IS_PRIVACY_AGREE = false;
        sUnitId = sUnitAd;
        sUnitId_Reward = sRewardId.Length > 0 ? sRewardId[0] : string.Empty;
        reward = new GS_AdsReward();
        Is_Setup = false;
        Is_Init = false;
        Is_Stopped = false;
        initialGdprMessage();
    }

    private void initialGdprMessage()
    {
        IS_PRIVACY_AGREE = false;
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
            IS_PRIVACY_AGREE = Consent.Status == ConsentStatus.Obtained;
        }

        requestAttMessage();
    }

    private void requestAttMessage()
    {
        nAttStatus = 1;
        Ads.Initialize(sUnitId, OnAdsInitialized);
    }

    private void OnAdsInitialized()
    {
        setup(IS_PRIVACY_AGREE);
        Is_Init = true;
    }

    private void Stop(string what, string error)
    {
        Is_Stopped = true;
        Log.LogWarning("{What}: {Error}. Advertising stays off until the next start.", what, error);
    }

    /// <summary>Shows the consent form on request; <paramref name="actResult"/> hears whether it was shown and answered.</summary>
    public void requestGdprMessage(Action<bool> actResult)
    {
        Consent.LoadConsentForm((form, loadError) =>
        {
            if (loadError is not null || form is null)
            {
                Log.LogWarning("The consent form could not be loaded: {Error}", loadError ?? "no form");
                actResult(false);
                return;
            }

            form.Show(showError =>
            {
                if (showError is not null)
                {
                    Log.LogWarning("The consent form failed: {Error}", showError);
                    actResult(false);
                    return;
                }

                IS_PRIVACY_AGREE = Consent.Status == ConsentStatus.Obtained;
                actResult(true);
            });
        });
    }

    /// <summary>Applies a consent decision to the networks and builds the ad request.</summary>
    public void setup(bool bPrivacy)
    {
        IS_PRIVACY_AGREE = bPrivacy;
        var mediation = Ads.Mediation;
        mediation.SetHasUserConsent(bPrivacy);
        mediation.SetConsentMetaData("gdpr.consent", bPrivacy);
        mediation.SetGdprStatus(bPrivacy, "v1.0.0");
        adRequest = createAdRequest();
        Is_Setup = true;
    }

    /// <summary>The consent status is anything but "not required".</summary>
    public bool isConsentRequired() => Consent.Status != ConsentStatus.NotRequired;

    /// <summary>A new request; without agreement it asks for non-personalised advertising.</summary>
    public AdRequest createAdRequest() => new AdRequest().AddExtra("npa", IS_PRIVACY_AGREE ? "0" : "1");

    // Every index addresses the one rewarded unit.

    public void LoadAll(params int[] listIdx) => reward.generate();

    public void ReloadAll(params int[] listIdx) => reward.generate();

    public void loadReward(params int[] nIdx) => reward.generate();

    public bool isLoad_Reward(int nIdx) => reward.isLoad(nIdx);

    /// <summary>Shows the rewarded advertisement when one is loaded; false (and nothing shown) otherwise.</summary>
    public bool drawReward(int nIdx, OnRewarded? onRewarded, OnAdClosed? onAdClosed)
    {
        if (!reward.isLoad(nIdx))
        {
            return false;
        }

        reward.draw(nIdx, onRewarded, onAdClosed);
        return true;
    }

    public void cleanReward(params int[] nIdx) => reward.clean();

    /// <summary>The first step of a re-setup; the rewarded advertisement is left alone.</summary>
    public void cleanAll()
    {
    }
}
