namespace Hopspire.Online.Protocol;

/// <summary>
/// The machine-readable refusals of the server. A client treats <see cref="IsFinal"/> codes as the end of a
/// submission; every other refusal is retried.
/// </summary>
public static class ErrorCodes
{
    public const string Malformed = "malformed";
    public const string UnsupportedProtocol = "unsupported_protocol";
    public const string TooLarge = "too_large";
    public const string ReplayMissing = "replay_missing";
    public const string InvalidBoard = "invalid_board";
    public const string InvalidScore = "invalid_score";
    public const string BadSignature = "bad_signature";
    public const string Unregistered = "unregistered";
    public const string StaleTimestamp = "stale_timestamp";
    public const string NonceReused = "nonce_reused";
    public const string InvalidName = "invalid_name";
    public const string Busy = "busy";
    public const string RateLimited = "rate_limited";
    public const string VerifierUnavailable = "verifier_unavailable";
    public const string NotFound = "not_found";

    /// <summary>Reasons a verified submission is rejected with.</summary>
    public const string ScoreMismatch = "score_mismatch";
    public const string UnknownRulesVersion = "unknown_rules_version";
    public const string BoardMismatch = "board_mismatch";
    public const string ReplayInvalid = "replay_invalid";
    public const string BudgetExceeded = "budget_exceeded";

    /// <summary>
    /// True for a refusal that sending the same run again cannot change: the request or its replay is wrong.
    /// An unregistered key, a clock off by minutes, a busy or unavailable server are not final.
    /// </summary>
    public static bool IsFinal(string? code) => code is Malformed or UnsupportedProtocol or TooLarge or ReplayMissing
        or InvalidBoard or InvalidScore or BadSignature;
}
