namespace Hopspire.Services.Ads;

/// <summary>The user's advertising consent as the consent service reports it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>
/// The platform's consent service: the consent information update, the form shown where the law requires one, and
/// the form on request. Errors arrive as a message (null when there is none); answers come on the main thread,
/// possibly before the call returns.
/// </summary>
public interface IConsentService
{
    ConsentStatus Status { get; }

    /// <summary>Whether advertisements may be requested with the consent gathered so far.</summary>
    bool CanRequestAds { get; }

    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onUpdated);

    /// <summary>Shows the consent form when one is required and not yet answered; answers at once otherwise.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed);

    void LoadConsentForm(Action<IConsentForm?, string?> onLoaded);
}

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    void Show(Action<string?> onDismissed);
}
