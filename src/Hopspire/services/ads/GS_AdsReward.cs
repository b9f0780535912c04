using Microsoft.Extensions.Logging;

namespace Hopspire;

/// <summary>Holds the one rewarded advertisement: loads it, shows it, and releases it after use.</summary>
public sealed class GS_AdsReward
{
    /// <summary>The loaded advertisement, or null.</summary>
    public IRewardedAd? reward { get; private set; }

    public GS_Ads.OnAdClosed? onClose { get; private set; }

    public GS_Ads.OnRewarded? onRewarded { get; private set; }

    /// <summary>Requests an advertisement with a fresh request, so the current "npa" applies.</summary>
    public void generate()
    {
        var ads = GS_Ads.getInstance;
        ads.Ads.LoadRewarded(ads.sUnitId_Reward, ads.createAdRequest(), (ad, error) =>
        {
            if (error is not null || ad is null)
            {
                ads.Log.LogInformation("No rewarded advertisement: {Error}", error ?? "nothing loaded");
                return;
            }

            reward = ad;
            ad.OnAdFullScreenContentClosed += _onAdClosed;
            ad.OnAdImpressionRecorded += _onAdDidRecordImpression;
        });
    }

    public bool isLoad(int nIdx) => reward is not null;

    public void draw(int nIdx, GS_Ads.OnRewarded? onRewarded, GS_Ads.OnAdClosed? onAdClosed)
    {
        this.onRewarded = onRewarded;
        onClose = onAdClosed;
        reward?.Show(earned =>
        {
            GS_Ads.getInstance.Log.LogInformation("Reward earned: {Amount} {Type}", earned.Amount, earned.Type);
            this.onRewarded?.Invoke();
        });
    }

    public void _onAdClosed() => onClose?.Invoke();

    public void _onAdDidRecordImpression() => GS_Ads.getInstance.Log.LogInformation("Rewarded advertisement impression recorded.");

    /// <summary>Releases the advertisement: each one is shown once.</summary>
    public void clean()
    {
        if (reward is null)
        {
            return;
        }

        reward.OnAdFullScreenContentClosed -= _onAdClosed;
        reward.OnAdImpressionRecorded -= _onAdDidRecordImpression;
        reward = null;
    }
}
