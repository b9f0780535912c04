namespace Hopspire.Services;

public enum SignInStatus
{
    Success,
    Failed,
    Canceled,
}

/// <summary>
/// The platform's game services: sign-in, the player statistics request, the leaderboard screen and score reports.
/// Results arrive through callbacks, on the main thread, possibly before the call returns.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Makes this client the active back-end.</summary>
    void Activate();

    bool IsAuthenticated { get; }

    void Authenticate(Action<SignInStatus> onResult);

    /// <summary>Requests the signed-in player's statistics; the status code is 0 on success.</summary>
    void RequestPlayerStats(Action<int> onStatus);

    void ShowLeaderboard(string leaderboardId);

    /// <summary>Reports a score; the callback says whether the report was accepted.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> onDone);
}
