using Microsoft.Extensions.Logging;

namespace Hopspire.Services.Ads;

/// <summary>Holds the one rewarded advertisement: loads it, shows it, and releases it after use.</summary>
public sealed class RewardedAdSlot
{
    private readonly AdsManager _owner;

    public RewardedAdSlot(AdsManager owner) => _owner = owner;

    /// <summary>The loaded advertisement, or null.</summary>
    public IRewardedAd? Reward { get; private set; }

    public AdsManager.OnAdClosed? OnClose { get; private set; }

    public AdsManager.OnRewarded? OnRewarded { get; private set; }

    /// <summary>Requests an advertisement with a fresh request, so the current "npa" applies.</summary>
    public void Generate()
    {
        var ads = _owner;
        ads.Ads.LoadRewarded(ads.UnitIdReward, ads.CreateAdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                ads.Log.LogInformation("No rewarded advertisement: {Error}", error ?? "nothing loaded");
                return;
            }

            Reward = ad;
            ad.OnAdFullScreenContentClosed += OnAdClosed;
            ad.OnAdImpressionRecorded += OnAdDidRecordImpression;
        });
    }

    public bool IsLoad(int index) => Reward is not null;

    public void Draw(int index, AdsManager.OnRewarded? onRewarded, AdsManager.OnAdClosed? onAdClosed)
    {
        this.OnRewarded = onRewarded;
        OnClose = onAdClosed;
        Reward?.Show(earned =>
        {
            _owner.Log.LogInformation("Reward earned: {Amount} {Type}", earned.Amount, earned.Type);
            this.OnRewarded?.Invoke();
        });
    }

    public void OnAdClosed() => OnClose?.Invoke();

    public void OnAdDidRecordImpression() => _owner.Log.LogInformation("Rewarded advertisement impression recorded.");

    /// <summary>Releases the advertisement: each one is shown once.</summary>
    public void Clean()
    {
        if (Reward is null)
        {
            return;
        }

        Reward.OnAdFullScreenContentClosed -= OnAdClosed;
        Reward.OnAdImpressionRecorded -= OnAdDidRecordImpression;
        Reward = null;
    }
}
