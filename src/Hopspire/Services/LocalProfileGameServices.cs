using Microsoft.Extensions.Logging;

namespace Hopspire.Services;

/// <summary>
/// Game services of a desktop: a local profile. Sign-in answers as the <c>GameServices:SignIn</c> setting says
/// ("succeed", "fail" or "cancel"); the statistics request succeeds exactly while signed in; scores go to a
/// <see cref="LocalLeaderboard"/> in the data folder, and only while signed in, as a real service would have it.
/// </summary>
public sealed class LocalProfileGameServices : IGameServicesClient
{
    private const int StatusSuccess = 0;
    private const int StatusNotSignedIn = 1;

    private readonly string _dataDirectory;
    private readonly GameServicesSettings _settings;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private LocalLeaderboard? _leaderboard;

    public LocalProfileGameServices(string dataDirectory, GameServicesSettings settings, TimeProvider time, ILogger log)
    {
        this._dataDirectory = dataDirectory;
        this._settings = settings;
        this._time = time;
        this._log = log;
    }

    /// <summary>Raised when the leaderboard screen should open; without a handler the request is logged.</summary>
    public event Action<string, LocalLeaderboard>? LeaderboardScreenRequested;

    public bool IsAuthenticated { get; private set; }

    public LocalLeaderboard Leaderboard =>
        _leaderboard ??= new LocalLeaderboard(Path.Combine(_dataDirectory, LocalLeaderboard.FileName), _time, _log);

    public void Activate()
    {
    }

    public void Authenticate(Action<SignInStatus> onResult)
    {
        var status = _settings.SignIn.Trim().ToLowerInvariant() switch
        {
            "succeed" => SignInStatus.Success,
            "fail" => SignInStatus.Failed,
            "cancel" => SignInStatus.Canceled,
            _ => Unknown(_settings.SignIn),
        };
        IsAuthenticated = status == SignInStatus.Success;
        onResult(status);
    }

    private SignInStatus Unknown(string value)
    {
        _log.LogWarning("GameServices:SignIn is \"{Value}\"; expected succeed, fail or cancel. Signing in.", value);
        return SignInStatus.Success;
    }

    public void RequestPlayerStats(Action<int> onStatus) => onStatus(IsAuthenticated ? StatusSuccess : StatusNotSignedIn);

    public void ShowLeaderboard(string leaderboardId)
    {
        if (LeaderboardScreenRequested is { } handler)
        {
            handler(leaderboardId, Leaderboard);
        }
        else
        {
            _log.LogInformation("Leaderboard {Id} requested; best score {Best}.", leaderboardId,
                Leaderboard.Scores(leaderboardId) is { Count: > 0 } scores ? scores[0].Score : 0);
        }
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onDone) =>
        onDone(IsAuthenticated && Leaderboard.Submit(leaderboardId, score));
}
