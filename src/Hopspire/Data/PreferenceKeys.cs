namespace Hopspire.Data;

/// <summary>The keys of the settings and counters in the preference store.</summary>
public static class PreferenceKeys
{
    public const string Version = "VERSION";
    public const string MusicVolume = "BGM_VOLUME";
    public const string EffectsVolume = "SE_VOLUME";
    public const string AvatarIndex = "AVATAR_IDX";
    public const string StageIndex = "STAGE_IDX";
    public const string HighScore = "HIGH_SCORE";
    public const string Coin = "COIN";
    public const string PrivacySettings = "PRIVACY_SETTINGS";
    public const string FirstPlay = "FIRST_PLAY";
    public const string FirstDraw = "FIRST_GACHA";
    public const string ServiceSignInCancelled = "SERVICE_LOGIN_CANCEL";
    public const string TrackingNoticeShown = "ATT_DRAW_WINDOW";

    /// <summary>The advertising consent: 1 personalised, 0 non-personalised, absent when never answered.</summary>
    public const string HouseConsent = "HOUSE_CONSENT";
}
