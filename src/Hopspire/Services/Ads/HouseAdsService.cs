using Hopspire.Engine;
using Hopspire.Gameplay;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services.Ads;

/// <summary>
/// The advertising service of a desktop: no network, no mediated networks, and one house advertisement for the
/// maker's companion app. Loads answer after <c>Ads:LoadDelaySeconds</c> of unscaled engine time and fail with
/// "no fill" under <c>Ads:FailLoads</c>; a load before the service has started fails as well.
/// </summary>
public sealed class HouseAdsService : IAdsService
{
    private readonly World _world;
    private readonly ILogger _log;

    public HouseAdsService(World world)
    {
        this._world = world;
        _log = world.LoggerFactory.CreateLogger("Ads");
    }

    public bool IsInitialized { get; private set; }

    /// <summary>What the networks were last told; there are none behind the house service, so it is only kept.</summary>
    public HouseMediationConsent Mediation { get; } = new();

    IMediationConsent IAdsService.Mediation => Mediation;

    private AdsSettings Settings => _world.Get<GameSettings>().Ads;

    /// <summary>Starts in the next frame, as a service that answers through its own callbacks would.</summary>
    public void Initialize(string appId, Action onInitialized)
    {
        _log.LogInformation("House advertising for {AppId} starting.", appId);
        HouseServiceHost.Of(_world).After(0f, () =>
        {
            IsInitialized = true;
            onInitialized();
        });
    }

    public void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded)
    {
        var delay = MathF.Max(0f, Settings.LoadDelaySeconds);
        var started = IsInitialized;
        HouseServiceHost.Of(_world).After(delay, () =>
        {
            if (!started)
            {
                onLoaded(null, "The advertising service has not started.");
            }
            else if (string.IsNullOrEmpty(unitId))
            {
                onLoaded(null, "No ad unit id.");
            }
            else if (Settings.FailLoads)
            {
                onLoaded(null, "No fill (Ads:FailLoads).");
            }
            else
            {
                onLoaded(new HouseRewardedAd(_world, request), null);
            }
        });
    }
}

/// <summary>The consent the mediated networks were last given.</summary>
public sealed class HouseMediationConsent : IMediationConsent
{
    public bool? HasUserConsent { get; private set; }

    public (string Key, bool Value)? ConsentMetaData { get; private set; }

    public (bool Consent, string Version)? GdprStatus { get; private set; }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetConsentMetaData(string key, bool value) => ConsentMetaData = (key, value);

    public void SetGdprStatus(bool consent, string consentStringVersion) => GdprStatus = (consent, consentStringVersion);
}

/// <summary>The house advertisement: a full-screen card with a countdown, rewarded when watched to the end.</summary>
public sealed class HouseRewardedAd : IRewardedAd
{
    private readonly World _world;

    internal HouseRewardedAd(World world, AdRequest request)
    {
        this._world = world;
        Request = request;
    }

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdImpressionRecorded;

    /// <summary>The request it was loaded with; the card says whether it is personalised.</summary>
    public AdRequest Request { get; }

    public static AdReward Reward => new("coin", GameConstants.CoinRewardAmount);

    public void Show(Action<AdReward> onUserEarnedReward) =>
        HouseAdScreen.Open(
            _world,
            Request.GetExtra("npa") != "1",
            () => OnAdImpressionRecorded?.Invoke(),
            () => onUserEarnedReward(Reward),
            () => OnAdFullScreenContentClosed?.Invoke());
}
