using System.Collections.Generic;

namespace Hopspire.Services.Ads;

/// <summary>An advertisement request and its extras ("npa" = "1" asks for non-personalised advertising).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }

    public string? GetExtra(string key) => _extras.TryGetValue(key, out var value) ? value : null;
}

/// <summary>What a rewarded advertisement grants when watched.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A loaded rewarded advertisement. Its events come from later frames, never from inside <see cref="Show"/>.</summary>
public interface IRewardedAd
{
    /// <summary>The full-screen content was closed.</summary>
    event Action? OnAdFullScreenContentClosed;

    event Action? OnAdImpressionRecorded;

    void Show(Action<AdReward> onUserEarnedReward);
}

/// <summary>The consent calls of the mediated advertising networks, one per network.</summary>
public interface IMediationConsent
{
    /// <summary>The first network's has-user-consent flag.</summary>
    void SetHasUserConsent(bool consent);

    /// <summary>The second network's consent metadata.</summary>
    void SetConsentMetaData(string key, bool value);

    /// <summary>The third network's GDPR status with the version of the consent string.</summary>
    void SetGdprStatus(bool consent, string consentStringVersion);
}

/// <summary>The platform's advertising service: start, consent for the mediated networks, rewarded advertisements.</summary>
public interface IAdsService
{
    IMediationConsent Mediation { get; }

    void Initialize(string appId, Action onInitialized);

    /// <summary>Loads a rewarded advertisement; the answer carries the advertisement or an error message.</summary>
    void LoadRewarded(string unitId, AdRequest request, Action<IRewardedAd?, string?> onLoaded);
}
