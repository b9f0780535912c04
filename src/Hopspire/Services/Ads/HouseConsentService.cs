using Hopspire.Data;
using Hopspire.Engine;
using Microsoft.Extensions.Logging;

namespace Hopspire.Services.Ads;

/// <summary>
/// The consent service of a desktop. Whether consent is required comes from <c>Consent:Status</c> ("not-required" or
/// "required"); where it is, the consent form of our own asks for personalised or non-personalised advertising, and
/// the answer is kept in the preferences so the form is not asked again at the next start. Choosing personalised
/// advertising is the only way to the status <see cref="ConsentStatus.Obtained"/>. <c>Consent:FailUpdate</c> and
/// <c>Consent:FailForm</c> make the update or the form fail.
/// </summary>
public sealed class HouseConsentService : IConsentService
{
    private readonly World _world;
    private readonly ILogger _log;
    private bool _required;

    public HouseConsentService(World world)
    {
        this._world = world;
        _log = world.LoggerFactory.CreateLogger("Consent");
    }

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    public bool CanRequestAds => Status is ConsentStatus.NotRequired or ConsentStatus.Obtained || (_required && HasDecision);

    /// <summary>The stored answer is personalised advertising.</summary>
    public bool Personalised => _world.Platform.Preferences.GetInt(PreferenceKeys.HouseConsent) == 1;

    private bool HasDecision => _world.Platform.Preferences.HasKey(PreferenceKeys.HouseConsent);

    private ConsentSettings Settings => _world.Get<GameSettings>().Consent;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onUpdated)
    {
        if (Settings.FailUpdate)
        {
            onUpdated("The consent information update failed (Consent:FailUpdate).");
            return;
        }

        _required = ParseRequired(Settings.Status);
        UpdateStatus();
        onUpdated(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed)
    {
        if (Status != ConsentStatus.Required || HasDecision)
        {
            onDismissed(null);
            return;
        }

        LoadConsentForm((form, error) =>
        {
            if (form is null)
            {
                onDismissed(error);
                return;
            }

            form.Show(onDismissed);
        });
    }

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded)
    {
        if (Settings.FailForm)
        {
            onLoaded(null, "The consent form could not be loaded (Consent:FailForm).");
            return;
        }

        onLoaded(new Form(this), null);
    }

    private bool ParseRequired(string value)
    {
        switch (value.Trim().ToLowerInvariant())
        {
            case "required":
                return true;
            case "not-required":
                return false;
            default:
                _log.LogWarning("Consent:Status is \"{Value}\"; expected not-required or required. Consent is not required.", value);
                return false;
        }
    }

    private void UpdateStatus() =>
        Status = !_required ? ConsentStatus.NotRequired : Personalised ? ConsentStatus.Obtained : ConsentStatus.Required;

    /// <summary>Stores the answer of the form.</summary>
    internal void Answer(bool personalised)
    {
        _world.Platform.Preferences.SetInt(PreferenceKeys.HouseConsent, personalised ? 1 : 0);
        if (Status != ConsentStatus.Unknown)
        {
            UpdateStatus();
        }
    }

    private sealed class Form(HouseConsentService service) : IConsentForm
    {
        public void Show(Action<string?> onDismissed)
        {
            if (HouseServiceHost.Find<ConsentFormScreen>(service._world) is not null)
            {
                onDismissed("A consent form is already on screen.");
                return;
            }

            ConsentFormScreen.Open(service._world, service.Personalised, answer =>
            {
                if (answer is { } personalised)
                {
                    service.Answer(personalised);
                }

                onDismissed(null);
            });
        }
    }
}
